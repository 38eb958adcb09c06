using System.Numerics;

namespace AlienBox.Engine;

/// <summary>
/// What is drawn, as lists the renderer reads each frame without allocating: mesh renderers, flat
/// renderers (sprites, flat camera sprites, captions), lights, particle systems, the ambient colour and
/// the developer overlay's diagnostic lines. A component is in its list from the moment it is added
/// to an object until it is destroyed, whatever its active state: the reader checks
/// <see cref="Renderer.isVisible"/> (or <c>IsActiveAndEnabled</c>), which is always current.
/// </summary>
public sealed class RenderRegistry
{
    private readonly World _world;
    private long _serial;
    private FlatRenderer[] _sorted = new FlatRenderer[16];
    private int _sortedCount;
    private int _sortedVersion = -1;
    private DebugLine[] _lines = new DebugLine[32];
    private int _lineCount;
    private int _lineFrames;

    internal RenderRegistry(World world) => _world = world;

    /// <summary>Every mesh renderer, in the order they were added.</summary>
    public RenderList<MeshRenderer> Meshes { get; } = new(64);
    /// <summary>Every sprite, flat camera sprite and caption, in the order they were added.</summary>
    public RenderList<FlatRenderer> Flats { get; } = new(64);
    public RenderList<Light> Lights { get; } = new(4);
    public RenderList<ParticleSystem> Particles { get; } = new(8);
    /// <summary>Per-scene render settings components (the first active one gives the ambient colour).</summary>
    public RenderList<RenderSettings> Settings { get; } = new(2);

    /// <summary>The ambient colour when no scene sets one: a soft lilac grey.</summary>
    public static readonly Color DefaultAmbient = new(0.42f, 0.40f, 0.48f, 1f);

    /// <summary>The ambient light of the scene: that of the first active <see cref="RenderSettings"/>, else the default.</summary>
    public Color AmbientColor
    {
        get
        {
            for (int i = 0; i < Settings.Count; i++)
            {
                var s = Settings[i];
                if (s.IsActiveAndEnabled) return s.ambientColor;
            }
            return DefaultAmbient;
        }
    }

    /// <summary>
    /// How captions are measured in logical pixels (text, font size in px). The desktop sets the real
    /// font's measure; headless worlds use <see cref="TextSprite.EstimateSize"/>.
    /// </summary>
    public Func<string, float, Vector2>? MeasureText { get; set; }

    /// <summary>
    /// The flat renderers in drawing order: sorting order ascending, equal orders in the order they were
    /// added. Sorted in place on each call (an insertion sort: almost free when little changed); no allocation
    /// once the array has grown. Invisible ones are included: skip them while drawing.
    /// </summary>
    public ReadOnlySpan<FlatRenderer> SortedFlats()
    {
        if (_sortedVersion != Flats.Version)
        {
            if (_sorted.Length < Flats.Count) _sorted = new FlatRenderer[Math.Max(Flats.Count, _sorted.Length * 2)];
            var src = Flats.AsSpan();
            Array.Clear(_sorted, 0, _sortedCount);
            src.CopyTo(_sorted);
            _sortedCount = src.Length;
            _sortedVersion = Flats.Version;
        }
        var a = _sorted;
        for (int i = 1; i < _sortedCount; i++)
        {
            var x = a[i];
            int j = i - 1;
            while (j >= 0 && Before(x, a[j])) { a[j + 1] = a[j]; j--; }
            a[j + 1] = x;
        }
        return new ReadOnlySpan<FlatRenderer>(a, 0, _sortedCount);
    }

    private static bool Before(FlatRenderer x, FlatRenderer y) =>
        x.sortingOrder < y.sortingOrder || (x.sortingOrder == y.sortingOrder && x.RenderSerial < y.RenderSerial);

    /// <summary>Diagnostic lines still showing (the developer overlay draws them; the game never does).</summary>
    public ReadOnlySpan<DebugLine> Lines => new(_lines, 0, _lineCount);

    internal void AddLine(Vector3 from, Vector3 to, Color color, float seconds)
    {
        if (_lineCount == _lines.Length)
        {
            if (_lines.Length >= 16384) return; // a runaway caller must not eat the memory
            Array.Resize(ref _lines, _lines.Length * 2);
        }
        var s = float.IsFinite(seconds) && seconds > 0 ? seconds : 0f;
        _lines[_lineCount++] = new DebugLine(from, to, color, _world.Clock.RealTicks + Clock.ToTicks(s)) { Born = _lineFrames };
    }

    /// <summary>
    /// Drops the lines whose real time is over, once they have been drawn at least once: a line of 0 s
    /// is drawn after the frame that made it (or, made between frames, after the next one) and then goes.
    /// </summary>
    internal void ExpireLines()
    {
        _lineFrames++;
        var now = _world.Clock.RealTicks;
        int w = 0;
        for (int i = 0; i < _lineCount; i++)
        {
            ref readonly var l = ref _lines[i];
            if (_lineFrames - l.Born >= 2 && now > l.expiresAtTicks) continue;
            _lines[w++] = l;
        }
        _lineCount = w;
    }

    // the sprite queries' scratch lists: kept, so that asking again allocates nothing
    private readonly List<Renderer> _renderersBelow = new();
    private readonly List<Image> _imagesBelow = new();

    /// <summary>
    /// The sprites shown now (a new scene's first frame): those of shown renderers (an atlas sprite's current
    /// sprite, a flat renderer's, a mesh's texture where it is a sprite) and of shown canvas images; objects
    /// that are hidden, and all below them, are left out. <paramref name="into"/> is cleared first and may
    /// hold a sprite more than once unless it is a set.
    /// </summary>
    public void ShownSprites(ICollection<Sprite> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        _renderersBelow.Clear();
        _imagesBelow.Clear();
        var all = _world.Objects.All;
        for (int i = 0; i < all.Count; i++)
        {
            var g = all[i];
            if (g.Transform.Parent != null) continue;
            g.GetAllBelow(_renderersBelow, false);
            g.GetAllBelow(_imagesBelow, false);
        }
        foreach (var r in _renderersBelow)
        {
            if (r is AtlasSprite { CurrentSprite: { } c }) into.Add(c);
            else if (r is FlatRenderer { shownSprite: { } shown }) into.Add(shown);
            else if (r is MeshRenderer { sharedMaterial.texture: { } tex } && _world.Assets.GetSprite(tex) is { } onMesh) into.Add(onMesh);
        }
        foreach (var im in _imagesBelow) if (im.sprite != null) into.Add(im.sprite);
        // the scratch lists hold no object past the query
        _renderersBelow.Clear();
        _imagesBelow.Clear();
    }

    /// <summary>
    /// The sprites the objects that outlive scene loads may show, hidden or not: every sprite of an atlas
    /// sprite's collection (it may switch to any of them) and each flat renderer's sprite.
    /// <paramref name="into"/> is cleared first.
    /// </summary>
    public void SurvivorSprites(ICollection<Sprite> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        _renderersBelow.Clear();
        var all = _world.Objects.All;
        for (int i = 0; i < all.Count; i++)
        {
            var g = all[i];
            if (g.scene != _world.Scenes.Survivors || g.Transform.Parent != null) continue;
            g.GetAllBelow(_renderersBelow, true);
        }
        foreach (var r in _renderersBelow)
        {
            if (r is AtlasSprite { collection: { } c })
            {
                for (int k = 0; k < c.Count; k++) if (c.GetSprite(k) is { } s) into.Add(s);
            }
            else if (r is FlatRenderer { shownSprite: { } shown }) into.Add(shown);
        }
        _renderersBelow.Clear();
    }

    internal void Attach(Renderer r)
    {
        r.RenderSerial = _serial++;
        if (r is MeshRenderer m) Meshes.Add(m);
        else if (r is FlatRenderer f) Flats.Add(f);
    }

    internal void Detach(Renderer r)
    {
        if (r is MeshRenderer m) Meshes.Remove(m);
        else if (r is FlatRenderer f) Flats.Remove(f);
    }
}

namespace AlienBox.Engine;

/// <summary>
/// The cameras of the world in creation order, the logical screen they draw to, and the questions
/// that the renderer, the pointer and scripts ask: the main camera, the draw order, and the camera
/// that draws an object. Only active, enabled cameras answer; nothing here allocates.
/// </summary>
public sealed class CameraRegistry
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    private readonly World _world;
    private readonly List<Camera> _cameras = new(4);
    private readonly List<FlatCamera> _flats = new(2);
    private readonly List<Camera> _draw = new(4);

    internal CameraRegistry(World world) => _world = world;

    /// <summary>Logical screen width in pixels (the aspect of every camera).</summary>
    public int ScreenWidth { get; set; } = DefaultWidth;
    /// <summary>Logical screen height in pixels.</summary>
    public int ScreenHeight { get; set; } = DefaultHeight;

    /// <summary>Every camera, active or not, in creation order. Do not keep or change the list.</summary>
    public IReadOnlyList<Camera> All => _cameras;

    /// <summary>The first active, enabled camera tagged "MainCamera", in creation order; null if none.</summary>
    public Camera? Main
    {
        get
        {
            for (int i = 0; i < _cameras.Count; i++)
            {
                var c = _cameras[i];
                if (c.IsActiveAndEnabled && c.Object.Tag == "MainCamera") return c;
            }
            return null;
        }
    }

    /// <summary>The first active, enabled flat camera camera, or null.</summary>
    public FlatCamera? Flat
    {
        get
        {
            for (int i = 0; i < _flats.Count; i++) if (_flats[i].IsActiveAndEnabled) return _flats[i];
            return null;
        }
    }

    /// <summary>
    /// The active, enabled cameras from the lowest depth to the highest (equal depths in creation order):
    /// the order they draw in. Refilled on each read; do not keep or change the list.
    /// </summary>
    public List<Camera> DrawOrder
    {
        get
        {
            _draw.Clear();
            for (int i = 0; i < _cameras.Count; i++)
            {
                var c = _cameras[i];
                if (!c.IsActiveAndEnabled) continue;
                int at = _draw.Count;
                while (at > 0 && _draw[at - 1].depth > c.depth) at--;
                _draw.Insert(at, c);
            }
            return _draw;
        }
    }

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with the active, enabled cameras from the highest
    /// depth to the lowest: the one drawn on top first, as pointer hits need.
    /// </summary>
    public void FillActiveByDepth(List<Camera> into)
    {
        into.Clear();
        for (int i = _cameras.Count - 1; i >= 0; i--)
        {
            var c = _cameras[i];
            if (!c.IsActiveAndEnabled) continue;
            int at = into.Count;
            while (at > 0 && into[at - 1].depth < c.depth) at--;
            into.Insert(at, c);
        }
    }

    /// <summary>The camera that draws the object: the highest-depth active camera whose mask holds its layer (the later one on a tie); null if none.</summary>
    public Camera? CameraFor(SceneObject g)
    {
        Camera? best = null;
        int bit = 1 << g.Layer;
        for (int i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            if (!c.IsActiveAndEnabled || (c.cullingMask & bit) == 0) continue;
            if (best == null || c.depth >= best.depth) best = c;
        }
        return best;
    }

    internal void Add(Camera c) => _cameras.Add(c);
    internal void Remove(Camera c) => _cameras.Remove(c);
    internal void Add(FlatCamera t) => _flats.Add(t);
    internal void Remove(FlatCamera t) => _flats.Remove(t);
}

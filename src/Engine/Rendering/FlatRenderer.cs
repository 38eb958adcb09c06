namespace AlienBox.Engine;

/// <summary>
/// A flat picture in the world (a sprite, a flat camera sprite or a caption) drawn after the meshes,
/// back to front by <see cref="sortingOrder"/>; equal orders draw in the order they were added.
/// </summary>
public abstract class FlatRenderer : Renderer, IColored
{
    private protected FlatRenderer(FlatKind kind) => Kind = kind;

    /// <summary>Which concrete kind this is, so that the renderer switches without type tests.</summary>
    public FlatKind Kind { get; }

    public Color color { get; set; } = Color.white;

    /// <summary>Higher orders draw on top.</summary>
    public int sortingOrder;

    /// <summary>
    /// Light that a child sees through (rays, halos, glows) or a hint hand that points at what lies under
    /// it: drawn as any sprite, but it never hides what is behind it from the visibility rule of scripts
    /// and random play.
    /// </summary>
    public bool seeThrough;

    /// <summary>
    /// Drawn after everything else its camera draws (the particles too) and without the depth test: a
    /// caption that must read over the scene it names, whatever stands or flies in front of it.
    /// </summary>
    public bool onTop;

    /// <summary>What the window last drew for it (it keeps showing that while a new sprite's picture is made).</summary>
    public object? RendererData { get; set; }

    /// <summary>The sprite drawn, or null (captions draw text instead).</summary>
    public abstract Sprite? shownSprite { get; }

    /// <summary>How the sprite's picture is stretched on top of its object's transform (negative: mirrored).</summary>
    public virtual System.Numerics.Vector2 spriteScale => System.Numerics.Vector2.One;

    /// <summary>The local box of a sprite of that size and pivot, scaled.</summary>
    private protected static Bounds SpriteBox(Sprite? s, float sx, float sy)
    {
        if (s == null) return default;
        var w = s.worldSize;
        w = new System.Numerics.Vector2(w.X * MathF.Abs(sx), w.Y * MathF.Abs(sy));
        var c = new System.Numerics.Vector2((0.5f - s.pivot.X) * w.X, (0.5f - s.pivot.Y) * w.Y);
        return new Bounds(new System.Numerics.Vector3(c, 0), new System.Numerics.Vector3(w, 0));
    }
}

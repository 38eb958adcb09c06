namespace AlienBox.Engine;

/// <summary>
/// Something drawn in the world: a mesh or a sprite. Every renderer sits in its list of
/// <see cref="RenderRegistry"/> from the moment it is added until it is destroyed; the renderer
/// draws those that are <see cref="isVisible"/>.
/// </summary>
public abstract class Renderer : Component
{
    /// <summary>Registration order (ties of the sorting order draw in this order).</summary>
    internal long RenderSerial;

    /// <summary>The box of what it draws, in the object's own space.</summary>
    public abstract Bounds localBounds { get; }

    /// <summary>The world box of what it draws.</summary>
    public Bounds bounds => Bounds.Transform(localBounds, Transform.LocalToWorldMatrix);

    /// <summary>Enabled, alive and on an active object: drawn this frame.</summary>
    public bool isVisible => IsActiveAndEnabled;

    internal override void OnAttached() => world.Render.Attach(this);
    internal override void OnDetached() => world.Render.Detach(this);
}

/// <summary>What a flat renderer draws: the renderer reads it to pick its drawing path.</summary>
public enum FlatKind : byte { Sprite, AtlasSprite, Text }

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

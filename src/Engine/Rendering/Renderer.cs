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

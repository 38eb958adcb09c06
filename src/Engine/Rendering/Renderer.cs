namespace AlienBox.Engine;

/// <summary>Something drawn in the world: a mesh or a sprite.</summary>
public abstract class Renderer : Component
{
    /// <summary>The box of what it draws, in the object's own space.</summary>
    public abstract Bounds localBounds { get; }

    /// <summary>The world box of what it draws.</summary>
    public Bounds bounds => Bounds.Transform(localBounds, transform.localToWorldMatrix);
}

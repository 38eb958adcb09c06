namespace AlienBox.Engine;

/// <summary>
/// A picture on the screen canvas, stretched over the element's rectangle and tinted by
/// <see cref="color"/> (whose alpha fades). Without a sprite it is a plain rectangle of that colour.
/// It takes the pointer (<see cref="CanvasElement.raycastTarget"/>) whatever its alpha.
/// </summary>
public sealed class Image : CanvasElement, IColored
{
    public Sprite? sprite;
    public Color color { get; set; } = Color.white;
    /// <summary>Keeps the sprite's proportions inside the rectangle (the desktop letterboxes it).</summary>
    public bool preserveAspect;

    /// <summary>What the window last drew for it (it keeps showing that while a new sprite's picture is made).</summary>
    public object? RendererData { get; set; }
}

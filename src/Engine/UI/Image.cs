namespace AlienBox.Engine;

/// <summary>A picture on the screen canvas, with a colour whose alpha fades (stub: the canvas work fills in its rectangle).</summary>
public sealed class Image : Component, IColored
{
    public Sprite? sprite;
    public Color color { get; set; } = Color.white;
}

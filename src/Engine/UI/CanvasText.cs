namespace AlienBox.Engine;

/// <summary>A label on the canvas, drawn by the desktop with the bundled font inside the element's rectangle.</summary>
public sealed class CanvasText : CanvasElement, IColored
{
    public string text = "";
    /// <summary>Height of a line in logical pixels.</summary>
    public float fontSize = 32f;
    public TextAlignment alignment = TextAlignment.Center;
    public Color color { get; set; } = Color.white;

    public CanvasText() => raycastTarget = false;
}

namespace AlienBox.Engine;

/// <summary>A label on the canvas, drawn by the desktop with the bundled font inside the element's rectangle.</summary>
public sealed class CanvasText : CanvasElement, IColored
{
    /// <summary>A key of the strings files (from data), or words the game sets; see <see cref="shownText"/>.</summary>
    [PhraseKey] public string text = "";
    /// <summary>What is drawn: the current language's words for the key, or the text itself.</summary>
    public string shownText => world.Phrases.Shown(text);
    /// <summary>Height of a line in logical pixels.</summary>
    public float fontSize = 32f;
    public TextAlignment alignment = TextAlignment.Center;
    public Color color { get; set; } = Color.white;

    public CanvasText() => raycastTarget = false;
}

using System.Numerics;

namespace AlienBox.Engine;

/// <summary>
/// A caption in the world, drawn with the bundled font: white text with a dark outline, optionally on a
/// rounded ribbon. Its size in the world is its size in pixels at zoom 1 over <see cref="pixelsPerUnit"/>.
/// </summary>
public sealed class TextSprite : FlatRenderer
{
    /// <summary>The dark outline of every caption.</summary>
    public static readonly Color DefaultOutline = new(0x3B / 255f, 0x2A / 255f, 0x6B / 255f, 1f);
    /// <summary>The gold of the captions' ribbon.</summary>
    public static readonly Color DefaultRibbon = new(1f, 0xC9 / 255f, 0x3C / 255f, 1f);

    public TextSprite() : base(FlatKind.Text) { }

    /// <summary>A key of the strings files (from data), or words the game sets; see <see cref="shownText"/>.</summary>
    [PhraseKey] public string text = "";
    /// <summary>What is drawn: the current language's words for the key, or the text itself.</summary>
    public string shownText => (OwnerWorld ?? World.CurrentOrNull)?.Phrases.Shown(text) ?? text ?? "";

    /// <summary>Letter height in logical pixels at zoom 1.</summary>
    public float fontSize = 48f;
    public Color outlineColor = DefaultOutline;
    /// <summary>Outline thickness in logical pixels (0: none).</summary>
    public float outlineWidth = 6f;
    /// <summary>Draw a rounded ribbon behind the text.</summary>
    public bool ribbon;
    public Color ribbonColor = DefaultRibbon;
    /// <summary>Where the object's position sits on the text's box.</summary>
    public TextAnchor anchor = TextAnchor.MiddleCenter;
    public float pixelsPerUnit = 100f;

    /// <summary>Padding of the ribbon around the text, in logical pixels.</summary>
    public const float RibbonPadX = 28f, RibbonPadY = 12f;

    /// <summary>The text's box in logical pixels (without ribbon), measured by the desktop's font or estimated.</summary>
    public Vector2 TextSizePixels
    {
        get
        {
            var m = (OwnerWorld ?? World.CurrentOrNull)?.Render.MeasureText;
            var shown = shownText;
            return m != null ? m(shown, fontSize) : EstimateSize(shown, fontSize);
        }
    }

    /// <summary>The drawn box in logical pixels: text, outline and, with a ribbon, its padding.</summary>
    public Vector2 SizePixels
    {
        get
        {
            var s = TextSizePixels;
            if (s.X <= 0f) return Vector2.Zero;
            var o = MathF.Max(0f, outlineWidth) * 2f;
            s += new Vector2(o, o);
            if (ribbon) s += new Vector2(RibbonPadX * 2f, RibbonPadY * 2f);
            return s;
        }
    }

    /// <summary>
    /// A size estimate without a font: the rounded font's letters average a little over half their height
    /// in width, spaces and narrow letters less; lines are 1.25 font sizes apart.
    /// </summary>
    public static Vector2 EstimateSize(string? text, float fontSize)
    {
        if (string.IsNullOrEmpty(text) || !(fontSize > 0f)) return Vector2.Zero;
        float widest = 0f, line = 0f;
        int lines = 1;
        foreach (var ch in text)
        {
            if (ch == '\n') { widest = MathF.Max(widest, line); line = 0f; lines++; continue; }
            line += Advance(ch);
        }
        widest = MathF.Max(widest, line);
        return new Vector2(widest * fontSize, (lines == 1 ? 1.2f : 1.2f + (lines - 1) * 1.25f) * fontSize);
    }

    private static float Advance(char ch) => ch switch
    {
        ' ' => 0.28f,
        'i' or 'l' or 'j' or 'I' or '!' or '.' or ',' or '\'' or ':' or ';' or '|' => 0.27f,
        'f' or 't' or 'r' or '(' or ')' => 0.38f,
        'm' or 'w' or 'M' or 'W' => 0.82f,
        >= 'A' and <= 'Z' => 0.64f,
        >= '0' and <= '9' => 0.56f,
        _ => 0.54f,
    };

    /// <summary>The offset of the box's centre from the object's position, as fractions of the box (-0.5..0.5).</summary>
    public Vector2 AnchorOffset => anchor switch
    {
        TextAnchor.UpperLeft => new(0.5f, -0.5f),
        TextAnchor.UpperCenter => new(0f, -0.5f),
        TextAnchor.UpperRight => new(-0.5f, -0.5f),
        TextAnchor.MiddleLeft => new(0.5f, 0f),
        TextAnchor.MiddleRight => new(-0.5f, 0f),
        TextAnchor.LowerLeft => new(0.5f, 0.5f),
        TextAnchor.LowerCenter => new(0f, 0.5f),
        TextAnchor.LowerRight => new(-0.5f, 0.5f),
        _ => Vector2.Zero,
    };

    public override Sprite? shownSprite => null;

    public override Bounds localBounds
    {
        get
        {
            var px = SizePixels;
            var ppu = pixelsPerUnit > 0f ? pixelsPerUnit : 100f;
            var s = px / ppu;
            var a = AnchorOffset;
            return new Bounds(new Vector3(a.X * s.X, a.Y * s.Y, 0f), new Vector3(s, 0f));
        }
    }
}

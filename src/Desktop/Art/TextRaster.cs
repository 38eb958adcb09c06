using System.Numerics;
using AlienBox.Engine;
using AlienBox.Engine.Hosting;
using SkiaSharp;

namespace AlienBox.Desktop;

/// <summary>How a caption looks: its text, letter size in logical pixels, colours, outline and ribbon.</summary>
public readonly record struct TextStyle(
    string Text,
    float FontSize,
    uint Fill,
    uint Outline,
    float OutlineWidth,
    bool Ribbon,
    uint RibbonColor,
    int Align = 1);

/// <summary>
/// Captions and labels drawn with the bundled children's font into pixels: white letters with a dark
/// outline, optionally on a rounded ribbon with a darker rim (the look of every caption in the game).
/// Lines are 1.25 letter sizes apart; the first line's box is 1.2 letter sizes high.
/// </summary>
public sealed class TextRaster : IDisposable
{
    public const float RibbonPadX = 28f, RibbonPadY = 12f;
    private readonly SKTypeface _face;
    private readonly SKFont _measureFont;
    private readonly object _lock = new();

    public SKTypeface Typeface => _face;

    public TextRaster(SKTypeface face)
    {
        _face = face;
        _measureFont = new SKFont(face, 100f) { Subpixel = true, Edging = SKFontEdging.Antialias };
    }

    /// <summary>
    /// Loads the font file; a missing, unreadable or broken one is bad input: an <see cref="AssetError"/>
    /// "path: not a font this game can read".
    /// </summary>
    public static TextRaster FromFile(string path)
    {
        if (FileKinds.Of(path) == FileKind.Missing) throw new AssetError(path, 0, "the game's font is missing");
        var bytes = FontCheck.Load(path);
        using var data = SKData.CreateCopy(bytes);
        var face = SKTypeface.FromData(data) ?? throw new AssetError(path, 0, FontCheck.NotAFont);
        if (face.GlyphCount == 0)
        {
            face.Dispose();
            throw new AssetError(path, 0, FontCheck.NotAFont + " (it holds no letters)");
        }
        return new TextRaster(face);
    }

    /// <summary>The text's box in logical pixels at that letter size (without outline or ribbon).</summary>
    public Vector2 Measure(string? text, float fontSize)
    {
        if (string.IsNullOrEmpty(text) || !(fontSize > 0f)) return Vector2.Zero;
        float widest = 0f;
        int lines = 1, start = 0;
        lock (_lock)
        {
            for (int i = 0; i <= text.Length; i++)
            {
                if (i < text.Length && text[i] != '\n') continue;
                if (i > start) widest = MathF.Max(widest, _measureFont.MeasureText(text.AsSpan(start, i - start)) * fontSize / 100f);
                if (i < text.Length) lines++;
                start = i + 1;
            }
        }
        return new Vector2(MathF.Ceiling(widest), LinesHeight(lines, fontSize));
    }

    private static float LinesHeight(int lines, float fontSize) => (1.2f + (lines - 1) * 1.25f) * fontSize;

    /// <summary>The whole drawn box in logical pixels: text, outline on both sides and the ribbon's padding.</summary>
    public Vector2 BoxSize(in TextStyle s)
    {
        var t = Measure(s.Text, s.FontSize);
        if (t.X <= 0f) return Vector2.Zero;
        var o = MathF.Max(0f, s.OutlineWidth) * 2f;
        t += new Vector2(o, o);
        if (s.Ribbon) t += new Vector2(RibbonPadX * 2f, RibbonPadY * 2f);
        return t;
    }

    /// <summary>Draws the caption at <paramref name="scale"/> output pixels per logical pixel.</summary>
    public RgbaPixels Render(in TextStyle s, float scale, out Vector2 logicalSize)
    {
        logicalSize = BoxSize(s);
        if (logicalSize.X <= 0f) return new RgbaPixels(1, 1);
        scale = Math.Clamp(scale, 0.1f, 8f);
        int w = Math.Clamp((int)MathF.Ceiling(logicalSize.X * scale), 1, 4096);
        int h = Math.Clamp((int)MathF.Ceiling(logicalSize.Y * scale), 1, 4096);
        var pixels = new RgbaPixels(w, h);
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        unsafe
        {
            fixed (byte* p = pixels.Data)
            {
                using var surface = SKSurface.Create(info, (IntPtr)p, w * 4) ?? throw new InvalidOperationException("Skia could not make a drawing surface");
                var c = surface.Canvas;
                c.Clear(SKColors.Transparent);
                c.Scale(w / logicalSize.X, h / logicalSize.Y);
                Paint(c, s, logicalSize);
                c.Flush();
            }
        }
        return pixels;
    }

    private void Paint(SKCanvas c, in TextStyle s, Vector2 box)
    {
        float outline = MathF.Max(0f, s.OutlineWidth);
        float padX = outline, padY = outline;
        if (s.Ribbon)
        {
            var rimWidth = 4f;
            var r = new SKRect(rimWidth * 0.5f, rimWidth * 0.5f, box.X - rimWidth * 0.5f, box.Y - rimWidth * 0.5f);
            float radius = MathF.Min(r.Height * 0.5f, 40f);
            using var fill = new SKPaint { IsAntialias = true, Color = ToSk(s.RibbonColor), Style = SKPaintStyle.Fill };
            c.DrawRoundRect(r, radius, radius, fill);
            using var rim = new SKPaint { IsAntialias = true, Color = ToSk(s.Outline), Style = SKPaintStyle.Stroke, StrokeWidth = rimWidth };
            c.DrawRoundRect(r, radius, radius, rim);
            padX += RibbonPadX; padY += RibbonPadY;
        }
        using var font = new SKFont(_face, s.FontSize) { Subpixel = true, Edging = SKFontEdging.Antialias };
        font.GetFontMetrics(out var metrics);
        // centre the letters' ascent..descent in the first line's 1.2-size box
        float glyphHeight = -metrics.Ascent + metrics.Descent;
        float baseline0 = padY + (1.2f * s.FontSize - glyphHeight) * 0.5f - metrics.Ascent;
        float innerWidth = box.X - 2f * padX;
        using var stroke = new SKPaint
        {
            IsAntialias = true, Color = ToSk(s.Outline), Style = SKPaintStyle.Stroke,
            StrokeWidth = outline * 2f, StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round,
        };
        using var fillText = new SKPaint { IsAntialias = true, Color = ToSk(s.Fill), Style = SKPaintStyle.Fill };
        var lines = s.Text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Length == 0) continue;
            float lw = font.MeasureText(line);
            float x = s.Align switch
            {
                0 => padX,
                2 => padX + innerWidth - lw,
                _ => padX + (innerWidth - lw) * 0.5f,
            };
            float y = baseline0 + i * 1.25f * s.FontSize;
            if (outline > 0f) c.DrawText(line, x, y, SKTextAlign.Left, font, stroke);
            c.DrawText(line, x, y, SKTextAlign.Left, font, fillText);
        }
    }

    /// <summary>0xRRGGBBAA as Skia's colour.</summary>
    private static SKColor ToSk(uint rgba) => new((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);

    /// <summary>An engine colour as 0xRRGGBBAA.</summary>
    public static uint Pack(Engine.Color c)
    {
        static uint B(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return (B(c.r) << 24) | (B(c.g) << 16) | (B(c.b) << 8) | B(c.a);
    }

    public void Dispose()
    {
        _measureFont.Dispose();
        _face.Dispose();
    }
}

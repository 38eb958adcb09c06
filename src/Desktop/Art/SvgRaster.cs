using SkiaSharp;
using Svg.Skia;
using Svg.Skia.TypefaceProviders;

namespace AlienBox.Desktop;

/// <summary>Pixels of a picture: rows from the top, four bytes a pixel (RGBA, colour premultiplied by alpha).</summary>
public sealed class RgbaPixels
{
    public int Width { get; }
    public int Height { get; }
    public byte[] Data { get; }

    public RgbaPixels(int width, int height, byte[]? data = null)
    {
        Width = width; Height = height;
        Data = data ?? new byte[width * height * 4];
    }

    /// <summary>Mip levels below the picture (each half the size, box-filtered), laid one after another; null until made.</summary>
    public byte[]? Mips { get; private set; }
    /// <summary>Levels in all, the picture included (1 without mips).</summary>
    public int Levels { get; private set; } = 1;

    /// <summary>
    /// Makes the smaller copies a texture samples when the picture is shown smaller than drawn: on the CPU,
    /// so that a worker thread can do it and the graphics driver never has to (software GL compiles a
    /// program the first time it is asked to).
    /// </summary>
    public void MakeMips()
    {
        if (Mips != null) return;
        int w = Width, h = Height, levels = 1, total = 0;
        while (w > 1 || h > 1) { w = Math.Max(1, w >> 1); h = Math.Max(1, h >> 1); total += w * h * 4; levels++; }
        var mips = new byte[total];
        var src = Data;
        int sw = Width, sh = Height, at = 0, srcAt = 0;
        var from = src;
        for (int level = 1; level < levels; level++)
        {
            int dw = Math.Max(1, sw >> 1), dh = Math.Max(1, sh >> 1);
            for (int y = 0; y < dh; y++)
            {
                int y0 = Math.Min(sh - 1, y * 2), y1 = Math.Min(sh - 1, y * 2 + 1);
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(sw - 1, x * 2), x1 = Math.Min(sw - 1, x * 2 + 1);
                    int a = srcAt + (y0 * sw + x0) * 4, b = srcAt + (y0 * sw + x1) * 4;
                    int c = srcAt + (y1 * sw + x0) * 4, d = srcAt + (y1 * sw + x1) * 4;
                    int o = at + (y * dw + x) * 4;
                    for (int k = 0; k < 4; k++) mips[o + k] = (byte)((from[a + k] + from[b + k] + from[c + k] + from[d + k] + 2) >> 2);
                }
            }
            from = mips;
            srcAt = at;
            at += dw * dh * 4;
            sw = dw; sh = dh;
        }
        Mips = mips;
        Levels = levels;
    }

    /// <summary>The pixel at (x, y from the top) as non-premultiplied 0..255 values.</summary>
    public (byte r, byte g, byte b, byte a) At(int x, int y)
    {
        int i = (y * Width + x) * 4;
        byte a = Data[i + 3];
        if (a == 0) return (0, 0, 0, 0);
        return ((byte)Math.Min(255, Data[i] * 255 / a), (byte)Math.Min(255, Data[i + 1] * 255 / a), (byte)Math.Min(255, Data[i + 2] * 255 / a), a);
    }
}

/// <summary>
/// Draws the game's SVG sprites into pixels with Svg.Skia: straight from the SVG's picture into an RGBA
/// buffer (no PNG in between, which costs several times more). Text inside an SVG uses the bundled font:
/// the native Skia build carries no font configuration of its own.
/// </summary>
public static class SvgRaster
{
    /// <summary>The picture's own size in pixels (its width and height, else its view box).</summary>
    public static (float width, float height) Size(string path)
    {
        using var svg = new SKSvg();
        var pic = svg.Load(path) ?? throw new InvalidDataException($"{path}: not a picture Svg.Skia can read");
        return (pic.CullRect.Width, pic.CullRect.Height);
    }

    /// <summary>Rasterises the SVG file to exactly width x height pixels. Safe on a worker thread.</summary>
    public static RgbaPixels Rasterise(string path, int width, int height, SKTypeface? font)
    {
        width = Math.Clamp(width, 1, 4096);
        height = Math.Clamp(height, 1, 4096);
        using var svg = new SKSvg();
        if (font != null) svg.Settings?.TypefaceProviders?.Insert(0, new BundledTypeface(font));
        var pic = svg.Load(path) ?? throw new InvalidDataException($"{path}: not a picture Svg.Skia can read");
        var rect = pic.CullRect;
        var pixels = new RgbaPixels(width, height);
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        unsafe
        {
            fixed (byte* p = pixels.Data)
            {
                using var surface = SKSurface.Create(info, (IntPtr)p, width * 4)
                    ?? throw new InvalidOperationException("Skia could not make a drawing surface");
                var canvas = surface.Canvas;
                canvas.Clear(SKColors.Transparent);
                if (rect.Width > 0 && rect.Height > 0)
                {
                    canvas.Scale(width / rect.Width, height / rect.Height);
                    canvas.Translate(-rect.Left, -rect.Top);
                }
                canvas.DrawPicture(pic);
                canvas.Flush();
            }
        }
        return pixels;
    }

    /// <summary>Every font family an SVG asks for is the bundled one.</summary>
    private sealed class BundledTypeface : ITypefaceProvider
    {
        private readonly SKTypeface _face;
        public BundledTypeface(SKTypeface face) => _face = face;
        public SKTypeface FromFamilyName(string fontFamily, SKFontStyleWeight fontWeight, SKFontStyleWidth fontWidth, SKFontStyleSlant fontStyle) => _face;
    }
}

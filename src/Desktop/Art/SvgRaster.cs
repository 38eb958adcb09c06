using System.Runtime.InteropServices;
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
        var mips = new byte[MipBytes(Width, Height, out int levels)];
        FillMips(Data, mips, Width, Height);
        Mips = mips;
        Levels = levels;
    }

    /// <summary>Bytes of the levels below a picture of that size, and the levels in all (the picture included).</summary>
    internal static int MipBytes(int width, int height, out int levels)
    {
        int w = width, h = height, total = 0;
        levels = 1;
        while (w > 1 || h > 1) { w = Math.Max(1, w >> 1); h = Math.Max(1, h >> 1); total += w * h * 4; levels++; }
        return total;
    }

    /// <summary>Fills <paramref name="below"/> (<see cref="MipBytes"/> long) with the levels under <paramref name="top"/>, each half the size, box-filtered.</summary>
    internal static void FillMips(ReadOnlySpan<byte> top, Span<byte> below, int width, int height)
    {
        int sw = width, sh = height, at = 0, srcAt = 0;
        ReadOnlySpan<byte> from = top;
        while (sw > 1 || sh > 1)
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
                    for (int k = 0; k < 4; k++) below[o + k] = (byte)((from[a + k] + from[b + k] + from[c + k] + from[d + k] + 2) >> 2);
                }
            }
            from = below;
            srcAt = at;
            at += dw * dh * 4;
            sw = dw; sh = dh;
        }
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
/// A sprite's picture and the levels below it in one block of native memory, laid as a texture upload
/// reads them. The rasteriser fills it on its thread and the main thread frees it as soon as it is on the
/// graphics card, so that the pixels never wait for the garbage collector (a large managed array lives
/// until the next full collection, and start-up makes many of them at once).
/// </summary>
internal sealed unsafe class MipChain : IDisposable
{
    public int Width { get; }
    public int Height { get; }
    public int Levels { get; }
    private byte* _data;
    private readonly int _length;

    public MipChain(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        _length = width * height * 4 + RgbaPixels.MipBytes(width, height, out int levels);
        Levels = levels;
        _data = (byte*)NativeMemory.Alloc((nuint)_length);
    }

    /// <summary>The bytes of the first <paramref name="levels"/> levels.</summary>
    public long Bytes(int levels)
    {
        long n = 0;
        int w = Width, h = Height;
        for (int i = 0; i < levels; i++)
        {
            n += (long)w * h * 4;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        return n;
    }

    /// <summary>The top level (the picture itself).</summary>
    public Span<byte> Picture => new(Pointer, Width * Height * 4);
    /// <summary>Every level, one after another.</summary>
    public Span<byte> All => new(Pointer, _length);
    public byte* Pointer => _data != null ? _data : throw new ObjectDisposedException(nameof(MipChain));

    /// <summary>Makes the levels below the picture from it.</summary>
    public void MakeMips()
    {
        var all = new Span<byte>(Pointer, _length);
        int top = Width * Height * 4;
        RgbaPixels.FillMips(all[..top], all[top..], Width, Height);
    }

    public void Dispose()
    {
        if (_data == null) return;
        NativeMemory.Free(_data);
        _data = null;
        GC.SuppressFinalize(this);
    }

    ~MipChain() => Dispose();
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
        var pixels = new RgbaPixels(width, height);
        unsafe
        {
            fixed (byte* p = pixels.Data) Draw(path, width, height, font, (IntPtr)p);
        }
        return pixels;
    }

    /// <summary>Rasterises the SVG file into the picture of <paramref name="into"/>, with its levels below. Safe on a worker thread.</summary>
    internal static unsafe void Rasterise(string path, MipChain into, SKTypeface? font)
    {
        Draw(path, into.Width, into.Height, font, (IntPtr)into.Pointer);
        into.MakeMips();
    }

    /// <summary>Draws the picture into width x height premultiplied RGBA pixels at <paramref name="pixels"/>, rows from the top.</summary>
    private static void Draw(string path, int width, int height, SKTypeface? font, IntPtr pixels)
    {
        using var svg = new SKSvg();
        if (font != null) svg.Settings?.TypefaceProviders?.Insert(0, new BundledTypeface(font));
        var pic = svg.Load(path) ?? throw new InvalidDataException($"{path}: not a picture Svg.Skia can read");
        var rect = pic.CullRect;
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info, pixels, width * 4)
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

    /// <summary>Every font family an SVG asks for is the bundled one.</summary>
    private sealed class BundledTypeface : ITypefaceProvider
    {
        private readonly SKTypeface _face;
        public BundledTypeface(SKTypeface face) => _face = face;
        public SKTypeface FromFamilyName(string fontFamily, SKFontStyleWeight fontWeight, SKFontStyleWidth fontWidth, SKFontStyleSlant fontStyle) => _face;
    }
}

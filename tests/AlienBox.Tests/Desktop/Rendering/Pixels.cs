using System.Numerics;
using AlienBox.Desktop;
using AlienBox.Engine;
using AlienBox.Tests.Fixtures;
using EColor = AlienBox.Engine.Color;

namespace AlienBox.Tests.Desktop.Rendering;

internal static class Pixels
{
    /// <summary>With ALIENBOX_TEST_SHOTS=DIR set, saves a read-back picture there as PNG (to look at a failure).</summary>
    public static void Keep(RgbaPixels px, string name)
    {
        var dir = Environment.GetEnvironmentVariable("ALIENBOX_TEST_SHOTS");
        if (string.IsNullOrEmpty(dir)) return;
        Directory.CreateDirectory(dir);
        var info = new SkiaSharp.SKImageInfo(px.Width, px.Height, SkiaSharp.SKColorType.Rgba8888, SkiaSharp.SKAlphaType.Unpremul);
        using var bmp = new SkiaSharp.SKBitmap(info);
        System.Runtime.InteropServices.Marshal.Copy(px.Data, 0, bmp.GetPixels(), px.Data.Length);
        using var data = bmp.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(Path.Combine(dir, name + ".png"), data.ToArray());
    }

    /// <summary>The pixel at a logical screen point (bottom-left origin) of a 1280x720 window.</summary>
    public static (byte r, byte g, byte b) AtLogical(RgbaPixels px, float x, float y)
    {
        int wx = (int)x, wy = (int)(720 - 1 - y);
        int i = (wy * px.Width + wx) * 4;
        return (px.Data[i], px.Data[i + 1], px.Data[i + 2]);
    }

    public static bool IsRed((byte r, byte g, byte b) c) => c.r > 150 && c.g < 90 && c.b < 90;
    public static bool IsBlue((byte r, byte g, byte b) c) => c.b > 150 && c.r < 90 && c.g < 120;
    public static bool Near((byte r, byte g, byte b) c, EColor e, int tol = 6) =>
        Math.Abs(c.r - e.r * 255) <= tol && Math.Abs(c.g - e.g * 255) <= tol && Math.Abs(c.b - e.b * 255) <= tol;

    /// <summary>The width in pixels of the run of pixels matching along a row through a logical y.</summary>
    public static int RowRun(RgbaPixels px, float logicalY, Func<(byte r, byte g, byte b), bool> match)
    {
        int n = 0;
        for (int x = 0; x < px.Width; x++) if (match(AtLogical(px, x, logicalY))) n++;
        return n;
    }

    /// <summary>The mean x of the matching pixels of a row, or -1.</summary>
    public static float RowCentre(RgbaPixels px, float logicalY, Func<(byte r, byte g, byte b), bool> match)
    {
        long sum = 0; int n = 0;
        for (int x = 0; x < px.Width; x++) if (match(AtLogical(px, x, logicalY))) { sum += x; n++; }
        return n == 0 ? -1 : (float)sum / n;
    }
}

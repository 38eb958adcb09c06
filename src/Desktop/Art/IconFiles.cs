using SkiaSharp;

namespace AlienBox.Desktop;

/// <summary>
/// The game's icon in the containers each system wants, all drawn from assets/icon.svg: PNG pictures, an
/// Apple icon file (.icns: PNG entries by size) for the app bundle and a Windows icon file (.ico: PNG entries).
/// </summary>
public static class IconFiles
{
    /// <summary>The sizes the .icns and .ico files carry.</summary>
    public static readonly int[] IcnsSizes = [16, 32, 64, 128, 256, 512];
    public static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>The picture drawn at size x size and encoded as PNG.</summary>
    public static byte[] Png(string svgPath, int size) => Png(SvgRaster.Rasterise(svgPath, size, size, null));

    /// <summary>Premultiplied RGBA pixels as a PNG file.</summary>
    public static byte[] Png(RgbaPixels pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        var info = new SKImageInfo(pixels.Width, pixels.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var image = SKImage.FromPixelCopy(info, pixels.Data, pixels.Width * 4)
            ?? throw new InvalidOperationException("Skia could not take the icon's pixels");
        using var data = image.Encode(SKEncodedImageFormat.Png, 100)
            ?? throw new InvalidOperationException("Skia could not encode the icon as PNG");
        return data.ToArray();
    }

    /// <summary>An Apple icon file: the "icns" header, then one PNG entry per size under its type code.</summary>
    public static byte[] Icns(IReadOnlyList<(int Size, byte[] Png)> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        using var body = new MemoryStream();
        foreach (var (size, png) in entries)
        {
            body.Write(System.Text.Encoding.ASCII.GetBytes(IcnsType(size)));
            WriteBigEndian(body, (uint)(8 + png.Length));
            body.Write(png);
        }
        using var file = new MemoryStream();
        file.Write("icns"u8);
        WriteBigEndian(file, (uint)(8 + body.Length));
        body.WriteTo(file);
        return file.ToArray();
    }

    /// <summary>The .icns type code of a PNG entry of that size.</summary>
    public static string IcnsType(int size) => size switch
    {
        16 => "icp4",
        32 => "icp5",
        64 => "icp6",
        128 => "ic07",
        256 => "ic08",
        512 => "ic09",
        1024 => "ic10",
        _ => throw new ArgumentOutOfRangeException(nameof(size), size, "no .icns entry holds that size"),
    };

    /// <summary>A Windows icon file: its directory, then the PNG of each size (Windows Vista and later read PNG entries).</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        using var file = new MemoryStream();
        using var w = new BinaryWriter(file);
        w.Write((ushort)0);              // reserved
        w.Write((ushort)1);              // an icon, not a cursor
        w.Write((ushort)entries.Count);
        int offset = 6 + 16 * entries.Count;
        foreach (var (size, png) in entries)
        {
            if (size is < 1 or > 256) throw new ArgumentOutOfRangeException(nameof(entries), size, "an .ico entry is 1 to 256 pixels");
            w.Write((byte)(size == 256 ? 0 : size));  // 0 stands for 256
            w.Write((byte)(size == 256 ? 0 : size));
            w.Write((byte)0);            // no palette
            w.Write((byte)0);
            w.Write((ushort)1);          // colour planes
            w.Write((ushort)32);         // bits per pixel
            w.Write((uint)png.Length);
            w.Write((uint)offset);
            offset += png.Length;
        }
        foreach (var (_, png) in entries) w.Write(png);
        w.Flush();
        return file.ToArray();
    }

    /// <summary>Both container files drawn fresh from the SVG.</summary>
    public static (byte[] Icns, byte[] Ico) Draw(string svgPath)
    {
        var pngs = new Dictionary<int, byte[]>();
        byte[] At(int s) => pngs.TryGetValue(s, out var p) ? p : pngs[s] = Png(svgPath, s);
        return (Icns(IcnsSizes.Select(s => (s, At(s))).ToList()), Ico(IcoSizes.Select(s => (s, At(s))).ToList()));
    }

    private static void WriteBigEndian(Stream s, uint v)
    {
        Span<byte> b = stackalloc byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(b, v);
        s.Write(b);
    }
}

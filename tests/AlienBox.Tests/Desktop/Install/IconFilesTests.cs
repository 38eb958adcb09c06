/*
 * Compares the committed AlienBox.icns and AlienBox.ico with pictures drawn afresh from icon.svg.
 * ReadIcns and ReadIco take each container apart into its PNG entries, checking the structure as
 * they go. The test then matches the entries against the size lists in IconFiles and passes each
 * one to SamePicture, which compares pixels rather than bytes.
 */
using AlienBox.Desktop;
using SkiaSharp;

namespace AlienBox.Tests.Desktop.Install;

/// <summary>The icon files the Windows program and the macOS bundle carry are the game's own icon, drawn from assets/icon.svg.</summary>
public class IconFilesTests
{
    private static string InstallDir => Path.Combine(Path.GetDirectoryName(Program.RepoAssets())!, "src", "Desktop", "Install");
    private static string Svg => Path.Combine(Program.RepoAssets(), "icon.svg");

    /// <summary>The entries of an .icns file: type code and PNG bytes.</summary>
    internal static List<(string Type, byte[] Png)> ReadIcns(byte[] file)
    {
        // The header is eight bytes: the magic word, then the length of the whole file,
        // big-endian.
        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(file, 0, 4));
        Assert.Equal((uint)file.Length, System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(4)));
        var list = new List<(string, byte[])>();
        // An entry's length counts its own eight-byte header, so a length of 108 means 100 bytes
        // of PNG and the next entry 108 bytes on.
        for (int at = 8; at < file.Length;)
        {
            var type = System.Text.Encoding.ASCII.GetString(file, at, 4);
            var len = (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at + 4));
            // The lower bound of 9 demands at least one byte of PNG and keeps the loop moving
            // forward; the upper bound keeps the slice inside the file.
            Assert.InRange(len, 9, file.Length - at);
            list.Add((type, file.AsSpan(at + 8, len - 8).ToArray()));
            at += len;
        }
        return list;
    }

    /// <summary>The entries of an .ico file: the size its directory gives and the PNG bytes.</summary>
    internal static List<(int Size, byte[] Png)> ReadIco(byte[] file)
    {
        // The ICO format is little-endian, as BinaryReader reads. The header holds a reserved 0,
        // the type 1 for icons, and the entry count.
        using var r = new BinaryReader(new MemoryStream(file));
        Assert.Equal(0, r.ReadUInt16());
        Assert.Equal(1, r.ReadUInt16());
        int n = r.ReadUInt16();
        var list = new List<(int, byte[])>();
        for (int i = 0; i < n; i++)
        {
            int w = r.ReadByte(), h = r.ReadByte();
            // Skips the colour count, a reserved byte, the planes and the bit depth, none of which
            // the test compares.
            r.ReadBytes(6);
            var len = (int)r.ReadUInt32();
            var off = (int)r.ReadUInt32();
            Assert.Equal(w, h);
            // One byte cannot hold 256, so the directory writes that size as 0. The offset counts
            // from the start of the file, not from the directory.
            list.Add((w == 0 ? 256 : w, file.AsSpan(off, len).ToArray()));
        }
        return list;
    }

    private static void SamePicture(byte[] png, int size)
    {
        using var got = SKBitmap.Decode(png);
        Assert.NotNull(got);
        Assert.Equal(size, got.Width);
        Assert.Equal(size, got.Height);
        using var want = SKBitmap.Decode(IconFiles.Png(Svg, size));
        // Sums the differences of all four channels over the picture. At 16 pixels the limit is 16
        // * 16 * 4 * 2 = 2048, an average of two levels per channel, so small rounding passes but
        // a changed drawing should not.
        long diff = 0;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var a = got.GetPixel(x, y);
                var b = want.GetPixel(x, y);
                diff += Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue) + Math.Abs(a.Alpha - b.Alpha);
            }
        // the same drawing: at most a level or two of rounding per channel on average
        Assert.True(diff <= size * size * 4 * 2, $"the {size} px icon is not assets/icon.svg as drawn now (difference {diff})");
    }

    [Fact]
    public void The_bundles_and_the_windows_program_carry_the_icon_drawn_from_the_game_s_svg_at_every_size()
    {
        // ALIENBOX_WRITE_ICONS=1 draws them again after the SVG changed
        if (Environment.GetEnvironmentVariable("ALIENBOX_WRITE_ICONS") == "1")
        {
            // Writing comes before the checks, so a run with the variable set overwrites the files
            // in the source tree and then tests the new ones.
            var (icns, ico) = IconFiles.Draw(Svg);
            File.WriteAllBytes(Path.Combine(InstallDir, "AlienBox.icns"), icns);
            File.WriteAllBytes(Path.Combine(InstallDir, "AlienBox.ico"), ico);
        }
        var apple = ReadIcns(File.ReadAllBytes(Path.Combine(InstallDir, "AlienBox.icns")));
        // Comparing the types in order also proves that entry i belongs to IcnsSizes[i], which the
        // loop below relies on.
        Assert.Equal(IconFiles.IcnsSizes.Select(IconFiles.IcnsType), apple.Select(e => e.Type));
        for (int i = 0; i < apple.Count; i++) SamePicture(apple[i].Png, IconFiles.IcnsSizes[i]);

        var windows = ReadIco(File.ReadAllBytes(Path.Combine(InstallDir, "AlienBox.ico")));
        Assert.Equal(IconFiles.IcoSizes, windows.Select(e => e.Size));
        foreach (var (size, png) in windows) SamePicture(png, size);
    }
}

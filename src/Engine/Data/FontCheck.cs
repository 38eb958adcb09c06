using System.Buffers.Binary;

namespace AlienBox.Engine.Hosting;

/// <summary>
/// Checks a font file's frame before anything draws with it, headless runs included: a TrueType or OpenType
/// file (or the first font of a collection) whose table directory and tables lie inside the file, with the
/// tables every drawing needs. The desktop's font library still has the last word; this catches a broken,
/// cut or swapped file at start-up with the other data checks.
/// </summary>
public static class FontCheck
{
    /// <summary>The reason a broken font is refused with: "assets/fonts/NAME: not a font this game can read".</summary>
    public const string NotAFont = "not a font this game can read";

    private static readonly string[] Needed = ["cmap", "head", "hhea", "hmtx", "maxp"];

    /// <summary>Reads and checks the font at <paramref name="path"/>; throws <see cref="AssetError"/> for the whole file.</summary>
    public static byte[] Load(string path)
    {
        var bytes = DataYaml.ReadBytes(path, "font", DataLimits.FontBytes);
        if (Problem(bytes) is { } why) throw new AssetError(path, 0, $"{NotAFont} ({why})");
        return bytes;
    }

    /// <summary>What is wrong with the font's frame, or null.</summary>
    public static string? Problem(ReadOnlySpan<byte> f)
    {
        if (f.Length < 12) return "too short to hold a font's header";
        uint tag = BinaryPrimitives.ReadUInt32BigEndian(f);
        int at = 0;
        if (tag == Tag("ttcf"))
        {
            if (f.Length < 16 || BinaryPrimitives.ReadUInt32BigEndian(f[8..]) == 0) return "a font collection without fonts";
            long first = BinaryPrimitives.ReadUInt32BigEndian(f[12..]);
            if (first > f.Length - 12) return "a font collection whose first font lies past the end of the file";
            at = (int)first;
            tag = BinaryPrimitives.ReadUInt32BigEndian(f[at..]);
        }
        if (tag != 0x00010000 && tag != Tag("OTTO") && tag != Tag("true")) return "no TrueType or OpenType header";
        int tables = BinaryPrimitives.ReadUInt16BigEndian(f[(at + 4)..]);
        if (tables is 0 or > 256) return $"{tables} tables";
        if ((long)at + 12 + 16L * tables > f.Length) return "its table directory runs past the end of the file";
        var found = new HashSet<uint>();
        uint head = 0;
        for (int i = 0; i < tables; i++)
        {
            var rec = f.Slice(at + 12 + 16 * i, 16);
            uint t = BinaryPrimitives.ReadUInt32BigEndian(rec);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            if (offset + length > f.Length) return $"the table '{Name(t)}' runs past the end of the file";
            found.Add(t);
            if (t == Tag("head"))
            {
                if (length < 54) return "its 'head' table is too short";
                head = (uint)offset;
            }
        }
        foreach (var n in Needed)
            if (!found.Contains(Tag(n))) return $"no '{n}' table";
        if (!(found.Contains(Tag("glyf")) && found.Contains(Tag("loca"))) && !found.Contains(Tag("CFF ")) && !found.Contains(Tag("CFF2")))
            return "no glyph outlines";
        if (BinaryPrimitives.ReadUInt32BigEndian(f[((int)head + 12)..]) != 0x5F0F3CF5) return "its 'head' table is damaged";
        return null;
    }

    private static uint Tag(string s) => (uint)(s[0] << 24 | s[1] << 16 | s[2] << 8 | s[3]);

    private static string Name(uint t)
    {
        Span<char> c = stackalloc char[4];
        for (int i = 0; i < 4; i++)
        {
            var b = (char)((t >> (24 - 8 * i)) & 0xFF);
            c[i] = b is >= ' ' and <= '~' ? b : '?';
        }
        return new string(c);
    }
}

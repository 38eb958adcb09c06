using System.Globalization;

namespace AlienBox.Engine.Hosting;

/// <summary>
/// Reading the data files: nodes with their lines, and the typed values in them (flags, numbers, whole
/// numbers, names, lists) read one way for every file; every mistake an AssetError(file, line, reason).
/// </summary>
internal static class DataYaml
{
    public static int Line(YNode n) => Math.Max(1, n.Line);

    public static string ReadText(string path, string what)
    {
        return Text(path, ReadBytes(path, what, DataLimits.YamlBytes), what);
    }

    /// <summary>
    /// A data file's bytes, at most <paramref name="maxBytes"/> of a regular file: a pipe, a device, a folder or a
    /// larger file is an <see cref="AssetError"/> for the whole file ("file: too large ...").
    /// </summary>
    public static byte[] ReadBytes(string path, string what, long maxBytes)
    {
        try { return BoundedFile.Read(path, maxBytes); }
        catch (FileRefusedException e) { throw new AssetError(path, 0, e.Message); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new AssetError(path, 0, $"{what} file cannot be read: {e.Message}");
        }
    }

    private static readonly System.Text.UTF8Encoding StrictUtf8 = new(false, true);

    /// <summary>
    /// The text of a data file's bytes: UTF-8 (a byte order mark is skipped). Binary data (a NUL byte, or
    /// bytes that are not UTF-8) is an <see cref="AssetError"/> at its line, not text the parser guesses at.
    /// </summary>
    public static string Text(string path, byte[] bytes, string what)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        int nul = Array.IndexOf(bytes, (byte)0, start);
        if (nul >= 0) throw new AssetError(path, LineAt(bytes, nul), $"the {what} file holds binary data (a NUL byte), not text");
        try { return StrictUtf8.GetString(bytes, start, bytes.Length - start); }
        catch (System.Text.DecoderFallbackException e)
        {
            int at = e.Index >= 0 ? start + e.Index : start;
            throw new AssetError(path, LineAt(bytes, at), $"the {what} file is not UTF-8 text (byte 0x{(at < bytes.Length ? bytes[at] : 0):X2})");
        }
    }

    private static int LineAt(byte[] bytes, int index)
    {
        int line = 1;
        for (int i = 0; i < index && i < bytes.Length; i++) if (bytes[i] == (byte)'\n') line++;
        return line;
    }

    /// <summary>The root mapping of a file's text; syntax errors, duplicate keys and other roots become an AssetError.</summary>
    public static YMap ParseRoot(string file, string text, string what) => MiniYaml.ParseRoot(file, text, what);

    public static YMap LoadRoot(string path, string what) => ParseRoot(path, ReadText(path, what), what);

    /// <summary>A plain (unquoted) null: nothing, "~" or "null".</summary>
    public static bool IsNull(YNode n) =>
        n is YScalar { Quoted: false } s && (s.Value.Length == 0 || s.Value is "~" or "null" or "Null" or "NULL");

    public static string Key(string file, YScalar k) => k.Value;

    public static string Scalar(string file, YNode n, string what)
    {
        if (n is YScalar s) return s.Value;
        throw new AssetError(file, Line(n), $"{what} must be a single value, not a {KindOf(n)}");
    }

    public static string Name(string file, YNode n, string what)
    {
        var s = Scalar(file, n, what);
        if (s.Trim().Length == 0) throw new AssetError(file, Line(n), $"{what} is empty");
        return s;
    }

    public static float Number(string file, YNode n, string what)
    {
        var s = Scalar(file, n, what);
        if (TryNumber(s, out var v)) return v;
        throw new AssetError(file, Line(n), $"{what} must be a number, not \"{s}\"");
    }

    public static bool TryNumber(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    /// <summary>
    /// A flag: true or false, in any case. yes, no, on, off, 1, 0 and every other word are refused, so that a
    /// flag reads the same in every data file and a typo never turns into a silent false.
    /// </summary>
    public static bool Bool(string file, YNode n, string what)
    {
        var s = Scalar(file, n, what);
        if (TryBool(s, out var b)) return b;
        throw new AssetError(file, Line(n), $"write true or false for {what}, not \"{s}\"");
    }

    public static bool TryBool(string s, out bool b)
    {
        b = s.Equals("true", StringComparison.OrdinalIgnoreCase);
        return b || s.Equals("false", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>A whole number, with an optional sign, in any culture the same.</summary>
    public static bool TryInteger(string s, out int v) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v);

    public static int Integer(string file, YNode n, string what)
    {
        var s = Scalar(file, n, what);
        if (TryInteger(s, out var v)) return v;
        throw new AssetError(file, Line(n), $"{what} must be a whole number, not \"{s}\"");
    }

    public static YList Sequence(string file, YNode n, string what)
    {
        if (n is YList s) return s;
        throw new AssetError(file, Line(n), $"{what} must be a list, not a {KindOf(n)}");
    }

    public static YMap Mapping(string file, YNode n, string what)
    {
        if (n is YMap m) return m;
        throw new AssetError(file, Line(n), $"{what} must be a mapping of keys, not a {KindOf(n)}");
    }

    private static readonly string[] Examples = { "", "[0]", "[0, 0]", "[0, 0, 0]", "[0, 0, 0, 0]" };

    /// <summary>[x, y] or [x, y, z]: exactly as many numbers as <paramref name="into"/> holds.</summary>
    public static void Numbers(string file, YNode n, string what, Span<float> into)
    {
        if (n is not YList seq || seq.Items.Count != into.Length)
            throw new AssetError(file, Line(n), $"{what} must be a list of {into.Length} numbers, like {Examples[Math.Min(into.Length, 4)]}");
        for (int i = 0; i < into.Length; i++) into[i] = Number(file, seq.Items[i], what);
    }

    public static string KindOf(YNode n) => n switch
    {
        YList => "list",
        YMap => "mapping",
        _ => "value",
    };
}

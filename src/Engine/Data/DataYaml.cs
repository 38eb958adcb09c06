using System.Globalization;

namespace AlienBox.Engine.Hosting;

/// <summary>
/// Reading the data files (scenes, prefabs, settings, animations, sprite collections, sound recipes): nodes
/// with their lines, and the typed values in them (flags, numbers, whole numbers, names, lists) read one way
/// for every file. Every mistake is an AssetError "file:line: reason", worded the same in every file:
/// "WHAT must be a number, not "soon"", "... must be above 0 and at most 10, not "11"", "... must be a list,
/// not a mapping", "write true or false for WHAT", "unknown key 'K' in WHERE (it has ...)", "missing key 'K'
/// in WHERE", "unknown KIND 'NAME'", "not valid YAML: ..." and "empty KIND file".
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

    /// <summary>
    /// The root mapping of a file's text. A syntax error (a duplicate key among them) is "not valid YAML: ..."
    /// at its line; an empty file, or a root that is a list or a single value, says what the file should be.
    /// </summary>
    public static YMap ParseRoot(string file, string text, string what)
    {
        YNode? root;
        try { root = MiniYaml.Parse(file, text); }
        catch (AssetError e) when (e.File == file) { throw new AssetError(file, e.Line, "not valid YAML: " + e.Reason); }
        if (root == null) throw new AssetError(file, 1, $"empty {what} file");
        if (root is not YMap map) throw new AssetError(file, Line(root), $"the {what} file must be a mapping of keys, not a {KindOf(root)}");
        return map;
    }

    public static YMap LoadRoot(string path, string what) => ParseRoot(path, ReadText(path, what), what);

    /// <summary>A plain (unquoted) null: nothing, "~" or "null".</summary>
    public static bool IsNull(YNode n) =>
        n is YScalar { Quoted: false } s && (s.Value.Length == 0 || s.Value is "~" or "null" or "Null" or "NULL");

    public static string Key(string file, YScalar k) => k.Value;

    public static string Scalar(string file, YNode n, string what)
    {
        if (n is YScalar s) return s.Value;
        throw MustBe(file, n, what, "a single value");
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
        throw MustBe(file, n, what, "a number");
    }

    /// <summary>A number from <paramref name="low"/> (itself allowed only when <paramref name="lowIncluded"/>) to <paramref name="high"/>.</summary>
    public static float Number(string file, YNode n, string what, float low, float high, bool lowIncluded)
    {
        var v = Number(file, n, what);
        InRange(file, n, what, v, low, high, lowIncluded);
        return v;
    }

    /// <summary>
    /// Checks a number read from <paramref name="n"/> against its range:
    /// "WHAT must be above LOW and at most HIGH, not "TEXT"" (an endless high end is left unsaid).
    /// </summary>
    public static void InRange(string file, YNode n, string what, double v, double low, double high, bool lowIncluded)
    {
        if (v > low && v <= high) return;
        if (v == low && lowIncluded) return;
        var range = (lowIncluded ? "at least " : "above ") + Figure(low) + (double.IsPositiveInfinity(high) ? "" : " and at most " + Figure(high));
        throw MustBe(file, n, what, range);
    }

    private static string Figure(double d) => d.ToString("0.######", CultureInfo.InvariantCulture);

    /// <summary>The one shape of a value that is not what it should be: "WHAT must be SHOULD, not "TEXT"" (or "not a list").</summary>
    public static AssetError MustBe(string file, YNode n, string what, string should) =>
        new(file, Line(n), $"{what} must be {should}, not {Shown(n)}");

    private static string Shown(YNode n) => n is YScalar s ? $"\"{s.Value}\"" : "a " + KindOf(n);

    /// <summary>"unknown key 'KEY' in WHERE (it has A, B, C)": a key the file's reader does not know.</summary>
    public static AssetError UnknownKey(string file, YScalar key, string where, string known) =>
        new(file, Line(key), $"unknown key '{key.Value}' in {where} (it has {known})");

    /// <summary>"unknown KIND 'VALUE' (KNOWN)": a name that is not one the reader knows (a property, a wave, a sprite).</summary>
    public static AssetError Unknown(string file, YNode n, string kind, string value, string? known = null) =>
        new(file, Line(n), $"unknown {kind} '{value}'" + (known != null ? $" ({known})" : ""));

    /// <summary>A list that holds at least one item: "WHAT is empty" otherwise.</summary>
    public static YList Items(string file, YNode n, string what)
    {
        var list = Sequence(file, n, what);
        if (list.Items.Count == 0) throw new AssetError(file, Line(n), $"{what} is empty");
        return list;
    }

    /// <summary>"missing key 'KEY' in WHERE": a key the file's reader needs, at the mapping that lacks it; <paramref name="about"/> (if any) follows in brackets.</summary>
    public static AssetError MissingKey(string file, YNode at, string key, string where, string? about = null) =>
        new(file, Line(at), $"missing key '{key}' in {where}" + (about != null ? $" ({about})" : ""));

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
        throw MustBe(file, n, what, "a whole number");
    }

    /// <summary>A whole number from <paramref name="low"/> to <paramref name="high"/>, both allowed.</summary>
    public static int Integer(string file, YNode n, string what, int low, int high)
    {
        var v = Integer(file, n, what);
        if (v < low || v > high) throw MustBe(file, n, what, $"from {low} to {high}");
        return v;
    }

    public static YList Sequence(string file, YNode n, string what)
    {
        if (n is YList s) return s;
        throw MustBe(file, n, what, "a list");
    }

    public static YMap Mapping(string file, YNode n, string what)
    {
        if (n is YMap m) return m;
        throw MustBe(file, n, what, "a mapping of keys");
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

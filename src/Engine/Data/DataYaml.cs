using System.Globalization;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace AlienBox.Engine;

/// <summary>Reading the data files: YAML nodes with their lines, every mistake an AssetError(file, line, reason).</summary>
internal static class DataYaml
{
    public static int Line(YamlNode n) => (int)Math.Max(1, n.Start.Line);

    public static string ReadText(string path, string what)
    {
        try { return File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new AssetError(path, 0, $"{what} file cannot be read: {e.Message}");
        }
    }

    /// <summary>The root mapping of a file's text; syntax errors, duplicate keys and other roots become an AssetError.</summary>
    public static YamlMappingNode ParseRoot(string file, string text, string what)
    {
        var stream = new YamlStream();
        try { stream.Load(new StringReader(text)); }
        catch (YamlException e)
        {
            var msg = e.InnerException?.Message ?? e.Message;
            // YamlDotNet prefixes "(Line: 3, Col: 5, Idx: 20) - (...)": keep only the reason
            int cut = msg.LastIndexOf("): ", StringComparison.Ordinal);
            if (cut >= 0) msg = msg[(cut + 3)..];
            throw new AssetError(file, (int)Math.Max(1, e.Start.Line), $"not valid YAML: {msg}");
        }
        if (stream.Documents.Count == 0) throw new AssetError(file, 1, $"empty {what} file");
        if (stream.Documents.Count > 1) throw new AssetError(file, Line(stream.Documents[1].RootNode), $"a {what} file holds one document");
        if (stream.Documents[0].RootNode is not YamlMappingNode root)
            throw new AssetError(file, Line(stream.Documents[0].RootNode), $"a {what} file is a mapping of keys");
        return root;
    }

    public static YamlMappingNode LoadRoot(string path, string what) => ParseRoot(path, ReadText(path, what), what);

    /// <summary>A plain (unquoted) null: nothing, "~" or "null".</summary>
    public static bool IsNull(YamlNode n) =>
        n is YamlScalarNode { Style: ScalarStyle.Plain or ScalarStyle.Any } s && (string.IsNullOrEmpty(s.Value) || s.Value is "~" or "null" or "Null" or "NULL");

    public static string Key(string file, YamlNode k)
    {
        if (k is YamlScalarNode s && !string.IsNullOrEmpty(s.Value)) return s.Value;
        throw new AssetError(file, Line(k), "a key must be a plain name");
    }

    public static string Scalar(string file, YamlNode n, string what)
    {
        if (n is YamlScalarNode s) return s.Value ?? "";
        throw new AssetError(file, Line(n), $"{what} must be a single value, not a {KindOf(n)}");
    }

    public static string Name(string file, YamlNode n, string what)
    {
        var s = Scalar(file, n, what);
        if (s.Trim().Length == 0) throw new AssetError(file, Line(n), $"{what} is empty");
        return s;
    }

    public static float Number(string file, YamlNode n, string what)
    {
        var s = Scalar(file, n, what);
        if (TryNumber(s, out var v)) return v;
        throw new AssetError(file, Line(n), $"{what} must be a number, not \"{s}\"");
    }

    public static bool TryNumber(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    public static bool Bool(string file, YamlNode n, string what)
    {
        var s = Scalar(file, n, what);
        if (TryBool(s, out var b)) return b;
        throw new AssetError(file, Line(n), $"{what} must be true or false, not \"{s}\"");
    }

    public static bool TryBool(string s, out bool b)
    {
        switch (s)
        {
            case "true" or "True" or "TRUE": b = true; return true;
            case "false" or "False" or "FALSE": b = false; return true;
            default: b = false; return false;
        }
    }

    public static YamlSequenceNode Sequence(string file, YamlNode n, string what)
    {
        if (n is YamlSequenceNode s) return s;
        throw new AssetError(file, Line(n), $"{what} must be a list, not a {KindOf(n)}");
    }

    public static YamlMappingNode Mapping(string file, YamlNode n, string what)
    {
        if (n is YamlMappingNode m) return m;
        throw new AssetError(file, Line(n), $"{what} must be a mapping of keys, not a {KindOf(n)}");
    }

    /// <summary>[x, y] or [x, y, z]: exactly <paramref name="count"/> numbers.</summary>
    public static void Numbers(string file, YamlNode n, string what, Span<float> into)
    {
        if (n is not YamlSequenceNode seq || seq.Children.Count != into.Length)
            throw new AssetError(file, Line(n), $"{what} must be a list of {into.Length} numbers, like [{string.Join(", ", new string[into.Length].Select((_, i) => i.ToString(CultureInfo.InvariantCulture)))}]");
        for (int i = 0; i < into.Length; i++) into[i] = Number(file, seq.Children[i], what);
    }

    public static string KindOf(YamlNode n) => n switch
    {
        YamlSequenceNode => "list",
        YamlMappingNode => "mapping",
        _ => "value",
    };
}

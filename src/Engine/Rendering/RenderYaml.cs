using System.Globalization;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace AlienBox.Engine;

/// <summary>Small helpers for the sprite collection and animation clip files: read a YAML file, fail with file:line.</summary>
internal static class RenderYaml
{
    public static int Line(YamlNode n) => (int)Math.Max(1, n.Start.Line);

    /// <summary>The root mapping of a file; syntax errors and other roots become an AssetError.</summary>
    public static YamlMappingNode LoadRoot(string path, string what)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetError(path, 0, $"{what} file cannot be read: {e.Message}");
        }
        return ParseRoot(path, text, what);
    }

    public static YamlMappingNode ParseRoot(string file, string text, string what)
    {
        var stream = new YamlStream();
        try { stream.Load(new StringReader(text)); }
        catch (YamlException e)
        {
            var msg = e.InnerException?.Message ?? e.Message;
            // YamlDotNet prefixes "(Line: 3, Col: 5, Idx: 20) - (...)" : keep only the reason
            int cut = msg.LastIndexOf("): ", StringComparison.Ordinal);
            if (cut >= 0) msg = msg[(cut + 3)..];
            throw new AssetError(file, (int)Math.Max(1, e.Start.Line), $"not valid YAML: {msg}");
        }
        if (stream.Documents.Count == 0) throw new AssetError(file, 1, $"empty {what} file");
        if (stream.Documents[0].RootNode is not YamlMappingNode root)
            throw new AssetError(file, Line(stream.Documents[0].RootNode), $"a {what} file is a mapping of keys");
        return root;
    }

    public static string Scalar(string file, YamlNode n, string key)
    {
        if (n is YamlScalarNode s) return s.Value ?? "";
        throw new AssetError(file, Line(n), $"'{key}' must be a single value");
    }

    public static float Number(string file, YamlNode n, string key)
    {
        var s = Scalar(file, n, key);
        if (float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)) return v;
        throw new AssetError(file, Line(n), $"'{key}' must be a number, not \"{s}\"");
    }

    public static bool Bool(string file, YamlNode n, string key)
    {
        var s = Scalar(file, n, key);
        if (s is "true" or "True" or "yes") return true;
        if (s is "false" or "False" or "no") return false;
        throw new AssetError(file, Line(n), $"'{key}' must be true or false, not \"{s}\"");
    }

    public static YamlSequenceNode Sequence(string file, YamlNode n, string key)
    {
        if (n is YamlSequenceNode s) return s;
        throw new AssetError(file, Line(n), $"'{key}' must be a list");
    }

    public static string Key(string file, YamlNode k)
    {
        if (k is YamlScalarNode s && s.Value != null) return s.Value;
        throw new AssetError(file, Line(k), "a key must be a plain name");
    }
}

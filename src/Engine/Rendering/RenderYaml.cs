using AlienBox.Engine.Hosting;
namespace AlienBox.Engine;

/// <summary>Small helpers for the sprite collection and animation clip files: read a YAML file, fail with file:line.</summary>
internal static class RenderYaml
{
    public static int Line(YNode n) => DataYaml.Line(n);

    /// <summary>The root mapping of a file; syntax errors and other roots become an AssetError.</summary>
    public static YMap LoadRoot(string path, string what) => ParseRoot(path, DataYaml.ReadText(path, what), what);

    public static YMap ParseRoot(string file, string text, string what)
    {
        YNode? root;
        try { root = MiniYaml.Parse(file, text); }
        catch (AssetError e) { throw new AssetError(file, e.Line, $"not valid YAML: {e.Reason}"); }
        if (root == null) throw new AssetError(file, 1, $"empty {what} file");
        if (root is not YMap map) throw new AssetError(file, Line(root), $"a {what} file is a mapping of keys");
        return map;
    }

    public static string Scalar(string file, YNode n, string key) => DataYaml.Scalar(file, n, $"'{key}'");

    public static float Number(string file, YNode n, string key) => DataYaml.Number(file, n, $"'{key}'");

    public static bool Bool(string file, YNode n, string key) => DataYaml.Bool(file, n, $"'{key}'");

    public static YList Sequence(string file, YNode n, string key) => DataYaml.Sequence(file, n, $"'{key}'");

    public static string Key(string file, YScalar k) => k.Value;
}

using AlienBox.Engine.Hosting;
namespace AlienBox.Engine;

/// <summary>
/// A game's own settings file that maps keys to single values (assets/config.yaml), read with the same
/// YAML reader as every other data file: quotes, comments and duplicate keys mean the same here as there,
/// and every mistake is an <see cref="AssetError"/> with the file and line.
/// </summary>
public static class DataFile
{
    /// <summary>One "key: value" of the file, with the lines of both.</summary>
    public readonly record struct Entry(string Key, int KeyLine, string Value, int Line);

    /// <summary>
    /// The entries of the file at <paramref name="path"/> in file order; <paramref name="file"/> names it in
    /// errors and <paramref name="what"/> says what kind of file it is ("config").
    /// </summary>
    public static IReadOnlyList<Entry> ReadValues(string path, string file, string what) =>
        ParseValues(file, DataYaml.ReadText(path, what), what);

    /// <summary>The same from text.</summary>
    public static IReadOnlyList<Entry> ParseValues(string file, string text, string what)
    {
        var root = DataYaml.ParseRoot(file, text, what);
        var entries = new List<Entry>(root.Entries.Count);
        foreach (var (k, v) in root.Entries)
            entries.Add(new Entry(k.Value, DataYaml.Line(k), DataYaml.Scalar(file, v, $"'{k.Value}'"), DataYaml.Line(v)));
        return entries;
    }

    /// <summary>
    /// Whether anything stands at the path of an optional data file: then it is read, and refused when it is not a
    /// readable regular file (a folder, a pipe, a broken link); only nothing at all means "not given".
    /// </summary>
    public static bool Present(string path) => FileKinds.Of(path, followLinks: false) != FileKind.Missing;

    /// <summary>
    /// The full path of a file of the assets folder that a data file names (<paramref name="name"/>, relative to the
    /// folder): it must be a regular file there, named without '..' or a root, and really inside the folder (no
    /// link on its way leads out of it); anything else is an <see cref="AssetError"/> at the file and line.
    /// </summary>
    public static string AssetFile(string assetsDir, string name, string file, int line, string what)
    {
        ArgumentNullException.ThrowIfNull(assetsDir);
        ArgumentNullException.ThrowIfNull(name);
        var parts = name.Replace('\\', '/').Split('/');
        if (Path.IsPathRooted(name) || Array.IndexOf(parts, "..") >= 0)
            throw new AssetError(file, line, $"the {what} \"{name}\" is outside the assets folder: name it from the assets folder, without '..'");
        var full = Path.GetFullPath(Path.Combine(assetsDir, name));
        if (FileKinds.Of(full) != FileKind.Regular)
            throw new AssetError(file, line, $"no {what} \"{name}\" in the assets folder");
        if (!RealPath.IsInside(full, assetsDir))
            throw new AssetError(file, line, $"the {what} \"{name}\" leads outside the assets folder (through a link)");
        return full;
    }
}

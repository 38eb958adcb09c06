namespace AlienBox.Engine.Hosting;

/// <summary>
/// The bounds of every file the game reads, far above anything real it holds (the largest scene is about
/// 110 kB, the largest sprite 7 kB, the font 100 kB, nesting at most a dozen levels), so that a file made
/// to hurt is refused at load ("file: too large", "file:line: nested too deep") rather than eating the
/// memory, the stack or minutes of start-up.
/// </summary>
public static class DataLimits
{
    /// <summary>A YAML data file: scene, prefab, sound recipe, animation, collection, materials, ads, config, build list, sprite settings.</summary>
    public const long YamlBytes = 4L * 1024 * 1024;
    /// <summary>An SVG sprite.</summary>
    public const long SvgBytes = 2L * 1024 * 1024;
    /// <summary>The game's font.</summary>
    public const long FontBytes = 8L * 1024 * 1024;
    /// <summary>A script or a playthrough list.</summary>
    public const long ScriptBytes = 10L * 1024 * 1024;
    /// <summary>Lists and mappings inside one another in a YAML file, and elements inside one another in an SVG.</summary>
    public const int Depth = 64;
    /// <summary>Values a YAML file holds, counting a value again at each alias that repeats it.</summary>
    public const int YamlValues = 1_000_000;
    /// <summary>Elements an SVG sprite holds.</summary>
    public const int SvgElements = 20_000;
}

using AlienBox.Engine;

namespace AlienBox.Game;

/// <summary>
/// The game's own configuration file (assets/config.yaml): where the privacy notice and the terms live.
/// A value is an https: address or a page shipped in the assets (a path inside the assets folder).
/// </summary>
public sealed class GameConfig
{
    public const string FileName = "config.yaml";
    private static readonly WorldSlot<GameConfig> Slot = new();

    public string PrivacyPolicyUrl { get; private set; } = "";
    public string TermsUrl { get; private set; } = "";

    /// <summary>The configuration of the running game, read once from its assets.</summary>
    public static GameConfig Current
    {
        get
        {
            var c = Slot.Value;
            if (c != null) return c;
            var dir = World.Current.Options.AssetsDir;
            c = dir == null ? new GameConfig() : Load(dir);
            Slot.Value = c;
            return c;
        }
    }

    public static GameConfig Load(string assetsDir)
    {
        var path = Path.Combine(assetsDir, FileName);
        var c = new GameConfig();
        if (!File.Exists(path)) return c;
        var lines = File.ReadAllLines(path);
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            int colon = line.IndexOf(':');
            if (colon <= 0) throw new AssetError(FileName, i + 1, "expected 'key: value'");
            var key = line[..colon].Trim();
            var value = line[(colon + 1)..].Trim().Trim('"');
            switch (key)
            {
                case "privacyPolicy": c.PrivacyPolicyUrl = Address(assetsDir, value, i + 1); break;
                case "terms": c.TermsUrl = Address(assetsDir, value, i + 1); break;
                default: throw new AssetError(FileName, i + 1, $"unknown key '{key}'");
            }
        }
        return c;
    }

    private static string Address(string assetsDir, string value, int line)
    {
        if (value.StartsWith("https://", StringComparison.Ordinal)) return value;
        if (value.Contains(':')) throw new AssetError(FileName, line, "a page is an https: address or a file in the assets folder");
        var full = Path.GetFullPath(Path.Combine(assetsDir, value));
        return new Uri(full).AbsoluteUri;
    }
}

using AlienBox.Engine;

[assembly: LoadsWithAssets(typeof(AlienBox.Game.GameConfig), nameof(AlienBox.Game.GameConfig.LoadWithAssets))]

namespace AlienBox.Game;

/// <summary>
/// The game's own configuration file (assets/config.yaml): where the privacy notice and the terms live.
/// A value is an https: address or a page shipped in the assets (a path inside the assets folder). The file is
/// read like every other data file, at start-up with them (a broken config stops the start with its file and
/// line): quote an address that holds " #" or starts with a sign YAML reserves.
/// </summary>
public sealed class GameConfig
{
    public const string FileName = "config.yaml";
    private static readonly WorldSlot<GameConfig> Slot = new();

    public string PrivacyPolicyUrl { get; private set; } = "";
    public string TermsUrl { get; private set; } = "";

    /// <summary>Reads the config of the assets the world loads, as they load.</summary>
    public static void LoadWithAssets(string assetsDir) => Slot.Value = Load(assetsDir);

    /// <summary>The configuration of the running game: the one read at start-up, else read once from its assets.</summary>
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
        if (!DataFile.Present(path)) return c;
        foreach (var e in DataFile.ReadValues(path, FileName, "config"))
        {
            switch (e.Key)
            {
                case "privacyPolicy": c.PrivacyPolicyUrl = Address(assetsDir, e); break;
                case "terms": c.TermsUrl = Address(assetsDir, e); break;
                default: throw new AssetError(FileName, e.KeyLine, $"unknown key '{e.Key}' (the config has privacyPolicy and terms)");
            }
        }
        return c;
    }

    private static string Address(string assetsDir, DataFile.Entry e)
    {
        var value = e.Value.Trim();
        if (value.Length == 0) throw new AssetError(FileName, e.Line, $"'{e.Key}' is empty: write a page in the assets folder or an https: address");
        if (value.StartsWith("https://", StringComparison.Ordinal)) return value;
        if (value.Contains(':')) throw new AssetError(FileName, e.Line, "a page is an https: address or a file in the assets folder");
        var full = DataFile.AssetFile(assetsDir, value, FileName, e.Line, "page");
        return new Uri(full).AbsoluteUri;
    }
}

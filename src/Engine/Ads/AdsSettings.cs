using YamlDotNet.RepresentationModel;

namespace AlienBox.Engine;

/// <summary>The ad networks the mediation facility knows (the names are the facility's own).</summary>
public enum SupportedAdvertisers { Admob, Vungle, AdColony, Chartboost, VideoAds, Heyzap, AppLovin }

/// <summary>One configured network of the local advertising layer.</summary>
public sealed class AdNetworkSettings
{
    public SupportedAdvertisers Network { get; init; }
    public bool InterstitialReady { get; init; }
    public bool RewardedReady { get; init; }
}

/// <summary>A card the local layer shows in place of a real advertisement: something of the game's own.</summary>
public sealed record AdPromo(string Title, string Text, Color Colour);

/// <summary>
/// The advertising layer's own settings (assets/ads.yaml): which networks are configured and ready, the
/// interstitial and rewarded lists, the debug flag, how long a card stays up, and the video network's
/// identity. Nothing here identifies the player, and nothing is sent anywhere.
/// </summary>
public sealed class AdsSettings
{
    public List<AdNetworkSettings> Networks { get; } = new();
    public List<SupportedAdvertisers> Interstitials { get; } = new();
    public List<SupportedAdvertisers> Rewarded { get; } = new();
    public bool Debug { get; set; }
    /// <summary>Seconds (real time) after which a card closes by itself.</summary>
    public float ShowSeconds { get; set; } = 5f;
    /// <summary>Seconds (real time) before the card's close button appears.</summary>
    public float CloseButtonAfter { get; set; } = 3f;
    public bool VideoSupported { get; set; } = true;
    public bool VideoReady { get; set; } = true;
    public string VideoGameId { get; set; } = "";
    public bool VideoTestMode { get; set; } = true;
    public List<string> VideoPlacements { get; } = new();
    public List<AdPromo> Promos { get; } = new();

    public static AdsSettings Load(string path)
    {
        var s = new AdsSettings();
        var file = Path.GetFileName(path);
        YamlStream yaml = new();
        try
        {
            using var reader = new StreamReader(path);
            yaml.Load(reader);
        }
        catch (YamlDotNet.Core.YamlException e)
        {
            throw new AssetError(file, (int)e.Start.Line, e.Message);
        }
        if (yaml.Documents.Count == 0) return s;
        if (yaml.Documents[0].RootNode is not YamlMappingNode root) throw new AssetError(file, 1, "expected a mapping of ad settings");
        foreach (var (k, v) in root.Children)
        {
            var key = ((YamlScalarNode)k).Value ?? "";
            switch (key)
            {
                case "debug": s.Debug = Bool(file, v); break;
                case "showSeconds": s.ShowSeconds = Float(file, v); break;
                case "closeButtonAfter": s.CloseButtonAfter = Float(file, v); break;
                case "networks":
                    foreach (var n in Seq(file, v))
                    {
                        if (n is not YamlMappingNode m) throw new AssetError(file, Line(n), "a network is a mapping: { network: AppLovin, interstitial: true, rewarded: false }");
                        SupportedAdvertisers? id = null; bool inter = false, rew = false;
                        foreach (var (nk, nv) in m.Children)
                        {
                            switch (((YamlScalarNode)nk).Value)
                            {
                                case "network": id = Network(file, nv); break;
                                case "interstitial": inter = Bool(file, nv); break;
                                case "rewarded": rew = Bool(file, nv); break;
                                default: throw new AssetError(file, Line(nk), $"unknown network key '{((YamlScalarNode)nk).Value}'");
                            }
                        }
                        if (id == null) throw new AssetError(file, Line(n), "network entry without 'network'");
                        s.Networks.Add(new AdNetworkSettings { Network = id.Value, InterstitialReady = inter, RewardedReady = rew });
                    }
                    break;
                case "interstitials": foreach (var n in Seq(file, v)) s.Interstitials.Add(Network(file, n)); break;
                case "rewarded": foreach (var n in Seq(file, v)) s.Rewarded.Add(Network(file, n)); break;
                case "video":
                    if (v is not YamlMappingNode vm) throw new AssetError(file, Line(v), "video is a mapping");
                    foreach (var (vk, vv) in vm.Children)
                    {
                        switch (((YamlScalarNode)vk).Value)
                        {
                            case "supported": s.VideoSupported = Bool(file, vv); break;
                            case "ready": s.VideoReady = Bool(file, vv); break;
                            case "gameId": s.VideoGameId = Text(file, vv); break;
                            case "testMode": s.VideoTestMode = Bool(file, vv); break;
                            case "placements": foreach (var p in Seq(file, vv)) s.VideoPlacements.Add(Text(file, p)); break;
                            default: throw new AssetError(file, Line(vk), $"unknown video key '{((YamlScalarNode)vk).Value}'");
                        }
                    }
                    break;
                case "promos":
                    foreach (var n in Seq(file, v))
                    {
                        if (n is not YamlMappingNode m) throw new AssetError(file, Line(n), "a promo is a mapping: { title: ..., text: ..., colour: \"#FF5FA2\" }");
                        string title = "", text = ""; var colour = Color.white;
                        foreach (var (pk, pv) in m.Children)
                        {
                            switch (((YamlScalarNode)pk).Value)
                            {
                                case "title": title = Text(file, pv); break;
                                case "text": text = Text(file, pv); break;
                                case "colour":
                                    if (!Color.TryParseHex(Text(file, pv), out colour)) throw new AssetError(file, Line(pv), "a colour is \"#RRGGBB\"");
                                    break;
                                default: throw new AssetError(file, Line(pk), $"unknown promo key '{((YamlScalarNode)pk).Value}'");
                            }
                        }
                        s.Promos.Add(new AdPromo(title, text, colour));
                    }
                    break;
                default: throw new AssetError(file, Line(k), $"unknown ad setting '{key}'");
            }
        }
        return s;
    }

    private static int Line(YamlNode n) => (int)n.Start.Line;

    private static IEnumerable<YamlNode> Seq(string file, YamlNode n) =>
        n is YamlSequenceNode s ? s.Children : throw new AssetError(file, Line(n), "expected a list");

    private static string Text(string file, YamlNode n) =>
        n is YamlScalarNode s ? s.Value ?? "" : throw new AssetError(file, Line(n), "expected a value");

    private static bool Bool(string file, YamlNode n) => Text(file, n) switch
    {
        "true" => true,
        "false" => false,
        var t => throw new AssetError(file, Line(n), $"expected true or false, not '{t}'"),
    };

    private static float Float(string file, YamlNode n) =>
        float.TryParse(Text(file, n), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var f) && f >= 0
            ? f : throw new AssetError(file, Line(n), $"expected a number of seconds, not '{Text(file, n)}'");

    private static SupportedAdvertisers Network(string file, YamlNode n) =>
        Enum.TryParse<SupportedAdvertisers>(Text(file, n), false, out var id) && Enum.IsDefined(id)
            ? id : throw new AssetError(file, Line(n), $"unknown ad network '{Text(file, n)}'");
}

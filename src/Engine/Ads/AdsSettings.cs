/*
 * Holds the values the ads layer consults while it runs, and builds them from YAML text. Load
 * reads the file and hands its text to Parse, which starts from an object with default values and
 * overwrites them key by key, so a setting the file leaves out keeps its default. An unknown key,
 * network or sprite throws an AssetError with the file and line, and no half-filled object is
 * returned. AdsLayer.LoadSettings swaps in the finished object, so after a failed read the layer
 * still has its former settings.
 */
using AlienBox.Engine.Hosting;
namespace AlienBox.Engine;

/// <summary>
/// The advertising layer's own settings (assets/ads.yaml): which networks are configured and ready, the
/// interstitial and rewarded lists, the debug flag, how long a card stays up, and the video network's
/// identity. Nothing here identifies the player, and nothing is sent anywhere.
/// </summary>
public sealed class AdsSettings
{
    /// <summary>
    /// Readiness is looked up here by a search from the front, so if a network is listed twice, the
    /// earlier entry decides.
    /// </summary>
    public List<AdNetworkSettings> Networks { get; } = new();
    /// <summary>
    /// Order is priority: AdMediation.ShowInterstitial takes the first network here that is ready
    /// and ignores the rest.
    /// </summary>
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
    /// <summary>
    /// Cards take these in list order. The layer's count goes up for each card shown, not for
    /// dropped requests, and PromoAt takes the remainder: with three promos the fifth card has
    /// index 4, and 4 % 3 = 1 gives the second promo. The cast to uint there keeps the index in
    /// range even if the count overflows to a negative number.
    /// </summary>
    public List<AdPromo> Promos { get; } = new();
    /// <summary>The sprites that wave from the cards and the banner (the first one on the banner).</summary>
    public List<Sprite> Friends { get; } = new();

    /// <summary>The card shown when no promo is configured.</summary>
    public static readonly AdPromo DefaultPromo = new("brand.name", "ads.default.text", new Color(1f, 0.37f, 0.64f));

    /// <summary>The promos in turn: the i-th one, round and round (the default one when there are none).</summary>
    public AdPromo PromoAt(int i) => Promos.Count > 0 ? Promos[(int)((uint)i % (uint)Promos.Count)] : DefaultPromo;

    /// <summary>Reads the settings; sprite names are looked up through <paramref name="sprite"/> (null: no sprite is known).</summary>
    public static AdsSettings Load(string path, Func<string, Sprite?>? sprite = null, Phrasebook? words = null) =>
        Parse(Path.GetFileName(path), DataYaml.ReadText(path, "ad settings"), sprite, words);

    /// <summary>With <paramref name="words"/> read, a promo's title and text name strings, checked here.</summary>
    public static AdsSettings Parse(string file, string text, Func<string, Sprite?>? sprite = null, Phrasebook? words = null)
    {
        // Checks a promo's string key and returns the key itself, not the words it stands for, so
        // AdPromo carries keys just as DefaultPromo does.
        string Words(YNode n, string what)
        {
            var key = DataYaml.Scalar(file, n, what);
            // Without a loaded phrasebook the check is skipped and the key is accepted as it
            // stands. With one, a key it lacks is an error only if HasWords holds for that key.
            if (words is { Loaded: true } && !words.Has(key) && PhraseKeyAttribute.HasWords(key))
                throw new AssetError(file, DataYaml.Line(n), $"{what} \"{key}\" names no string of assets/strings");
            return key;
        }
        var s = new AdsSettings();
        var root = DataYaml.ParseRoot(file, text, "ad settings");
        foreach (var (k, v) in root.Entries)
        {
            switch (k.Value)
            {
                case "debug": s.Debug = DataYaml.Bool(file, v, "'debug'"); break;
                case "showSeconds": s.ShowSeconds = Seconds(file, v, "'showSeconds'"); break;
                // Not compared with showSeconds. With the defaults of 3 and 5 the button is there
                // for the last two seconds; with a value above showSeconds the card normally
                // closes by itself before the button appears.
                case "closeButtonAfter": s.CloseButtonAfter = Seconds(file, v, "'closeButtonAfter'"); break;
                case "networks":
                    foreach (var n in DataYaml.Sequence(file, v, "'networks'").Items)
                    {
                        // The id starts as null so that a missing 'network' key can be told from a
                        // real enum value once all keys are read, in whatever order they come. A
                        // readiness flag left out means not ready.
                        SupportedAdvertisers? id = null; bool inter = false, rew = false;
                        foreach (var (nk, nv) in DataYaml.Mapping(file, n, "a network").Entries)
                        {
                            switch (nk.Value)
                            {
                                case "network": id = Network(file, nv); break;
                                case "interstitial": inter = DataYaml.Bool(file, nv, "'interstitial'"); break;
                                case "rewarded": rew = DataYaml.Bool(file, nv, "'rewarded'"); break;
                                default: throw new AssetError(file, DataYaml.Line(nk), $"unknown network key '{nk.Value}'");
                            }
                        }
                        if (id == null) throw new AssetError(file, DataYaml.Line(n), "a network entry needs 'network'");
                        s.Networks.Add(new AdNetworkSettings { Network = id.Value, InterstitialReady = inter, RewardedReady = rew });
                    }
                    break;
                // Names are checked against the enum, not against 'networks'. A network listed
                // here without an entry there is accepted but counts as not ready, so it is passed
                // over.
                case "interstitials": foreach (var n in DataYaml.Sequence(file, v, "'interstitials'").Items) s.Interstitials.Add(Network(file, n)); break;
                case "rewarded": foreach (var n in DataYaml.Sequence(file, v, "'rewarded'").Items) s.Rewarded.Add(Network(file, n)); break;
                case "video":
                    foreach (var (vk, vv) in DataYaml.Mapping(file, v, "'video'").Entries)
                    {
                        switch (vk.Value)
                        {
                            case "supported": s.VideoSupported = DataYaml.Bool(file, vv, "'supported'"); break;
                            case "ready": s.VideoReady = DataYaml.Bool(file, vv, "'ready'"); break;
                            case "gameId": s.VideoGameId = DataYaml.Scalar(file, vv, "'gameId'"); break;
                            case "testMode": s.VideoTestMode = DataYaml.Bool(file, vv, "'testMode'"); break;
                            case "placements":
                                foreach (var p in DataYaml.Sequence(file, vv, "'placements'").Items) s.VideoPlacements.Add(DataYaml.Name(file, p, "a placement"));
                                break;
                            default: throw new AssetError(file, DataYaml.Line(vk), $"unknown video key '{vk.Value}'");
                        }
                    }
                    break;
                case "promos":
                    foreach (var n in DataYaml.Sequence(file, v, "'promos'").Items)
                    {
                        // No promo key is required: one left out keeps its starting value here,
                        // and DefaultPromo fills no gaps.
                        string title = "", body = ""; var colour = Color.white;
                        foreach (var (pk, pv) in DataYaml.Mapping(file, n, "a promo").Entries)
                        {
                            switch (pk.Value)
                            {
                                case "title": title = Words(pv, "'title'"); break;
                                case "text": body = Words(pv, "'text'"); break;
                                case "colour":
                                    if (!Color.TryParseHex(DataYaml.Scalar(file, pv, "'colour'"), out colour))
                                        throw new AssetError(file, DataYaml.Line(pv), "a colour is written \"#RRGGBB\"");
                                    break;
                                default: throw new AssetError(file, DataYaml.Line(pk), $"unknown promo key '{pk.Value}'");
                            }
                        }
                        s.Promos.Add(new AdPromo(title, body, colour));
                    }
                    break;
                case "friends":
                    foreach (var n in DataYaml.Sequence(file, v, "'friends'").Items)
                    {
                        var name = DataYaml.Name(file, n, "a friend");
                        // A missing lookup function and a lookup that finds nothing both give null
                        // and throw, so a file that lists friends can't be read without passing a
                        // sprite function.
                        s.Friends.Add(sprite?.Invoke(name) ?? throw new AssetError(file, DataYaml.Line(n), $"unknown sprite '{name}' among the friends"));
                    }
                    break;
                // Refusing unknown keys makes a misspelled setting stop the load instead of
                // quietly leaving the default in force.
                default: throw new AssetError(file, DataYaml.Line(k), $"unknown ad setting '{k.Value}'");
            }
        }
        return s;
    }

    private static float Seconds(string file, YNode n, string what)
    {
        var f = DataYaml.Number(file, n, what);
        // Zero is allowed. The test is written as f >= 0 so that NaN, for which each comparison is
        // false, is refused along with negative numbers.
        return f >= 0 ? f : throw new AssetError(file, DataYaml.Line(n), $"{what} must not be negative");
    }

    private static SupportedAdvertisers Network(string file, YNode n)
    {
        var name = DataYaml.Scalar(file, n, "a network");
        // Comparing names keeps the match exact and case-sensitive: "AppLovin" is found, while
        // "applovin" is refused, as is a number, which Enum.Parse would accept.
        foreach (var id in Enum.GetValues<SupportedAdvertisers>())
            if (id.ToString() == name) return id;
        throw new AssetError(file, DataYaml.Line(n), $"unknown ad network '{name}'");
    }
}

/*
 * Puts a static, game-facing surface over the current world's AdsLayer, which holds the settings,
 * readiness and display of ads. AdMediation walks the configured network lists and hands out
 * AdAdapter objects, each tied to one layer and one network; an adapter checks readiness, then
 * passes the show request to the layer. VideoAdverts goes to the same layer for video placements
 * and turns its watched flag into a VideoOutcome. No state is kept in the static classes, so the
 * answers follow the layer of World.Current.
 */
namespace AlienBox.Engine;

/// <summary>One network's adapter in the mediation facility.</summary>
public sealed class AdAdapter
{
    private readonly AdsLayer _layer;
    public SupportedAdvertisers Network { get; }

    internal AdAdapter(AdsLayer layer, SupportedAdvertisers network) { _layer = layer; Network = network; }

    public bool IsInterstitialAvailable() => _layer.IsInterstitialReady(Network);

    public void ShowInterstitial(Action? closeCallback)
    {
        // Not ready means a silent return: closeCallback is not invoked, so a caller that waits
        // for it should test availability first.
        if (!IsInterstitialAvailable()) return;
        // A null callback stays null instead of being wrapped, and the wrapper drops the layer's
        // flag because closing an interstitial carries no result.
        _layer.Show(AdKind.Interstitial, Network, closeCallback == null ? null : _ => closeCallback());
    }

    public bool IsRewardVideoAvailable() => _layer.IsRewardedReady(Network);

    public void ShowRewardVideo(Action<bool, string>? completeCallback)
    {
        if (!IsRewardVideoAvailable()) return;
        var name = Network.ToString();
        // The layer reports just a flag; the network's enum name is added here, so a watched
        // Vungle video calls back with (true, "Vungle").
        _layer.Show(AdKind.RewardedVideo, Network, completeCallback == null ? null : watched => completeCallback(watched, name));
    }
}

/// <summary>An entry of the facility's list of configured networks: its identity and its adapter.</summary>
public sealed class MediationNetwork
{
    public SupportedAdvertisers adNetwork { get; }
    public AdAdapter adapter { get; }
    internal MediationNetwork(SupportedAdvertisers n, AdAdapter a) { adNetwork = n; adapter = a; }
}

/// <summary>The ads mediation facility, as the game sees it.</summary>
public static class AdMediation
{
    /// <summary>
    /// Looked up on each use rather than cached, so a change of World.Current takes effect at the
    /// next call.
    /// </summary>
    private static AdsLayer Layer => World.Current.Ads;

    public static void UserConsent(bool consent) => Layer.RecordConsent(consent);
    public static void Initialize() => Layer.Initialize();
    public static void ShowBanner(BannerPosition position, BannerType type) { _ = type; Layer.ShowBanner(position); }
    public static void HideBanner() => Layer.HideBanner();

    /// <summary>Shows an interstitial of the first network of the interstitial list that has one ready.</summary>
    public static void ShowInterstitial(Action? closeCallback)
    {
        // List order is priority: with Admob then Vungle configured and just Vungle ready, Vungle
        // is shown. If none is ready the loop ends without calling closeCallback.
        foreach (var n in Layer.Settings.Interstitials)
        {
            if (!Layer.IsInterstitialReady(n)) continue;
            new AdAdapter(Layer, n).ShowInterstitial(closeCallback);
            return;
        }
    }

    public static List<MediationNetwork> GetAllNetworks()
    {
        // Read once so that the adapters in the list share one layer; they keep it even if
        // World.Current changes later.
        var layer = Layer;
        var list = new List<MediationNetwork>();
        foreach (var n in layer.Settings.Networks) list.Add(new MediationNetwork(n.Network, new AdAdapter(layer, n.Network)));
        return list;
    }

    public static List<MediationNetwork> GetInterstitialNetworks() => ListOf(Layer.Settings.Interstitials);
    public static List<MediationNetwork> GetRewardedNetworks() => ListOf(Layer.Settings.Rewarded);

    /// <summary>
    /// Builds a fresh list in the order of the ids, so callers may alter the result without
    /// touching the settings.
    /// </summary>
    private static List<MediationNetwork> ListOf(List<SupportedAdvertisers> ids)
    {
        var layer = Layer;
        var list = new List<MediationNetwork>();
        foreach (var n in ids) list.Add(new MediationNetwork(n, new AdAdapter(layer, n)));
        return list;
    }

    public static bool debug => Layer.Settings.Debug;

    /// <summary>The facility's on-screen debug text (the desktop shows the last lines in its overlay).</summary>
    public static void ScreenWrite(string text) => Layer.DebugText.Add(text);
}

public sealed class VideoRequest
{
    public Action<VideoOutcome>? resultCallback { get; set; }
}

/// <summary>The video ad network's own interface.</summary>
public static class VideoAdverts
{
    private static AdsLayer Layer => World.Current.Ads;

    public static bool isSupported => Layer.Settings.VideoSupported;
    public static bool isInitialized => Layer.VideoInitialized;

    public static void Initialize(string gameId, bool testMode) => Layer.InitializeVideo(gameId, testMode);

    /// <summary>
    /// Needs both initialization and the ready setting, so it is false before Initialize has taken
    /// effect.
    /// </summary>
    public static bool IsReady() => Layer.VideoInitialized && Layer.Settings.VideoReady;
    public static bool IsReady(string placementId) => IsReady() && Layer.Settings.VideoPlacements.Contains(placementId);

    public static void Show()
    {
        if (IsReady()) Layer.Show(AdKind.Video, SupportedAdvertisers.VideoAdverts, null);
    }

    public static void Show(string placementId, VideoRequest? options)
    {
        if (!IsReady(placementId))
        {
            // Failure is reported synchronously, before Show returns; a null request or callback
            // is skipped.
            options?.resultCallback?.Invoke(VideoOutcome.Failed);
            return;
        }
        var cb = options?.resultCallback;
        // The callback was read into a local, so replacing resultCallback afterwards does not
        // affect this showing. True becomes Finished, false becomes Skipped.
        Layer.Show(AdKind.Video, SupportedAdvertisers.VideoAdverts, cb == null ? null : watched => cb(watched ? VideoOutcome.Finished : VideoOutcome.Skipped));
    }
}

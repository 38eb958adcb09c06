namespace AlienBox.Engine;

/// <summary>The ads mediation facility, as the game sees it.</summary>
public static class AdMediation
{
    private static AdsLayer Layer => World.Current.Ads;

    public static void UserConsent(bool consent) => Layer.RecordConsent(consent);
    public static void Initialize() => Layer.Initialize();
    public static void ShowBanner(BannerPosition position, BannerType type) { _ = type; Layer.ShowBanner(position); }
    public static void HideBanner() => Layer.HideBanner();

    /// <summary>Shows an interstitial of the first network of the interstitial list that has one ready.</summary>
    public static void ShowInterstitial(Action? closeCallback)
    {
        foreach (var n in Layer.Settings.Interstitials)
        {
            if (!Layer.IsInterstitialReady(n)) continue;
            new AdAdapter(Layer, n).ShowInterstitial(closeCallback);
            return;
        }
    }

    public static List<MediationNetwork> GetAllNetworks()
    {
        var layer = Layer;
        var list = new List<MediationNetwork>();
        foreach (var n in layer.Settings.Networks) list.Add(new MediationNetwork(n.Network, new AdAdapter(layer, n.Network)));
        return list;
    }

    public static List<MediationNetwork> GetInterstitialNetworks() => ListOf(Layer.Settings.Interstitials);
    public static List<MediationNetwork> GetRewardedNetworks() => ListOf(Layer.Settings.Rewarded);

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

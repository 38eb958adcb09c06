/*
 * Passes advertising requests from the game to two services: AdMediation, which covers banners and
 * several networks, and VideoAdverts, which plays videos directly. The scene start hands over
 * consent, starts both services, subscribes to the ad events, then asks for a banner and a
 * Chartboost interstitial; the destroy step takes the subscriptions off again. Interstitials go
 * either to whatever AdMediation picks or to one network found by name. A reward travels through
 * the static callback, which a direct rewarded video invokes when it finishes. The AppLovin event
 * method changes the global clock and sound, so its effect reaches beyond advertising.
 */
using AlienBox.Engine;

namespace AlienBox.Game;

/// <summary>
/// The game's one point of contact with advertising: starts the networks with the player's consent,
/// shows banners, network interstitials and rewarded videos, and freezes game time and sound while an
/// AppLovin advertisement is on screen.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708:Identifiers should differ by more than case",
    Justification = "the reward callback's type CallBack and its slot callback keep their authors' names (docs/naming.md)")]
public class AdsHandler : Behaviour
{
    /// <summary>
    /// Shared by the mediated and the direct video paths, so a failure in either one logs with the
    /// same opening words.
    /// </summary>
    private const string VideoFailurePrefix = "From VideoAdverts method ";

    public string VideoIdAndroid = "";
    public string VideoIdIOS = "";
    public bool bannerPositionTop;
    public bool TestMode;

    public delegate void CallBack();

    private static readonly WorldSlot<AdsHandler> InstanceSlot = new();
    private static readonly WorldSlot<CallBack> CallbackSlot = new();

    /// <summary>Reward callback for a direct rewarded video watched to the end.</summary>
    public static CallBack? callback
    {
        get => CallbackSlot.Value;
        set => CallbackSlot.Value = value;
    }

    /// <summary>
    /// The stored handler, or a plain one (on no scene object) made when none is alive. The handler
    /// placed in a scene does not store itself here; the game reaches ads only through this.
    /// </summary>
    public static AdsHandler Instance
    {
        get
        {
            var i = InstanceSlot.Value;
            // A stored handler that has been destroyed counts as missing and is replaced. The
            // replacement has the field defaults, so bannerPositionTop is false and its banners go
            // to the bottom unless a caller sets it.
            if (i == null || !i.IsAlive)
            {
                i = new AdsHandler();
                InstanceSlot.Value = i;
            }
            return i;
        }
    }

    protected override void OnSceneStart()
    {
        // The player's own answer, as stored by the consent screen; not yet given reads as no consent.
        AdMediation.UserConsent(StoredSettings.GetInt("GDPR") == 1);
        LoadVideoAD();
        Log.Write("Ads Initialize calling ");
        AdMediation.Initialize();
        Scenes.KeepAcrossLoads(Object);
        var ads = World.Current.Ads;
        // Subscribed before the first banner and interstitial requests, so that events they raise
        // reach the log. The object is kept across scene loads, so the subscriptions last until
        // OnDestroyed removes the same three methods.
        ads.InterstitialEvent += onInterstitialEvent;
        ads.BannerEvent += onBannerEvent;
        ads.RewardedVideoEvent += onRewardedVideoEvent;
        ShowBanner();
        ShowChartboost();
    }

    protected override void OnDestroyed()
    {
        var ads = World.Current.Ads;
        ads.InterstitialEvent -= onInterstitialEvent;
        ads.BannerEvent -= onBannerEvent;
        ads.RewardedVideoEvent -= onRewardedVideoEvent;
    }

    public void LoadVideoAD()
    {
        try
        {
            if (VideoAdverts.isSupported) VideoAdverts.Initialize(VideoIdAndroid, TestMode);
        }
        catch (Exception e)
        {
            Log.Write("From LoadVideoAD method " + e.Message);
        }
    }

    public void ShowBanner()
    {
        RequestBanner();
        // The banner is asked for twice: at once, and again by this routine two seconds later.
        StartRoutine(DelayBannerShow());
    }

    private void RequestBanner()
    {
        if (bannerPositionTop)
        {
            AdMediation.ShowBanner(BannerPosition.Top, BannerType.Smart);
            Log.Write("Banner Ads Top call ");
        }
        else
        {
            AdMediation.ShowBanner(BannerPosition.Bottom, BannerType.Smart);
            Log.Write("Banner Ads Bottom call ");
        }
    }

    public IEnumerator<Wait> DelayBannerShow()
    {
        yield return Wait.Seconds(2f);
        // The position is read anew here, so a change to bannerPositionTop during the wait decides
        // where the second request goes.
        RequestBanner();
    }

    public void HideBanner() => AdMediation.HideBanner();
    public void RemoveBanner() => AdMediation.HideBanner();

    public void ShowChartboost() => ShowNetworkInterstitial("Chartboost", "From chartboost ");
    public void ShowIntestitialApplovin() => ShowNetworkInterstitial("AppLovin", "From Applovin method ");
    public void ShowIntestitialAdmob() => ShowNetworkInterstitial("Admob", "From Admob method ");
    /// <summary>
    /// The name comes from the enum member itself, so it matches the text that ToString gives for
    /// that entry in the scan.
    /// </summary>
    public void ShowVideoAdMediated() => ShowNetworkInterstitial(nameof(SupportedAdvertisers.VideoAdverts), VideoFailurePrefix);

    // Every entry of the named network is asked; a match does not end the scan.
    private void ShowNetworkInterstitial(string network, string failurePrefix)
    {
        try
        {
            var all = AdMediation.GetAllNetworks();
            for (int i = 0; i < all.Count; i++)
            {
                var entry = all[i];
                var name = entry.adNetwork.ToString();
                // The comparison is exact, including case: "Admob" would not match an entry named
                // "AdMob". When no entry matches, the method ends without a log line or an
                // advertisement.
                if (name != network) continue;
                Log.Write("Calling form " + name);
                // An adapter with nothing loaded is passed over; the line logged above therefore
                // shows that the network was found, not that an advertisement appeared.
                if (entry.adapter.IsInterstitialAvailable()) entry.adapter.ShowInterstitial(InterstitialClosed);
            }
        }
        catch (Exception e)
        {
            Log.Write(failurePrefix + e.Message);
        }
    }

    public void ShowIntestitial()
    {
        try
        {
            AdMediation.ShowInterstitial(InterstitialClosed);
            Log.Write("Intestitial Calling " + AdMediation.GetInterstitialNetworks().Count);
        }
        catch (Exception e)
        {
            Log.Write(" from show interstitial Method " + e.Message);
        }
    }

    public void ShowVideoAdDirect()
    {
        try
        {
            if (VideoAdverts.IsReady()) VideoAdverts.Show();
        }
        catch (Exception e)
        {
            Log.Write(VideoFailurePrefix + e.Message);
        }
    }

    public void ShowRewardedMediated()
    {
        var rewarded = AdMediation.GetRewardedNetworks();
        for (int i = 0; i < rewarded.Count; i++)
        {
            var adapter = rewarded[i].adapter;
            // The outcome goes to CompleteMethod, which does not invoke the static callback.
            if (adapter.IsRewardVideoAvailable()) adapter.ShowRewardVideo(CompleteMethod);
        }
    }

    public void ShowRewardedVideoDirect()
    {
        // The request carries AdCallbackhandler, which turns a finished video into the reward, so
        // callback has to be set by the time the video ends.
        var options = new VideoRequest { resultCallback = AdCallbackhandler };
        if (VideoAdverts.IsReady("rewardedVideo")) VideoAdverts.Show("rewardedVideo", options);
        else LoadVideoAD();
    }

    public void ChartboostInit() { }
    public void LoadIntestitialApplovin() { }

    public void InterstitialClosed()
    {
        if (AdMediation.debug) Log.Write("Interstitial closed -> Resume Game ");
    }

    public void CompleteMethod(bool completed, string advertiser)
    {
        // Outside debug mode the result is dropped here, whether or not the video was completed.
        if (!AdMediation.debug) return;
        var text = "Closed rewarded from: " + advertiser + " -> Completed " + (completed ? "True" : "False");
        Log.Write(text);
        AdMediation.ScreenWrite(text);
    }

    public void AdCallbackhandler(VideoOutcome result)
    {
        switch (result)
        {
            case VideoOutcome.Failed:
                Log.Write("I swear this has never happened to me before");
                break;
            case VideoOutcome.Skipped:
                Log.Write("Ad skipped. Son, I am dissapointed in you");
                break;
            case VideoOutcome.Finished:
                Log.Write("Ad Finished. Rewarding player...");
                // With no callback set, nothing is invoked. The delegate stays in its slot
                // afterwards, so a caller with a different reward must set its own before the next
                // video.
                callback?.Invoke();
                break;
        }
    }

    public void onInterstitialEvent(string eventName, string msg) => Log.Write("handler onAdmobEvent---" + eventName + "   " + msg);
    public void onBannerEvent(string eventName, string msg) => Log.Write("handler onAdmobBannerEvent---" + eventName + "   " + msg);
    public void onRewardedVideoEvent(string eventName, string msg) => Log.Write("handler onRewardedVideoEvent---" + eventName + "   " + msg);

    public void onAppLovinEventReceived(string ev)
    {
        Log.Write(ev);
        // Events work in pairs: "DISPLAYEDINTER" freezes and "HIDDENINTER" releases, and likewise
        // "VIDEOBEGAN" and "VIDEOSTOPPED". Any other event is logged and leaves time and sound as
        // they are.
        if (ev == "DISPLAYEDINTER" || ev == "VIDEOBEGAN")
        {
            Clock.Scale = 0f;
            Speakers.Paused = true;
        }
        if (ev == "HIDDENINTER" || ev == "VIDEOSTOPPED")
        {
            // Time returns to normal speed, 1, and not to whatever scale was in force before the
            // advertisement.
            Clock.Scale = 1f;
            Speakers.Paused = false;
        }
    }
}

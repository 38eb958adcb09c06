namespace AlienBox.Engine;

/// <summary>
/// A local stand-in for the ads mediation facility and the video network: full-screen cards the desktop
/// draws above the game, banners as strips, callbacks delivered at the frame's fixed point. Cards count
/// real time (game time may stand still while one shows) and close by themselves, so headless runs go on.
/// Nothing is sent anywhere; nothing identifying the player is kept.
/// </summary>
public sealed class AdsLayer
{
    /// <summary>The close button of a card, in logical pixels (bottom-left origin): x, y, width, height.</summary>
    public static readonly (float x, float y, float w, float h) CloseButtonRect = (1280 - 40 - 96, 720 - 40 - 96, 96, 96);

    private readonly World _world;
    private readonly object _modalKey = new();
    private int _promoIndex;

    internal AdsLayer(World world)
    {
        _world = world;
        Settings = new AdsSettings();
    }

    public AdsSettings Settings { get; private set; }
    public bool ConsentGiven { get; private set; }
    public bool ConsentRecorded { get; private set; }
    public bool Initialized { get; private set; }
    public bool BannerVisible { get; private set; }

    /// <summary>The banner strip's height in logical pixels, across the whole width of the screen.</summary>
    public const float BannerHeight = 60f;

    /// <summary>Where the banner covers the logical screen while it shows (bottom-left origin), else null.</summary>
    public ScreenRect? BannerRect => BannerVisible
        ? new ScreenRect(0f, BannerPosition == BannerPosition.Top ? UISystem.ScreenHeight - BannerHeight : 0f, UISystem.ScreenWidth, BannerHeight)
        : null;
    public BannerPosition BannerPosition { get; private set; } = BannerPosition.Bottom;
    public int BannerRequests { get; private set; }
    public AdCard? Current { get; private set; }
    public int CardsShown { get; private set; }
    /// <summary>Every request to show a card, shown or dropped.</summary>
    public int ShowRequests { get; private set; }
    public bool VideoInitialized { get; private set; }
    public string VideoGameId { get; private set; } = "";
    public bool VideoTestMode { get; private set; }
    /// <summary>The facility's on-screen debug lines (kept short).</summary>
    public List<string> DebugText { get; } = new();

    /// <summary>Interstitial, banner and rewarded-video events of the mediated networks (name, message).</summary>
    public event Action<string, string>? InterstitialEvent, BannerEvent, RewardedVideoEvent;

    public void UseSettings(AdsSettings settings) => Settings = settings;

    public void LoadSettings(string path, Func<string, Sprite?>? sprite = null, Phrasebook? words = null)
    {
        if (DataFile.Present(path)) Settings = AdsSettings.Load(path, sprite, words);
    }

    internal void RecordConsent(bool consent)
    {
        ConsentGiven = consent;
        ConsentRecorded = true;
    }

    internal void Initialize()
    {
        if (Initialized) return;
        Initialized = true;
        foreach (var n in Settings.Networks)
        {
            if (n.Network != SupportedAdvertisers.AppLovin) continue;
            PostAppLovin(n.InterstitialReady ? "LOADEDINTER" : "LOADFAILED");
        }
    }

    internal void ShowBanner(BannerPosition position)
    {
        BannerRequests++;
        BannerPosition = position;
        if (BannerVisible) return;
        BannerVisible = true;
        Post("banner", () => BannerEvent?.Invoke("OnAdLoaded", position.ToString()));
    }

    internal void HideBanner() => BannerVisible = false;

    /// <summary>Whether a logical screen point lies under the banner now (a child sees nothing there and presses the banner).</summary>
    public bool UnderBanner(System.Numerics.Vector2 screenPoint) => BannerRect is { } r && r.Contains(screenPoint);

    internal bool IsInterstitialReady(SupportedAdvertisers n) => Find(n)?.InterstitialReady ?? false;
    internal bool IsRewardedReady(SupportedAdvertisers n) => Find(n)?.RewardedReady ?? false;

    private AdNetworkSettings? Find(SupportedAdvertisers n)
    {
        foreach (var s in Settings.Networks) if (s.Network == n) return s;
        return null;
    }

    /// <summary>Shows a card; false when one is already up (the request is dropped, as a busy network would).</summary>
    internal bool Show(AdKind kind, SupportedAdvertisers network, Action<bool>? closed)
    {
        ShowRequests++;
        if (Current != null)
        {
            _world.Log.Write($"Ads: {network} {kind} not shown: an advertisement is already on screen");
            return false;
        }
        var promo = Settings.PromoAt(_promoIndex++);
        Current = new AdCard
        {
            Kind = kind, Network = network, Promo = promo, PromoIndex = _promoIndex - 1,
            StartedRealTicks = _world.Clock.RealTicks, Closed = closed,
        };
        CardsShown++;
        _world.Input.PushModal(_modalKey);
        if (network == SupportedAdvertisers.AppLovin)
            PostAppLovin(kind == AdKind.Interstitial ? "DISPLAYEDINTER" : "VIDEOBEGAN");
        else if (kind == AdKind.Interstitial)
            Post("interstitial", () => InterstitialEvent?.Invoke("OnAdOpened", network.ToString()));
        else if (kind == AdKind.RewardedVideo)
            Post("rewarded", () => RewardedVideoEvent?.Invoke("OnAdOpened", network.ToString()));
        return true;
    }

    /// <summary>Closes the card on screen (the close button, or the time ran out).</summary>
    public void Close()
    {
        var card = Current;
        if (card == null) return;
        Current = null;
        _world.Input.PopModal(_modalKey);
        var watched = _world.Clock.RealTicks - card.StartedRealTicks >= Clock.ToTicks(Settings.ShowSeconds) - 1;
        if (card.Network == SupportedAdvertisers.AppLovin)
            PostAppLovin(card.Kind == AdKind.Interstitial ? "HIDDENINTER" : "VIDEOSTOPPED");
        var closed = card.Closed;
        if (closed != null) Post("ad closed", () => closed(watched));
    }

    /// <summary>Once a frame, before the deferred calls are delivered: the card's real-time timers and its close button.</summary>
    internal void Advance()
    {
        var card = Current;
        if (card == null) return;
        long shown = _world.Clock.RealTicks - card.StartedRealTicks;
        if (!card.CloseButtonShown && shown >= Clock.ToTicks(Settings.CloseButtonAfter)) card.CloseButtonShown = true;
        if (card.CloseButtonShown && _world.Input.RawButtonDown && InCloseButton(_world.Input.RawPointerPosition.X, _world.Input.RawPointerPosition.Y))
        {
            Close();
            return;
        }
        if (shown >= Clock.ToTicks(Settings.ShowSeconds)) Close();
    }

    public static bool InCloseButton(float x, float y)
    {
        var r = CloseButtonRect;
        return x >= r.x && x <= r.x + r.w && y >= r.y && y <= r.y + r.h;
    }

    internal void InitializeVideo(string gameId, bool testMode)
    {
        VideoInitialized = true;
        VideoGameId = gameId;
        VideoTestMode = testMode;
    }

    private void Post(string op, Action a) => _world.Deferred.Post(null, "Ads " + op, a);

    private void PostAppLovin(string ev) => _world.Deferred.Post(null, "AppLovin event", () =>
    {
        var target = _world.Objects.FindActive("AdsHandler");
        if (target != null) _world.Messages.Send(target, "onAppLovinEventReceived", MessageArg.Of(ev));
    });
}

/*
 * Drives the advertising handler inside a small test world, covering start-up, consent,
 * interstitials, rewarded videos, the freeze of game time and the close button. A test describes
 * its networks with Settings, hands them to Placed, and then steps frames and reads the log, the
 * ad layer's state and the static Clock and Speakers. Frames stand for time: 60 steps are one
 * second. The handler does its start-up work in the first step, so the tests that place one take
 * that step before they call it or check it.
 */
using System.Numerics;
using AlienBox.Engine;
using AlienBox.Game;

namespace AlienBox.Tests.Game.ads;

public class AdsHandlerTests
{
    /// <summary>
    /// A network always gets an entry, but joins the interstitial or rewarded list only when its
    /// flag is set, in argument order. The frame counts in the tests rest on the two times here:
    /// 360 frames outlast a card of 5 s, and 180 frames reach the close button at 3 s.
    /// </summary>
    private static AdsSettings Settings(params (SupportedAdvertisers n, bool inter, bool rew)[] networks)
    {
        var s = new AdsSettings { Debug = true, ShowSeconds = 5, CloseButtonAfter = 3 };
        foreach (var (n, i, r) in networks)
        {
            s.Networks.Add(new AdNetworkSettings { Network = n, InterstitialReady = i, RewardedReady = r });
            if (i) s.Interstitials.Add(n);
            if (r) s.Rewarded.Add(n);
        }
        s.VideoPlacements.Add("rewardedVideo");
        return s;
    }

    /// <summary>
    /// Settings go in before the handler's first frame, and its two fields are set after Add but
    /// still before that frame, so start-up sees them all. The caller owns the returned world and
    /// must dispose of it.
    /// </summary>
    private static (TestWorld t, AdsHandler h) Placed(AdsSettings settings, bool top = false)
    {
        var t = new TestWorld();
        t.World.Ads.UseSettings(settings);
        var go = new SceneObject("AdsHandler");
        var h = go.Add<AdsHandler>();
        h.bannerPositionTop = top;
        h.VideoIdAndroid = "test-game";
        return (t, h);
    }

    /// <summary>
    /// Compares whole lines, so the trailing space in some of the handler's messages matters.
    /// </summary>
    private static int Count(TestWorld t, string line) => t.Log.Count(l => l == line);

    [Theory]
    [InlineData(false, "Banner Ads Bottom call ", BannerPosition.Bottom)]
    [InlineData(true, "Banner Ads Top call ", BannerPosition.Top)]
    public void Start_up_initialises_shows_a_banner_and_asks_again_two_seconds_later(bool top, string bannerLine, BannerPosition pos)
    {
        var (t, h) = Placed(Settings((SupportedAdvertisers.Chartboost, true, false)), top);
        using var _ = t;
        t.Step(1);
        var start = t.Log.ToList();
        int init = start.IndexOf("Ads Initialize calling ");
        // IndexOf gives -1 for a missing line. With init known to be 0 or more, the two
        // comparisons below prove presence as well as order.
        Assert.True(init >= 0);
        Assert.True(start.IndexOf(bannerLine) > init);
        Assert.True(start.IndexOf("Calling form Chartboost") > start.IndexOf(bannerLine));
        Assert.True(t.World.Ads.Initialized);
        Assert.True(t.World.Ads.VideoInitialized);
        Assert.Equal("test-game", t.World.Ads.VideoGameId);
        Assert.Equal(pos, t.World.Ads.BannerPosition);
        Assert.Equal(1, Count(t, bannerLine));
        Assert.NotNull(t.World.Ads.Current); // the Chartboost interstitial it had ready
        // Frame 1 made the first request, so this ends at frame 120, one short of two seconds
        // after it.
        t.Step(119);
        Assert.Equal(1, Count(t, bannerLine));
        t.Step(1); // 2 s after the first request
        Assert.Equal(2, Count(t, bannerLine));
        // Five more seconds without a third request show that the repeat happens once and is not
        // periodic.
        t.Step(300);
        Assert.Equal(2, Count(t, bannerLine));
        Assert.Equal(2, t.World.Ads.BannerRequests);
        // The handler has moved to the scene whose objects outlive a scene load.
        Assert.Equal(h.Object.scene, t.World.Scenes.Survivors);
    }

    /// <summary>
    /// With nothing stored, an answer is still recorded, and it is a refusal. A stored GDPR value
    /// of 1 turns it into consent, and must be written before the step in which the handler reads
    /// it.
    /// </summary>
    [Fact]
    public void Consent_is_the_players_own()
    {
        using (var t = new TestWorld())
        {
            new SceneObject("AdsHandler").Add<AdsHandler>();
            t.Step(1);
            Assert.True(t.World.Ads.ConsentRecorded);
            Assert.False(t.World.Ads.ConsentGiven);
        }
        using (var t = new TestWorld())
        {
            StoredSettings.SetInt("GDPR", 1);
            new SceneObject("AdsHandler").Add<AdsHandler>();
            t.Step(1);
            Assert.True(t.World.Ads.ConsentGiven);
        }
    }

    [Fact]
    public void AppLovin_interstitials_follow_the_network_list()
    {
        // no AppLovin entry: nothing written, nothing shown
        var (t, h) = Placed(Settings((SupportedAdvertisers.Admob, true, false)));
        using (t)
        {
            t.Step(1);
            // Taken after start-up, so its lines don't count. The ready Admob interstitial must
            // not be shown in AppLovin's place.
            int before = t.Log.Count;
            h.ShowIntestitialApplovin();
            Assert.Equal(before, t.Log.Count);
            Assert.Equal(0, t.World.Ads.ShowRequests);
        }
        // an entry without an interstitial ready: the line, nothing shown
        (t, h) = Placed(Settings((SupportedAdvertisers.AppLovin, false, false)));
        using (t)
        {
            t.Step(1);
            h.ShowIntestitialApplovin();
            Assert.Equal(1, Count(t, "Calling form AppLovin"));
            Assert.Equal(0, t.World.Ads.ShowRequests);
        }
        // two entries of one network: both asked
        (t, h) = Placed(Settings((SupportedAdvertisers.AppLovin, true, false), (SupportedAdvertisers.Admob, true, false), (SupportedAdvertisers.AppLovin, true, false)));
        using (t)
        {
            t.Step(1);
            h.ShowIntestitialApplovin();
            Assert.Equal(2, Count(t, "Calling form AppLovin"));
            // Two requests, not three: the ready Admob entry between them is passed over.
            Assert.Equal(2, t.World.Ads.ShowRequests);
            Assert.Equal(SupportedAdvertisers.AppLovin, t.World.Ads.Current!.Network);
        }
    }

    [Fact]
    public void Two_rewarded_networks_are_both_asked_and_completion_is_logged_in_debug()
    {
        var (t, h) = Placed(Settings((SupportedAdvertisers.Admob, false, true), (SupportedAdvertisers.Chartboost, false, true)));
        using var _ = t;
        t.Step(1);
        h.ShowRewardedMediated();
        Assert.Equal(2, t.World.Ads.ShowRequests);
        t.Step(60 * 6);
        Assert.Contains("Closed rewarded from: Admob -> Completed True", t.Log);
    }

    [Fact]
    public void Direct_video_results_are_logged_and_a_finished_one_without_callback_only_logs()
    {
        var (t, h) = Placed(Settings());
        using var _ = t;
        t.Step(1);
        h.AdCallbackhandler(VideoOutcome.Failed);
        h.AdCallbackhandler(VideoOutcome.Skipped);
        h.AdCallbackhandler(VideoOutcome.Finished);
        // A value outside the three handled outcomes writes nothing. If it did, the last three log
        // lines would no longer be the three expected.
        h.AdCallbackhandler((VideoOutcome)7);
        Assert.Equal(new[] { "I swear this has never happened to me before", "Ad skipped. Son, I am dissapointed in you", "Ad Finished. Rewarding player..." },
            t.Log.Skip(t.Log.Count - 3).ToArray());
        int rewarded = 0;
        AdsHandler.callback = () => rewarded++;
        h.ShowRewardedVideoDirect();
        t.Step(60 * 6); // watched to the end: the card closes by itself
        Assert.Equal(1, rewarded);
        // One line comes from the direct call above, the other from the video watched to its end.
        Assert.Equal(2, Count(t, "Ad Finished. Rewarding player..."));
    }

    /// <summary>
    /// Probe for routine waits: Resumed rises once, after one second of game time.
    /// </summary>
    private sealed class Ticker : Behaviour
    {
        public int Resumed;
        public IEnumerator<Wait> Run()
        {
            yield return Wait.Seconds(1f);
            Resumed++;
        }
    }

    [Fact]
    public void An_AppLovin_interstitial_freezes_game_time_and_sound_until_it_is_hidden()
    {
        var (t, h) = Placed(Settings((SupportedAdvertisers.AppLovin, true, false)));
        using var _ = t;
        t.Step(1);
        var ticker = new SceneObject("ticker").Add<Ticker>();
        var mover = new SceneObject("mover");
        // Linear easing moves X in any frame where game time advances, so an unchanged X proves
        // the freeze.
        mover.Transform.MoveLocal(new Vector3(10, 0, 0), 2f).SetEase(Ease.Linear);
        ticker.StartRoutine(ticker.Run());
        AdsHandler.Instance.ShowIntestitialApplovin();
        Assert.NotNull(t.World.Ads.Current);
        Assert.Equal(1f, Clock.Scale); // the display event arrives in a later frame
        t.Step(1);
        Assert.Contains("DISPLAYEDINTER", t.Log);
        Assert.Equal(0f, Clock.Scale);
        Assert.True(Speakers.Paused);
        var x = mover.Transform.LocalPosition.X;
        t.Step(200); // over 3 s of real time, none of game time
        Assert.Equal(0, ticker.Resumed);
        Assert.Equal(x, mover.Transform.LocalPosition.X);
        // Makes 321 frames since the card was asked for, past its 300. The few frames of game time
        // since then are too short for the ticker's one-second wait, which the 61 further down
        // complete.
        t.Step(120); // the card closes by itself after 5 s
        Assert.Null(t.World.Ads.Current);
        Assert.Contains("HIDDENINTER", t.Log);
        Assert.Contains("Interstitial closed -> Resume Game ", t.Log);
        Assert.Equal(1f, Clock.Scale);
        Assert.False(Speakers.Paused);
        t.Step(61);
        Assert.Equal(1, ticker.Resumed);
        Assert.True(mover.Transform.LocalPosition.X > x);
    }

    [Fact]
    public void A_hide_event_without_a_display_event_still_resumes()
    {
        var (t, h) = Placed(Settings());
        using var _ = t;
        t.Step(1);
        // Starting from 0.5 shows that hiding sets the speed to 1 and does not restore an earlier
        // value.
        Clock.Scale = 0.5f;
        Speakers.Paused = true;
        h.Object.Send("onAppLovinEventReceived", "HIDDENINTER");
        Assert.Equal(1f, Clock.Scale);
        Assert.False(Speakers.Paused);
        h.Object.Send("onAppLovinEventReceived", "LOADEDINTER");
        Assert.Equal("LOADEDINTER", t.Log[^1]);
        Assert.Equal(1f, Clock.Scale);
    }

    [Fact]
    public void Instance_makes_a_plain_handler_when_none_is_alive()
    {
        using var t = new TestWorld();
        // This first access creates the handler, so it must come before one is placed in the
        // scene.
        var a = AdsHandler.Instance;
        Assert.Null(a.Object);
        Assert.Same(a, AdsHandler.Instance);
        a.ShowIntestitialApplovin(); // works on the plain handler: no networks, nothing shown
        // a handler placed in a scene does not take its place
        new SceneObject("AdsHandler").Add<AdsHandler>();
        t.Step(1);
        Assert.Same(a, AdsHandler.Instance);
    }

    [Fact]
    public void The_close_button_closes_a_card_once_it_shows()
    {
        var (t, h) = Placed(Settings((SupportedAdvertisers.AppLovin, true, false)));
        using var _ = t;
        t.Step(1);
        h.ShowIntestitialApplovin();
        var r = AdsLayer.CloseButtonRect;
        var centre = new Vector2(r.x + r.w / 2, r.y + r.h / 2);
        t.World.Input.Feed.SetMouse(centre, true);
        t.Step(1);
        // The release lets the later press count as a new one.
        t.World.Input.Feed.SetMouse(centre, false);
        t.Step(1);
        Assert.NotNull(t.World.Ads.Current); // too early: no close button yet
        // Now 182 frames in: past the button's 3 s but well before the card would close by itself
        // at 5 s, so only the press can explain the closing.
        t.Step(180);
        t.World.Input.Feed.SetMouse(centre, true);
        t.Step(1);
        Assert.Null(t.World.Ads.Current);
        t.World.Input.Feed.SetMouse(centre, false);
        // The hidden event reaches the handler in a later frame than the closing.
        t.Step(2);
        Assert.Contains("HIDDENINTER", t.Log);
    }
}

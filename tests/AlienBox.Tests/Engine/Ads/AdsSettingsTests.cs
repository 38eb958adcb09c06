/*
 * Checks the advertising settings at two levels: the file shipped with the game, read through a
 * running GameRun, and short YAML texts passed straight to AdsSettings.Parse. The broken texts go
 * in with a sprite lookup that knows one name, so the friends list can be checked without loading
 * the game's assets.
 */
using AlienBox.Engine.Hosting;
using AlienBox.Engine;

namespace AlienBox.Tests.Engine.Ads;

/// <summary>The advertising layer's settings file: what it holds and how a broken one is reported.</summary>
public class AdsSettingsTests
{
    private static readonly Sprite Alien = new("alien", 100, 100);
    /// <summary>
    /// Stands in for the game's sprite table: null means the name is unknown, which Parse reports
    /// as an error on that entry's line.
    /// </summary>
    private static Sprite? Known(string name) => name == "alien" ? Alien : null;

    [Fact]
    public void The_shipped_settings_name_the_networks_their_lists_and_friends_the_game_has()
    {
        using var run = new AlienBox.Tests.Game.GameRun();
        var s = run.World.Ads.Settings;
        Assert.Contains(s.Networks, n => n.Network == SupportedAdvertisers.AppLovin && n.InterstitialReady);
        // These networks need an entry in the list, but unlike the one above they need not have an
        // interstitial ready.
        foreach (var id in new[] { SupportedAdvertisers.Admob, SupportedAdvertisers.Chartboost, SupportedAdvertisers.VideoAdverts })
            Assert.Contains(s.Networks, n => n.Network == id);
        Assert.NotEmpty(s.Interstitials);
        Assert.NotEmpty(s.Rewarded);
        Assert.NotEqual("", s.VideoGameId);
        Assert.True(s.CloseButtonAfter < s.ShowSeconds, "the card closes by itself before its close button shows");
        Assert.NotEmpty(s.Friends);
        // the friends are sprites of the game, rasterised at start-up with the rest
        Assert.All(s.Friends, f => Assert.Contains(f, run.World.Assets.NamedSprites));
    }

    [Fact]
    public void Promos_come_in_turn_and_a_file_without_any_still_has_a_card()
    {
        var s = AdsSettings.Parse("ads.yaml", """
            promos:
              - { title: "One", text: "a", colour: "#FF0000" }
              - { title: "Two", text: "b", colour: "#00FF00" }
            """);
        // The index wraps around the list: with two promos, index 2 gives the first again.
        Assert.Equal(new[] { "One", "Two", "One" }, new[] { s.PromoAt(0).Title, s.PromoAt(1).Title, s.PromoAt(2).Title });
        // With an empty list the index does not matter, and the shared default instance itself
        // comes back.
        Assert.Same(AdsSettings.DefaultPromo, new AdsSettings().PromoAt(5));
    }

    [Theory]
    [InlineData("showSeconds: -1\n", 1, "'showSeconds' must not be negative")]
    [InlineData("debug: true\nbanner: top\n", 2, "unknown ad setting 'banner'")]
    [InlineData("interstitials: [Admob, AdMob]\n", 1, "unknown ad network 'AdMob'")]
    [InlineData("networks:\n  - { interstitial: true }\n", 2, "a network entry needs 'network'")]
    [InlineData("promos:\n  - { title: A, colour: pink }\n", 2, "a colour is written")]
    [InlineData("friends:\n  - alien\n  - ghost\n", 3, "unknown sprite 'ghost' among the friends")]
    public void A_broken_settings_file_names_its_line(string yaml, int line, string message)
    {
        var e = Assert.Throws<AssetError>(() => AdsSettings.Parse("ads.yaml", yaml, Known));
        Assert.Equal(line, e.Line);
        Assert.Contains(message, e.Message);
        Assert.StartsWith($"ads.yaml:{line}: ", e.Message);
    }
}

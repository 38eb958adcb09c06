using AlienBox.Engine;
using AlienBox.Game;
using AlienBox.Tests.Game.gallery;

namespace AlienBox.Tests.Game.audio;

/// <summary>The background music of the menu and the play scenes: where it plays, how loud, and what stops or holds it.</summary>
public class MusicTests
{
    private static AudioSource MusicSource => SoundManager.instance!.musicSource!;

    [Theory]
    [InlineData("MainMenu")]
    [InlineData("scene_1")]
    [InlineData("Assemble")]
    [InlineData("Gallery")]
    public void The_menu_and_each_play_scene_have_looping_music_about_10_dB_under_the_effects(string scene)
    {
        using var g = new GameRun(null, null, "--scene", scene);
        Assert.True(g.RunUntilScene(scene, 30));
        g.Step(2);
        var music = MusicSource;
        Assert.True(music.isPlaying, $"no music in {scene}");
        Assert.True(music.loop);
        var clip = music.clip!;
        // the music alone through the mixer, one whole loop: every other source is silenced
        foreach (var s in g.World.Audio.Sources)
            if (s != music) s.mute = true;
        g.Step(); // what plays goes to the mixer at the end of a frame
        double musicDb = MixMeter.Db(MixMeter.Rms(MixMeter.Mix(g.World, clip.length)));
        double effectsDb = MixMeter.EffectsDb(SoundManager.instance!);
        Assert.InRange(effectsDb - musicDb, 8.0, 12.0);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("GDPR Consent Quendle")]
    public void The_splash_and_the_consent_screen_are_quiet(string? scene)
    {
        using var g = scene == null ? new GameRun() : new GameRun(null, null, "--scene", scene);
        g.Step(90);
        Assert.Equal(scene ?? "Splash", g.Scene);
        Assert.False(MusicSource.isPlaying);
        Assert.Equal(0, MixMeter.Peak(MixMeter.Mix(g.World, 0.5)));
    }

    /// <summary>The gallery's second next press: the advertisement, then the final view with its dance buttons.</summary>
    private static void ToFinalView(GalleryRun r, Action? whileTheAdShows = null)
    {
        r.Gal.count = 3;
        r.Gal.StartRoutine(r.Gal.Next());
        Assert.True(r.G.Host.RunUntil(() => Speakers.Paused, 60), "the interstitial holds all sound");
        whileTheAdShows?.Invoke();
        Assert.True(r.G.Host.RunUntil(() => r.Gal.cam, 60 * 20));
        r.Seconds(2f);
    }

    [Fact]
    public void An_advertisement_holds_the_music_where_it_is_and_it_goes_on_from_there_after()
    {
        using var r = new GalleryRun();
        Assert.True(MusicSource.isPlaying);
        ToFinalView(r, () =>
        {
            float heldAt = MusicSource.time;
            MixMeter.Mix(r.G.World, 0.05); // the held voices fade out over a few milliseconds
            r.Seconds(1f);
            Assert.True(Speakers.Paused);
            Assert.Equal(heldAt, MusicSource.time);
            Assert.Equal(0, MixMeter.Peak(MixMeter.Mix(r.G.World, 0.5)));
            // the card closes by itself; half a second later the music is half a second on
            Assert.True(r.G.Host.RunUntil(() => !Speakers.Paused, 60 * 10));
            r.Seconds(0.5f);
            Assert.True(MusicSource.isPlaying);
            Assert.InRange(MusicSource.time - heldAt, 0.45f, 0.55f);
            Assert.True(MixMeter.Peak(MixMeter.Mix(r.G.World, 0.5)) > 300);
        });
    }

    [Fact]
    public void A_dance_stops_the_music_and_home_puts_the_menu_music_in_the_dance_s_place()
    {
        using var r = new GalleryRun();
        ToFinalView(r);
        var bg = SoundManager.instance!.efxBackgrondSource!;
        r.G.Tap("Dance2");
        Assert.True(bg.isPlaying);
        Assert.Same(SoundManager.instance.Dance2, bg.clip);
        Assert.False(MusicSource.isPlaying);

        r.G.Tap("Home", 0);
        Assert.True(r.G.RunUntilScene("MainMenu", 30));
        r.G.Step(2);
        Assert.False(bg.isPlaying, "the dance plays on in the menu");
        Assert.True(MusicSource.isPlaying);
        Assert.Equal(0f, MusicSource.time, 1); // the menu's music from its start
        // and the dances still play at their volume next time
        r.G.Step(1);
        Assert.Equal(1f, bg.volume);
    }
}

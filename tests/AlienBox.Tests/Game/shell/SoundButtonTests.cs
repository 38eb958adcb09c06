using System.Numerics;
using AlienBox.Engine;
using AlienBox.Game;
using AlienBox.Tests.Fixtures;

namespace AlienBox.Tests.Game.shell;

/// <summary>The main menu's sound on / off button, tapped as a child would, and the switch it stores.</summary>
public class SoundButtonTests
{
    private static GameRun Menu(string? dataDir = null)
    {
        var g = new GameRun(dataDir, null, "--scene", "MainMenu");
        try
        {
            Assert.True(g.RunUntilScene("MainMenu", 30));
            g.Step(90); // the menu has slid in
            return g;
        }
        catch
        {
            g.Dispose();
            throw;
        }
    }

    private static string? Picture(GameRun g) => g.Find("Sound").GetOrNull<AtlasSprite>()!.CurrentSpriteName;

    private static string Stored(GameRun g) => File.ReadAllText(Path.Combine(g.DataDir, SettingsStore.FileName));

    /// <summary>The mix of the next half second, once a change of master level has ramped through.</summary>
    private static int MixPeak(GameRun g)
    {
        MixMeter.Mix(g.World, 0.02);
        return MixMeter.Peak(MixMeter.Mix(g.World, 0.5));
    }

    [Fact]
    public void A_tap_mutes_every_source_the_switch_outlives_a_relaunch_and_a_second_tap_brings_the_sound_back()
    {
        using var data = new TempFolder("game-data");
        var dataDir = data.Path;
        using (var g = Menu(dataDir))
        {
            Assert.Equal("sound_on", Picture(g));
            Assert.True(MixPeak(g) > 300, "the menu's music is heard");

            g.Tap("Sound");
            Assert.Equal("sound_off", Picture(g));
            Assert.Contains("\"Sound\": 0", Stored(g));
            // the sound player's three sources, a sound of its own object, a scene source: all play, none is heard
            var sm = SoundManager.instance!;
            sm.PlaySingle(sm.TakeOff);
            sm.PlayMusicEfxBGInLoop(sm.FlyObject);
            sm.PlayCheeringSound();
            var own = g.Find("Sound").GetOrNull<AudioSource>()!;
            own.PlayOnce(sm.buzzer);
            g.Step();
            Assert.True(sm.musicSource!.isPlaying && sm.efxSource!.isPlaying && sm.efxBackgrondSource!.isPlaying && own.isPlaying);
            Assert.Equal(0, MixPeak(g));
        }

        using (var g = Menu(dataDir))
        {
            Assert.True(g.World.Audio.Muted, "the stored switch holds from the launch");
            Assert.Equal("sound_off", Picture(g));
            Assert.True(SoundManager.instance!.musicSource!.isPlaying);
            Assert.Equal(0, MixPeak(g));

            g.Tap("Sound");
            Assert.Equal("sound_on", Picture(g));
            Assert.Contains("\"Sound\": 1", Stored(g));
            Assert.True(MixPeak(g) > 300);
        }
    }

    [Fact]
    public void The_button_sits_on_screen_below_the_banner_and_covers_none_of_the_menu()
    {
        using var g = Menu();
        var button = Layout.OnScreen(g.Find("Sound"));
        // the advertising banner is the top 60 px of the logical screen (y counts up from the bottom)
        Assert.True(button.x >= 0 && button.xMax <= 1280 && button.y >= 0 && button.yMax <= 720 - 60, $"the button at {button} is off screen or under the banner");
        Assert.True(button.width >= 80 && button.height >= 80, $"the button is only {button.width} x {button.height} px");
        foreach (var name in new[] { "Title", "Play", "Alien-1", "Alien-2", "Alien-3" })
        {
            var other = Layout.OnScreen(g.Find(name));
            bool overlap = button.x < other.xMax && other.x < button.xMax && button.y < other.yMax && other.y < button.yMax;
            Assert.False(overlap, $"the button at {button} overlaps {name} at {other}");
        }
    }
}

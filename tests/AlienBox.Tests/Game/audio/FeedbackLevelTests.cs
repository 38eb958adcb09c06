using System.Numerics;
using AlienBox.Engine;
using AlienBox.Game;
using AlienBox.Tests.Game.gallery;

namespace AlienBox.Tests.Game.audio;

/// <summary>
/// The sounds that answer a child's tap, heard over the scene's music in the mix as it is recorded: each
/// at least 6 dB above the music, measured as the RMS over the sound's own length against the music's
/// RMS over the same stretch, and nothing clips.
/// </summary>
public class FeedbackLevelTests
{
    /// <summary>Where the scene is before the tap: a few presses or a step of the routine, by name.</summary>
    public enum Setup { None, Dressed, FinalView, Dancing, Assembled }

    /// <summary>The sound's name, the scene, what comes before, what is tapped, and the source that plays it.</summary>
    public static TheoryData<string, string, Setup, string, string> Taps => new()
    {
        { "button_down", "Gallery", Setup.None, "Cat1", "Cat1" },
        { "uiActive", "Gallery", Setup.None, "Cat1", "Effects" },
        { "ObjectDrop", "Gallery", Setup.Dressed, "Item2", "Effects" },
        { "button_down", "Gallery", Setup.Dressed, "Next", "Next" },
        { "button_down", "Gallery", Setup.FinalView, "Dance3", "Dance3" },
        { "button_down", "Gallery", Setup.FinalView, "Home", "Home" },
        { "click", "Gallery", Setup.FinalView, "Home", "Effects" },
        { "button_down", "Gallery", Setup.Dancing, "Dance3", "Dance3" },
        { "button_down", "Gallery", Setup.Dancing, "Home", "Home" },
        { "click", "Gallery", Setup.Dancing, "Home", "Effects" },
        { "button_down", "Assemble", Setup.None, "Home", "Home" },
        { "click", "Assemble", Setup.None, "Home", "Effects" },
        { "notyet", "Assemble", Setup.None, "Legs", "notyet" },
        { "button_down", "Assemble", Setup.Assembled, "box", "box" },
        { "button_down", "MainMenu", Setup.None, "Sound", "Sound" },
        { "button_down", "MainMenu", Setup.None, "PlayButton", "PlayButton" },
    };

    // Each tap at three moments of the music, for the music is louder on some beats than on others.
    [Theory]
    [MemberData(nameof(Taps))]
    public void A_tap_sound_stands_6_dB_above_the_music_in_the_mix(string sound, string scene, Setup setup, string tap, string source)
    {
        var failures = new List<string>();
        foreach (int later in new[] { 0, 11, 23 })
        {
            // the same run twice, the second with the sound's source silent: what differs is the sound alone
            var heard = Record(scene, setup, tap, later, null);
            var without = Record(scene, setup, tap, later, source);
            int start = -1;
            for (int i = 0; i < Math.Min(heard.Length, without.Length) && start < 0; i++)
                if (Math.Abs(heard[i] - without[i]) > 2) start = i;
            Assert.True(start >= 0, $"{sound} is not heard after the tap on {tap}");
            start -= start % 2; // from the left sample of its frame
            var clip = Sounds.Value.Clips[sound];
            int length = 2 * clip.samples;
            var alone = new short[length];
            for (int i = 0; i < length; i++) alone[i] = (short)Math.Clamp(heard[start + i] - without[start + i], short.MinValue, short.MaxValue);
            // and it is this very sound: its left channel follows the clip
            Assert.True(Likeness(alone, clip) > 0.8, $"what the tap on {tap} adds to the mix is not {sound}");
            double soundDb = MixMeter.Db(MixMeter.Rms(alone));
            double musicDb = MixMeter.Db(MixMeter.Rms(without.AsSpan(start, length)));
            if (soundDb - musicDb < 6.0)
                failures.Add($"{sound} on {tap} in {scene}, {later} frames on: {soundDb:0.0} dBFS over music at {musicDb:0.0} dBFS ({soundDb - musicDb:0.0} dB)");
            if (MixMeter.Peak(heard.AsSpan(start, length)) >= 32767 * 0.9) failures.Add($"{sound} on {tap} clips the mix");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    private static readonly Lazy<GameSounds> Sounds = new(() => new GameSounds());

    /// <summary>How closely the left channel of a stretch of the mix follows a clip from its start (1: the same shape).</summary>
    private static double Likeness(short[] stereo, AudioClip clip)
    {
        var d = clip.Data;
        double xy = 0, xx = 0, yy = 0;
        for (int f = 0; f < clip.samples && 2 * f < stereo.Length; f++)
        {
            double x = stereo[2 * f], y = d[f * clip.channels];
            xy += x * y; xx += x * x; yy += y * y;
        }
        return xy / Math.Sqrt(xx * yy + 1);
    }

    /// <summary>The mix from just before the tap until a second after it, with one source muted if asked.</summary>
    private static short[] Record(string scene, Setup setup, string tap, int later, string? mute)
    {
        GalleryRun? gallery = null;
        var g = scene == "Gallery" ? (gallery = new GalleryRun()).G : new GameRun(null, null, "--scene", scene);
        try
        {
            Assert.True(g.RunUntilScene(scene, 60), scene);
            g.Step(120);
            switch (setup)
            {
                case Setup.Dressed:
                    gallery!.Press("1:1 2:1 3:1 4:1 5:1 6:1");
                    gallery.Gal.ButtonsFunction("1");
                    g.Step(90);
                    break;
                case Setup.FinalView:
                case Setup.Dancing:
                    gallery!.Gal.count = 3;
                    gallery.Gal.StartRoutine(gallery.Gal.Next());
                    Assert.True(g.Host.RunUntil(() => !g.World.Ads.BannerVisible || gallery.Gal.cam, 60 * 20));
                    Assert.True(g.Host.RunUntil(() => gallery.Gal.cam, 60 * 20));
                    g.Step(180);
                    if (setup == Setup.Dancing)
                    {
                        gallery.Gal.DanceButtons("2"); // the loudest of the dances
                        g.Step(60);
                    }
                    break;
                case Setup.Assembled:
                    foreach (var part in new[] { "Body", "Legs", "head", "Arms", "Ear_1" })
                    {
                        var p = g.Host.ScreenPointOf(g.Find(part))!.Value;
                        var to = g.Host.ScreenPointOf(g.Find("player")) ?? new Vector2(600, 360);
                        g.Host.SetMouse(p, true); g.Step();
                        for (int i = 1; i <= 20; i++) { g.Host.SetMouse(Vector2.Lerp(p, to, i / 20f), true); g.Step(); }
                        g.Host.SetMouse(to, false); g.Step(80);
                    }
                    g.Step(120);
                    break;
            }
            if (mute != null)
                foreach (var o in g.Host.FindAll(mute))
                    if (o.GetOrNull<AudioSource>() is { } s) s.mute = true;
            using var wav = new MemoryStream();
            using (var writer = new WavWriter(wav, leaveOpen: true))
            {
                g.World.Audio.Record(writer);
                g.Step(3 + later);
                g.Tap(tap, 60);
                g.World.Audio.Record(null);
            }
            var bytes = wav.ToArray();
            var samples = new short[(bytes.Length - 44) / 2];
            Buffer.BlockCopy(bytes, 44, samples, 0, samples.Length * 2);
            return samples;
        }
        finally
        {
            if (gallery != null) gallery.Dispose();
            else g.Dispose();
        }
    }
}

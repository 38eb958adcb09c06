/*
 * Checks the rendered sound recipes as 16-bit samples: level, length, tempo, loop seams and
 * likeness to one another. The fixture loads and renders the recipes first, and the tests then
 * only read its clips. The name lists decide which rules a clip must meet, so moving a name
 * between them changes its level limits and whether its ends or its seam are tested. The checks
 * gather messages in a list and assert after their loops, so one run can name several faulty
 * clips.
 */
using AlienBox.Engine.Hosting;
using System.Globalization;
using System.Runtime.CompilerServices;
using AlienBox.Engine;

namespace AlienBox.Tests.Game.audio;

/// <summary>Every recipe in assets/sounds, loaded and rendered once for all the checks of <see cref="SoundDesignTests"/>.</summary>
public sealed class GameSounds
{
    /// <summary>
    /// The compiler fills in the path of the calling source file, so callers pass no argument. Four
    /// steps up from tests/AlienBox.Tests/Game/audio is the root that holds assets; a caller at
    /// another depth would get a wrong folder.
    /// </summary>
    public static string Folder([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "..", "assets", "sounds"));

    /// <summary>
    /// Keyed by clip name in ordinal order, so the checks that walk it report failures in the same
    /// order whatever the machine's culture.
    /// </summary>
    public SortedDictionary<string, AudioClip> Clips { get; } = new(StringComparer.Ordinal);

    public GameSounds()
    {
        foreach (var f in Directory.GetFiles(Folder(), "*.yaml"))
        {
            var clip = SoundRecipes.Load(f);
            // Add throws if two recipes yield the same clip name, so one cannot silently replace
            // the other.
            Clips.Add(clip.Name, clip);
        }
        // Rendering waits until the dictionary is complete, and the loop returns only when Prepare
        // has run for each clip, before a test reads any Data.
        Parallel.ForEach(Clips.Values, c => c.Prepare());
    }
}

/// <summary>
/// xUnit makes a new instance of this class for each test but hands them the same GameSounds, so a
/// test must not change a clip's samples.
/// </summary>
public class SoundDesignTests(GameSounds sounds) : IClassFixture<GameSounds>
{
    // 16-bit sample levels
    private const int MinusOneDb = 29_204;
    /// <summary>
    /// A level is 32767 * 10^(dB / 20), rounded to a whole sample: -6 dB gives 32767 * 0.5012,
    /// about 16,423.
    /// </summary>
    private const int MinusSixDb = 16_423;
    private const int MinusEightDb = 13_045;
    private const int MinusThirteenDb = 7_336;
    private const int MinusFortyDb = 328;

    private static readonly string[] Dances = ["Dance1", "Dance2", "Dance3", "Dance4", "Dance5"];
    private static readonly string[] Music = [.. Dances, "BG", "music1", "music2"];
    /// <summary>
    /// FlyObject loops but is not music: its seam is tested like the others, while its peak is held
    /// to the limit for effects.
    /// </summary>
    private static readonly string[] Loops = [.. Music, "FlyObject"];
    private static readonly string[] Clicks = ["click", "button_down", "button_up", "button_pressed", "uiActive", "RotateObject"];

    /// <summary>The clip slots of the sound manager, and the clips that buttons, the first screen,
    /// the grown-ups' gate, the advertisement card and the camera button play.</summary>
    private static readonly string[] Wanted =
    [
        "BG", "click", "TakeOff", "FlyObject", "Door", "ObjectOut", "RotateObject", "coverOpen", "buzzer",
        "PuzzleOpen", "packetActive", "packetout", "uiActive", "ObjectDrop", "cissor", "codechk", "buttons",
        "Dance1", "Dance2", "Dance3", "Dance4", "Dance5", "cheer1", "cheer2", "cheer3", "tool1", "tool2",
        "music1", "music2", "letsplay", "button_down", "button_up", "button_pressed", "gate_ok", "gate_no",
        "card_open", "card_close", "shutter",
    ];

    /// <summary>
    /// A sample of 0 is raised to 1, since the logarithm of 0 is minus infinity, so the lowest
    /// reading is -90.3 dBFS.
    /// </summary>
    private static string Db(int sample) => (20 * Math.Log10(Math.Max(1, sample) / 32767.0)).ToString("0.0", CultureInfo.InvariantCulture) + " dBFS";

    private static int Peak(short[] d)
    {
        int p = 0;
        // Widened to int first, because Math.Abs throws on the short -32768, which has no positive
        // counterpart in 16 bits.
        foreach (var s in d) p = Math.Max(p, Math.Abs((int)s));
        return p;
    }

    private static double Rms(short[] d)
    {
        double sum = 0;
        foreach (var s in d) sum += (double)s * s;
        // The divisor is at least 1, so an empty array gives 0 and not NaN.
        return Math.Sqrt(sum / Math.Max(1, d.Length));
    }

    private static void NoFailures(List<string> failures) => Assert.True(failures.Count == 0, string.Join("\n", failures));

    [Fact]
    public void Every_clip_the_game_plays_has_a_recipe()
    {
        // Only missing names fail here; a recipe that is not in Wanted still goes through the
        // level and likeness checks.
        var missing = new List<string>();
        foreach (var name in Wanted)
            if (!sounds.Clips.ContainsKey(name)) missing.Add(name);
        Assert.True(missing.Count == 0, "no recipe for: " + string.Join(", ", missing));
    }

    [Fact]
    public void Every_clip_renders_audible_sound_below_the_mix_headroom()
    {
        var failures = new List<string>();
        foreach (var (name, clip) in sounds.Clips)
        {
            // A clip that failed to render is reported by its error and skipped, so its samples
            // are not judged as well.
            if (clip.RenderError != null) { failures.Add($"{name}: {clip.RenderError.Message}"); continue; }
            var d = clip.Data;
            int peak = Peak(d);
            if (peak >= MinusOneDb) failures.Add($"{name} peaks at {Db(peak)}: the mix needs 1 dB of headroom");
            // Both measures are needed: the peak must reach 1,312 (about -28 dBFS), and the RMS
            // must reach -40 dBFS, which a lone spike in a long silence would not.
            if (peak < MinusFortyDb * 4 || Rms(d) < MinusFortyDb) failures.Add($"{name} is all but silent (peak {Db(peak)}, RMS {Db((int)Rms(d))})");
            bool music = Music.Contains(name);
            if (music && (peak > MinusEightDb || peak < MinusThirteenDb))
                failures.Add($"{name} peaks at {Db(peak)}: music sits between -13 and -8 dBFS, under the effects");
            if (!music && peak > MinusSixDb)
                failures.Add($"{name} peaks at {Db(peak)}: an effect stays below -6 dBFS");
            // an effect that is played once begins and ends at silence: no click at either end
            if (!Loops.Contains(name))
                for (int c = 0; c < clip.channels; c++)
                {
                    // Samples are interleaved, so the last frame begins at d.Length - channels: in
                    // a stereo clip of 1,000 samples, channel 1 ends at index 999. The limit of
                    // 100 is about -50 dBFS.
                    int first = Math.Abs((int)d[c]), last = Math.Abs((int)d[d.Length - clip.channels + c]);
                    if (first > 100 || last > 100) failures.Add($"{name} starts at {d[c]} or ends at {d[d.Length - clip.channels + c]}, not at silence");
                }
        }
        NoFailures(failures);
    }

    [Fact]
    public void Clicks_are_over_within_60_ms()
    {
        var failures = new List<string>();
        foreach (var name in Clicks)
        {
            var clip = sounds.Clips[name];
            if (clip.length >= 0.06f) failures.Add($"{name} lasts {clip.length * 1000:0} ms");
        }
        NoFailures(failures);
    }

    [Fact]
    public void Each_dance_is_a_long_loop_at_its_own_tempo_ending_on_a_bar_line()
    {
        var failures = new List<string>();
        var tempos = new Dictionary<double, string>();
        foreach (var name in Dances)
        {
            var clip = sounds.Clips[name];
            var root = DataYaml.LoadRoot(Path.Combine(GameSounds.Folder(), name + ".yaml"), "sound recipe");
            double tempo = Number(root, "tempo", 0);
            double bars = Number(root, "bars", 0), beatsPerBar = Number(root, "beatsPerBar", 4);
            if (clip.length < 20) failures.Add($"{name} lasts {clip.length:0.0} s, less than 20 s");
            // Tempos are compared as exact numbers, so 120 and 120.5 count as different.
            if (tempos.TryGetValue(tempo, out var other)) failures.Add($"{name} has the tempo of {other} ({tempo})");
            tempos[tempo] = name;
            // Bars times beats gives the beats, and 60 / tempo the seconds for each: 16 bars of 4
            // at 120 last 32 s, which the sample rate turns into frames.
            long frames = (long)Math.Round(bars * beatsPerBar * 60 / tempo * AudioClip.SampleRate);
            // A recipe without bars falls back to 0 and fails here whatever its length, and the
            // match is to the exact frame.
            if (bars <= 0 || clip.samples != frames)
                failures.Add($"{name} is {clip.samples} frames, not the {bars} bars of {beatsPerBar} at {tempo} a minute ({frames})");
        }
        NoFailures(failures);
    }

    [Fact]
    public void Loops_run_on_from_their_end_into_their_start_without_a_jump()
    {
        var failures = new List<string>();
        foreach (var name in Loops)
        {
            var clip = sounds.Clips[name];
            var d = clip.Data;
            int ch = clip.channels, frames = clip.samples;
            for (int c = 0; c < ch; c++)
            {
                int At(int frame) => d[frame * ch + c];
                // the step across the seam against the biggest step within 32 frames on either side of it
                int seam = Math.Abs(At(0) - At(frames - 1));
                int near = 0;
                for (int i = 1; i < 32; i++)
                {
                    near = Math.Max(near, Math.Abs(At(i) - At(i - 1)));
                    near = Math.Max(near, Math.Abs(At(frames - i) - At(frames - i - 1)));
                }
                // The limit scales with the steps nearby, so a loud, bright loop may step further
                // than a soft one: with near at 100, a seam of up to 264 passes. The 64 leaves
                // room where the wave is almost flat.
                if (seam > 2 * near + 64) failures.Add($"{name} (channel {c}) jumps by {seam} from its end to its start; steps near the seam are up to {near}");
            }
            // a loop plays on up to its seam: its last quarter second has not died away
            var tail = d.AsSpan(d.Length - AudioClip.SampleRate / 4 * ch).ToArray();
            // An eighth of the whole clip's RMS is about 18 dB below it.
            if (Rms(tail) < Rms(d) / 8) failures.Add($"{name} fades to {Db((int)Rms(tail))} RMS before its end ({Db((int)Rms(d))} in all): it would pulse as it loops");
        }
        NoFailures(failures);
    }

    [Fact]
    public void No_two_clips_sound_alike()
    {
        // a copied recipe with a new name, or one only louder or softer, correlates fully with the
        // other over the part they share
        var failures = new List<string>();
        var list = sounds.Clips.Values.ToList();
        for (int a = 0; a < list.Count; a++)
            for (int b = a + 1; b < list.Count; b++)
            {
                // Interleaved stereo and mono samples do not line up in time, so such pairs are
                // not compared.
                if (list[a].channels != list[b].channels) continue;
                var x = list[a].Data;
                var y = list[b].Data;
                int n = Math.Min(x.Length, y.Length);
                double xy = 0, xx = 0, yy = 0;
                for (int i = 0; i < n; i++)
                {
                    xy += (double)x[i] * y[i];
                    xx += (double)x[i] * x[i];
                    yy += (double)y[i] * y[i];
                }
                // Scaling cancels out: if y is half of x, xy is xx / 2 and yy is xx / 4, so r is
                // 1. The absolute value also catches an inverted copy, and the + 1 avoids 0 / 0
                // for silence.
                double r = xy / Math.Sqrt(xx * yy + 1);
                if (Math.Abs(r) > 0.95) failures.Add($"{list[a].Name} and {list[b].Name} are the same sound (correlation {r:0.000})");
            }
        NoFailures(failures);
    }

    /// <summary>
    /// The fallback covers a key that is missing or not a scalar; a scalar that is not a number
    /// throws. Parsing ignores the machine's culture, so 0.5 reads the same everywhere.
    /// </summary>
    private static double Number(YMap root, string key, double fallback) =>
        root[key] is YScalar s ? double.Parse(s.Value, CultureInfo.InvariantCulture) : fallback;
}

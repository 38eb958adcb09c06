using AlienBox.Engine;
using AlienBox.Game;

namespace AlienBox.Tests.Game;

/// <summary>Levels in dBFS: of what the world's mixer puts out, and of the game's effect clips.</summary>
internal static class MixMeter
{
    public static double Db(double rms) => 20 * Math.Log10(Math.Max(rms, 1e-3) / 32767.0);

    public static double Rms(ReadOnlySpan<short> s)
    {
        double sum = 0;
        foreach (var x in s) sum += (double)x * x;
        return Math.Sqrt(sum / Math.Max(1, s.Length));
    }

    public static int Peak(ReadOnlySpan<short> s)
    {
        int p = 0;
        foreach (var x in s) p = Math.Max(p, Math.Abs((int)x));
        return p;
    }

    /// <summary>The next <paramref name="seconds"/> of the mix, as the sound device would get them.</summary>
    public static short[] Mix(World w, double seconds)
    {
        var buf = new short[2 * (int)(seconds * AudioClip.SampleRate)];
        w.Audio.Mix(buf);
        return buf;
    }

    /// <summary>How loud an effect sounds: the RMS of its loudest 100 ms, in dBFS.</summary>
    public static double LoudestDb(AudioClip clip)
    {
        var d = clip.Data;
        int win = Math.Min(d.Length, AudioClip.SampleRate / 10 * clip.channels);
        double acc = 0, best = 0;
        for (int i = 0; i < d.Length; i++)
        {
            acc += (double)d[i] * d[i];
            if (i >= win) acc -= (double)d[i - win] * d[i - win];
            if (i >= win - 1) best = Math.Max(best, acc);
        }
        return Db(Math.Sqrt(best / win));
    }

    /// <summary>The level of the effects the sound player plays at full volume: the median of their loudness.</summary>
    public static double EffectsDb(SoundManager sm)
    {
        var clips = new[]
        {
            sm.click, sm.TakeOff, sm.FlyObject, sm.Door, sm.RotateObject, sm.coverOpen, sm.buzzer, sm.PuzzleOpen,
            sm.packetActive, sm.packetout, sm.uiActive, sm.ObjectDrop, sm.cissor, sm.codechk,
        };
        var levels = clips.Select(c => LoudestDb(c!)).Order().ToArray();
        return (levels[(levels.Length - 1) / 2] + levels[levels.Length / 2]) / 2;
    }
}

using System.Runtime.CompilerServices;

namespace AlienBox.Engine;

// The synthesiser behind the sound recipes (SoundRecipes.cs holds the language and its parser).
// A recipe becomes a list of notes (a voice template, a start, a held time, a pitch); each note is
// rendered into a float buffer and the buffer is folded (loops) and turned into 16-bit samples.

internal enum WaveKind { Sine, Triangle, Square, Saw, Noise, Pink }

/// <summary>How one voice or instrument sounds.</summary>
internal sealed class VoiceSpec
{
    public WaveKind Wave = WaveKind.Sine;
    public double Freq;            // Hz; 0 = none
    public double To;              // end of a pitch sweep, Hz; 0 = none
    public bool LinearSweep;
    public double Start;           // s (voices of an effect)
    public double Length = -1;     // held time, s; -1 = none
    public double Gain = 1;
    public double Pan;
    public int PanLine;
    public int Harmonics;          // partials of square and saw
    public double Attack = 0.002, Decay, Sustain = 1, Release = 0.005;
    public double VibRate, VibDepth, VibDelay;
    public double Lp0, Lp1, Hp0, Hp1; // filter corners, Hz (the *1 ends of a sweep); 0 = off
    public int Poles = 1;
    public int Line;

    public bool IsNoise => Wave is WaveKind.Noise or WaveKind.Pink;
}

/// <summary>One note to render: a voice, where it starts, how long it is held, at what pitch and level.</summary>
internal struct NoteJob
{
    public VoiceSpec Voice;
    public long Start;             // frame
    public int Gate;               // frames held before the release
    public double Freq, To;
    public double Gain, Pan;
    public ulong Seed;

    public readonly long End => Start + Gate + ReleaseFrames(Voice);

    public static int ReleaseFrames(VoiceSpec v) => (int)Math.Round(v.Release * AudioClip.SampleRate);
}

/// <summary>A parsed recipe: its notes and the clip's shape.</summary>
internal sealed class Recipe
{
    public string Name = "";
    public int Channels = 1;
    public double Gain = 1;
    public List<NoteJob> Jobs = new();
    public int Frames;             // clip length
    public int LoopFrames;         // > 0: the clip loops; what rings past the end is folded into the start
    public long RenderFrames;      // buffer length before folding
}

internal static class Synth
{
    private const double SR = AudioClip.SampleRate;
    private const double TwoPi = Math.PI * 2;
    private const double TopPartial = 18_000; // partials above this are left out (no aliasing)
    private const int ControlStep = 16;       // frames between updates of swept pitch and filters
    private const int TableSize = 4096;
    private static readonly double[] SinTable = BuildSinTable();
    private static readonly double[] Inverse = BuildInverse(); // 1/k for the partials

    private static double[] BuildInverse()
    {
        var t = new double[130];
        for (int k = 1; k < t.Length; k++) t[k] = 1.0 / k;
        return t;
    }

    private static double[] BuildSinTable()
    {
        var t = new double[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) t[i] = Math.Sin(TwoPi * i / TableSize);
        return t;
    }

    /// <summary>sin(2 pi phase) for a phase in [0, 1), from the table.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double SinCycle(double phase)
    {
        double x = phase * TableSize;
        int i = (int)x;
        double fr = x - i;
        i &= TableSize - 1;
        return SinTable[i] + (SinTable[i + 1] - SinTable[i]) * fr;
    }

    private static double Frac(double x) => x - Math.Floor(x);

    public static double MidiToHz(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    public static short[] Render(Recipe r)
    {
        long len = Math.Max(r.Frames, r.RenderFrames);
        var left = new float[len];
        var right = r.Channels == 2 ? new float[len] : null;
        var jobs = r.Jobs;
        for (int i = 0; i < jobs.Count; i++) RenderNote(jobs[i], left, right);
        if (r.LoopFrames > 0)
        {
            Fold(left, r.LoopFrames);
            if (right != null) Fold(right, r.LoopFrames);
        }
        var output = new short[r.Frames * r.Channels];
        float g = (float)r.Gain;
        if (right == null)
            for (int i = 0; i < r.Frames; i++) output[i] = ToShort(left[i] * g);
        else
            for (int i = 0; i < r.Frames; i++)
            {
                output[i * 2] = ToShort(left[i] * g);
                output[i * 2 + 1] = ToShort(right[i] * g);
            }
        return output;
    }

    /// <summary>Adds what rings past the loop end back into the start, so the end runs on into the start.</summary>
    private static void Fold(float[] buf, int loop)
    {
        for (long i = loop; i < buf.Length; i++) buf[i % loop] += buf[i];
    }

    /// <summary>Straight up to 0.9, then bending smoothly to full scale: a loud layer never wraps around.</summary>
    private static short ToShort(float x)
    {
        float ax = MathF.Abs(x);
        if (ax > 0.9f)
        {
            float y = 0.9f + 0.1f * MathF.Tanh((ax - 0.9f) / 0.1f);
            x = x < 0 ? -y : y;
        }
        return (short)MathF.Round(x * 32767f);
    }

    private static void RenderNote(in NoteJob job, float[] left, float[]? right)
    {
        var v = job.Voice;
        int gate = Math.Max(1, job.Gate);
        int rel = NoteJob.ReleaseFrames(v);
        long total = gate + rel;
        double attack = v.Attack * SR, decay = v.Decay * SR, sustain = v.Sustain;
        double atGate = Level(gate, attack, decay, sustain);
        float pl = (float)(job.Gain * (job.Pan > 0 ? 1 - job.Pan : 1));
        float pr = (float)(job.Gain * (job.Pan < 0 ? 1 + job.Pan : 1));

        double f0 = job.Freq, f1 = job.To > 0 ? job.To : job.Freq;
        bool sweep = f1 != f0 && f0 > 0;
        double sweepLog = sweep && !v.LinearSweep ? Math.Log(f1 / f0) : 0;
        bool vib = v.VibRate > 0 && v.VibDepth != 0;

        bool lp = v.Lp0 > 0, hp = v.Hp0 > 0;
        bool lpSweep = lp && v.Lp1 > 0 && v.Lp1 != v.Lp0, hpSweep = hp && v.Hp1 > 0 && v.Hp1 != v.Hp0;
        double lpLog = lpSweep ? Math.Log(v.Lp1 / v.Lp0) : 0, hpLog = hpSweep ? Math.Log(v.Hp1 / v.Hp0) : 0;
        double lpA = lp ? Coef(v.Lp0) : 0, hpA = hp ? Coef(v.Hp0) : 0;
        Span<double> lpS = stackalloc double[4];
        Span<double> hpS = stackalloc double[4];
        lpS.Clear();
        hpS.Clear();
        int poles = Math.Clamp(v.Poles, 1, 4);

        ulong rng = SplitMix(job.Seed) | 1;
        double b0 = 0, b1 = 0, b2 = 0, b3 = 0, b4 = 0, b5 = 0, b6 = 0;
        double phase = 0;
        var wave = v.Wave;
        int partials = v.Harmonics > 0 ? v.Harmonics : wave == WaveKind.Saw ? 10 : 5;
        bool linear = v.LinearSweep;
        double vibDelay = v.VibDelay, vibRate = v.VibRate, vibAmount = v.VibDepth / 12 * Math.Log(2);

        Span<double> x = stackalloc double[ControlStep];
        long end = Math.Min(total, left.Length - job.Start);
        double env = Envelope(0, gate, rel, attack, decay, sustain, atGate);
        for (long blk = 0; blk < end; blk += ControlStep)
        {
            int cnt = (int)Math.Min(ControlStep, end - blk);
            var xs = x.Slice(0, cnt);

            // pitch and filter corners move once a block; the phase stays continuous
            double u = blk >= gate ? 1 : (double)blk / gate; // progress of sweeps over the held time
            double f = !sweep ? f0 : linear ? f0 + (f1 - f0) * u : f0 * Math.Exp(sweepLog * u);
            if (vib)
            {
                double t = blk / SR - vibDelay;
                if (t > 0) f *= Math.Exp(vibAmount * SinCycle(Frac(vibRate * t)));
            }
            if (lpSweep) lpA = Coef(v.Lp0 * Math.Exp(lpLog * u));
            if (hpSweep) hpA = Coef(v.Hp0 * Math.Exp(hpLog * u));
            double dph = f / SR;

            switch (wave)
            {
                case WaveKind.Sine:
                    for (int k = 0; k < cnt; k++) { xs[k] = SinCycle(phase); phase = Wrap(phase + dph); }
                    break;
                case WaveKind.Triangle:
                    for (int k = 0; k < cnt; k++)
                    {
                        xs[k] = phase < 0.25 ? 4 * phase : phase < 0.75 ? 2 - 4 * phase : 4 * phase - 4;
                        phase = Wrap(phase + dph);
                    }
                    break;
                case WaveKind.Square:
                    for (int k = 0; k < cnt; k++) { xs[k] = Square(phase, f, partials); phase = Wrap(phase + dph); }
                    break;
                case WaveKind.Saw:
                    for (int k = 0; k < cnt; k++) { xs[k] = Saw(phase, f, partials); phase = Wrap(phase + dph); }
                    break;
                case WaveKind.Noise:
                    for (int k = 0; k < cnt; k++) xs[k] = NextWhite(ref rng);
                    break;
                default:
                    for (int k = 0; k < cnt; k++)
                    {
                        double w = NextWhite(ref rng);
                        b0 = 0.99886 * b0 + w * 0.0555179;
                        b1 = 0.99332 * b1 + w * 0.0750759;
                        b2 = 0.96900 * b2 + w * 0.1538520;
                        b3 = 0.86650 * b3 + w * 0.3104856;
                        b4 = 0.55000 * b4 + w * 0.5329522;
                        b5 = -0.7616 * b5 - w * 0.0168980;
                        xs[k] = (b0 + b1 + b2 + b3 + b4 + b5 + b6 + w * 0.5362) * 0.11;
                        b6 = w * 0.115926;
                    }
                    break;
            }
            if (lp)
                for (int p = 0; p < poles; p++)
                {
                    double st = lpS[p];
                    for (int k = 0; k < cnt; k++) { st += lpA * (xs[k] - st); xs[k] = st; }
                    lpS[p] = st;
                }
            if (hp)
                for (int p = 0; p < poles; p++)
                {
                    double st = hpS[p];
                    for (int k = 0; k < cnt; k++) { st += hpA * (xs[k] - st); xs[k] -= st; }
                    hpS[p] = st;
                }

            // the envelope runs straight between block ends
            double envEnd = Envelope(blk + cnt, gate, rel, attack, decay, sustain, atGate);
            double de = (envEnd - env) / cnt;
            var l = left.AsSpan((int)(job.Start + blk), cnt);
            if (right == null)
                for (int k = 0; k < cnt; k++) { l[k] += (float)(xs[k] * env) * pl; env += de; }
            else
            {
                var r = right.AsSpan((int)(job.Start + blk), cnt);
                for (int k = 0; k < cnt; k++)
                {
                    float sm = (float)(xs[k] * env);
                    l[k] += sm * pl;
                    r[k] += sm * pr;
                    env += de;
                }
            }
            env = envEnd;
        }
    }

    private static double Wrap(double p) => p >= 1 ? p - Math.Floor(p) : p;

    private static double Envelope(long i, int gate, int rel, double attack, double decay, double sustain, double atGate)
    {
        if (i < gate) return Level(i, attack, decay, sustain);
        if (i >= gate + rel) return 0;
        double r = 1 - (double)(i - gate) / rel;
        return atGate * r * r;
    }

    /// <summary>Attack (straight up), decay (falling fast, then slower) to the sustain level.</summary>
    private static double Level(double i, double attack, double decay, double sustain)
    {
        if (i < attack) return i / attack;
        double j = i - attack;
        if (j < decay)
        {
            double u = 1 - j / decay;
            return 1 - (1 - sustain) * (1 - u * u);
        }
        return sustain;
    }

    private static double Coef(double hz) => 1 - Math.Exp(-TwoPi * Math.Min(hz, SR * 0.49) / SR);

    /// <summary>Odd partials 1, 3, 5... at 1/k, stopped below the top partial frequency.</summary>
    private static double Square(double phase, double f, int partials)
    {
        double s1 = SinCycle(phase), c = SinCycle(Frac(phase + 0.25));
        double c2 = 2 * (2 * c * c - 1);
        double sum = s1, prev = -s1, cur = s1;
        int n = Math.Min(partials, (int)((TopPartial / Math.Max(f, 1) + 1) / 2));
        for (int k = 1; k < n; k++)
        {
            double next = c2 * cur - prev;
            prev = cur;
            cur = next;
            sum += cur * Inverse[2 * k + 1];
        }
        return sum * (4 / Math.PI) * 0.85;
    }

    /// <summary>Every partial at 1/k, stopped below the top partial frequency.</summary>
    private static double Saw(double phase, double f, int partials)
    {
        double s1 = SinCycle(phase), c2 = 2 * SinCycle(Frac(phase + 0.25));
        double sum = s1, prev = 0, cur = s1;
        int n = Math.Min(partials, (int)(TopPartial / Math.Max(f, 1)));
        for (int k = 2; k <= n; k++)
        {
            double next = c2 * cur - prev;
            prev = cur;
            cur = next;
            sum += cur * Inverse[k];
        }
        return sum * (2 / Math.PI) * 0.85;
    }

    private static double NextWhite(ref ulong s)
    {
        s ^= s << 13;
        s ^= s >> 7;
        s ^= s << 17;
        return (s >> 11) * (2.0 / (1UL << 53)) - 1;
    }

    public static ulong SplitMix(ulong z)
    {
        z += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}

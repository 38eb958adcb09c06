using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace AlienBox.Engine;

/// <summary>One playing voice as the game saw it at the end of a frame.</summary>
internal struct VoiceState
{
    public long Id;
    public int SeekGen;
    /// <summary>Where the mixer starts this voice if it has not seen it (or its seek generation) before.</summary>
    public double Start;
    public AudioClip Clip;
    public float GainL, GainR;
    public float Rate;
    public bool Loop;
    /// <summary>Paused (by the source or the global pause): silent, position held.</summary>
    public bool Held;
}

/// <summary>Every voice of one frame. Three of them pass between the game and the mixer.</summary>
internal sealed class MixSnapshot
{
    public VoiceState[] Voices = new VoiceState[32];
    public int Count;
    public float Master = 1f;

    public void Add(in VoiceState v)
    {
        if (Count == Voices.Length) Array.Resize(ref Voices, Voices.Length * 2);
        Voices[Count++] = v;
    }
}

/// <summary>
/// Sums the playing voices into 44.1 kHz interleaved stereo. The game publishes a snapshot at the end
/// of each frame; the mixer takes the newest one whenever it mixes (a lock-free triple buffer, so the
/// two sides may even run on different threads, one writer and one reader). Each voice keeps its own
/// cursor here, resampled by linear interpolation at its pitch; volume changes, pauses and stops ramp
/// over a few milliseconds so they do not click; a limiter and a soft knee keep the sum below -1 dBFS.
/// Nothing is allocated once the voice list has grown to the number of voices in use.
/// </summary>
internal sealed class AudioMixer
{
    private const int Chunk = 1024;
    private const int RampFrames = 256;
    private const int FreshBit = 4;

    /// <summary>Above this level the limiter pulls the gain down and the soft knee starts to bend.</summary>
    internal const float Knee = 0.75f;

    /// <summary>No output sample goes above this (-1.1 dBFS).</summary>
    internal const float Ceiling = 0.88f;

    private static readonly float Attack = 1f - MathF.Exp(-1f / (0.001f * AudioClip.SampleRate));
    private static readonly float Release = 1f - MathF.Exp(-1f / (0.150f * AudioClip.SampleRate));

    private readonly MixSnapshot[] _snaps = [new(), new(), new()];
    private int _write;
    private int _middle = 1;
    private int _read = 2;

    private MixVoice[] _voices = new MixVoice[32];
    private int _count;
    private readonly float[] _acc = new float[Chunk * 2];
    private float _master = 1f;
    private float _masterNow = 1f;
    private float _env = 1f;

    private struct MixVoice
    {
        public long Id;
        public int SeekGen;
        public short[] Data;
        public int Channels;
        public int Frames;
        public double Cursor;
        public float GainL, GainR, TargetL, TargetR;
        public double Rate;
        public bool Loop, Held, Done, Orphan;
    }

    /// <summary>Clips up to this long render on the spot when they first play (a few milliseconds).</summary>
    internal const int ShortClipFrames = AudioClip.SampleRate;

    /// <summary>Longer clips not rendered yet render on a worker and join once ready (see AudioSystem).</summary>
    public bool RenderLongClipsAhead { get; set; }

    /// <summary>Voices the mixer is sounding (or fading out) now.</summary>
    public int VoiceCount => _count;

    // ---- the game's side (one writer) ----

    public MixSnapshot BeginPublish()
    {
        var s = _snaps[_write];
        s.Count = 0;
        return s;
    }

    public void EndPublish() => _write = Interlocked.Exchange(ref _middle, _write | FreshBit) & 3;

    // ---- the mixer's side (one reader) ----

    /// <summary>Fills <paramref name="interleavedStereo"/> (left, right, left, ...) and returns the frames written.</summary>
    public int Mix(Span<short> interleavedStereo)
    {
        if ((Volatile.Read(ref _middle) & FreshBit) != 0)
        {
            _read = Interlocked.Exchange(ref _middle, _read) & 3;
            Reconcile(_snaps[_read]);
        }
        int frames = interleavedStereo.Length / 2;
        if ((interleavedStereo.Length & 1) != 0) interleavedStereo[^1] = 0;
        for (int off = 0; off < frames; off += Chunk)
        {
            int n = Math.Min(Chunk, frames - off);
            var acc = _acc.AsSpan(0, n * 2);
            acc.Clear();
            for (int v = 0; v < _count; v++) Render(ref _voices[v], acc, n);
            Compact();
            Limit(acc, interleavedStereo.Slice(off * 2, n * 2));
        }
        return frames;
    }

    private void Reconcile(MixSnapshot snap)
    {
        _master = snap.Master;
        for (int i = 0; i < _count; i++) _voices[i].Orphan = true;
        for (int k = 0; k < snap.Count; k++)
        {
            ref var sv = ref snap.Voices[k];
            float tl = sv.Held ? 0f : sv.GainL, tr = sv.Held ? 0f : sv.GainR;
            int j = Find(sv.Id);
            if (j < 0)
            {
                var clip = sv.Clip;
                if (RenderLongClipsAhead && !clip.isReady && clip.samples > ShortClipFrames)
                {
                    // a later snapshot brings it again, by then perhaps rendered
                    clip.PrepareInBackground();
                    continue;
                }
                if (_count == _voices.Length) Array.Resize(ref _voices, _voices.Length * 2);
                bool fromStart = sv.Start <= 0;
                _voices[_count++] = new MixVoice
                {
                    Id = sv.Id,
                    SeekGen = sv.SeekGen,
                    Data = clip.Data,
                    Channels = clip.channels,
                    Frames = clip.samples,
                    Cursor = sv.Start,
                    GainL = fromStart ? tl : 0f,
                    GainR = fromStart ? tr : 0f,
                    TargetL = tl,
                    TargetR = tr,
                    Rate = sv.Rate,
                    Loop = sv.Loop,
                    Held = sv.Held,
                    Done = clip.samples == 0 || (!sv.Loop && sv.Start >= clip.samples),
                };
                continue;
            }
            ref var v = ref _voices[j];
            v.Orphan = false;
            if (v.SeekGen != sv.SeekGen)
            {
                v.SeekGen = sv.SeekGen;
                v.Cursor = sv.Start;
                v.Done = v.Frames == 0 || (!sv.Loop && sv.Start >= v.Frames);
                v.GainL = v.GainR = 0f;
            }
            v.TargetL = tl;
            v.TargetR = tr;
            v.Rate = sv.Rate;
            v.Loop = sv.Loop;
            v.Held = sv.Held;
        }
        for (int i = 0; i < _count; i++)
        {
            ref var v = ref _voices[i];
            if (v.Orphan) v.TargetL = v.TargetR = 0f;
        }
    }

    private int Find(long id)
    {
        for (int i = 0; i < _count; i++) if (_voices[i].Id == id) return i;
        return -1;
    }

    private static void Render(ref MixVoice v, Span<float> acc, int n)
    {
        if (v.Done) return;
        bool ramp = v.GainL != v.TargetL || v.GainR != v.TargetR;
        if (!ramp && v.TargetL == 0f && v.TargetR == 0f)
        {
            // silent: a held voice keeps its place, a muted one moves on
            if (!v.Held && !v.Orphan) Skip(ref v, n);
            return;
        }
        int rampN = ramp ? Math.Min(n, RampFrames) : 0;
        float gl = v.GainL, gr = v.GainR;
        float dl = ramp ? (v.TargetL - gl) / rampN : 0f, dr = ramp ? (v.TargetR - gr) / rampN : 0f;
        int frames = v.Frames;
        double c = v.Cursor, rate = v.Rate;
        bool fading = v.Held || v.Orphan;
        ref short data = ref MemoryMarshal.GetArrayDataReference(v.Data);
        ref float sum = ref MemoryMarshal.GetReference(acc);
        int i = 0;
        while (i < n)
        {
            if (i == rampN && ramp)
            {
                gl = v.TargetL;
                gr = v.TargetR;
                dl = dr = 0f;
                if (fading && gl == 0f && gr == 0f) break; // faded out: hold here
            }
            if (c >= frames)
            {
                if (!v.Loop) { v.Done = true; break; }
                c %= frames;
            }
            // frames that can be made before the next sample runs past the clip's end
            int m = n - i;
            if (i < rampN) m = Math.Min(m, rampN - i);
            double room = frames - 1 - c;
            if (rate > 0) m = (int)Math.Min(m, Math.Max(0, Math.Ceiling(room / rate) - 1));
            else if (room <= 0) m = 0;
            if (m > 0)
            {
                if (v.Channels == 2)
                    for (int k = 0; k < m; k++, i++)
                    {
                        int ip = (int)c;
                        float f = (float)(c - ip);
                        float l0 = Unsafe.Add(ref data, ip * 2), r0 = Unsafe.Add(ref data, ip * 2 + 1);
                        float l1 = Unsafe.Add(ref data, ip * 2 + 2), r1 = Unsafe.Add(ref data, ip * 2 + 3);
                        Unsafe.Add(ref sum, i * 2) += (l0 + (l1 - l0) * f) * gl;
                        Unsafe.Add(ref sum, i * 2 + 1) += (r0 + (r1 - r0) * f) * gr;
                        gl += dl;
                        gr += dr;
                        c += rate;
                    }
                else
                    for (int k = 0; k < m; k++, i++)
                    {
                        int ip = (int)c;
                        float f = (float)(c - ip);
                        float s0 = Unsafe.Add(ref data, ip), s1 = Unsafe.Add(ref data, ip + 1);
                        float x = s0 + (s1 - s0) * f;
                        Unsafe.Add(ref sum, i * 2) += x * gl;
                        Unsafe.Add(ref sum, i * 2 + 1) += x * gr;
                        gl += dl;
                        gr += dr;
                        c += rate;
                    }
                continue;
            }
            // the last sample of the clip: its neighbour is the start again (loop) or silence
            {
                int ip = Math.Min((int)c, frames - 1);
                float f = (float)(c - ip);
                int ip1 = ip + 1 < frames ? ip + 1 : v.Loop ? 0 : -1;
                if (v.Channels == 2)
                {
                    float l0 = Unsafe.Add(ref data, ip * 2), r0 = Unsafe.Add(ref data, ip * 2 + 1);
                    float l1 = ip1 >= 0 ? Unsafe.Add(ref data, ip1 * 2) : 0f, r1 = ip1 >= 0 ? Unsafe.Add(ref data, ip1 * 2 + 1) : 0f;
                    Unsafe.Add(ref sum, i * 2) += (l0 + (l1 - l0) * f) * gl;
                    Unsafe.Add(ref sum, i * 2 + 1) += (r0 + (r1 - r0) * f) * gr;
                }
                else
                {
                    float s0 = Unsafe.Add(ref data, ip);
                    float s1 = ip1 >= 0 ? Unsafe.Add(ref data, ip1) : 0f;
                    float x = s0 + (s1 - s0) * f;
                    Unsafe.Add(ref sum, i * 2) += x * gl;
                    Unsafe.Add(ref sum, i * 2 + 1) += x * gr;
                }
                gl += dl;
                gr += dr;
                c += rate;
                i++;
            }
        }
        if (!v.Loop && c >= frames) v.Done = true;
        v.Cursor = c;
        if (ramp && i >= rampN) { v.GainL = v.TargetL; v.GainR = v.TargetR; }
        else { v.GainL = gl; v.GainR = gr; }
    }

    private static void Skip(ref MixVoice v, int n)
    {
        double c = v.Cursor + v.Rate * n;
        if (c >= v.Frames)
        {
            if (v.Loop && v.Frames > 0) c %= v.Frames;
            else v.Done = true;
        }
        v.Cursor = c;
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            ref var v = ref _voices[r];
            bool gone = v.Done || (v.Orphan && v.GainL == 0f && v.GainR == 0f);
            if (gone) continue;
            if (w != r) _voices[w] = v;
            w++;
        }
        for (int i = w; i < _count; i++) _voices[i] = default;
        _count = w;
    }

    private void Limit(Span<float> acc, Span<short> output)
    {
        float env = _env;
        int n = acc.Length / 2;
        // a change of master level ramps like any other gain
        float master = _masterNow, step = (_master - master) / RampFrames;
        for (int i = 0; i < n; i++)
        {
            if (master != _master) master = MathF.Abs(_master - master) <= MathF.Abs(step) ? _master : master + step;
            float scale = master * (1f / 32768f);
            float l = acc[i * 2] * scale, r = acc[i * 2 + 1] * scale;
            float a = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            float want = a > Knee ? Knee / a : 1f;
            env += (want - env) * (want < env ? Attack : Release);
            output[i * 2] = ToShort(Soft(l * env));
            output[i * 2 + 1] = ToShort(Soft(r * env));
        }
        _env = env;
        _masterNow = master;
    }

    /// <summary>Straight below the knee, then bending smoothly toward the ceiling, never reaching it.</summary>
    internal static float Soft(float x)
    {
        float ax = MathF.Abs(x);
        if (ax <= Knee) return x;
        float y = Knee + (Ceiling - Knee) * MathF.Tanh((ax - Knee) / (Ceiling - Knee));
        return x < 0 ? -y : y;
    }

    private static short ToShort(float x) => (short)(x * 32767f);
}

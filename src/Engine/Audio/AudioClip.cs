namespace AlienBox.Engine;

/// <summary>
/// A sound: 16-bit PCM at 44.1 kHz, mono or stereo (interleaved). Its length is known at once; the
/// samples of a synthesised clip are rendered on first use, or ahead of time by <see cref="Prepare"/>
/// (safe to call from a worker thread while the game runs).
/// </summary>
public sealed class AudioClip
{
    public const int SampleRate = 44_100;

    private readonly object _gate = new();
    private Func<short[]>? _render;
    private short[]? _data;
    private int _queued; // 1 once a worker has been asked to render

    public string Name { get; }

    /// <summary>1 (mono) or 2 (stereo, interleaved left, right).</summary>
    public int channels { get; }

    /// <summary>Length in sample frames (one sample per channel).</summary>
    public int samples { get; }

    /// <summary>Length in seconds.</summary>
    public float length => (float)((double)samples / SampleRate);

    /// <summary>True once the samples exist (rendering never waits after this).</summary>
    public bool isReady => Volatile.Read(ref _data) != null;

    /// <summary>Set when rendering failed; the clip then plays as silence.</summary>
    public Exception? RenderError { get; private set; }

    private AudioClip(string name, int channels, int frames, short[]? data, Func<short[]>? render)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "a clip has 1 or 2 channels");
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        this.Name = name;
        this.channels = channels;
        samples = frames;
        _data = data;
        _render = render;
    }

    /// <summary>A clip from samples made elsewhere (interleaved when stereo).</summary>
    public static AudioClip Create(string name, short[] interleaved, int channels)
    {
        ArgumentNullException.ThrowIfNull(interleaved);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "a clip has 1 or 2 channels");
        if (interleaved.Length % channels != 0) throw new ArgumentException("the sample count is not a whole number of frames", nameof(interleaved));
        return new AudioClip(name, channels, interleaved.Length / channels, interleaved, null);
    }

    /// <summary>A clip whose samples <paramref name="render"/> makes on first use (frames x channels of them).</summary>
    public static AudioClip Create(string name, int channels, int frames, Func<short[]> render)
    {
        ArgumentNullException.ThrowIfNull(render);
        return new AudioClip(name, channels, frames, null, render);
    }

    /// <summary>Renders the samples now if they are not there yet. Idempotent and thread-safe.</summary>
    public void Prepare() => _ = Data;

    /// <summary>Renders the samples on a worker if they are not there yet; returns at once. Asks once.</summary>
    public void PrepareInBackground()
    {
        if (isReady || Interlocked.Exchange(ref _queued, 1) != 0) return;
        ThreadPool.UnsafeQueueUserWorkItem(static c => c.Prepare(), this, preferLocal: false);
    }

    /// <summary>The interleaved samples, rendered on first use (a second thread asking meanwhile waits for the first).</summary>
    public short[] Data => Volatile.Read(ref _data) ?? RenderNow();

    private short[] RenderNow()
    {
        lock (_gate)
        {
            if (_data != null) return _data;
            short[] d;
            try
            {
                d = _render!();
                if (d.Length != samples * channels)
                    throw new InvalidOperationException($"clip {Name} rendered {d.Length} samples instead of {samples * channels}");
            }
            catch (Exception e)
            {
                RenderError = e;
                d = new short[samples * channels];
            }
            _render = null;
            Volatile.Write(ref _data, d);
            return d;
        }
    }

    public override string ToString() => Name;
}

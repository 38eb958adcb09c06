namespace AlienBox.Desktop;

/// <summary>
/// A lock-free ring of interleaved stereo samples between exactly one writer (the main thread, which
/// mixes) and one reader (the sound device's thread, which plays). Positions only grow; each side
/// publishes its own with a release write and reads the other's with an acquire read.
/// </summary>
public sealed class SampleRing
{
    private readonly short[] _data;
    private readonly int _mask;
    private long _written; // frames, only the writer moves it
    private long _read;    // frames, only the reader moves it

    /// <param name="capacityFrames">Rounded up to a power of two.</param>
    public SampleRing(int capacityFrames)
    {
        int n = 1;
        while (n < capacityFrames) n <<= 1;
        _data = new short[n * 2];
        _mask = n - 1;
    }

    public int CapacityFrames => _mask + 1;

    /// <summary>Frames waiting to be read.</summary>
    public int Count => (int)(Volatile.Read(ref _written) - Volatile.Read(ref _read));

    /// <summary>Frames that can be written now.</summary>
    public int Free => CapacityFrames - Count;

    /// <summary>Writer: appends up to Free frames of interleaved stereo; returns the frames taken.</summary>
    public int Write(ReadOnlySpan<short> interleaved)
    {
        long w = _written;
        int frames = Math.Min(interleaved.Length / 2, CapacityFrames - (int)(w - Volatile.Read(ref _read)));
        for (int i = 0; i < frames; i++)
        {
            int at = (int)((w + i) & _mask) * 2;
            _data[at] = interleaved[i * 2];
            _data[at + 1] = interleaved[i * 2 + 1];
        }
        Volatile.Write(ref _written, w + frames);
        return frames;
    }

    /// <summary>Reader: takes up to <paramref name="frames"/> frames into the destination; returns the frames read.</summary>
    public unsafe int Read(short* destination, int frames)
    {
        long r = _read;
        int n = Math.Min(frames, (int)(Volatile.Read(ref _written) - r));
        for (int i = 0; i < n; i++)
        {
            int at = (int)((r + i) & _mask) * 2;
            destination[i * 2] = _data[at];
            destination[i * 2 + 1] = _data[at + 1];
        }
        Volatile.Write(ref _read, r + n);
        return n;
    }

    /// <summary>Reader side only: drops what is waiting (a new start).</summary>
    public void Clear() => Volatile.Write(ref _read, Volatile.Read(ref _written));
}

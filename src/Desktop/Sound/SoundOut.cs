using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using AlienBox.Engine;
using Raylib_cs;

namespace AlienBox.Desktop;

/// <summary>Where the sound comes from: 44.1 kHz stereo, interleaved, 16-bit. Returns the frames written.</summary>
public interface ISampleSource
{
    int Mix(Span<short> interleavedStereo);
}

/// <summary>The world's mixer as a sample source.</summary>
public sealed class WorldMixer : ISampleSource
{
    private readonly World _world;
    public WorldMixer(World world) => _world = world;
    public int Mix(Span<short> interleavedStereo) => _world.Audio.Mix(interleavedStereo);
}

/// <summary>
/// Feeds a mixer to the sound device and/or a WAV file. With a device, the main thread mixes once a
/// frame into a lock-free ring, keeping it filled a little ahead of the device (the largest piece the
/// device has asked for, plus 46 ms); the device's own thread takes what it needs from the ring through
/// a Raylib audio stream callback. So the mixer is only ever called on the main thread, the device never
/// waits on the game's frames, and the WAV holds exactly what was sent to the device. Without a device
/// (none found, or --mute), a recording is mixed one frame's worth each frame.
/// Without a sound device the game runs the same and says so once in the log; the sound library's own
/// complaints are kept off the console by not opening a device where none can exist.
/// </summary>
public sealed unsafe class SoundOut : IDisposable
{
    public const int SampleRate = 44_100;
    /// <summary>Frames of margin kept in the ring beyond the device's largest request (46 ms).</summary>
    public const int MarginFrames = 2048;
    private const int ChunkFrames = 1024;

    // the device calls back into one place: one device per process
    private static SampleRing? _ring;
    private static int _maxRequest;
    private static int _underruns;
    private static int _open;

    private readonly ISampleSource _source;
    private readonly WavWriter? _wav;
    private readonly short[] _buffer = new short[ChunkFrames * 2];
    private AudioStream _stream;
    private bool _deviceOpen;
    private bool _paused;
    private double _carry;
    private bool _disposed;

    /// <summary>True when the sound goes to a device.</summary>
    public bool HasDevice => _deviceOpen;
    /// <summary>Frames mixed and sent on (to the device's ring or the file) so far.</summary>
    public long FramesOut { get; private set; }
    /// <summary>Times the device found the ring short and played silence for the rest.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "The figures of the device this sound output opened (its one callback keeps them where it can reach them: one device per process)")]
    public int Underruns => Volatile.Read(ref _underruns);
    /// <summary>The largest piece the device has asked for at once, in frames.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "The figures of the device this sound output opened (its one callback keeps them where it can reach them: one device per process)")]
    public int DeviceRequestFrames => Volatile.Read(ref _maxRequest);

    /// <param name="useDevice">Try the sound device (false for --mute).</param>
    /// <param name="recordPath">--record-audio FILE, or null.</param>
    public SoundOut(ISampleSource source, bool useDevice, string? recordPath, GameLog log)
    {
        _source = source;
        if (recordPath != null)
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(recordPath));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            _wav = new WavWriter(recordPath, SampleRate, 2)
            {
                // a full disk stops the recording, not the game: said once
                Failed = why => log.Said($"the recording {recordPath} stopped: it cannot be written any more ({why})"),
            };
        }
        if (!useDevice) return;
        if (!DeviceLikely(out var why))
        {
            log.Write($"No sound device ({why}): the game runs without sound");
            return;
        }
        if (Interlocked.Exchange(ref _open, 1) == 1) throw new InvalidOperationException("the sound device is already open in this process");
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Volatile.Write(ref _open, 0);
            log.Write("No sound device (it could not be opened): the game runs without sound");
            return;
        }
        _ring = new SampleRing(32768);
        Volatile.Write(ref _maxRequest, 0);
        Volatile.Write(ref _underruns, 0);
        _stream = Raylib.LoadAudioStream(SampleRate, 16, 2);
        if (!Raylib.IsAudioStreamValid(_stream))
        {
            Raylib.CloseAudioDevice();
            Volatile.Write(ref _open, 0);
            log.Write("No sound device (no audio stream): the game runs without sound");
            return;
        }
        _deviceOpen = true;
        // the ring starts with a little silence, so that the device never starts on an empty stream
        Array.Clear(_buffer);
        _ring.Write(_buffer);
        Raylib.SetAudioStreamCallback(_stream, &Fill);
        Raylib.PlayAudioStream(_stream);
    }

    /// <summary>The device's thread: the next frames from the ring, silence where it is short.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        var ring = _ring;
        var dst = (short*)buffer;
        int want = (int)frames;
        if (want > Volatile.Read(ref _maxRequest)) Volatile.Write(ref _maxRequest, want);
        int got = ring?.Read(dst, want) ?? 0;
        if (got < want)
        {
            new Span<short>(dst + got * 2, (want - got) * 2).Clear();
            if (got > 0 || ring != null) Interlocked.Increment(ref _underruns);
        }
    }

    /// <summary>
    /// True when a sound device can exist here: a sound server's socket (PulseAudio, PipeWire) or ALSA
    /// devices. Where neither exists, opening one only makes the sound library print its failures.
    /// </summary>
    public static bool DeviceLikely(out string reason)
    {
        reason = "";
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        var pulse = Environment.GetEnvironmentVariable("PULSE_SERVER");
        if (!string.IsNullOrEmpty(pulse))
        {
            // a local server given by its socket must have it; a network address is taken on trust
            if (!pulse.StartsWith("unix:", StringComparison.Ordinal) || File.Exists(pulse[5..])) return true;
        }
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        var sockets = new List<string> { "/run/pulse/native", "/var/run/pulse/native" };
        if (!string.IsNullOrEmpty(runtime)) { sockets.Add(Path.Combine(runtime, "pulse", "native")); sockets.Add(Path.Combine(runtime, "pipewire-0")); }
        foreach (var sock in sockets)
            if (File.Exists(sock)) return true;
        try
        {
            if (Directory.Exists("/dev/snd") && Directory.GetFiles("/dev/snd", "pcmC*").Length > 0) return true;
        }
        catch (UnauthorizedAccessException) { }
        catch (IOException) { }
        reason = "no sound server and no /dev/snd";
        return false;
    }

    /// <summary>Once a frame, on the main thread: tops the device's ring up, or records a frame's worth.</summary>
    public void Pump(double frameSeconds)
    {
        if (_disposed || _paused) return;
        if (_deviceOpen)
        {
            var ring = _ring!;
            int target = Math.Min(ring.CapacityFrames - ChunkFrames, DeviceRequestFrames + MarginFrames);
            while (ring.Count < target)
            {
                int n = Math.Min(ChunkFrames, target - ring.Count);
                var span = _buffer.AsSpan(0, n * 2);
                _source.Mix(span);
                ring.Write(span);
                _wav?.Write(span);
                FramesOut += n;
            }
            return;
        }
        if (_wav == null) return;
        double exact = frameSeconds * SampleRate + _carry;
        long frames = (long)exact;
        _carry = exact - frames;
        while (frames > 0)
        {
            int n = (int)Math.Min(frames, ChunkFrames);
            var span = _buffer.AsSpan(0, n * 2);
            _source.Mix(span);
            _wav.Write(span);
            FramesOut += n;
            frames -= n;
        }
    }

    /// <summary>Holds the sound (the window lost focus); <see cref="Resume"/> takes it up again.</summary>
    public void Pause()
    {
        if (_paused) return;
        _paused = true;
        if (_deviceOpen) Raylib.PauseAudioStream(_stream);
    }

    public void Resume()
    {
        if (!_paused) return;
        _paused = false;
        if (_deviceOpen) Raylib.ResumeAudioStream(_stream);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_deviceOpen)
        {
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            Raylib.CloseAudioDevice();
            _deviceOpen = false;
            _ring = null;
            Volatile.Write(ref _open, 0);
        }
        _wav?.Dispose();
    }
}

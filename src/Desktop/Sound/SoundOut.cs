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
/// Feeds a mixer to the sound device through a Raylib audio stream, and/or to a WAV file. With a device,
/// the device sets the pace: each time it has played one of the stream's two buffers, the main thread
/// mixes the next (<see cref="Pump"/>), so nothing is lost or doubled and the WAV holds exactly what was
/// played. Without a device (none found, or --mute), a recording is mixed one frame's worth each frame.
/// Without a sound device the game runs the same and says so once in the log; the sound library's own
/// complaints are kept off the console by not opening a device where none can exist.
/// </summary>
public sealed unsafe class SoundOut : IDisposable
{
    public const int SampleRate = 44_100;
    /// <summary>Frames a stream buffer holds: 2048 (46 ms), two buffers in flight.</summary>
    public const int BufferFrames = 2048;

    private readonly ISampleSource _source;
    private readonly WavWriter? _wav;
    private readonly short[] _buffer = new short[BufferFrames * 2];
    private AudioStream _stream;
    private bool _deviceOpen;
    private bool _paused;
    private double _carry;
    private bool _disposed;

    /// <summary>True when the sound goes to a device.</summary>
    public bool HasDevice => _deviceOpen;
    /// <summary>Frames handed to the device or the file so far.</summary>
    public long FramesOut { get; private set; }
    /// <summary>Times the device had played everything before the next buffer was ready.</summary>
    public int Underruns { get; private set; }

    /// <param name="useDevice">Try the sound device (false for --mute).</param>
    /// <param name="recordPath">--record-audio FILE, or null.</param>
    public SoundOut(ISampleSource source, bool useDevice, string? recordPath, GameLog log)
    {
        _source = source;
        if (recordPath != null)
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(recordPath));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            _wav = new WavWriter(recordPath, SampleRate, 2);
        }
        if (!useDevice) return;
        if (!DeviceLikely(out var why))
        {
            log.Write($"No sound device ({why}): the game runs without sound");
            return;
        }
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Write("No sound device (it could not be opened): the game runs without sound");
            return;
        }
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        _stream = Raylib.LoadAudioStream(SampleRate, 16, 2);
        if (!Raylib.IsAudioStreamValid(_stream))
        {
            Raylib.CloseAudioDevice();
            log.Write("No sound device (no audio stream): the game runs without sound");
            return;
        }
        _deviceOpen = true;
        // prime both buffers with silence, so that the device never starts on an empty stream
        Array.Clear(_buffer);
        fixed (short* p = _buffer)
        {
            Raylib.UpdateAudioStream(_stream, p, BufferFrames);
            Raylib.UpdateAudioStream(_stream, p, BufferFrames);
        }
        Raylib.PlayAudioStream(_stream);
    }

    /// <summary>
    /// True when a sound device can exist here: a sound server's socket (PulseAudio, PipeWire) or ALSA
    /// devices. Where neither exists, opening one only makes the sound library print its failures.
    /// </summary>
    public static bool DeviceLikely(out string reason)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) { reason = ""; return true; }
        var pulse = Environment.GetEnvironmentVariable("PULSE_SERVER");
        if (!string.IsNullOrEmpty(pulse)) { reason = ""; return true; }
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        var sockets = new List<string> { "/run/pulse/native", "/var/run/pulse/native" };
        if (!string.IsNullOrEmpty(runtime)) { sockets.Add(Path.Combine(runtime, "pulse", "native")); sockets.Add(Path.Combine(runtime, "pipewire-0")); }
        foreach (var sock in sockets)
            if (File.Exists(sock)) { reason = ""; return true; }
        try
        {
            if (Directory.Exists("/dev/snd") && Directory.GetFiles("/dev/snd", "pcmC*").Length > 0) { reason = ""; return true; }
        }
        catch (UnauthorizedAccessException) { }
        catch (IOException) { }
        reason = "no sound server and no /dev/snd";
        return false;
    }

    /// <summary>Once a frame, on the main thread: refills the device's played buffers, or records a frame's worth.</summary>
    public void Pump(double frameSeconds)
    {
        if (_disposed || _paused) return;
        if (_deviceOpen)
        {
            int refills = 0;
            while (Raylib.IsAudioStreamProcessed(_stream) && refills < 2)
            {
                refills++;
                var span = _buffer.AsSpan();
                _source.Mix(span);
                fixed (short* p = _buffer) Raylib.UpdateAudioStream(_stream, p, BufferFrames);
                _wav?.Write(span);
                FramesOut += BufferFrames;
            }
            if (refills == 2) Underruns++;
            return;
        }
        if (_wav == null) return;
        double exact = frameSeconds * SampleRate + _carry;
        long frames = (long)exact;
        _carry = exact - frames;
        while (frames > 0)
        {
            int n = (int)Math.Min(frames, BufferFrames);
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
        }
        _wav?.Dispose();
    }
}

using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace AlienBox.Engine;

/// <summary>
/// Writes 16-bit PCM (by default 44.1 kHz stereo, the mixer's output) to a WAV file. The header's sizes
/// are brought up to date by <see cref="Flush"/> and <see cref="Dispose"/>. Writing allocates nothing.
/// With <see cref="Failed"/> set, a write that fails (a full disk) stops the recording instead of throwing:
/// the file keeps what was written, and the handler hears why, once.
/// </summary>
public sealed class WavWriter : IDisposable
{
    private const int HeaderBytes = 44;
    private readonly Stream _stream;
    private readonly bool _leaveOpen;
    private readonly long _origin;
    private long _dataBytes;
    private bool _disposed;
    private bool _stopped;

    /// <summary>Called once with the reason when a write fails; the writer then writes nothing more. Null: failures throw.</summary>
    public Action<string>? Failed { get; set; }

    /// <summary>True once a failed write stopped the recording.</summary>
    public bool Stopped => _stopped;

    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>Sample frames written so far.</summary>
    public long FramesWritten => _dataBytes / (2 * Channels);

    public WavWriter(string path, int sampleRate = AudioClip.SampleRate, int channels = 2)
        : this(OpenFile(path), false, sampleRate, channels) { }

    public WavWriter(Stream stream, bool leaveOpen = false, int sampleRate = AudioClip.SampleRate, int channels = 2)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (!stream.CanSeek || !stream.CanWrite) throw new ArgumentException("a WAV file needs a writable, seekable stream", nameof(stream));
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels));
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        _stream = stream;
        _leaveOpen = leaveOpen;
        _origin = stream.Position;
        SampleRate = sampleRate;
        Channels = channels;
        // Needs the origin, rate and channels set above, and leaves the stream where the first
        // sample belongs.
        WriteHeader();
    }

    private static FileStream OpenFile(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // a named pipe would hold the open until something reads it, a device would swallow the sound
        var kind = Hosting.FileKinds.Of(path);
        if (kind is not (Hosting.FileKind.Regular or Hosting.FileKind.Missing or Hosting.FileKind.Unreadable))
            throw new Hosting.FileRefusedException(path, $"{path} is {Hosting.FileKinds.Describe(kind)}, not a file a recording can be written to");
        return new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.Read);
    }

    /// <summary>Appends interleaved samples.</summary>
    public void Write(ReadOnlySpan<short> samples)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_stopped) return;
        try { WriteSamples(samples); }
        catch (IOException e) when (Failed != null) { Stop(e); }
    }

    private void WriteSamples(ReadOnlySpan<short> samples)
    {
        if (BitConverter.IsLittleEndian) _stream.Write(MemoryMarshal.AsBytes(samples));
        else
        {
            Span<byte> b = stackalloc byte[512];
            for (int i = 0; i < samples.Length;)
            {
                int n = Math.Min(256, samples.Length - i);
                for (int k = 0; k < n; k++) BinaryPrimitives.WriteInt16LittleEndian(b.Slice(k * 2), samples[i + k]);
                _stream.Write(b.Slice(0, n * 2));
                i += n;
            }
        }
        _dataBytes += samples.Length * 2L;
    }

    /// <summary>Makes the file on disk a complete WAV file of what has been written so far.</summary>
    public void Flush()
    {
        if (_disposed || _stopped) return;
        try { WriteSizes(); }
        catch (IOException e) when (Failed != null) { Stop(e); }
    }

    private void WriteSizes()
    {
        long end = _stream.Position;
        _stream.Position = _origin;
        WriteHeader();
        _stream.Position = end;
        _stream.Flush();
    }

    private void WriteHeader()
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
        // The size fields have 32 bits; this cap keeps 36 + data from wrapping to a small number.
        uint data = (uint)Math.Min(_dataBytes, uint.MaxValue - 36);
        "RIFF"u8.CopyTo(h);
        // Counts everything after these first 8 bytes: one second of 44.1 kHz stereo is 176,400
        // data bytes, giving 176,436.
        BinaryPrimitives.WriteUInt32LittleEndian(h.Slice(4), 36 + data);
        "WAVE"u8.CopyTo(h.Slice(8));
        "fmt "u8.CopyTo(h.Slice(12));
        BinaryPrimitives.WriteUInt32LittleEndian(h.Slice(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h.Slice(20), 1); // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(h.Slice(22), (ushort)Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h.Slice(24), (uint)SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h.Slice(28), (uint)(SampleRate * Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(h.Slice(32), (ushort)(Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(h.Slice(34), 16);
        "data"u8.CopyTo(h.Slice(36));
        BinaryPrimitives.WriteUInt32LittleEndian(h.Slice(40), data);
        _stream.Write(h);
    }

    /// <summary>A write failed: the file is closed as it stands (what did not reach the disk is dropped) and the handler told.</summary>
    private void Stop(IOException e)
    {
        _stopped = true;
        Close();
        Failed?.Invoke(e.Message);
    }

    private void Close()
    {
        if (_leaveOpen) return;
        try { _stream.Dispose(); }
        catch (IOException) when (_stopped) { }
    }

    public void Dispose()
    {
        if (_disposed) return;
        Flush();
        _disposed = true;
        if (!_stopped) Close();
    }
}

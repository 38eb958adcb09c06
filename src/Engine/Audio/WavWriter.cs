/*
 * Puts samples behind a 44-byte header whose sizes are known only once writing ends. The
 * constructor writes a header for zero bytes, Write appends samples and counts their bytes, and
 * Flush goes back to rewrite the header from that count before returning to the end. Dispose runs
 * Flush, then closes the stream unless the caller keeps it. The byte count and stream position are
 * shared without a lock, so calls must not overlap.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace AlienBox.Engine;

/// <summary>
/// Writes 16-bit PCM (by default 44.1 kHz stereo, the mixer's output) to a WAV file. The header's sizes
/// are brought up to date by <see cref="Flush"/> and <see cref="Dispose"/>. Writing allocates nothing.
/// </summary>
public sealed class WavWriter : IDisposable
{
    private const int HeaderBytes = 44;
    private readonly Stream _stream;
    private readonly bool _leaveOpen;
    /// <summary>
    /// Start of the header, which need not be 0: a stream may already hold other data before it.
    /// </summary>
    private readonly long _origin;
    private long _dataBytes;
    private bool _disposed;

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
        return new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.Read);
    }

    /// <summary>Appends interleaved samples.</summary>
    public void Write(ReadOnlySpan<short> samples)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (BitConverter.IsLittleEndian) _stream.Write(MemoryMarshal.AsBytes(samples));
        else
        {
            // Holds 256 samples, so 600 samples go out as 256, 256 and 88.
            Span<byte> b = stackalloc byte[512];
            for (int i = 0; i < samples.Length;)
            {
                int n = Math.Min(256, samples.Length - i);
                for (int k = 0; k < n; k++) BinaryPrimitives.WriteInt16LittleEndian(b.Slice(k * 2), samples[i + k]);
                _stream.Write(b.Slice(0, n * 2));
                i += n;
            }
        }
        // Counted after the write, so samples whose write throws never reach the header's sizes.
        _dataBytes += samples.Length * 2L;
    }

    /// <summary>Makes the file on disk a complete WAV file of what has been written so far.</summary>
    public void Flush()
    {
        if (_disposed) return;
        // Write appends at the current position, so without restoring this the next samples would
        // overwrite the first ones.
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

    public void Dispose()
    {
        if (_disposed) return;
        // Must come before _disposed is set, because Flush does nothing afterwards.
        Flush();
        _disposed = true;
        if (!_leaveOpen) _stream.Dispose();
    }
}

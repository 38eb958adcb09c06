using AlienBox.Engine.Hosting;

namespace AlienBox.Engine;

/// <summary>
/// The game log: plain lines, kept in memory (scripts and tests read them), written to a file in the
/// data directory and, with --verbose, to the console.
/// </summary>
public sealed class GameLog : IDisposable
{
    /// <summary>
    /// Starts every line that reports a fault: an exception caught at the guarded call site, or an object,
    /// receiver, routine, axis, state or target that game code asked for and that is not there. Play goes on
    /// after such a line; scripts and the benchmark look for the marker.
    /// </summary>
    public const string FaultMarker = "[fault] ";

    private readonly List<string> _lines = new();
    private readonly List<LogFile> _files = new();
    private int _cap = 100_000;

    public bool Console { get; set; }
    public IReadOnlyList<string> Lines => _lines;
    public int Count => _lines.Count;

    /// <summary>Raised after each line; the desktop uses it for nothing, tests may.</summary>
    public event Action<string>? LineWritten;

    /// <summary>The first file the log is still written to (an internal error names it), or null.</summary>
    public string? FilePath
    {
        get
        {
            foreach (var f in _files) if (f.Alive) return f.Path;
            return null;
        }
    }

    /// <summary>
    /// Writes the log to <paramref name="path"/> as well, replacing what it held. Only a regular file is written:
    /// a folder, a named pipe or a device in its place is left alone, and so is a symbolic link unless
    /// <paramref name="followLinks"/> (a file the caller named may be a link; the data folder's own log is
    /// replaced by a new file, never written through a link). A file that cannot be opened, or that fails
    /// later (a full disk), is said once, in the log and on the console, and the log goes on without it.
    /// </summary>
    public void AddFile(string path, bool followLinks = true)
    {
        ArgumentNullException.ThrowIfNull(path);
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var kind = FileKinds.Of(path, followLinks);
            if (kind is not (FileKind.Regular or FileKind.Missing or FileKind.Unreadable))
            {
                Said($"the log file {path} is {FileKinds.Describe(kind)}: left alone, and the log is not written there");
                return;
            }
            FileStream fs;
            if (followLinks) fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1);
            else
            {
                // a new file in the old one's place: creating it exclusively never follows a link that appears meanwhile
                if (kind == FileKind.Regular) File.Delete(path);
                fs = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read, 1);
            }
            _files.Add(new LogFile(path, fs));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Said("the log file " + path + " cannot be written: " + e.Message);
        }
    }

    /// <summary>A line about the run's own files (the log, a recording): in the log and on the console, where a full disk cannot hide it.</summary>
    public void Said(string line)
    {
        Write(line);
        try { System.Console.Error.WriteLine("alienbox: " + line); } catch (IOException) { }
    }

    public void Write(string line)
    {
        if (line.Contains('\n') || line.Contains('\r')) line = line.Replace("\r", "").Replace('\n', ' ');
        if (_lines.Count >= _cap)
        {
            // a runaway fault loop must not eat the memory: keep the newest half
            _lines.RemoveRange(0, _cap / 2);
            _trimmed += _cap / 2;
        }
        _lines.Add(line);
        for (int i = 0; i < _files.Count; i++)
        {
            var f = _files[i];
            if (!f.Alive) continue;
            if (f.TryWrite(line, out var failure)) continue;
            // the disk is full or gone: that file stops here, the run goes on
            Said($"the log file {f.Path} cannot be written any more ({failure}): the log goes on without it");
        }
        if (Console) System.Console.WriteLine(line);
        LineWritten?.Invoke(line);
    }

    private long _trimmed;

    /// <summary>Fault lines written since the log began.</summary>
    public int FaultCount { get; private set; }

    /// <summary>Writes a fault line: the line behind <see cref="FaultMarker"/>.</summary>
    public void Fault(string line)
    {
        FaultCount++;
        Write(FaultMarker + line);
    }

    public static bool IsFault(string line) => line.StartsWith(FaultMarker, StringComparison.Ordinal);

    /// <summary>Total lines ever written (positions stay valid after trimming).</summary>
    public long Total => _trimmed + _lines.Count;

    /// <summary>The line at an absolute position, or null once trimmed away.</summary>
    public string? At(long position)
    {
        var i = position - _trimmed;
        return i >= 0 && i < _lines.Count ? _lines[(int)i] : null;
    }

    /// <summary>
    /// The line at <paramref name="cursor"/> and moves the cursor past it, or null at the log's end; a cursor on
    /// lines already trimmed away moves to the oldest line kept. Readers that follow the log keep such a cursor.
    /// </summary>
    public string? Next(ref long cursor)
    {
        if (cursor < _trimmed) cursor = _trimmed;
        if (cursor >= Total) return null;
        return _lines[(int)(cursor++ - _trimmed)];
    }

    internal void SetCapacity(int cap) => _cap = Math.Max(16, cap);

    public bool Contains(string text)
    {
        foreach (var l in _lines) if (l.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    public void Dispose()
    {
        foreach (var f in _files) f.Dispose();
        _files.Clear();
    }

    /// <summary>One file the log goes to: each line written through at once (nothing waits in a buffer to fail at the end).</summary>
    private sealed class LogFile : IDisposable
    {
        private static readonly System.Text.UTF8Encoding Utf8 = new(false);
        private FileStream? _stream;
        private byte[] _buffer = new byte[256];

        public LogFile(string path, FileStream stream)
        {
            Path = path;
            _stream = stream;
        }

        public string Path { get; }
        public bool Alive => _stream != null;

        public bool TryWrite(string line, out string failure)
        {
            failure = "";
            int n = Utf8.GetMaxByteCount(line.Length) + 1;
            if (_buffer.Length < n) _buffer = new byte[Math.Max(n, _buffer.Length * 2)];
            int len = Utf8.GetBytes(line, 0, line.Length, _buffer, 0);
            _buffer[len++] = (byte)'\n';
            try
            {
                _stream!.Write(_buffer, 0, len);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                failure = e.Message;
                Dispose();
                return false;
            }
        }

        public void Dispose()
        {
            var s = _stream;
            _stream = null;
            try { s?.Dispose(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}

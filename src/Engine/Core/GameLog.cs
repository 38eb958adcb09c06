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
    private readonly List<TextWriter> _files = new();
    private int _cap = 100_000;

    public bool Console { get; set; }
    public IReadOnlyList<string> Lines => _lines;
    public int Count => _lines.Count;

    /// <summary>Raised after each line; the desktop uses it for nothing, tests may.</summary>
    public event Action<string>? LineWritten;

    public void AddFile(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var w = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            _files.Add(w);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Write("log file " + path + " cannot be written: " + e.Message);
        }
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
        foreach (var f in _files)
        {
            try { f.WriteLine(line); } catch (IOException) { }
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
}

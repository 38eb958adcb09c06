using System.Globalization;
using System.Text;
using System.Text.Json;
using AlienBox.Engine.Hosting;

namespace AlienBox.Engine;

/// <summary>
/// Stored settings: integers and strings by key in settings.json in the data directory. Every set
/// writes the file atomically (a temporary file, flushed, then renamed over the old one), so a crash
/// loses nothing: until the rename the old file stands whole, and the temporary files a killed run left
/// behind are removed at the next start. A missing, unreadable, corrupt or oversized (over
/// <see cref="MaxBytes"/>, read no further) file reads as empty, is reported once in the log and is replaced by
/// the next write. A value of another kind (a flag, a list, a fraction) is said once and kept as it stands in
/// the file, unread; a value asked for as the other kind reads as missing, said once for that key. Anything
/// but a regular file in the file's place (a folder, a named pipe, a device) is left alone and never opened:
/// the values then live in memory for the run, which the log says once. Without a data directory the values
/// live in memory only.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";
    /// <summary>A settings file larger than this is not read (the game's own is a few dozen bytes).</summary>
    public const long MaxBytes = 1024 * 1024;

    private readonly World _world;
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private bool _loaded;
    private bool _writeFailReported;
    // something other than a file stands where the file belongs: nothing is stored this run
    private bool _noStore;
    // keys already said to hold the other kind of value than the one asked for
    private HashSet<string>? _mismatchSaid;

    /// <summary>A temporary file older than this is left from a run that was killed while it wrote.</summary>
    internal static readonly TimeSpan StaleAfter = TimeSpan.FromMinutes(10);

    /// <summary>A value the store does not read (a flag, a list, a fraction): kept as its JSON text, so that a write keeps it too.</summary>
    private sealed record Kept(string Json);

    /// <summary>Called with the temporary file once it is written, before the rename (tests cut a write short here).</summary>
    internal Action<string>? BeforeRename { get; set; }

    internal SettingsStore(World world) => _world = world;

    /// <summary>The settings file, or null when the world keeps its settings in memory.</summary>
    public string? FilePath => _world.Options.DataDir is { } dir ? Path.Combine(dir, FileName) : null;

    public int GetInt(string key, int defaultValue = 0)
    {
        EnsureLoaded();
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        if (v is int i) return i;
        Mismatch(key, v, "a whole number");
        return defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        EnsureLoaded();
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        if (v is string s) return s;
        Mismatch(key, v, "a text");
        return defaultValue;
    }

    public bool HasKey(string key)
    {
        EnsureLoaded();
        return _values.TryGetValue(key, out var v) && v is not Kept;
    }

    // the stored value is not of the kind asked for: it reads as missing, said once for the key
    private void Mismatch(string key, object stored, string wanted)
    {
        // values set in code this run were never stored; a value of no kind the store reads was said at load
        if (_world.Options.DataDir == null || stored is Kept) return;
        if (!(_mismatchSaid ??= new HashSet<string>(StringComparer.Ordinal)).Add(key)) return;
        var what = stored is int ? "a whole number" : "a text";
        _world.Log.Write($"Stored settings: '{key}' holds {what} where the game reads {wanted}: read as missing");
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        _values[key] = value;
        Save();
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        EnsureLoaded();
        _values[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        EnsureLoaded();
        if (_values.Remove(key)) Save();
    }

    public void DeleteAll()
    {
        EnsureLoaded();
        _values.Clear();
        Save();
    }

    /// <summary>Forgets what was read, so that the next access reads the file again (tests, a second run).</summary>
    public void Reload()
    {
        _values.Clear();
        _loaded = false;
    }

    private void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        var path = FilePath;
        if (path == null) return;
        RemoveStaleTemporaries(path);
        string text;
        try
        {
            // only a regular file is opened: a named pipe would hold the start, a device would never end
            var kind = FileKinds.Of(path);
            if (kind is FileKind.Directory or FileKind.Pipe or FileKind.Device or FileKind.Socket)
            {
                _noStore = true;
                _world.Log.Write($"Stored settings: {path} is {FileKinds.Describe(kind)}, not a file: left alone, and nothing is stored this run");
                return;
            }
            if (kind == FileKind.Missing)
            {
                _world.Log.Write("Stored settings: no " + FileName + " yet, starting empty");
                return;
            }
            text = Encoding.UTF8.GetString(BoundedFile.Read(path, MaxBytes));
        }
        catch (FileRefusedException e)
        {
            _world.Log.Write("Stored settings: " + path + " is corrupt (" + e.Message + ", more than a settings file holds), starting empty");
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            _world.Log.Write("Stored settings: " + path + " cannot be read (" + e.Message + "), starting empty");
            return;
        }
        if (!TryParse(text, _values, out var problem))
        {
            _values.Clear();
            _world.Log.Write("Stored settings: " + path + " is corrupt (" + problem + "), starting empty");
            return;
        }
        var kept = new List<string>();
        foreach (var (k, v) in _values)
            if (v is Kept raw) kept.Add($"'{k}' ({Shorten(raw.Json)})");
        if (kept.Count > 0)
            _world.Log.Write($"Stored settings: {string.Join(", ", kept)} {(kept.Count == 1 ? "is" : "are")} neither a whole number nor a text: not read, and kept as {(kept.Count == 1 ? "it stands" : "they stand")}");
    }

    private static string Shorten(string json)
    {
        json = json.Replace('\n', ' ').Replace('\r', ' ');
        return json.Length <= 40 ? json : json[..40] + "...";
    }

    /// <summary>
    /// Removes the temporary files of writes that never finished: their run was killed (its process is gone), or
    /// they are older than any write takes. A run that is writing now keeps its own.
    /// </summary>
    private static void RemoveStaleTemporaries(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (dir == null || !Directory.Exists(dir)) return;
            foreach (var f in Directory.EnumerateFiles(dir, FileName + ".*.tmp"))
            {
                var parts = Path.GetFileName(f).Split('.');
                // settings.json.PID.GUID.tmp
                if (parts.Length != 5 || !int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var pid)) continue;
                if (FileKinds.Of(f, followLinks: false) != FileKind.Regular) continue;
                bool old = DateTime.UtcNow - File.GetLastWriteTimeUtc(f) > StaleAfter;
                if (!old && pid != Environment.ProcessId && ProcessAlive(pid)) continue;
                if (!old && pid == Environment.ProcessId) continue;
                File.Delete(f);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static bool ProcessAlive(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>Reads {"key": 1, "other": "text"}; values of other kinds are kept as their JSON text (they read as missing).</summary>
    internal static bool TryParse(string text, Dictionary<string, object> into, out string problem)
    {
        problem = "";
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { problem = "not a JSON object"; return false; }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.Number when p.Value.TryGetInt32(out var i): into[p.Name] = i; break;
                    case JsonValueKind.String: into[p.Name] = p.Value.GetString()!; break;
                    default: into[p.Name] = new Kept(p.Value.GetRawText()); break;
                }
            }
            return true;
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return false;
        }
    }

    internal static byte[] Serialize(Dictionary<string, object> values)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            var keys = new List<string>(values.Keys);
            keys.Sort(StringComparer.Ordinal);
            foreach (var k in keys)
            {
                switch (values[k])
                {
                    case int i: w.WriteNumber(k, i); break;
                    case string s: w.WriteString(k, s); break;
                    case Kept raw:
                        w.WritePropertyName(k);
                        w.WriteRawValue(raw.Json, skipInputValidation: true);
                        break;
                }
            }
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private void Save()
    {
        var path = FilePath;
        if (path == null || _noStore) return;
        var tmp = path + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var bytes = Serialize(_values);
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            BeforeRename?.Invoke(tmp);
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
            if (!_writeFailReported)
            {
                _writeFailReported = true;
                _world.Log.Write("Stored settings: " + path + " cannot be written (" + e.Message + ")");
            }
        }
    }
}

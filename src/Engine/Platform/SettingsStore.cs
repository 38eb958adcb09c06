using System.Globalization;
using System.Text;
using System.Text.Json;

namespace AlienBox.Engine;

/// <summary>
/// Stored settings: integers and strings by key in settings.json in the data directory. Every set
/// writes the file atomically (a temporary file, flushed, then renamed over the old one), so a crash
/// loses nothing: until the rename the old file stands whole. A missing, unreadable, corrupt or oversized
/// (over <see cref="MaxBytes"/>) file reads as empty, is reported once in the log and is replaced by the next
/// write; a value of the other kind reads as missing. A directory in the file's place is left alone: the
/// values then live in memory for the run, which the log says once. Without a data directory the values live
/// in memory only.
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
    // a directory stands where the file belongs: nothing is stored this run
    private bool _noStore;

    /// <summary>Called with the temporary file once it is written, before the rename (tests cut a write short here).</summary>
    internal Action<string>? BeforeRename { get; set; }

    internal SettingsStore(World world) => _world = world;

    /// <summary>The settings file, or null when the world keeps its settings in memory.</summary>
    public string? FilePath => _world.Options.DataDir is { } dir ? Path.Combine(dir, FileName) : null;

    public int GetInt(string key, int defaultValue = 0)
    {
        EnsureLoaded();
        return _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        EnsureLoaded();
        return _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    }

    public bool HasKey(string key)
    {
        EnsureLoaded();
        return _values.ContainsKey(key);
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
        string text;
        try
        {
            if (Directory.Exists(path))
            {
                _noStore = true;
                _world.Log.Write("Stored settings: " + path + " is a directory, not a file: left alone, and nothing is stored this run");
                return;
            }
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                _world.Log.Write("Stored settings: no " + FileName + " yet, starting empty");
                return;
            }
            if (info.Length > MaxBytes)
            {
                _world.Log.Write("Stored settings: " + path + " is corrupt (" + info.Length.ToString(CultureInfo.InvariantCulture) + " bytes, more than a settings file holds), starting empty");
                return;
            }
            text = File.ReadAllText(path, Encoding.UTF8);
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
        }
    }

    /// <summary>Reads {"key": 1, "other": "text"}; values of other kinds are skipped (they read as missing).</summary>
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
                    default: break;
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

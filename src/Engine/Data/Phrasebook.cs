using System.Text.RegularExpressions;
using AlienBox.Engine.Hosting;

namespace AlienBox.Engine;

/// <summary>
/// Every word the players see, one strings file per language (assets/strings/LANG.yaml: `key: "text"`,
/// LANG a two-letter code; the file's `language` key is the language's own name, shown where it is chosen).
/// English (en.yaml) is the reference: every other file holds exactly its keys, each with the same
/// `{placeholders}`, checked at load with "file:line" errors. Scene texts and advert cards name keys; the
/// shown text is the current language's. Without a strings folder a text is shown as it is written.
/// </summary>
public sealed partial class Phrasebook
{
    public const string Reference = "en";
    /// <summary>The key of every file that names its own language.</summary>
    public const string NameKey = "language";
    /// <summary>The stored setting that remembers the language a grown-up chose.</summary>
    public const string SettingsKey = "Language";

    private readonly Dictionary<string, Dictionary<string, string>> _byLanguage = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (string File, int Line)> _where = new(StringComparer.Ordinal);
    private readonly List<string> _languages = new();
    private Dictionary<string, string>? _current;

    /// <summary>The languages there are strings for, English first.</summary>
    public IReadOnlyList<string> Languages => _languages;

    /// <summary>The language the texts are shown in ("en" until another is chosen).</summary>
    public string Language { get; private set; } = Reference;

    /// <summary>True once a strings folder has been read: texts then name keys.</summary>
    public bool Loaded => _byLanguage.Count > 0;

    [GeneratedRegex(@"\{[a-z]+\}")]
    private static partial Regex Placeholder();

    /// <summary>Reads every strings file of the folder; a missing folder leaves the book empty (texts shown as written).</summary>
    public void Load(string dir)
    {
        if (!Directory.Exists(dir)) return;
        var files = new List<string>();
        foreach (var f in Directory.GetFiles(dir))
            if (string.Equals(Path.GetExtension(f), ".yaml", StringComparison.OrdinalIgnoreCase)) files.Add(f);
        files.Sort(StringComparer.Ordinal);
        var lines = new Dictionary<string, Dictionary<string, int>>(StringComparer.Ordinal);
        var paths = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var f in files)
        {
            var code = Path.GetFileNameWithoutExtension(f);
            if (code.Length != 2 || !char.IsAsciiLetterLower(code[0]) || !char.IsAsciiLetterLower(code[1]))
                throw new AssetError(f, 0, $"a strings file is named by its language's two-letter code (en.yaml, de.yaml), not '{code}'");
            var root = DataYaml.LoadRoot(f, "strings");
            var words = new Dictionary<string, string>(StringComparer.Ordinal);
            var at = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var (k, v) in root.Entries)
            {
                var key = DataYaml.Key(f, k);
                var text = DataYaml.Scalar(f, v, $"'{key}'");
                if (at.TryGetValue(key, out var first))
                    throw new AssetError(f, DataYaml.Line(k), $"'{key}' is given twice (first at line {first})");
                if (string.IsNullOrWhiteSpace(text))
                    throw new AssetError(f, DataYaml.Line(v), $"'{key}' has no text");
                words[key] = text.Replace("\\n", "\n", StringComparison.Ordinal);
                at[key] = DataYaml.Line(k);
            }
            _byLanguage[code] = words;
            lines[code] = at;
            paths[code] = f;
        }
        if (!_byLanguage.TryGetValue(Reference, out var reference))
            throw new AssetError(Path.Combine(dir, Reference + ".yaml"), 0, "the English strings are missing: every other language is checked against them");
        var refFile = paths[Reference];
        if (!reference.ContainsKey(NameKey))
            throw new AssetError(refFile, 1, $"'{NameKey}' is missing: each file names its own language");
        foreach (var (key, line) in lines[Reference]) _where[key] = (refFile, line);
        _languages.Add(Reference);
        foreach (var (code, words) in _byLanguage)
        {
            if (code == Reference) continue;
            _languages.Add(code);
            var f = paths[code];
            foreach (var (key, line) in lines[code])
                if (!reference.ContainsKey(key))
                    throw new AssetError(f, line, $"'{key}' is not among the English strings ({Path.GetFileName(refFile)})");
            foreach (var (key, english) in reference)
            {
                if (!words.TryGetValue(key, out var text))
                    throw new AssetError(f, 1, $"'{key}' is missing (the English is at {Path.GetFileName(refFile)}:{lines[Reference][key]})");
                var want = Placeholders(english);
                var got = Placeholders(text);
                if (want != got)
                    throw new AssetError(f, lines[code][key], $"'{key}' must hold the placeholders {(want.Length == 0 ? "none" : want)} as the English does, not {(got.Length == 0 ? "none" : got)}");
            }
        }
        _current = reference;
    }

    private static string Placeholders(string text)
    {
        var list = new List<string>();
        foreach (Match m in Placeholder().Matches(text)) list.Add(m.Value);
        list.Sort(StringComparer.Ordinal);
        return string.Join(" ", list);
    }

    /// <summary>True when the key names a string.</summary>
    public bool Has(string key) => _where.ContainsKey(key);

    /// <summary>Where the English of the key stands, for messages.</summary>
    public string? Where(string key) => _where.TryGetValue(key, out var w) ? $"{Path.GetFileName(w.File)}:{w.Line}" : null;

    /// <summary>A text a scene or the game names: the current language's words for a key, anything else as it is.</summary>
    public string Shown(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        return _current != null && _current.TryGetValue(text, out var v) ? v : text;
    }

    /// <summary>The words for a key in one language (the key itself when there is none).</summary>
    public string In(string language, string key) =>
        _byLanguage.TryGetValue(language, out var words) && words.TryGetValue(key, out var v) ? v : key;

    /// <summary>Every key and its text in one language.</summary>
    public IReadOnlyDictionary<string, string> All(string language) =>
        _byLanguage.TryGetValue(language, out var words) ? words : new Dictionary<string, string>();

    /// <summary>Shows the texts in another language; false (nothing changes) for one there are no strings for.</summary>
    public bool Use(string? language)
    {
        if (language == null || !_byLanguage.TryGetValue(language, out var words)) return false;
        Language = language;
        _current = words;
        return true;
    }

    /// <summary>
    /// The language of a locale as the system writes it ("de_DE.UTF-8", "pt-BR", "fr"), as a two-letter
    /// code, or null for none ("C", "POSIX", empty).
    /// </summary>
    public static string? CodeOf(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return null;
        var s = locale.Trim();
        // LANGUAGE-style lists ("de:en"): the first
        int colon = s.IndexOf(':');
        if (colon >= 0) s = s[..colon];
        int end = 0;
        while (end < s.Length && char.IsAsciiLetter(s[end])) end++;
        if (end < 2 || end > 3) return null;
        var code = s[..end].ToLowerInvariant();
        return code is "c" or "posix" ? null : code.Length == 2 ? code : null;
    }
}

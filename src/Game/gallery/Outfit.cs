using System.Globalization;
using System.Text;
using AlienBox.Engine;

namespace AlienBox.Game;

/// <summary>
/// What the child's alien wears: for each of the eight dress-up categories the item chosen last (counted
/// from 1; 0 for none) and the colours that item put on, as the gallery's tables gave them. Kept in the
/// stored setting "Outfit" as one line of text, its format's version first:
/// <c>1|hair 2 #FF8AD8FF|crown 3|ears 4 #FFE680FF|handbag 2 #5EC8FFFF #FFFFFFFF|...</c> (a category that
/// was never chosen is left out; "1" alone is an alien that has been to the gallery and wears nothing).
/// </summary>
public sealed class Outfit
{
    /// <summary>The stored setting that keeps the outfit.</summary>
    public const string Key = "Outfit";
    /// <summary>The format written now; another version reads as an old value: an undressed alien.</summary>
    public const int Version = 1;

    /// <summary>The categories in the order of the gallery's category buttons 1 to 8.</summary>
    public static readonly string[] Categories = ["hair", "crown", "ears", "glasses", "handbag", "dress", "shoes", "eyes"];

    /// <summary>How many colours an item of each category puts on (hair colour; bag body and strap; frock and sleeves; ...).</summary>
    public static readonly int[] ColourCounts = [1, 0, 1, 0, 2, 2, 0, 1];

    private readonly int[] _items = new int[Categories.Length];
    private readonly Color[][] _colours = new Color[Categories.Length][];

    public Outfit()
    {
        for (int k = 0; k < _colours.Length; k++) _colours[k] = new Color[ColourCounts[k]];
    }

    /// <summary>The category's place (0..7) from its name, or -1.</summary>
    public static int IndexOf(string category) => Array.IndexOf(Categories, category);

    /// <summary>The item worn in category <paramref name="k"/> (0..7), from 1; 0 when none.</summary>
    public int Item(int k) => _items[k];

    /// <summary>Colour <paramref name="n"/> of the item worn in category <paramref name="k"/>.</summary>
    public Color Colour(int k, int n) => _colours[k][n];

    /// <summary>True when no category has an item.</summary>
    public bool IsBare
    {
        get
        {
            foreach (var i in _items) if (i != 0) return false;
            return true;
        }
    }

    /// <summary>Puts item <paramref name="item"/> (from 1) of category <paramref name="k"/> on, with its colours.</summary>
    public void Wear(int k, int item, params Color[] colours)
    {
        ArgumentNullException.ThrowIfNull(colours);
        if ((uint)k >= (uint)Categories.Length) throw new ArgumentOutOfRangeException(nameof(k));
        if (item < 1) throw new ArgumentOutOfRangeException(nameof(item), "items count from 1");
        if (colours.Length != ColourCounts[k]) throw new ArgumentException($"an item of {Categories[k]} has {ColourCounts[k]} colours", nameof(colours));
        _items[k] = item;
        colours.CopyTo(_colours[k], 0);
    }

    /// <summary>The stored line.</summary>
    public string Format()
    {
        var sb = new StringBuilder(Version.ToString(CultureInfo.InvariantCulture));
        for (int k = 0; k < Categories.Length; k++)
        {
            if (_items[k] == 0) continue;
            sb.Append('|').Append(Categories[k]).Append(' ').Append(_items[k].ToString(CultureInfo.InvariantCulture));
            foreach (var c in _colours[k]) sb.Append(' ').Append(Hex(c));
        }
        return sb.ToString();
    }

    private static string Hex(Color c) =>
        FormattableString.Invariant($"#{Byte(c.r):X2}{Byte(c.g):X2}{Byte(c.b):X2}{Byte(c.a):X2}");

    private static int Byte(float v) => Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Reads a stored line; false with the reason when it is not an outfit of this version.</summary>
    public static bool TryParse(string? text, out Outfit outfit, out string problem)
    {
        outfit = new Outfit();
        problem = "";
        if (string.IsNullOrEmpty(text)) { problem = "it is empty"; return false; }
        if (text.Length > 1000) { problem = "it is far longer than an outfit"; return false; }
        var parts = text.Split('|');
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var version))
        {
            problem = "it does not start with its format's version";
            return false;
        }
        if (version != Version)
        {
            problem = $"it is of version {version.ToString(CultureInfo.InvariantCulture)}, not {Version.ToString(CultureInfo.InvariantCulture)}";
            return false;
        }
        for (int p = 1; p < parts.Length; p++)
        {
            var words = parts[p].Split(' ');
            int k = words.Length > 0 ? IndexOf(words[0]) : -1;
            if (k < 0) { problem = $"\"{Shorten(words[0])}\" is no category"; return false; }
            if (outfit._items[k] != 0) { problem = $"{Categories[k]} is given twice"; return false; }
            if (words.Length != 2 + ColourCounts[k]) { problem = $"{Categories[k]} needs an item and {ColourCounts[k]} colours"; return false; }
            if (!int.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out var item) || item < 1 || item > 99)
            {
                problem = $"{Categories[k]} has no item \"{Shorten(words[1])}\"";
                return false;
            }
            var colours = new Color[ColourCounts[k]];
            for (int n = 0; n < colours.Length; n++)
            {
                var w = words[2 + n];
                if (w.Length != 9 || w[0] != '#' || !Color.TryParseHex(w, out colours[n]))
                {
                    problem = $"{Categories[k]} has no colour \"{Shorten(w)}\"";
                    return false;
                }
            }
            outfit.Wear(k, item, colours);
        }
        return true;
    }

    private static string Shorten(string s) => s.Length <= 20 ? s : s[..20] + "...";

    /// <summary>
    /// The stored outfit. Null with <paramref name="note"/> "none" when nothing is stored (the alien has not
    /// been to the gallery); a value that is not an outfit of this version (a number, an old or broken line)
    /// is a bare outfit, and <paramref name="note"/> says why.
    /// </summary>
    public static Outfit? Stored(out string? note)
    {
        note = null;
        if (!StoredSettings.HasKey(Key)) { note = "none stored"; return null; }
        var text = StoredSettings.GetString(Key, "");
        if (text.Length == 0 && StoredSettings.GetInt(Key, int.MinValue) != int.MinValue)
        {
            note = "the stored value is a number, not an outfit";
            return new Outfit();
        }
        if (TryParse(text, out var outfit, out var problem)) return outfit;
        note = "the stored value is no outfit: " + problem;
        return new Outfit();
    }
}

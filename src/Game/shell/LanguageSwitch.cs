using AlienBox.Engine;

namespace AlienBox.Game;

/// <summary>
/// The grown-ups' choice of language for the game's words, kept in the stored setting "Language" (a
/// two-letter code). Until one is chosen the game speaks the system's language (English when the system's
/// is not among the strings).
/// </summary>
public static class LanguageSwitch
{
    public const string Key = Phrasebook.SettingsKey;

    /// <summary>Shows the words in that language and remembers it; false (nothing changes) for one without strings.</summary>
    public static bool Choose(string language)
    {
        if (!Phrases.Use(language)) return false;
        StoredSettings.SetString(Key, language);
        return true;
    }

    /// <summary>The next language in the list, round and round (the corner's language row): the one chosen.</summary>
    public static string Next() => Step(1);

    /// <summary>The language before it in the list, round and round the other way: the one chosen.</summary>
    public static string Previous() => Step(-1);

    private static string Step(int by)
    {
        var all = Phrases.Languages;
        if (all.Count == 0) return Phrases.Language;
        int i = 0;
        for (; i < all.Count; i++) if (all[i] == Phrases.Language) break;
        // a current language that is not in the list (none read yet) counts as the first
        if (i == all.Count) i = 0;
        var chosen = all[((i + by) % all.Count + all.Count) % all.Count];
        Choose(chosen);
        return chosen;
    }
}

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
    public static string Next()
    {
        var all = Phrases.Languages;
        if (all.Count == 0) return Phrases.Language;
        int i = 0;
        for (; i < all.Count; i++) if (all[i] == Phrases.Language) break;
        var next = all[(i + 1) % all.Count];
        Choose(next);
        return next;
    }
}

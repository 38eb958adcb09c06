namespace AlienBox.Engine;

/// <summary>The game's words in the current language.</summary>
public static class Phrases
{
    /// <summary>The current language's words for a key (the key itself when it names none).</summary>
    public static string Get(string key) => World.Current.Phrases.Shown(key);
    public static string Language => World.Current.Phrases.Language;
    public static IReadOnlyList<string> Languages => World.Current.Phrases.Languages;
    /// <summary>A language's own name ("Deutsch").</summary>
    public static string NameOf(string language) => World.Current.Phrases.In(language, Phrasebook.NameKey);
    public static bool Use(string language) => World.Current.Phrases.Use(language);
}

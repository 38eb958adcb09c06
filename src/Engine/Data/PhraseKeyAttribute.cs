namespace AlienBox.Engine;

/// <summary>
/// A text field whose data value names a string of the strings files rather than holding the words: the
/// loader checks that the key is there (in every language, the strings files being checked against each
/// other), and the text is shown in the current language. A text without letters ("1", "?") stands as it is.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class PhraseKeyAttribute : Attribute
{
    /// <summary>Letters in a text: words to translate, so a key must name them.</summary>
    public static bool HasWords(string text)
    {
        foreach (var c in text) if (char.IsLetter(c)) return true;
        return false;
    }
}

namespace AlienBox.Engine;

/// <summary>The keys of the keyboard the game listens to (the window's own keys, F11 and F3, stay the desktop's).</summary>
public enum Key : byte
{
    /// <summary>Closes the panel open on top, as its way back does (never quits the game).</summary>
    Escape,
}

namespace AlienBox.Engine;

/// <summary>How a world is set up by its host.</summary>
public sealed class WorldOptions
{
    public int Seed { get; init; }
    public bool Headless { get; init; } = true;
    /// <summary>Where the stored settings and the log file live; null keeps both in memory only.</summary>
    public string? DataDir { get; init; }
    /// <summary>The assets folder (scenes, sprites, sounds...); null for worlds built in code.</summary>
    public string? AssetsDir { get; init; }
    /// <summary>Where photos of the game are saved; null is the user's pictures folder/AlienBox.</summary>
    public string? PicturesDir { get; init; }
    /// <summary>The language the system speaks, as a two-letter code ("de"), or null: the first launch's language.</summary>
    public string? SystemLanguage { get; init; }
}

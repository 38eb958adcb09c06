namespace AlienBox.Desktop;

/// <summary>How a window is opened.</summary>
public sealed class WindowSettings
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "AlienBox";
    public bool Fullscreen { get; init; }
    public bool Resizable { get; init; } = true;
    /// <summary>Frames a second at most (0: as fast as it can, for measuring).</summary>
    public int TargetFps { get; init; } = 60;
    /// <summary>Raylib's own INFO lines on the console.</summary>
    public bool Verbose { get; init; }
    /// <summary>The folder holding fonts/ (the game's font); null looks for the assets folder.</summary>
    public string? AssetsDir { get; init; }
    /// <summary>Opens the window hidden: it appears at <see cref="DesktopWindow.Show"/> (the start waits for the data's checks).</summary>
    public bool Hidden { get; init; }
}

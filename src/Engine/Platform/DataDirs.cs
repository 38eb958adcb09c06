namespace AlienBox.Engine;

/// <summary>Where the program keeps its stored settings and its log.</summary>
public static class DataDirs
{
    /// <summary>
    /// $XDG_DATA_HOME/AlienBox (else ~/.local/share/AlienBox) on Linux; %APPDATA%\AlienBox on Windows;
    /// ~/Library/Application Support/AlienBox on macOS.
    /// </summary>
    public static string Default()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "AlienBox");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", "AlienBox");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // the XDG rules ignore a relative value
        var baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(baseDir, "AlienBox");
    }
}

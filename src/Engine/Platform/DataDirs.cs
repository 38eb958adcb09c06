using AlienBox.Engine.Hosting;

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

    // the system's reason without the probe's own name: "Read-only file system", "no permission"
    private static string Why(Exception e)
    {
        if (e is UnauthorizedAccessException) return "no permission";
        var m = e.Message;
        if (m.StartsWith("Could not find", StringComparison.Ordinal)) return "it takes no new files";
        int cut = m.IndexOf(" : '", StringComparison.Ordinal);
        return cut > 0 ? m[..cut] : m;
    }

    /// <summary>
    /// Why <paramref name="dir"/> cannot be the data folder, or null when it can: it must be a folder (made if it
    /// is missing) that the game can write a file in, and not the root of a file system.
    /// </summary>
    public static string? Problem(string dir)
    {
        ArgumentNullException.ThrowIfNull(dir);
        string full;
        try { full = Path.GetFullPath(dir); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return "is not a folder's name"; }
        if (string.Equals(Path.TrimEndingDirectorySeparator(full), Path.TrimEndingDirectorySeparator(Path.GetPathRoot(full) ?? ""), StringComparison.Ordinal))
            return "is the root of the file system, not a folder of the game's own";
        var kind = FileKinds.Of(full);
        if (kind is not (FileKind.Directory or FileKind.Missing)) return $"is {FileKinds.Describe(kind)}, not a folder";
        var probe = Path.Combine(full, ".alienbox-write-test-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(full);
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            try { if (File.Exists(probe)) File.Delete(probe); } catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
            return "cannot be written (" + Why(e) + ")";
        }
    }
}

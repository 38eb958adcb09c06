namespace AlienBox.Engine;

/// <summary>
/// Where a photo of the game goes: the user's pictures folder, in a folder "AlienBox" of its own.
/// Linux follows the XDG user directories as xdg-user-dir reads them: XDG_PICTURES_DIR in
/// $XDG_CONFIG_HOME/user-dirs.dirs (else ~/.config/user-dirs.dirs), else the environment's
/// XDG_PICTURES_DIR, else ~/Pictures; a value that is not an absolute path, or that is the home folder
/// itself (the XDG way of saying "none"), is passed over. Windows and macOS: the system's Pictures folder.
/// </summary>
public static class PicturesFolder
{
    /// <summary>The game's own folder inside the pictures folder.</summary>
    public const string SubFolder = "AlienBox";

    /// <summary>The folder photos are saved in: the user's pictures folder/AlienBox.</summary>
    public static string Default() => Path.Combine(UserPictures(), SubFolder);

    /// <summary>The user's pictures folder, as this platform names it.</summary>
    public static string UserPictures()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
            return string.IsNullOrEmpty(pictures) ? Path.Combine(home, "Pictures") : pictures;
        }
        return Xdg(Environment.GetEnvironmentVariable, ReadSmallFile, home);
    }

    /// <summary>
    /// The XDG pictures folder from the environment <paramref name="env"/> and the user-dirs file as
    /// <paramref name="readFile"/> gives it (null when there is none), for the home folder <paramref name="home"/>.
    /// </summary>
    public static string Xdg(Func<string, string?> env, Func<string, string?> readFile, string home)
    {
        ArgumentNullException.ThrowIfNull(env);
        ArgumentNullException.ThrowIfNull(readFile);
        // the environment's HOME is what the user-dirs file's "$HOME" means
        var envHome = env("HOME");
        if (!string.IsNullOrEmpty(envHome) && Path.IsPathRooted(envHome)) home = envHome;
        var config = env("XDG_CONFIG_HOME");
        var configDir = !string.IsNullOrEmpty(config) && Path.IsPathRooted(config) ? config : Path.Combine(home, ".config");
        var fromFile = FromUserDirs(readFile(Path.Combine(configDir, "user-dirs.dirs")), home);
        if (Usable(fromFile, home)) return fromFile!;
        var fromEnv = env("XDG_PICTURES_DIR");
        if (Usable(fromEnv, home)) return fromEnv!;
        return Path.Combine(home, "Pictures");
    }

    private static bool Usable(string? dir, string home) =>
        !string.IsNullOrEmpty(dir) && Path.IsPathRooted(dir)
        && !string.Equals(Path.TrimEndingDirectorySeparator(dir), Path.TrimEndingDirectorySeparator(home), StringComparison.Ordinal);

    /// <summary>
    /// XDG_PICTURES_DIR from the text of a user-dirs.dirs file: a line XDG_PICTURES_DIR="$HOME/Pictures" or
    /// ="/absolute/path" (the file's own format: a double-quoted value, $HOME only at its start). The last
    /// such line wins, as the shell that reads the file would have it; null when there is none.
    /// </summary>
    public static string? FromUserDirs(string? text, string home)
    {
        if (text == null) return null;
        string? found = null;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
            var v = line["XDG_PICTURES_DIR=".Length..].Trim();
            if (v.Length >= 2 && v[0] == '"' && v[^1] == '"') v = v[1..^1];
            else continue;
            if (v.Contains('"') || v.Contains('`')) continue;
            if (v == "$HOME") found = home;
            else if (v.StartsWith("$HOME/", StringComparison.Ordinal)) found = Path.Combine(home, v["$HOME/".Length..]);
            else if (v.StartsWith('/') && !v.Contains('$')) found = v;
        }
        return found;
    }

    /// <summary>
    /// A small text file, or null when it is missing, unreadable, too large to be a user-dirs file or not a
    /// regular file at all (a pipe or a device in its place is never opened, so nothing waits on it).
    /// </summary>
    private static string? ReadSmallFile(string path)
    {
        try { return Hosting.BoundedFile.ReadText(path, 64 * 1024); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException) { return null; }
    }
}

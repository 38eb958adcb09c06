using System.Text;

namespace AlienBox.Desktop;

/// <summary>
/// Puts the game into the user's desktop menu on Linux (`--install`) and takes it out again (`--uninstall`):
/// the desktop entry that travels next to the program, with its Exec line pointing at this program, and the
/// icon in the user's icon theme folders. Only files of the game's own names are written or removed.
/// </summary>
public static class DesktopInstall
{
    public const string EntryFile = "alienbox.desktop";
    public const string IconName = "alienbox";
    /// <summary>The PNG sizes put beside the scalable icon, for menus that do not draw SVG.</summary>
    public static readonly int[] PngSizes = [48, 64, 128, 256];

    /// <summary>The user's data folder of the desktop (XDG_DATA_HOME, else ~/.local/share).</summary>
    public static string DataHome()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)) return xdg;
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
    }

    /// <summary>Every file the install writes, under <paramref name="dataHome"/>.</summary>
    public static IReadOnlyList<string> Files(string dataHome)
    {
        var files = new List<string>
        {
            Path.Combine(dataHome, "applications", EntryFile),
            Path.Combine(dataHome, "icons", "hicolor", "scalable", "apps", IconName + ".svg"),
        };
        foreach (var s in PngSizes) files.Add(Path.Combine(dataHome, "icons", "hicolor", $"{s}x{s}", "apps", IconName + ".png"));
        return files;
    }

    /// <summary>The desktop entry for a program at <paramref name="programPath"/>: the template's lines, Exec and TryExec set to it.</summary>
    public static string Entry(string template, string programPath)
    {
        ArgumentNullException.ThrowIfNull(template);
        var sb = new StringBuilder();
        foreach (var raw in template.Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            if (line.StartsWith("Exec=", StringComparison.Ordinal)) line = "Exec=" + ExecArgument(programPath);
            else if (line.StartsWith("TryExec=", StringComparison.Ordinal)) continue;
            sb.Append(line).Append('\n');
            if (line.StartsWith("Exec=", StringComparison.Ordinal)) sb.Append("TryExec=").Append(StringValue(programPath)).Append('\n');
        }
        return sb.ToString().TrimEnd('\n') + "\n";
    }

    // the characters a desktop entry's Exec key reserves: an argument holding one is quoted
    private static readonly System.Buffers.SearchValues<char> ShellReserved = System.Buffers.SearchValues.Create(" \t\n\"'\\><~|&;$*?#()`");

    /// <summary>
    /// One argument of an Exec line: quoted when it holds a reserved character, with the quoting's own escapes,
    /// then escaped again as a desktop entry string value; a percent sign is doubled (it starts field codes).
    /// </summary>
    public static string ExecArgument(string arg)
    {
        ArgumentNullException.ThrowIfNull(arg);
        string quoted;
        if (arg.AsSpan().IndexOfAny(ShellReserved) < 0) quoted = arg;
        else
        {
            var q = new StringBuilder("\"");
            foreach (var c in arg)
            {
                if (c is '"' or '`' or '$' or '\\') q.Append('\\');
                q.Append(c);
            }
            quoted = q.Append('"').ToString();
        }
        return StringValue(quoted).Replace("%", "%%", StringComparison.Ordinal);
    }

    /// <summary>A desktop entry string value: backslashes and control characters escaped.</summary>
    public static string StringValue(string s) => s.Replace("\\", "\\\\", StringComparison.Ordinal)
        .Replace("\n", "\\n", StringComparison.Ordinal).Replace("\t", "\\t", StringComparison.Ordinal).Replace("\r", "\\r", StringComparison.Ordinal);

    /// <summary>Writes the entry made from <paramref name="templatePath"/> and the icons; returns the files written.</summary>
    public static IReadOnlyList<string> Install(string programPath, string templatePath, string assetsDir, string dataHome)
    {
        if (!File.Exists(templatePath)) throw new FileNotFoundException($"{templatePath}: the desktop entry that travels with the program is not there");
        var template = File.ReadAllText(templatePath);
        var files = Files(dataHome);
        var svg = Path.Combine(assetsDir, DesktopWindow.IconFile);
        if (!File.Exists(svg)) throw new FileNotFoundException($"{svg}: the game's icon is not there");
        WriteAtomically(files[0], Encoding.UTF8.GetBytes(Entry(template, programPath)));
        WriteAtomically(files[1], File.ReadAllBytes(svg));
        for (int i = 0; i < PngSizes.Length; i++) WriteAtomically(files[2 + i], IconFiles.Png(svg, PngSizes[i]));
        return files;
    }

    /// <summary>Removes what <see cref="Install"/> wrote; returns the files that were there.</summary>
    public static IReadOnlyList<string> Uninstall(string dataHome)
    {
        var removed = new List<string>();
        foreach (var f in Files(dataHome))
        {
            if (!File.Exists(f)) continue;
            File.Delete(f);
            removed.Add(f);
        }
        return removed;
    }

    /// <summary>The command line's `--install` / `--uninstall`: one line per file, exit 0; a failure is one line, exit 2.</summary>
    public static int Run(bool install, string? assetsDir, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        if (!OperatingSystem.IsLinux())
        {
            error.WriteLine(OperatingSystem.IsMacOS()
                ? "alienbox: on macOS, drag AlienBox.app into the Applications folder"
                : "alienbox: --install and --uninstall are for Linux desktops");
            return 2;
        }
        var home = DataHome();
        try
        {
            if (install)
            {
                var program = Environment.ProcessPath ?? throw new InvalidOperationException("the program's own path is not known");
                if (assetsDir == null) throw new DirectoryNotFoundException("no assets folder found next to the program");
                foreach (var f in Install(program, Path.Combine(AppContext.BaseDirectory, EntryFile), assetsDir, home)) output.WriteLine("installed " + f);
                output.WriteLine("AlienBox is in the desktop's menu now (under Games)");
            }
            else
            {
                var removed = Uninstall(home);
                foreach (var f in removed) output.WriteLine("removed " + f);
                if (removed.Count == 0) output.WriteLine("AlienBox was not installed for this user");
            }
            return 0;
        }
        catch (Exception e) when (e is IOException or FileNotFoundException or UnauthorizedAccessException or InvalidOperationException or InvalidDataException)
        {
            error.WriteLine("alienbox: " + e.Message);
            return 2;
        }
    }

    private static void WriteAtomically(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var tmp = path + ".tmp";
        File.WriteAllBytes(tmp, bytes);
        File.Move(tmp, path, true);
    }
}

/*
 * Checks the desktop entry built from the repository's template, first as text and then as files
 * on disk. The theory builds an entry for awkward program paths and hands it to Validate, which
 * runs the system's desktop-file-validate where one is found. The fact runs Install and then
 * Uninstall with a temporary folder as the data home, and compares both results with the list from
 * DesktopInstall.Files.
 */
using System.Diagnostics;
using AlienBox.Desktop;
using AlienBox.Tests.Fixtures;

namespace AlienBox.Tests.Desktop.Install;

/// <summary>The desktop entry that `--install` writes: the desktop entry rules, the program's own path whatever its characters.</summary>
public class DesktopInstallTests
{
    private static string TemplatePath => Path.Combine(Path.GetDirectoryName(Program.RepoAssets())!, "src", "Desktop", "Install", DesktopInstall.EntryFile);
    private static string Template => File.ReadAllText(TemplatePath);

    /// <summary>desktop-file-validate's verdict on a file, or null where the tool is not installed.</summary>
    internal static string? Validate(string path)
    {
        // Only these two fixed paths are tried, not PATH. Callers must accept null as well as the
        // empty string, or the tests would fail on machines without the tool.
        var tool = new[] { "/usr/bin/desktop-file-validate", "/usr/local/bin/desktop-file-validate" }.FirstOrDefault(File.Exists);
        if (tool == null) return null;
        var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(path);
        using var p = Process.Start(psi)!;
        var text = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        // Exit code 0 is not enough: output containing "error" is returned as a failure too, while
        // warnings alone still give the empty string.
        return p.ExitCode == 0 && !text.Contains("error", StringComparison.Ordinal) ? "" : text;
    }

    /// <summary>
    /// Two layers of escaping meet here: quoting inside Exec, then the entry file's own string
    /// escapes. A dollar sign therefore gets two backslashes in the file, and one backslash in the
    /// path becomes four. A percent sign is doubled because a single one starts a field code.
    /// </summary>
    [Theory]
    [InlineData("/opt/AlienBox/AlienBox", "/opt/AlienBox/AlienBox")]
    [InlineData("/home/sam/My Games/AlienBox", "\"/home/sam/My Games/AlienBox\"")]
    [InlineData("/home/sam/100%/AlienBox", "/home/sam/100%%/AlienBox")]
    [InlineData("/home/sam/$HOME \"x\"/AlienBox", "\"/home/sam/\\\\$HOME \\\\\"x\\\\\"/AlienBox\"")]
    [InlineData("/home/sam/back\\slash/AlienBox", "\"/home/sam/back\\\\\\\\slash/AlienBox\"")]
    public void The_exec_line_names_the_program_as_one_argument_whatever_its_path_holds(string program, string exec)
    {
        Assert.Equal(exec, DesktopInstall.ExecArgument(program));
        var entry = DesktopInstall.Entry(Template, program);
        // The leading newline keeps a TryExec line from matching, and the trailing one proves
        // nothing follows the argument.
        Assert.Contains("\nExec=" + exec + "\n", entry, StringComparison.Ordinal);
        Assert.Single(entry.Split('\n'), l => l.StartsWith("Exec=", StringComparison.Ordinal));
        Assert.Single(entry.Split('\n'), l => l.StartsWith("TryExec=", StringComparison.Ordinal));
        using var dir = new TempFolder("entry");
        var file = Path.Combine(dir.Path, DesktopInstall.EntryFile);
        File.WriteAllText(file, entry);
        var verdict = Validate(file);
        Assert.True(verdict is null or "", verdict);
    }

    [Fact]
    public void Install_writes_the_entry_and_icons_into_the_data_home_and_uninstall_takes_exactly_those_away()
    {
        using var home = new TempFolder("xdg");
        var mine = Path.Combine(home.Path, "applications", "someone-else.desktop");
        Directory.CreateDirectory(Path.GetDirectoryName(mine)!);
        File.WriteAllText(mine, "[Desktop Entry]\n");

        var written = DesktopInstall.Install("/opt/AlienBox/AlienBox", TemplatePath, Program.RepoAssets(), home.Path);
        // Order matters below: the first path is read as the entry and the last is decoded as the
        // 256 pixel PNG.
        Assert.Equal(DesktopInstall.Files(home.Path), written);
        foreach (var f in written) Assert.True(new FileInfo(f).Length > 0, f);
        var entry = File.ReadAllText(written[0]);
        Assert.Contains("\nExec=/opt/AlienBox/AlienBox\n", entry, StringComparison.Ordinal);
        Assert.Contains("\nIcon=alienbox\n", entry, StringComparison.Ordinal);
        using (var png = SkiaSharp.SKBitmap.Decode(written[^1])) Assert.Equal(256, png.Width);
        Assert.Empty(Directory.GetFiles(home.Path, "*.tmp", SearchOption.AllDirectories));

        Assert.Equal(written, DesktopInstall.Uninstall(home.Path));
        foreach (var f in written) Assert.False(File.Exists(f), f);
        Assert.True(File.Exists(mine), "another program's entry is left alone");
        // Uninstall reports what it removed, so a second call finds nothing and returns an empty
        // list.
        Assert.Empty(DesktopInstall.Uninstall(home.Path));
    }
}

using System.Diagnostics;
using System.Runtime.InteropServices;
using AlienBox.Tests.Fixtures;

namespace AlienBox.Tests.Desktop;

public sealed class LinuxX64FactAttribute : FactAttribute
{
    public LinuxX64FactAttribute()
    {
        // xunit reports a fact whose Skip is set as skipped, with this text as the reason. Left
        // null, the test runs as a plain Fact.
        if (!OperatingSystem.IsLinux() || RuntimeInformation.OSArchitecture != Architecture.X64) Skip = "publishes and runs the linux-x64 build";
    }
}

/// <summary>Publishes the Linux build as a player would get it and plays it away from the source tree.</summary>
public class PublishTests
{
    /// <summary>
    /// The script is written to a file and passed with --script. The scene names must match the
    /// game's own, and the last line expects the same scene_1 that the log is searched for
    /// afterwards.
    /// </summary>
    private const string FirstLaunch = """
        expect-scene "GDPR Consent Quendle" 10
        tap LetPlay
        expect-scene MainMenu 3
        wait 1.2
        tap Play
        expect-scene scene_1 3
        """;

    [LinuxX64Fact]
    public void The_published_build_carries_its_assets_and_plays_from_a_folder_outside_the_source_tree()
    {
        var assets = Program.RepoAssets();
        var project = Path.Combine(Path.GetDirectoryName(assets)!, "src", "Desktop", "AlienBox.csproj");
        using var folder = new TempFolder("publish");
        var root = folder.Path;
        // its own artifacts folder: nothing is shared with the source tree's bin/obj or with another test run
        var app = Path.Combine(root, "app");
        // the build a family gets by default: the runtime inside, .NET's unused parts trimmed away
        var publish = Run("dotnet", ["publish", project, "-r", "linux-x64", "-nodeReuse:false",
            "--artifacts-path", Path.Combine(root, "build"), "-o", app], root, 300_000);
        Assert.True(publish.ExitCode == 0, $"publish exit {publish.ExitCode}:\n{Tail(publish.Stdout + publish.Stderr)}");
        Assert.True(File.Exists(Path.Combine(app, "libcoreclr.so")), "the runtime travels with the build");
        var size = Directory.EnumerateFiles(app, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
        Assert.True(size < 80L << 20, $"the trimmed build is {size >> 20} MB");

        // every file of the assets tree, the same bytes
        foreach (var file in Directory.EnumerateFiles(assets, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(app, "assets", Path.GetRelativePath(assets, file));
            Assert.True(File.Exists(copy), $"not published: {Path.GetRelativePath(assets, file)}");
            Assert.Equal(File.ReadAllBytes(file), File.ReadAllBytes(copy));
        }

        // run from a working folder with no assets above it: the program finds the ones next to itself
        var work = Path.Combine(root, "work");
        Directory.CreateDirectory(work);
        File.WriteAllText(Path.Combine(work, "first-launch.txt"), FirstLaunch);
        var log = Path.Combine(work, "game.log");
        var game = Run(Path.Combine(app, "AlienBox"),
            ["--headless", "--script", "first-launch.txt", "--data-dir", Path.Combine(work, "data"), "--log", log], work, 120_000);
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {Tail(game.Stderr)}");
        var lines = File.ReadAllLines(log);
        Assert.Contains("Loaded scene scene_1", lines);
        Assert.DoesNotContain(lines, l => l.Contains("failed", StringComparison.OrdinalIgnoreCase));

        // the desktop entry travels with it, and --install puts it into this user's menu pointing at this program
        var verdict = Install.DesktopInstallTests.Validate(Path.Combine(app, "alienbox.desktop"));
        Assert.True(verdict is null or "", verdict);
        var xdg = Path.Combine(root, "xdg");
        var installed = Run(Path.Combine(app, "AlienBox"), ["--install"], work, 60_000, ("XDG_DATA_HOME", xdg));
        Assert.True(installed.ExitCode == 0, $"--install exit {installed.ExitCode}: {installed.Stderr}");
        var entry = Path.Combine(xdg, "applications", "alienbox.desktop");
        Assert.Contains("Exec=" + Path.Combine(app, "AlienBox") + "\n", File.ReadAllText(entry), StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(xdg, "icons", "hicolor", "scalable", "apps", "alienbox.svg")));
        verdict = Install.DesktopInstallTests.Validate(entry);
        Assert.True(verdict is null or "", verdict);
        var removed = Run(Path.Combine(app, "AlienBox"), ["--uninstall"], work, 60_000, ("XDG_DATA_HOME", xdg));
        Assert.True(removed.ExitCode == 0, $"--uninstall exit {removed.ExitCode}: {removed.Stderr}");
        Assert.False(File.Exists(entry));
    }

    [Theory]
    [InlineData("win-x64", "AlienBox.exe", "raylib.dll", "libSkiaSharp.dll", "libHarfBuzzSharp.dll")]
    [InlineData("osx-arm64", "AlienBox", "libraylib.dylib", "libSkiaSharp.dylib", "libHarfBuzzSharp.dylib")]
    public void The_windows_and_mac_builds_publish_from_here_with_their_native_libraries_and_the_assets(string rid, string launcher, params string[] natives)
    {
        var assets = Program.RepoAssets();
        var project = Path.Combine(Path.GetDirectoryName(assets)!, "src", "Desktop", "AlienBox.csproj");
        using var folder = new TempFolder("publish-" + rid);
        var root = folder.Path;
        var app = Path.Combine(root, "app");
        var publish = Run("dotnet", ["publish", project, "-r", rid, "-nodeReuse:false",
            "--artifacts-path", Path.Combine(root, "build"), "-o", app], root, 300_000);
        Assert.True(publish.ExitCode == 0, $"publish exit {publish.ExitCode}:\n{Tail(publish.Stdout + publish.Stderr)}");
        Assert.True(File.Exists(Path.Combine(app, launcher)), $"no {launcher}");
        foreach (var n in natives) Assert.True(File.Exists(Path.Combine(app, n)), $"{rid}: the native library {n} is not published");
        Assert.True(File.Exists(Path.Combine(app, "assets", "scenes", "build.yaml")), "the assets are not published");
        // the native libraries' debug symbols (over 100 MB for Windows) stay out of a player's build
        Assert.Empty(Directory.GetFiles(app, "lib*.pdb"));
        if (rid.StartsWith("osx", StringComparison.Ordinal)) AnAppBundle(Path.Combine(app, "AlienBox.app"));
        else
        {
            // the Windows program carries the game's icon (its PNG pictures) and its name and version
            var exe = File.ReadAllBytes(Path.Combine(app, launcher));
            var png = new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' };
            Assert.True(exe.AsSpan().IndexOf(png) >= 0, "the program carries no icon");
            foreach (var text in new[] { "ProductName", "AlienBox", "FileVersion", "1.0.0" })
                Assert.True(exe.AsSpan().IndexOf(System.Text.Encoding.Unicode.GetBytes(text)) >= 0, $"the program's version information lacks {text}");
        }
    }

    /// <summary>An app bundle's layout: the program, the icon and the assets where Info.plist says, and its identity.</summary>
    private static void AnAppBundle(string bundle)
    {
        var contents = Path.Combine(bundle, "Contents");
        var plist = System.Xml.Linq.XDocument.Load(Path.Combine(contents, "Info.plist"));
        var dict = plist.Root!.Element("dict")!.Elements().ToList();
        string Value(string key)
        {
            int i = dict.FindIndex(e => e.Name == "key" && e.Value == key);
            Assert.True(i >= 0 && i + 1 < dict.Count, $"Info.plist has no {key}");
            return dict[i + 1].Value;
        }
        Assert.Equal("com.quendle.alienbox", Value("CFBundleIdentifier"));
        Assert.Equal("AlienBox", Value("CFBundleName"));
        Assert.Equal("1.0.0", Value("CFBundleShortVersionString"));
        Assert.Equal("APPL", Value("CFBundlePackageType"));
        var program = Path.Combine(contents, "MacOS", Value("CFBundleExecutable"));
        Assert.True(File.Exists(program), "Info.plist names a program the bundle lacks");
        if (!OperatingSystem.IsWindows()) Assert.True(File.GetUnixFileMode(program).HasFlag(UnixFileMode.UserExecute), "the bundle's program cannot be started");
        Assert.True(File.Exists(Path.Combine(contents, "MacOS", "libraylib.dylib")));
        var icon = Path.Combine(contents, "Resources", Value("CFBundleIconFile"));
        Assert.True(File.Exists(icon), "Info.plist names an icon the bundle lacks");
        Assert.NotEmpty(Install.IconFilesTests.ReadIcns(File.ReadAllBytes(icon)));
        Assert.True(File.Exists(Path.Combine(contents, "Resources", "assets", "scenes", "build.yaml")), "the bundle's assets are not in Resources");
    }

    private static Program.Result Run(string file, IEnumerable<string> args, string workDir, int timeoutMs, params (string Name, string Value)[] env)
    {
        var psi = new ProcessStartInfo(file) { WorkingDirectory = workDir, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (name, value) in env) psi.Environment[name] = value;
        // the program's launcher looks for the runtime where it is installed: point it at the one running these tests
        psi.Environment["DOTNET_ROOT"] = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        psi.Environment["DOTNET_NOLOGO"] = "1";
        // what the tools leave in their temporary directory (NuGet's scratch, the build's own) goes with the test's folder
        psi.Environment["TMPDIR"] = Directory.CreateDirectory(Path.Combine(workDir, "tmp")).FullName;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(true);
            throw new TimeoutException($"{Path.GetFileName(file)} did not end within {timeoutMs} ms");
        }
        return new Program.Result(p.ExitCode, output.Result, err.Result);
    }

    /// <summary>
    /// Keeps the last 3000 characters, where a build usually reports its errors: 5000 characters
    /// are cut to those from index 2000 on, while a text of 10 is returned whole.
    /// </summary>
    private static string Tail(string s) => s[^Math.Min(3000, s.Length)..];
}

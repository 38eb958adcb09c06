using System.Diagnostics;
using System.Runtime.InteropServices;
using AlienBox.Tests.Fixtures;

namespace AlienBox.Tests.Desktop;

public sealed class LinuxX64FactAttribute : FactAttribute
{
    public LinuxX64FactAttribute()
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.OSArchitecture != Architecture.X64) Skip = "publishes and runs the linux-x64 build";
    }
}

/// <summary>Publishes the Linux build as a player would get it and plays it away from the source tree.</summary>
public class PublishTests
{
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
        var publish = Run("dotnet", ["publish", project, "-r", "linux-x64", "--self-contained", "false", "-nodeReuse:false",
            "--artifacts-path", Path.Combine(root, "build"), "-o", app], root, 300_000);
        Assert.True(publish.ExitCode == 0, $"publish exit {publish.ExitCode}:\n{Tail(publish.Stdout + publish.Stderr)}");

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
        var publish = Run("dotnet", ["publish", project, "-r", rid, "--self-contained", "false", "-nodeReuse:false",
            "--artifacts-path", Path.Combine(root, "build"), "-o", app], root, 300_000);
        Assert.True(publish.ExitCode == 0, $"publish exit {publish.ExitCode}:\n{Tail(publish.Stdout + publish.Stderr)}");
        Assert.True(File.Exists(Path.Combine(app, launcher)), $"no {launcher}");
        foreach (var n in natives) Assert.True(File.Exists(Path.Combine(app, n)), $"{rid}: the native library {n} is not published");
        Assert.True(File.Exists(Path.Combine(app, "assets", "scenes", "build.yaml")), "the assets are not published");
        // the native libraries' debug symbols (over 100 MB for Windows) stay out of a player's build
        Assert.Empty(Directory.GetFiles(app, "lib*.pdb"));
    }

    private static Program.Result Run(string file, IEnumerable<string> args, string workDir, int timeoutMs)
    {
        var psi = new ProcessStartInfo(file) { WorkingDirectory = workDir, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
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

    private static string Tail(string s) => s[^Math.Min(3000, s.Length)..];
}

using System.Diagnostics;
using System.Runtime.CompilerServices;
using AlienBox.Desktop;
using AlienBox.Tests.Fixtures;
using SkiaSharp;

namespace AlienBox.Tests.Desktop;

/// <summary>Runs the real program (AlienBox.dll) in a child process, as a player or CI would.</summary>
internal static class Program
{
    public static string Dll => typeof(DesktopProgram).Assembly.Location;

    /// <summary>The repository's assets folder, found from this source file (the tests are built from the repository).</summary>
    public static string RepoAssets([CallerFilePath] string here = "")
    {
        for (var d = new DirectoryInfo(Path.GetDirectoryName(here)!); d != null; d = d.Parent)
        {
            var a = Path.Combine(d.FullName, "assets");
            if (File.Exists(Path.Combine(a, "scenes", "build.yaml"))) return a;
        }
        throw new DirectoryNotFoundException("the repository's assets folder was not found above " + here);
    }

    public static string FixtureAssets => Path.Combine(AppContext.BaseDirectory, "Desktop", "Fixtures", "assets");

    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    public static Result Run(IEnumerable<string> args, IDictionary<string, string>? env = null, int timeoutMs = 60000)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // what the child itself leaves in its temporary directory (the runtime's files, a library's) goes with this folder
        using var childTemp = new TempFolder("child-temp");
        psi.Environment["TMPDIR"] = childTemp.Path;
        if (env != null) foreach (var kv in env) psi.Environment[kv.Key] = kv.Value;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(true);
            throw new TimeoutException($"the program did not end within {timeoutMs} ms: {string.Join(' ', args)}");
        }
        return new Result(p.ExitCode, output.Result, err.Result);
    }
}

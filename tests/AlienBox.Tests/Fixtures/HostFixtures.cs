using AlienBox.Engine.Hosting;
using System.Reflection;
using System.Runtime.CompilerServices;
using AlienBox.Engine;

namespace AlienBox.Tests.Fixtures;

/// <summary>Paths of the host's fixtures (read from the source tree) and a headless run that keeps what it wrote until it is disposed.</summary>
public static class HostFixtures
{
    public static string Dir { get; } = Here();
    public static string AssetsDir => Path.Combine(Dir, "assets");
    public static string RepoAssetsDir => Path.GetFullPath(Path.Combine(Dir, "..", "..", "..", "assets"));
    public static string Script(string name) => Path.Combine(Dir, "scripts", name);

    /// <summary>The game's components (the repository's scenes name them).</summary>
    public static IReadOnlyList<Assembly> Game { get; } = [AlienBox.Game.GameAssembly.Assembly];
    /// <summary>The fixtures' components and the game's: for a run on either the fixture assets or the repository's.</summary>
    public static IReadOnlyList<Assembly> Components { get; } = [typeof(HostFixtures).Assembly, AlienBox.Game.GameAssembly.Assembly];

    private static string Here([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;

    /// <summary>What a headless run ended with; disposing it deletes the folder it wrote in.</summary>
    public sealed record Run(int ExitCode, string Error, string Log, string DataDir, TempFolder Folder) : IDisposable
    {
        public void Dispose() => Folder.Dispose();
    }

    /// <summary>Runs the headless program on the fixture assets (unless the options name others) with the tests' and the game's components.</summary>
    public static Run Headless(GameOptions options)
    {
        var folder = new TempFolder("headless");
        try
        {
            var dir = folder.Path;
            options.DataDir ??= dir;
            options.AssetsDir ??= AssetsDir;
            options.LogFile ??= Path.Combine(dir, "run.log");
            var err = new StringWriter();
            int code = HeadlessProgram.Run(options, Components, err);
            var log = File.Exists(options.LogFile) ? File.ReadAllText(options.LogFile) : "";
            return new Run(code, err.ToString(), log, dir, folder);
        }
        catch
        {
            folder.Dispose();
            throw;
        }
    }

    /// <summary>Copies every file under <paramref name="from"/> to the same place under <paramref name="to"/>; returns <paramref name="to"/>.</summary>
    public static string CopyTree(string from, string to)
    {
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(f, copy);
        }
        return to;
    }
}

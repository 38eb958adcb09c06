using AlienBox.Engine.Hosting;
using System.Diagnostics;
using System.Reflection;
using AlienBox.Engine;
using AlienBox.Game;

namespace AlienBox.Bench;

/// <summary>
/// The real game, headless: loading each scene of the build list once the assets are read, and a run
/// of the game from its first scene, against real time.
/// </summary>
public static class HeadlessGame
{
    public const double SceneLoadLimitMs = 100;
    public const double PlaythroughLimit = 50;
    public const int PlaythroughFrames = 12 * 60 * 60; // the most it may take (the unboxing alone plays some six minutes)
    private const int FramesBetweenLoads = 10;

    /// <summary>The game's components, as every host of the benchmark takes them.</summary>
    public static IReadOnlyList<Assembly> Game { get; } = [GameAssembly.Assembly];
    private static IEnumerable<Assembly> ComponentAssemblies => new[] { typeof(World).Assembly, GameAssembly.Assembly };

    public static void Run(Report report, string? assetsDir)
    {
        ArgumentNullException.ThrowIfNull(report);
        assetsDir ??= GameHost.FindAssetsDir();
        if (assetsDir == null || !File.Exists(Path.Combine(assetsDir, "scenes", "build.yaml")))
        {
            report.Fail($"no assets folder with scenes/build.yaml found (looked {(assetsDir == null ? "upward from the working directory" : "in " + assetsDir)}): pass --assets DIR");
            return;
        }
        var dataDir = Directory.CreateTempSubdirectory("alienbox-bench-");
        try
        {
            try { SceneLoads(report, assetsDir, dataDir.FullName); }
            catch (AssetError e) { report.Fail("the assets do not load: " + e.Message); }
            try { Playthrough(report, assetsDir, dataDir.FullName); }
            catch (AssetError e) { report.Fail("the game does not start: " + e.Message); }
            try { GalleryBench.Headless(report, assetsDir, dataDir.FullName); }
            catch (AssetError e) { report.Fail("the gallery does not load: " + e.Message); }
        }
        finally
        {
            try { dataDir.Delete(true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Each scene of the build list loaded twice in order: the first time each is a cold load (its game
    /// code compiled on the way, as a player meets it); the budget is the slowest of all loads.
    /// </summary>
    private static void SceneLoads(Report report, string assetsDir, string dataDir)
    {
        using var world = new World(new WorldOptions { Seed = 0, Headless = true, DataDir = dataDir, AssetsDir = assetsDir });
        using var scope = world.Use();
        var read = Stopwatch.StartNew();
        world.Assets.LoadAll(assetsDir, ComponentAssemblies);
        read.Stop();
        var scenes = world.Scenes.BuildList;
        if (!report.Check(scenes.Count > 0, "the build list holds no scene")) return;
        report.Detail($"assets read in {read.Elapsed.TotalMilliseconds:F1} ms; {scenes.Count} scenes in the build list");

        var cold = new double[scenes.Count];
        var warm = new double[scenes.Count];
        var objects = new int[scenes.Count];
        string slowest = "";
        double worst = 0;
        for (int round = 0; round < 2; round++)
        {
            for (int i = 0; i < scenes.Count; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                world.Scenes.LoadNow(i);
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                (round == 0 ? cold : warm)[i] = ms;
                if (ms > worst) { worst = ms; slowest = scenes[i].Name; }
                var active = world.Scenes.ActiveScene;
                report.Check(active.Name == scenes[i].Name && active.BuildIndex == i,
                    $"loading scene {i} '{scenes[i].Name}' left '{active.Name}' (index {active.BuildIndex}) loaded");
                objects[i] = CountIn(world, active);
                report.Check(objects[i] > 0, $"scene '{scenes[i].Name}' loaded no object");
                // let it run a little, as a player would see it, before the next load
                for (int f = 0; f < FramesBetweenLoads; f++) world.Step();
            }
        }
        for (int i = 0; i < scenes.Count; i++)
            report.Detail($"scene '{scenes[i].Name}': {objects[i]} objects, first load {cold[i]:F2} ms, second {warm[i]:F2} ms");
        report.Check(world.FaultCount == 0, $"{world.FaultCount} faults in game code while loading the scenes (see the log)");
        report.Detail($"slowest load: '{slowest}' {worst:F2} ms");
        report.AtMost("scene-load", worst, "ms", SceneLoadLimitMs, 1);
    }

    private static int CountIn(World world, Scene scene)
    {
        int n = 0;
        var all = world.Objects.All;
        for (int i = 0; i < all.Count; i++) if (all[i].scene == scene && all[i].IsAlive) n++;
        return n;
    }

    /// <summary>
    /// The whole game from a first launch to the menu again, as the program runs it headless with fixed
    /// 1/60 s frames, driven through the real input path by tests/scripts/whole-game.txt.
    /// </summary>
    private static void Playthrough(Report report, string assetsDir, string dataDir)
    {
        var script = Path.Combine(AppContext.BaseDirectory, "scripts", "whole-game.txt");
        var options = new GameOptions { Headless = true, Frames = PlaythroughFrames, AssetsDir = assetsDir, DataDir = dataDir, Seed = 0, Script = script };
        using var host = new GameHost(options, HeadlessGame.Game);
        var scenesSeen = new List<string> { host.World.Scenes.ActiveScene.Name };
        host.World.Scenes.SceneLoaded += s => scenesSeen.Add(s.Name);
        long t0 = Stopwatch.GetTimestamp();
        var status = host.Step(PlaythroughFrames);
        var wall = Stopwatch.GetElapsedTime(t0);
        report.Detail($"playthrough whole-game.txt: {host.Frames} frames in {wall.TotalMilliseconds:F1} ms, ended {status}, scenes seen: {string.Join(", ", scenesSeen)}, " +
                      $"{host.World.FaultCount} faults");
        if (!report.Check(host.Frames > 0, "the playthrough ran no frame")) return;
        if (!report.Check(status == HostStatus.ScriptEnded, $"the playthrough did not reach its end: {status} after {host.Frames} frames {host.Failure}")) return;
        report.Check(scenesSeen[^1] == "MainMenu", $"the playthrough ended in {scenesSeen[^1]}, not in the menu");
        report.AtMost("playthrough-faults", host.World.FaultCount, "fault lines", 0, 0);
        double speed = host.Frames / 60.0 / wall.TotalSeconds;
        report.AtLeast("playthrough-speed", speed, "x real time", PlaythroughLimit);
    }
}

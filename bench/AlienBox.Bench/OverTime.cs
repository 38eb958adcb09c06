using AlienBox.Engine.Hosting;
using System.Globalization;
using AlienBox.Engine;

namespace AlienBox.Bench;

/// <summary>
/// The game over time: twenty playthroughs in a row in one world, headless, as a child who plays again
/// and again without closing the game: the first from a first launch, the others from the main menu. After
/// each, the live objects of the world and the process's resident memory are taken (after a full
/// collection); from the second to the twentieth the objects must be equal and the memory never more
/// than 5 % over the second round's.
/// </summary>
public static class OverTime
{
    public const int Rounds = 20;
    public const double MemoryGrowthLimitPercent = 5;
    private const int FrameCap = 60 * 60 * 20; // a round: the first launch, the whole unboxing (some six minutes), the assembly, the gallery

    public static void Run(Report report, string? assetsDir)
    {
        ArgumentNullException.ThrowIfNull(report);
        assetsDir ??= GameHost.FindAssetsDir();
        var listPath = PlaythroughListPath();
        if (assetsDir == null || !File.Exists(listPath))
        {
            report.Fail($"the rounds need the assets and the playthrough list ({listPath})");
            return;
        }
        var dataDir = Directory.CreateTempSubdirectory("alienbox-bench-overtime-");
        try
        {
            var list = PlaythroughList.Load(listPath);
            var options = new GameOptions { Headless = true, AssetsDir = assetsDir, DataDir = dataDir.FullName, Seed = 0, Playthrough = listPath };
            using var host = new GameHost(options, HeadlessGame.Game);
            var world = host.World;
            var objects = new int[Rounds];
            var resident = new long[Rounds];
            string menu = "";
            for (int round = 0; round < Rounds; round++)
            {
                int frames = 0;
                // the advertisement the way home opened is watched to its end first, as a child would
                while (world.Ads.Current != null && frames++ < FrameCap) host.Frame(Clock.HeadlessFrameTicks);
                var pt = round == 0 ? host.Playthrough! : new Playthrough(list, world, fromScene: menu);
                while (!pt.Done && frames++ < FrameCap)
                {
                    if (round == 0) host.Frame(Clock.HeadlessFrameTicks);
                    else
                    {
                        pt.BeforeFrame();
                        host.Frame(Clock.HeadlessFrameTicks);
                        pt.AfterFrame();
                    }
                }
                if (round == 0) menu = world.Scenes.ActiveScene.Name;
                if (!report.Check(pt.Finished, $"round {round + 1} of the playthrough did not end: {pt.Failure ?? "out of time"}")) return;
                if (!report.Check(world.Scenes.ActiveScene.Name == menu, $"round {round + 1} ended in {world.Scenes.ActiveScene.Name}, not {menu}")) return;
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
                objects[round] = Live(world);
                resident[round] = ResidentKb();
                report.Detail(string.Create(CultureInfo.InvariantCulture, $"over time: round {round + 1}: {frames} frames, {objects[round]} live objects, {resident[round] / 1024.0:F1} MB resident"));
            }
            report.Check(world.FaultCount == 0, $"{world.FaultCount} fault lines in the rounds (see the log)");
            int minObj = objects[1..].Min(), maxObj = objects[1..].Max();
            long second = resident[1], maxMem = resident[1..].Max();
            report.Add("overtime-live-objects", string.Create(CultureInfo.InvariantCulture, $"{maxObj - minObj} objects apart ({minObj}..{maxObj})"), "0", maxObj == minObj);
            // growth is what counts: memory the runtime gives back to the system later is no leak
            double growth = 100.0 * (maxMem - second) / second;
            report.Detail(string.Create(CultureInfo.InvariantCulture, $"over time: resident memory from the second round on {resident[1..].Min() / 1024.0:F1}..{maxMem / 1024.0:F1} MB, the second {second / 1024.0:F1} MB"));
            report.AtMost("overtime-resident-memory", growth, "% over the second round", MemoryGrowthLimitPercent, 1);
        }
        finally
        {
            try { dataDir.Delete(true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>tests/scripts/playthrough.list beside the benchmark (copied at build).</summary>
    public static string PlaythroughListPath() => Path.Combine(AppContext.BaseDirectory, "scripts", "playthrough.list");

    private static int Live(World world)
    {
        int n = 0;
        var all = world.Objects.All;
        for (int i = 0; i < all.Count; i++) if (all[i].IsAlive) n++;
        return n;
    }

    /// <summary>The process's resident memory (VmRSS) in kB, or -1 where it cannot be read.</summary>
    public static long ResidentKb()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (!line.StartsWith("VmRSS:", StringComparison.Ordinal)) continue;
                var digits = new string(line.Where(char.IsDigit).ToArray());
                return long.Parse(digits, CultureInfo.InvariantCulture);
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return -1;
    }
}

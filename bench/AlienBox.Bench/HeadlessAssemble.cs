/*
 * Measures the assembly scene in two phases, each with its own GameHost: one left alone without
 * input, and one where a script first completes the doll. Both go through Measure, which warms up,
 * times frames with HeadlessFrame.Steady and watches a probe position to prove that something
 * moved. The worse phase decides the reported median and allocation figures. The hosts share a
 * temporary data folder, which is deleted at the end even when a check returns early.
 */
using AlienBox.Engine.Hosting;
using System.Diagnostics;
using System.Numerics;
using AlienBox.Engine;
using AlienBox.Game;

namespace AlienBox.Bench;

/// <summary>
/// The assembly scene of the real game, headless: the median frame and the bytes a steady frame
/// allocates, first while the doll waits for its parts (the hint hand swinging, sparkles rising), then
/// once it has been put together by script and its twin bounces. Each phase checks that the scene
/// did its work meanwhile.
/// </summary>
public static class HeadlessAssemble
{
    public const int SteadyFrames = 1200;
    private const int WarmupFrames = 600;

    public static void Run(Report report, string? assetsDir)
    {
        ArgumentNullException.ThrowIfNull(report);
        assetsDir ??= GameHost.FindAssetsDir();
        if (assetsDir == null) { report.Fail("no assets folder for the assembly scene: pass --assets DIR"); return; }
        var dataDir = Directory.CreateTempSubdirectory("alienbox-bench-assemble-");
        try
        {
            var options = new GameOptions { Headless = true, AssetsDir = assetsDir, DataDir = dataDir.FullName, Scene = "Assemble", Seed = 0 };

            // while the doll waits for its parts (a run without a script: nobody drags)
            Phase waiting;
            // The block disposes this host before the scripted one starts on the same data folder.
            using (var idle = new GameHost(options, HeadlessGame.Game))
            {
                if (!report.Check(idle.World.Scenes.ActiveScene.Name == "Assemble", $"the assembly scene did not load ({idle.World.Scenes.ActiveScene.Name})")) return;
                Transform hand;
                // Find needs the world in use, but the transform it returns is kept and read by
                // the probe after that scope has closed.
                using (idle.World.Use()) hand = SceneObject.Find("hand")!.Transform;
                waiting = Measure(idle, WarmupFrames, SteadyFrames, () => hand.LocalPosition);
                report.Check(waiting.Moved, "the hint hand did not swing while the doll waited for its parts");
                report.Check(idle.World.FaultCount == 0, $"{idle.World.FaultCount} faults in the waiting assembly scene (see the log)");
            }

            // A clone, so the script is set only for the second run and the shared options stay
            // without one.
            var played = options.Clone();
            played.Script = Path.Combine(AppContext.BaseDirectory, "assemble.txt");
            using var host = new GameHost(played, HeadlessGame.Game);
            var world = host.World;

            // the script puts the doll together and taps the box
            var status = host.Step(60 * 40);
            if (!report.Check(status == HostStatus.ScriptEnded, $"the assembly script did not end: {status} {host.Failure}")) return;
            Transform rig;
            Assemble controller;
            using (world.Use())
            {
                rig = SceneObject.Find("chr")!.Transform.Find("Rig")!;
                controller = SceneObject.Find("Assemble")!.GetOrNull<Assemble>()!;
            }
            report.Check(controller.count == 6, $"the doll was not put together (count {controller.count})");
            var alive = Measure(host, WarmupFrames, SteadyFrames, () => rig.LocalPosition);
            report.Check(alive.Moved, "the twin did not bounce during the steady frames");
            report.Check(world.FaultCount == 0, $"{world.FaultCount} faults in the assembly scene (see the log)");

            report.Detail($"assembly scene: waiting for its parts {waiting.Median:F4} ms median, {waiting.Allocating} of {SteadyFrames} steady frames allocated, the most {waiting.WorstBytes} bytes; " +
                          $"alive {alive.Median:F4} ms median, 90th {alive.P90:F4} ms, {alive.Allocating} of {SteadyFrames} steady frames allocated, the most {alive.WorstBytes} bytes");
            // Takes the slower phase, so medians of 0.10 and 0.14 ms are reported as 0.14 and
            // neither phase can hide behind the other.
            report.AtMost("assemble-headless-frame-median", Math.Max(waiting.Median, alive.Median), "ms", HeadlessFrame.FrameLimitMs, 3);
            report.AtMost("assemble-headless-frame-alloc", Math.Max(waiting.WorstBytes, alive.WorstBytes), "bytes", HeadlessFrame.AllocLimitBytes);
        }
        finally
        {
            // A folder that cannot be deleted is left behind: an exception thrown from here would
            // replace the benchmark's own outcome.
            try { dataDir.Delete(true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Median and P90 are in milliseconds; Allocating counts the frames that allocated at all, and
    /// WorstBytes is the largest single frame.
    /// </summary>
    private readonly record struct Phase(double Median, double P90, long WorstBytes, int Allocating, bool Moved);

    private static Phase Measure(GameHost host, int warmup, int frames, Func<Vector3> probe)
    {
        for (int i = 0; i < warmup; i++) host.Frame(Clock.HeadlessFrameTicks);
        // Read after the warm-up, so movement has to happen during the measured frames to count.
        var before = probe();
        bool moved = false;
        var (ticks, bytes, _) = HeadlessFrame.Steady(frames, () => host.Frame(Clock.HeadlessFrameTicks), _ =>
        {
            // Compares with the starting position after each frame and never resets, so a swing
            // that ends where it began still counts as movement.
            if (probe() != before) moved = true;
        });
        long worst = 0;
        int allocating = 0;
        foreach (var b in bytes) { worst = Math.Max(worst, b); if (b > 0) allocating++; }
        // The ticks arrive sorted: with 1200 frames the median is at index 600 and the 90th
        // percentile at 1080.
        return new Phase(Ms(ticks[frames / 2]), Ms(ticks[frames * 9 / 10]), worst, allocating, moved);
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}

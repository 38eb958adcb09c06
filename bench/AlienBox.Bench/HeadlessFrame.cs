using System.Diagnostics;
using System.Numerics;
using AlienBox.Engine;

namespace AlienBox.Bench;

/// <summary>
/// The headless frame of the busy scene: its median cost, the bytes a steady frame allocates, and the
/// cost of one ray cast against the scene. Each measure checks that the scene did its work meanwhile.
/// </summary>
public static class HeadlessFrame
{
    public const double FrameLimitMs = 0.25;
    public const double AllocLimitBytes = 0;
    /// <summary>
    /// One ray against the scene's 95 castable boxes. A pointer press casts one ray a frame, so even
    /// 20 us is under a tenth of the whole frame budget; a cast well under that leaves room for scenes
    /// with a few hundred colliders.
    /// </summary>
    public const double RayCastLimitUs = 20;

    public const int SteadyFrames = 2000;
    private const int MinWarmupFrames = 600;
    private static readonly TimeSpan WarmupTime = TimeSpan.FromSeconds(1.5); // long enough for the JIT's second tier
    private const int Rays = 20_000;

    public static void Run(Report report, int steadyFrames = SteadyFrames)
    {
        ArgumentNullException.ThrowIfNull(report);
        var counters = new SceneCounters();
        var parts = new BusyScene.Parts();
        using var world = new World(new WorldOptions { Seed = 1, Headless = true });
        using var scope = world.Use();
        world.Scenes.SetBuildList(new[] { BusyScene.Entry(counters, parts) });
        world.Scenes.LoadNow(0);

        // the scene must be what it claims to be
        int colliders = world.Physics.Colliders.Count, triggers = 0;
        for (int i = 0; i < colliders; i++) if (world.Physics.Colliders[i].isTrigger) triggers++;
        report.Check(world.Objects.All.Count == BusyScene.Objects, $"the busy scene has {world.Objects.All.Count} objects, not {BusyScene.Objects}");
        report.Check(world.Tweens.Count == BusyScene.Tweens, $"the busy scene runs {world.Tweens.Count} tweens, not {BusyScene.Tweens}");
        report.Check(world.Routines.Count == BusyScene.Routines, $"the busy scene runs {world.Routines.Count} routines, not {BusyScene.Routines}");
        report.Check(colliders == BusyScene.Colliders && triggers == BusyScene.Triggers,
            $"the busy scene has {colliders} colliders and {triggers} triggers, not {BusyScene.Colliders} and {BusyScene.Triggers}");

        // warm up: every path taken and compiled at its final tier
        var warm = Stopwatch.StartNew();
        int warmFrames = 0;
        while (warmFrames < MinWarmupFrames || warm.Elapsed < WarmupTime) { world.Step(); warmFrames++; }

        var before = Snapshot(parts.Tweened);
        long updates0 = counters.Updates, enters0 = counters.TriggerEnters, exits0 = counters.TriggerExits;
        var resumes0 = (long[])counters.RoutineResumes.Clone();
        int faults0 = world.FaultCount;

        var (ticks, bytes, gcs) = Steady(steadyFrames, () => world.Step());

        // what the frames did
        var after = Snapshot(parts.Tweened);
        int moved = 0;
        for (int i = 0; i < before.Length; i++) if (!before[i].Equals(after[i])) moved++;
        long updates = counters.Updates - updates0;
        long enters = counters.TriggerEnters - enters0, exits = counters.TriggerExits - exits0;
        int resumedRoutines = 0;
        long resumes = 0;
        for (int i = 0; i < resumes0.Length; i++)
        {
            long r = counters.RoutineResumes[i] - resumes0[i];
            resumes += r;
            if (r > 0) resumedRoutines++;
        }
        report.Detail($"busy scene: {warmFrames} warm-up frames, then {steadyFrames} steady frames; {moved}/{before.Length} tweened objects changed, " +
                      $"{world.Tweens.Count} tweens running, {resumes} routine resumes ({resumedRoutines}/{BusyScene.Routines} routines), " +
                      $"{updates} updates, {enters} trigger entries and {exits} exits, {gcs} collections");
        report.Check(world.Tweens.Count == BusyScene.Tweens, $"{BusyScene.Tweens - world.Tweens.Count} tweens ended during the steady frames");
        report.Check(moved >= before.Length * 9 / 10, $"only {moved} of {before.Length} tweened objects changed during the steady frames");
        report.Check(resumedRoutines == BusyScene.Routines, $"only {resumedRoutines} of {BusyScene.Routines} routines resumed during the steady frames");
        report.Check(updates == (long)BusyScene.Updaters * steadyFrames, $"{updates} updates ran in {steadyFrames} frames, not {BusyScene.Updaters * steadyFrames}");
        report.Check(enters > 0 && exits > 0, $"the triggers reported {enters} entries and {exits} exits during the steady frames");
        report.Check(world.FaultCount == faults0, $"{world.FaultCount - faults0} faults in the busy scene's game code");

        double median = ToMs(steadyFrames % 2 == 1 ? ticks[steadyFrames / 2] : (ticks[steadyFrames / 2 - 1] + ticks[steadyFrames / 2]) / 2.0);
        report.Detail($"headless frame: median {median:F4} ms, 90th {ToMs(ticks[steadyFrames * 9 / 10]):F4} ms, worst {ToMs(ticks[^1]):F4} ms");
        report.AtMost("headless-frame-median", median, "ms", FrameLimitMs, 3);

        long total = 0, worst = 0;
        int allocating = 0;
        for (int i = 0; i < bytes.Length; i++)
        {
            total += bytes[i];
            if (bytes[i] > 0) allocating++;
            worst = Math.Max(worst, bytes[i]);
        }
        report.Detail($"allocations: {total} bytes over {steadyFrames} steady frames, {allocating} frames allocated, the most in one frame {worst} bytes");
        // the most any one steady frame allocated: an average would hide a rare allocation
        report.AtMost("headless-frame-alloc", worst, "bytes", AllocLimitBytes);

        CastRays(report, world, parts);
    }

    private static void CastRays(Report report, World world, BusyScene.Parts parts)
    {
        // pointer rays through the screen points of the blocks, as a press would cast them
        var cam = parts.Camera;
        var rays = new Ray[parts.Blocks.Count];
        for (int i = 0; i < rays.Length; i++)
        {
            var p = cam.WorldToScreenPoint(parts.Blocks[i].Position);
            rays[i] = cam.RayThrough(new Vector2(p.X, p.Y));
        }
        int hits = 0, wrong = 0;
        for (int i = 0; i < rays.Length; i++)
        {
            if (!Physics.CastRay(rays[i], out var hit)) continue;
            hits++;
            if (hit.Transform != parts.Blocks[i]) wrong++;
        }
        report.Check(hits == rays.Length && wrong == 0, $"{hits} of {rays.Length} rays at the blocks hit, {wrong} of them the wrong block");

        // warm up until the cast runs at the JIT's second tier (it promotes hot code after a quiet 100 ms)
        var warm = Stopwatch.StartNew();
        for (int i = 0; warm.ElapsedMilliseconds < 500; i++) Physics.CastRay(rays[i % rays.Length], out _);
        int timedHits = 0;
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < Rays; i++)
            if (Physics.CastRay(rays[i % rays.Length], out _)) timedHits++;
        long t1 = Stopwatch.GetTimestamp();
        report.Check(timedHits == Rays, $"only {timedHits} of {Rays} timed rays hit");
        double us = ToMs(t1 - t0) * 1000.0 / Rays;
        report.Detail($"ray casts: {Rays} against {world.Physics.Colliders.Count} colliders, {us:F3} us each");
        report.AtMost("raycast", us, "us", RayCastLimitUs, 2);
    }

    private readonly record struct Pose(Vector3 Position, Quaternion Rotation, Vector3 Scale);

    private static Pose[] Snapshot(List<Transform> ts)
    {
        var a = new Pose[ts.Count];
        for (int i = 0; i < a.Length; i++) a[i] = new Pose(ts[i].LocalPosition, ts[i].LocalRotation, ts[i].LocalScale);
        return a;
    }

    /// <summary>
    /// Times and weighs <paramref name="frames"/> steady frames after a full collection: the frames' ticks
    /// (sorted, for medians), the bytes each frame allocated (in frame order) and the collections meanwhile.
    /// <paramref name="afterFrame"/> looks at the frame it is given the index of, outside the measure.
    /// </summary>
    internal static (long[] SortedTicks, long[] Bytes, int Collections) Steady(int frames, Action frame, Action<int>? afterFrame = null)
    {
        var ticks = new long[frames];
        var bytes = new long[frames];
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        int gcs0 = GC.CollectionCount(0);
        for (int i = 0; i < frames; i++)
        {
            long a = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            frame();
            long t1 = Stopwatch.GetTimestamp();
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - a;
            ticks[i] = t1 - t0;
            afterFrame?.Invoke(i);
        }
        int gcs = GC.CollectionCount(0) - gcs0;
        Array.Sort(ticks);
        return (ticks, bytes, gcs);
    }

    private static double ToMs(double ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}

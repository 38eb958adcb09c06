using AlienBox.Engine.Hosting;
using System.Diagnostics;
using AlienBox.Desktop;
using AlienBox.Engine;
using Transform = AlienBox.Engine.Transform;

namespace AlienBox.Bench;

/// <summary>
/// The unboxing scene at its busiest: played by unboxing-busiest.txt through the real input path to the
/// first locker view, with every pack and box still on its turntable. Headless, it measures the frame
/// and what a steady frame allocates; in the window, the renderer against plain Raylib-cs drawing the
/// same meshes and sprites, and the vertices and draw calls of that frame.
/// </summary>
public static class Unboxing
{
    public const string Script = "unboxing-busiest.txt";
    /// <summary>
    /// Bounds the play, so a script that stalls ends as a failed check instead of an endless loop.
    /// </summary>
    private const int MaxFrames = 60 * 60;
    private const int SteadyFrames = 1200;

    /// <summary>A host that has played the scene to its busiest moment, and what it holds there.</summary>
    private sealed class Busiest : IDisposable
    {
        /// <summary>
        /// Owned from here on: disposing the Busiest disposes the host, and HandFigure is of no use
        /// after that.
        /// </summary>
        public readonly GameHost Host;
        public readonly Transform HandFigure;
        public Busiest(GameHost host, Transform figure) { Host = host; HandFigure = figure; }
        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Plays an unboxing script from the scene's start to its end, frame by frame (<paramref name="eachFrame"/>
    /// after each); null, with the failure reported, when it does not reach its end, <paramref name="moment"/>.
    /// </summary>
    internal static GameHost? PlayScript(Report report, GameOptions options, string script, int maxFrames, string moment, Action<GameHost>? eachFrame)
    {
        options.Scene = "scene_1";
        options.Script = Path.Combine(AppContext.BaseDirectory, script);
        options.Seed = 0;
        var host = new GameHost(options, HeadlessGame.Game);
        using (host.World.Use())
        {
            int frames = 0;
            while (host.Status == HostStatus.Running && frames < maxFrames)
            {
                host.Frame(Clock.HeadlessFrameTicks);
                eachFrame?.Invoke(host);
                frames++;
            }
            if (report.Check(host.Status == HostStatus.ScriptEnded, $"the unboxing did not reach {moment}: {host.Status} after {frames} frames {host.Failure}")) return host;
        }
        host.Dispose();
        return null;
    }

    private static Busiest? PlayToBusiest(Report report, GameOptions options, Action<GameHost>? eachFrame = null)
    {
        var host = PlayScript(report, options, Script, MaxFrames, "its busiest moment", eachFrame);
        if (host == null) return null;
        using (host.World.Use())
        {
            // the busiest moment: the first locker view open, all twelve items on their turntables
            bool onTables = true;
            for (int n = 1; n <= 6; n++)
            {
                onTables &= IsOn(host, "Part" + n, "Rotater");
                onTables &= IsOn(host, "box" + n, "Rotater1");
            }
            report.Check(onTables, "not every pack and box stands on its turntable at the busiest moment");
            report.Check(host.Find("Locker")?.IsShownInScene == true && host.Find("flatcam")?.IsShownInScene == true,
                "the first locker view is not open at the busiest moment");
            report.Check(host.World.FaultCount == 0, $"{host.World.FaultCount} faults in game code on the way to the busiest moment");
            var figure = host.Find("hand")!.Transform.Find("Figure")!;
            return new Busiest(host, figure);
        }
    }

    private static bool IsOn(GameHost host, string item, string table)
    {
        var g = host.Find(item);
        if (g == null || !g.IsShownInScene) return false;
        var t = host.Find(table);
        return t != null && g.Transform.IsChildOf(t.Transform);
    }

    // ---- headless ----

    public static void Headless(Report report, string? assetsDir)
    {
        ArgumentNullException.ThrowIfNull(report);
        assetsDir ??= GameHost.FindAssetsDir();
        if (assetsDir == null) { report.Fail("no assets folder for the unboxing benchmark: pass --assets DIR"); return; }
        var dataDir = Directory.CreateTempSubdirectory("alienbox-bench-unboxing-");
        try
        {
            using var b = PlayToBusiest(report, new GameOptions { Headless = true, AssetsDir = assetsDir, DataDir = dataDir.FullName });
            if (b == null) return;
            var host = b.Host;
            using var scope = host.World.Use();
            for (int i = 0; i < 600; i++) host.Frame(Clock.HeadlessFrameTicks); // the JIT's second tier

            float lowest = float.MaxValue, highest = float.MinValue;
            int faults0 = host.World.FaultCount;
            var ticks = new long[SteadyFrames];
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < SteadyFrames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                host.Frame(Clock.HeadlessFrameTicks);
                ticks[i] = Stopwatch.GetTimestamp() - t0;
                float y = b.HandFigure.LocalPosition.Y;
                if (y < lowest) lowest = y;
                if (y > highest) highest = y;
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;

            // the scene worked meanwhile: the hint hand bobbed, the lock and the driver ran without a fault
            report.Check(highest - lowest > 0.1f, $"the hint hand did not bob during the unboxing frames ({lowest:F3}..{highest:F3})");
            report.Check(host.World.FaultCount == faults0, $"{host.World.FaultCount - faults0} faults in game code during the unboxing frames");
            Array.Sort(ticks);
            double median = ticks[ticks.Length / 2] * 1000.0 / Stopwatch.Frequency;
            report.Detail(FormattableString.Invariant($"unboxing headless: median frame {median:F4} ms over {SteadyFrames} frames at the first locker view, {bytes} bytes allocated"));
            report.AtMost("unboxing-headless-frame", median, "ms", HeadlessFrame.FrameLimitMs, 4);
            report.AtMost("unboxing-headless-alloc", (double)bytes / SteadyFrames, "bytes/frame", HeadlessFrame.AllocLimitBytes, 1);
        }
        finally
        {
            try { dataDir.Delete(true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    // ---- windowed ----

    public static void Windowed(Report report, DesktopWindow window, string assetsDir, string dataDir)
    {
        ArgumentNullException.ThrowIfNull(report);
        ArgumentNullException.ThrowIfNull(window);
        int drawn = 0;
        using var b = PlayToBusiest(report, new GameOptions { AssetsDir = assetsDir, DataDir = dataDir, Mute = true }, host =>
        {
            // draw now and then on the way, so that every picture is ready when the measuring starts
            host.World.Render.MeasureText ??= window.Text.Measure;
            if (drawn++ % 30 == 0) window.DrawFrame(host.World);
        });
        if (b == null) return;
        var host = b.Host;
        var world = host.World;
        using var scope = world.Use();
        window.DrawAndRead(world);
        for (int i = 0; i < 60; i++) { host.Frame(Clock.HeadlessFrameTicks); window.DrawFrame(world); }
        // the renderer's picture and counts of the moment the snapshot copies: the scene goes on while it is
        // timed (the hint hand bobs, the clue card turns up), the snapshot stays as it was
        var mine = window.DrawAndRead(world);
        var stats = window.Renderer.Stats;
        var plain = PlainSnapshot.Of(world, window.Art);
        if (!report.Check(plain != null, "the unboxing frame has no active camera to draw through")) return;
        using (plain)
        {
            for (int i = 0; i < 30; i++) plain!.Frame();

            var (m, p) = AlienBox.Bench.Windowed.SideBySide(() => { host.Frame(Clock.HeadlessFrameTicks); window.DrawFrame(world); }, () => plain!.Frame());

            // both drew the same picture: the locker view with its card, hand and dials
            RgbaPixels? other = null;
            plain!.Frame(true, () => other = DesktopWindow.ReadScreen());
            int differ = AlienBox.Bench.Windowed.Differ(mine, other!), lit = NonBlack(mine);
            report.Detail($"unboxing windowed: renderer drew {stats.Meshes} meshes, {stats.Flats} sprites, {stats.Particles} particles, {stats.Vertices} vertices, " +
                          $"{stats.CanvasElements} canvas elements, {stats.DrawCalls} draw calls through {stats.Cameras} camera(s); " +
                          $"plain Raylib {plain.MeshCount} meshes, {plain.QuadCount} sprites ({plain.CaptionCount} captions), {plain.CanvasCount} canvas elements, " +
                          $"{plain.Vertices} vertices, {plain.DrawCalls} draw calls");
            report.Detail($"unboxing windowed: {lit} pixels drawn, {differ} differ from plain Raylib's picture");
            report.Check(stats.Meshes >= 60 && stats.Flats >= 20 && stats.Cameras == 1,
                $"the unboxing frame drew only {stats.Meshes} meshes and {stats.Flats} sprites through {stats.Cameras} cameras");
            report.Check(stats.Meshes == plain.MeshCount && stats.Flats == plain.QuadCount && stats.CanvasElements == plain.CanvasCount,
                $"plain Raylib drew {plain.MeshCount} meshes, {plain.QuadCount} sprites and {plain.CanvasCount} canvas elements, the renderer {stats.Meshes}, {stats.Flats} and {stats.CanvasElements}");
            report.Check(lit > 1280 * 720 / 2, $"the unboxing frame covered only {lit} pixels");
            report.Check(differ < 1280 * 720 / 50, $"the unboxing pictures differ in {differ} pixels");

            report.Detail(FormattableString.Invariant($"unboxing windowed: renderer median {m:F2} ms, plain Raylib median {p:F2} ms ({AlienBox.Bench.Windowed.Rounds} rounds of {AlienBox.Bench.Windowed.FramesPerRound} frames, uncapped)"));
            report.AtMost("unboxing-windowed-frame-ratio", m / p, "x plain Raylib", AlienBox.Bench.Windowed.FrameRatioLimit, 2);
            report.AtMost("unboxing-windowed-vertices", stats.Vertices, "vertices", AlienBox.Bench.Windowed.VertexLimit);
            report.Add("unboxing-windowed-draw-calls", $"{stats.DrawCalls} calls", "none", true);
        }
    }

    /// <summary>
    /// Steps four bytes a pixel and ignores the fourth. The sum must exceed 30, so (10, 10, 10)
    /// counts as black and (11, 10, 10) as lit.
    /// </summary>
    private static int NonBlack(RgbaPixels px)
    {
        int n = 0;
        for (int i = 0; i < px.Data.Length; i += 4) if (px.Data[i] + px.Data[i + 1] + px.Data[i + 2] > 30) n++;
        return n;
    }
}

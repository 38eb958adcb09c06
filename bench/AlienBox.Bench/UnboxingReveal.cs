/*
 * Measures the cost of the unboxing scene's first reveal, once without a window and once against
 * plain Raylib drawing the same frame. Headless and Windowed both start with PlayToReveal, which
 * plays the script through Unboxing.PlayScript, checks that the expected objects are shown and
 * hands over the live host, or null after reporting why there is none. Headless then steps the
 * running scene and records time and allocation for each frame. Windowed stops the scene's clock
 * first, takes a snapshot and times both drawers side by side. Besides its budgets, each reports
 * checks that the measured scene was really there, and a failed check makes the run exit non-zero.
 */
using AlienBox.Engine.Hosting;
using System.Diagnostics;
using AlienBox.Desktop;
using AlienBox.Engine;

namespace AlienBox.Bench;

/// <summary>
/// The unboxing scene at the first pack's reveal, played by unboxing-reveal.txt through the real input
/// path: every pack, box, doll part and accessory in the scene, the revealed part turning over the light
/// rays with its caption and the confetti in the air. Headless, it measures the frames of the reveal and
/// what each of them allocates; in the window, the renderer against plain Raylib-cs drawing the same
/// meshes, sprites and confetti (the scene held still meanwhile), and the vertices of that frame.
/// </summary>
public static class UnboxingReveal
{
    public const string Script = "unboxing-reveal.txt";
    /// <summary>
    /// A cap of 7200 frames: a script still running by then is reported as a failure by PlayScript,
    /// which returns null, so a stuck scene cannot hang the benchmark.
    /// </summary>
    private const int MaxFrames = 120 * 60;
    // the confetti lives 2.2 s; the reveal's next step (the turn) comes 1.8 s after the script ends
    private const int RevealFrames = 90;

    /// <summary>
    /// Looked up by exact name in the scene, so an object renamed there fails the check in
    /// PlayToReveal.
    /// </summary>
    private static readonly string[] Parts = { "Hair", "Face", "Arms", "Body", "Legs", "Body Colour Ears" };
    private static readonly string[] Accessories = { "Shoes 1", "Cap FBX", "Crown 1", "Dress FBX", "Glasses FBX", "Handbag FBX" };

    /// <summary>
    /// The caller owns the returned host and must dispose it. Null means the script did not reach
    /// its end. A failed check on the scene's contents still returns the host, so measuring goes on
    /// and the failure shows in the exit code. The world scope opened here ends on return, so
    /// callers open their own.
    /// </summary>
    private static GameHost? PlayToReveal(Report report, GameOptions options, Action<GameHost>? eachFrame = null)
    {
        var host = Unboxing.PlayScript(report, options, Script, MaxFrames, "the first reveal", eachFrame);
        if (host == null) return null;
        using (host.World.Use())
        {
            // everything is in play: five packs still on the turntable, six boxes, every part and accessory
            bool all = true;
            // Starts at 2 because the first pack is the one being revealed. Comparing with true
            // makes a missing object count as not shown.
            for (int n = 2; n <= 6; n++) all &= host.Find("Part" + n)?.IsShownInScene == true && host.Find("pack" + n)?.IsShownInScene == true;
            for (int n = 1; n <= 6; n++) all &= host.Find("box" + n)?.IsShownInScene == true && host.Find("pc" + n)?.IsShownInScene == true;
            foreach (var name in Parts) all &= host.Find(name)?.IsShownInScene == true;
            foreach (var name in Accessories) all &= host.Find(name)?.IsShownInScene == true;
            report.Check(all, "not every pack, box, part and accessory is in the scene at the first reveal");
            report.Check(host.Find("text1")?.IsShownInScene == true, "the caption does not show at the first reveal");
            report.Check(Confetti(host) > 30, $"only {Confetti(host)} confetti pieces fly at the first reveal");
            report.Check(host.World.FaultCount == 0, $"{host.World.FaultCount} faults in game code on the way to the first reveal");
            return host;
        }
    }

    /// <summary>
    /// A missing object or particle system counts as 0 pieces, which fails the check above instead
    /// of throwing.
    /// </summary>
    private static int Confetti(GameHost host) => host.Find("party (1)")?.GetOrNull<ParticleSystem>()?.particleCount ?? 0;

    // ---- headless ----

    public static void Headless(Report report, string? assetsDir)
    {
        ArgumentNullException.ThrowIfNull(report);
        assetsDir ??= GameHost.FindAssetsDir();
        if (assetsDir == null) { report.Fail("no assets folder for the reveal benchmark: pass --assets DIR"); return; }
        var dataDir = Directory.CreateTempSubdirectory("alienbox-bench-reveal-");
        try
        {
            // Disposal runs in reverse order, the world scope before the host, and both before the
            // finally block deletes the data folder.
            using var host = PlayToReveal(report, new GameOptions { Headless = true, AssetsDir = assetsDir, DataDir = dataDir.FullName });
            if (host == null) return;
            using var scope = host.World.Use();
            var confetti = host.Find("party (1)")!.GetOrNull<ParticleSystem>()!;
            var rays = host.Find("Rays")!.Transform.Find("Shimmer")!;
            float spin0 = rays.LocalAngles.Z, turned = 0f;
            int faults0 = host.World.FaultCount;
            var ticks = new long[RevealFrames];
            long worst = 0;
            // The first collection queues finalizable objects and the second frees them once their
            // finalizers have run, so garbage from playing the script is less likely to cause a
            // collection inside the timed frames.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            for (int i = 0; i < RevealFrames; i++)
            {
                // Read before the clock starts, and again after it stops, so that the counter's
                // own cost stays out of the frame time. It counts this thread's allocations only.
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                host.Frame(Clock.HeadlessFrameTicks);
                ticks[i] = Stopwatch.GetTimestamp() - t0;
                // The worst frame is kept, not the average: 89 frames of 0 bytes and one of 9000
                // report 9000, where an average would show 100.
                worst = Math.Max(worst, GC.GetAllocatedBytesForCurrentThread() - b0);
                // Keeps the largest distance from the starting angle, so rays that come back to
                // that angle by the last frame still count as turned.
                turned = Math.Max(turned, Math.Abs(rays.LocalAngles.Z - spin0));
            }

            // the reveal went on meanwhile: the confetti fell, the rays turned, no fault
            report.Check(confetti.particleCount > 0, "the confetti was gone before the reveal's frames ended");
            report.Check(turned > 1f, "the light rays did not turn during the reveal's frames");
            report.Check(host.World.FaultCount == faults0, $"{host.World.FaultCount - faults0} faults in game code during the reveal's frames");
            // Sorting loses the frame order, which nothing needs afterwards. With 90 frames the
            // median taken is index 45, the upper of the two middle values.
            Array.Sort(ticks);
            double median = ticks[ticks.Length / 2] * 1000.0 / Stopwatch.Frequency;
            report.Detail(FormattableString.Invariant($"unboxing reveal headless: median frame {median:F4} ms over {RevealFrames} frames, worst frame {worst} bytes allocated"));
            report.AtMost("unboxing-reveal-headless-frame", median, "ms", HeadlessFrame.FrameLimitMs, 4);
            report.AtMost("unboxing-reveal-headless-alloc", worst, "bytes", HeadlessFrame.AllocLimitBytes);
        }
        finally
        {
            // A folder that cannot be deleted is left behind, so that cleaning up does not turn a
            // finished measurement into a crash.
            try { dataDir.Delete(true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    // ---- windowed ----

    public static void Windowed(Report report, DesktopWindow window, string assetsDir, string dataDir)
    {
        ArgumentNullException.ThrowIfNull(report);
        ArgumentNullException.ThrowIfNull(window);
        int drawn = 0;
        using var host = PlayToReveal(report, new GameOptions { AssetsDir = assetsDir, DataDir = dataDir, Mute = true }, h =>
        {
            h.World.Render.MeasureText ??= window.Text.Measure;
            // Draws the 1st, 31st, 61st frame and so on, so that pictures are loaded before the
            // timing without drawing the whole way there.
            if (drawn++ % 30 == 0) window.DrawFrame(h.World);
        });
        if (host == null) return;
        var world = host.World;
        using var scope = world.Use();
        // the reveal held still, so that both sides draw the same frame each time
        world.Clock.Speed = 0f;
        window.DrawAndRead(world);
        for (int i = 0; i < 60; i++) { host.Frame(Clock.HeadlessFrameTicks); window.DrawFrame(world); }
        // Must come after the clock is stopped: confetti that moved on or died after the snapshot
        // would break the equal counts and the picture comparison below.
        var plain = PlainSnapshot.Of(world, window.Art);
        if (!report.Check(plain != null, "the reveal frame has no active camera to draw through")) return;
        using (plain)
        {
            for (int i = 0; i < 30; i++) plain!.Frame();
            // The renderer's side includes the game's own frame step, the plain side only drawing,
            // so the ratio charges the engine for both.
            var (m, p) = AlienBox.Bench.Windowed.SideBySide(() => { host.Frame(Clock.HeadlessFrameTicks); window.DrawFrame(world); }, () => plain!.Frame());
            var stats = window.Renderer.Stats;
            // The picture can be read after the timing because the scene has stood still since the
            // snapshot.
            var mine = window.DrawAndRead(world);
            RgbaPixels? other = null;
            plain!.Frame(true, () => other = DesktopWindow.ReadScreen());
            int differ = AlienBox.Bench.Windowed.Differ(mine, other!);
            report.Detail($"unboxing reveal windowed: renderer drew {stats.Meshes} meshes, {stats.Flats} sprites, {stats.Particles} particles, {stats.Vertices} vertices, " +
                          $"{stats.CanvasElements} canvas elements, {stats.DrawCalls} draw calls; " +
                          $"plain Raylib {plain.MeshCount} meshes, {plain.QuadCount} sprites ({plain.CaptionCount} captions), {plain.ParticleCount} particles, {plain.CanvasCount} canvas elements, " +
                          $"{plain.Vertices} vertices, {plain.DrawCalls} draw calls; {differ} pixels differ");
            // A floor under the counts, since two nearly empty pictures would also agree with each
            // other.
            report.Check(stats.Meshes >= 150 && stats.Flats >= 20 && stats.Particles > 30,
                $"the reveal frame drew only {stats.Meshes} meshes, {stats.Flats} sprites and {stats.Particles} particles");
            // The time ratio means something only if both sides drew the same number of things.
            report.Check(stats.Meshes == plain.MeshCount && stats.Flats == plain.QuadCount && stats.Particles == plain.ParticleCount && stats.CanvasElements == plain.CanvasCount,
                $"plain Raylib drew {plain.MeshCount} meshes, {plain.QuadCount} sprites, {plain.ParticleCount} particles and {plain.CanvasCount} canvas elements, " +
                $"the renderer {stats.Meshes}, {stats.Flats}, {stats.Particles} and {stats.CanvasElements}");
            // Allows fewer than 18432 differing pixels, 2 percent of a 1280 by 720 picture.
            report.Check(differ < 1280 * 720 / 50, $"the reveal pictures differ in {differ} pixels");

            report.Detail(FormattableString.Invariant($"unboxing reveal windowed: renderer median {m:F2} ms, plain Raylib median {p:F2} ms ({AlienBox.Bench.Windowed.Rounds} rounds of {AlienBox.Bench.Windowed.FramesPerRound} frames, uncapped)"));
            // Judged after rounding to two places, and printed joined to its unit, as in "1.07x
            // plain Raylib".
            report.AtMost("unboxing-reveal-windowed-frame-ratio", m / p, "x plain Raylib", AlienBox.Bench.Windowed.FrameRatioLimit, 2);
            report.AtMost("unboxing-reveal-windowed-vertices", stats.Vertices, "vertices", AlienBox.Bench.Windowed.VertexLimit);
        }
    }
}

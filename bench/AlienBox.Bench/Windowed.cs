using AlienBox.Engine.Hosting;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using AlienBox.Desktop;
using AlienBox.Engine;
using Raylib_cs;
using EColor = AlienBox.Engine.Color;

namespace AlienBox.Bench;

public static partial class Program
{
    /// <summary>
    /// Gives the partial method its body. Options.AssetsDir may be null, in which case Run searches
    /// for the folder itself.
    /// </summary>
    static partial void RunWindowed(Report report) => Windowed.Run(report, Options.AssetsDir);
}

/// <summary>
/// The windowed budgets: the frame cost of the game's renderer against plain Raylib-cs drawing the same
/// (one window, the same run, uncapped), the vertices and draw calls of every scene of the build list,
/// and start-up and peak memory of the program against a plain Raylib-cs window (child processes).
/// Needs a display: under CI, xvfb-run.
/// </summary>
public static class Windowed
{
    /// <summary>
    /// Ratios are our median divided by the plain one: with plain Raylib at 4 ms, a limit of 1.25
    /// allows our frame 5 ms.
    /// </summary>
    public const double FrameRatioLimit = 1.25;
    public const double VertexLimit = 100_000;
    public const double StartupRatioLimit = 2.5;
    public const double MemoryRatioLimit = 2.0;

    /// <summary>
    /// The fixture lays these out in rows of 20, so 300 meshes make 15 rows and 100 sprites make 5.
    /// </summary>
    public const int Meshes = 300;
    public const int Sprites = 100;
    /// <summary>
    /// 12 rounds of 40 frames give 480 samples for each side.
    /// </summary>
    public const int Rounds = 12;
    public const int FramesPerRound = 40;

    public static void Run(Report report, string? assetsDir)
    {
        ArgumentNullException.ThrowIfNull(report);
        // A missing display is reported as a failure, not skipped, so a run without one cannot
        // pass for a run that met the budgets.
        if (!DisplayPresent(out var why))
        {
            report.Fail("the windowed budgets need a display (" + why + "): run under xvfb-run, or pass --no-window");
            return;
        }
        assetsDir ??= GameHost.FindAssetsDir();
        var dataDir = Directory.CreateTempSubdirectory("alienbox-bench-window-");
        try
        {
            // A target of 0 leaves the frame rate uncapped. With a cap both sides would wait for
            // the same tick, and the ratio would drift towards 1 whatever the drawing cost.
            using (var window = new DesktopWindow(new WindowSettings { Title = "AlienBox bench", TargetFps = 0, AssetsDir = assetsDir }))
            {
                FrameCost(report, window, assetsDir);
                if (assetsDir != null)
                {
                    SceneFrameCost(report, window, assetsDir, dataDir.FullName, "Assemble", "assemble-windowed-frame-ratio");
                    SceneCounts(report, window, assetsDir, dataDir.FullName);
                    Unboxing.Windowed(report, window, assetsDir, dataDir.FullName);
                    UnboxingReveal.Windowed(report, window, assetsDir, dataDir.FullName);
                    GalleryBench.Windowed(report, window, assetsDir, dataDir.FullName);
                }
                else report.Fail("no assets folder found for the per-scene counts: pass --assets DIR");
            }
            // Runs after the window's using block has ended, so that the bench's own window does
            // not compete with the child processes.
            if (assetsDir != null) Startup(report, assetsDir, dataDir.FullName);
            if (assetsDir != null) Playthrough(report, assetsDir, dataDir.FullName);
        }
        finally
        {
            try { dataDir.Delete(true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static bool DisplayPresent(out string why)
    {
        why = "";
        // Only Linux is tested, through the DISPLAY variable; on other systems a display is taken
        // as present.
        if (!OperatingSystem.IsLinux()) return true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) { why = "DISPLAY is not set"; return false; }
        return true;
    }

    // ---- frame cost: 300 meshes and 100 sprites through two cameras ----

    private static readonly Shape[] Kinds = { Shape.Cube, Shape.Sphere, Shape.Cylinder, Shape.Capsule, Shape.Torus, Shape.Cone };
    /// <summary>
    /// Six colours for six kinds, both picked by the mesh number modulo six, so a kind keeps one
    /// colour: the cubes all get the first. Adding to just one of the lists breaks that pairing.
    /// </summary>
    private static readonly EColor[] Palette =
    {
        Hex(0xFF5FA2), Hex(0xFFC93C), Hex(0x8EF0B8), Hex(0x5EC8FF), Hex(0xFFD54A), Hex(0xFF8AD8),
    };
    /// <summary>
    /// Drawn compares against these same three bytes written out as literals, so a change here has
    /// to be made there too.
    /// </summary>
    private static readonly EColor Lilac = Hex(0xE9E0FF);

    /// <summary>
    /// Takes the bytes of 0xRRGGBB from the top down and scales them to 0..1 with full alpha:
    /// 0xFFC93C gives 255, 201 and 60, so 1, 0.788 and 0.235.
    /// </summary>
    private static EColor Hex(uint rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);

    /// <summary>The fixture: a field of 300 toy meshes seen by a perspective camera, 100 sprites over it seen by the 2D camera.</summary>
    private static void BuildFixture(World world, Sprite sprite)
    {
        int spriteLayer = Layers.NameToLayer("Game");
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 9, -16);
        cam.Transform.LocalAngles = new Vector3(30, 0, 0);
        var c = cam.Add<Camera>();
        c.clearFlags = CameraClear.SolidColor;
        c.backgroundColor = Lilac;
        c.cullingMask = 1 << Layers.Default;

        var ui = new SceneObject("2D Camera");
        ui.Transform.Position = new Vector3(0, 0, -10);
        var c2 = ui.Add<Camera>();
        c2.depth = 1;
        c2.clearFlags = CameraClear.Depth;
        c2.cullingMask = 1 << spriteLayer;
        ui.Add<FlatCamera>();

        var sun = new SceneObject("Sun");
        sun.Transform.LocalAngles = new Vector3(50, -30, 0);
        sun.Add<Light>().color = Hex(0xFFF3B0);
        var glow = new SceneObject("Glow");
        glow.Transform.Position = new Vector3(3, 2, 0);
        var pl = glow.Add<Light>();
        pl.type = LightType.Point;
        pl.range = 8;
        pl.color = Hex(0xFF8AD8);

        for (int i = 0; i < Meshes; i++)
        {
            var g = new SceneObject("Mesh " + i);
            g.Transform.Position = new Vector3((i % 20 - 9.5f) * 1.25f, 0, (i / 20) * 1.25f - 4f);
            g.Transform.LocalAngles = new Vector3(0, i * 17 % 360, 0);
            g.Transform.LocalScale = new Vector3(0.8f);
            var r = g.Add<MeshRenderer>();
            r.mesh = Primitives.Get(Kinds[i % Kinds.Length]);
            r.material.color = Palette[i % Palette.Length];
        }
        for (int i = 0; i < Sprites; i++)
        {
            var g = new SceneObject("Sprite " + i) { Layer = spriteLayer };
            g.Transform.Position = new Vector3((i % 20 - 9.5f) * 0.6f, 1.2f + (i / 20) * 0.55f, 0);
            var s = g.Add<SpriteRenderer>();
            s.sprite = sprite;
            s.sortingOrder = i % 3;
        }
    }

    /// <summary>The same drawing as data for plain Raylib: meshes, model matrices, colours, quads, cameras and lights.</summary>
    private static PlainScene BuildPlain(World world, RgbaPixels picture)
    {
        var kinds = new Raylib_cs.Mesh[Kinds.Length];
        for (int k = 0; k < Kinds.Length; k++) kinds[k] = GpuMesh.Build(Primitives.Get(Kinds[k]));
        var draws = new List<PlainScene.MeshDraw>();
        foreach (var r in world.Render.Meshes.AsSpan())
        {
            draws.Add(new PlainScene.MeshDraw
            {
                Mesh = Array.IndexOf(Kinds, Array.Find(Kinds, k => Primitives.Get(k) == r.mesh)),
                Model = Matrix4x4.Transpose(r.Transform.LocalToWorldMatrix * SpaceMap.Mirror),
                Color = SceneRenderer.ToRaylib(r.sharedMaterial.color),
            });
        }
        var quads = new List<PlainScene.QuadDraw>();
        foreach (var f in world.Render.SortedFlats())
        {
            quads.Add(PlainScene.QuadOf((SpriteRenderer)f));
        }
        var cams = world.Cameras.DrawOrder;
        var c3 = cams[0];
        var c2 = cams[1];
        var lights = new List<(Vector4, Vector3, float)>();
        foreach (var l in world.Render.Lights.AsSpan())
        {
            var col = new Vector3(l.color.r, l.color.g, l.color.b) * l.intensity;
            lights.Add(l.type == LightType.Directional
                ? (new Vector4(SpaceMap.ToRaylib(l.Transform.Forward), 0), col, 0f)
                : (new Vector4(SpaceMap.ToRaylib(l.Transform.Position), 1), col, l.range));
        }
        var a = world.Render.AmbientColor;
        return new PlainScene(kinds, draws.ToArray(), quads.ToArray(), picture,
            Matrix4x4.Transpose(SpaceMap.Mirror * c3.ViewMatrix), Matrix4x4.Transpose(c3.ProjectionMatrix), SpaceMap.ToRaylib(c3.Transform.Position),
            Matrix4x4.Transpose(SpaceMap.Mirror * c2.ViewMatrix), Matrix4x4.Transpose(c2.ProjectionMatrix),
            lights.ToArray(), new Vector3(a.r, a.g, a.b), SceneRenderer.ToRaylib(Lilac));
    }

    private static void FrameCost(Report report, DesktopWindow window, string? assetsDir)
    {
        var svg = assetsDir != null ? Path.Combine(assetsDir, "sprites", "splash_star.svg") : null;
        // Without the sprite's file there is nothing comparable to draw, so the budget is reported
        // as failed and the method ends.
        if (svg == null || !File.Exists(svg)) { report.Fail("the frame benchmark's sprite (assets/sprites/splash_star.svg) is missing"); return; }
        var sprite = new Sprite("bench_star", 48, 48, 100f, null, svg);

        using var world = new World(new WorldOptions { Seed = 3 });
        using var scope = world.Use();
        world.Scenes.SetBuildList(new[] { new SceneEntry("Bench", (w, _) => BuildFixture(w, sprite)) });
        world.Scenes.LoadNow(0);
        // Must follow LoadNow, because BuildPlain reads the meshes, flats, cameras and lights that
        // loading put into the world. The picture is rasterised at the sprite's own 48 by 48, so
        // that both sides draw from the same size.
        using var plain = BuildPlain(world, SvgRaster.Rasterise(svg, 48, 48, window.Text.Typeface));

        // warm up both, every picture ready
        window.DrawAndRead(world);
        for (int i = 0; i < 60; i++) { world.Step(); window.DrawFrame(world); plain.Frame(); }

        // World.Step is timed on our side only, so the ratio charges the game for its update as
        // well as its drawing.
        var (m, b) = SideBySide(() => { world.Step(); window.DrawFrame(world); }, () => plain.Frame());
        var stats = window.Renderer.Stats;

        // both sides must have drawn the same picture
        var mine = window.DrawAndRead(world);
        RgbaPixels? theirs = null;
        plain.Frame(true, () => theirs = DesktopWindow.ReadScreen());
        int drawnMine = Drawn(mine), drawnTheirs = Drawn(theirs!), differ = Differ(mine, theirs!);
        report.Detail($"frame: renderer drew {stats.Meshes} meshes, {stats.Flats} sprites, {stats.Vertices} vertices, {stats.DrawCalls} draw calls through {stats.Cameras} cameras; plain Raylib {plain.Vertices} vertices");
        report.Detail($"frame: {drawnMine} pixels drawn by the renderer, {drawnTheirs} by plain Raylib, {differ} differ");
        report.Check(stats.Meshes == Meshes && stats.Flats == Sprites && stats.Cameras == 2, $"the renderer drew {stats.Meshes} meshes and {stats.Flats} sprites through {stats.Cameras} cameras, not {Meshes}, {Sprites}, 2");
        // A fifth of the picture is 184,320 pixels. Without this floor two blank pictures would
        // agree perfectly and the comparison would prove nothing.
        report.Check(drawnMine > 1280 * 720 / 5, $"the renderer drew only {drawnMine} pixels");
        report.Check(drawnTheirs > 1280 * 720 / 5, $"plain Raylib drew only {drawnTheirs} pixels");
        report.Check(differ < 1280 * 720 / 50, $"the two pictures differ in {differ} pixels");

        report.Detail(FormattableString.Invariant($"frame: renderer median {m:F2} ms, plain Raylib median {b:F2} ms ({Rounds} rounds of {FramesPerRound} frames each, uncapped)"));
        report.AtMost("windowed-frame-ratio", m / b, "x plain Raylib", FrameRatioLimit, 2);
    }

    /// <summary>The pixels not at the fixtures' plain lilac background.</summary>
    internal static int Drawn(RgbaPixels px)
    {
        int n = 0;
        // Four bytes a pixel, with the fourth left out. The three channel distances are added, so
        // being off by 4 in each makes 12 and still counts as background, while 13 counts as
        // drawn.
        for (int i = 0; i < px.Data.Length; i += 4)
            if (Math.Abs(px.Data[i] - 0xE9) + Math.Abs(px.Data[i + 1] - 0xE0) + Math.Abs(px.Data[i + 2] - 0xFF) > 12) n++;
        return n;
    }

    /// <summary>The pixels whose colours two pictures disagree on by more than a rounding difference.</summary>
    internal static int Differ(RgbaPixels a, RgbaPixels b)
    {
        int n = 0;
        // The distances of the three colour channels are added and alpha is left out: 8 off in
        // each makes 24 and still counts as equal. The loop ends with the shorter of the two
        // pictures.
        for (int i = 0; i < a.Data.Length && i < b.Data.Length; i += 4)
            if (Math.Abs(a.Data[i] - b.Data[i]) + Math.Abs(a.Data[i + 1] - b.Data[i + 1]) + Math.Abs(a.Data[i + 2] - b.Data[i + 2]) > 24) n++;
        return n;
    }

    /// <summary>
    /// Times the game's frame and plain Raylib's in turns, <see cref="Rounds"/> rounds of
    /// <see cref="FramesPerRound"/> frames of each, uncapped, so that whatever else the machine does slows both
    /// alike; the medians of their frame times in milliseconds.
    /// </summary>
    internal static (double ours, double plain) SideBySide(Action ourFrame, Action plainFrame)
    {
        // Full capacity from the start, so the lists do not grow, and allocate, between timed
        // frames.
        var ours = new List<double>(Rounds * FramesPerRound);
        var plain = new List<double>(Rounds * FramesPerRound);
        var sw = new Stopwatch();
        for (int round = 0; round < Rounds; round++)
        {
            for (int i = 0; i < FramesPerRound; i++)
            {
                sw.Restart();
                ourFrame();
                // The elapsed time is read before Add runs, so storing a sample is not part of it.
                ours.Add(sw.Elapsed.TotalMilliseconds);
            }
            for (int i = 0; i < FramesPerRound; i++)
            {
                sw.Restart();
                plainFrame();
                plain.Add(sw.Elapsed.TotalMilliseconds);
            }
        }
        return (Median(ours), Median(plain));
    }

    /// <summary>The upper middle of the rounds' figures.</summary>
    internal static double Median(List<double> v)
    {
        // Sorts a copy, so the caller's list keeps its order. With 480 samples the result is index
        // 240, with 3 it is index 1. An empty list would throw.
        var s = v.ToArray();
        Array.Sort(s);
        return s[s.Length / 2];
    }

    // ---- frame cost of a real scene: the game against plain Raylib drawing what it drew ----

    /// <summary>
    /// Every picture of the host's scene ready and the scene well under way (two seconds of frames drawn),
    /// then one frame drawn while the renderer records it: the recording and the picture it drew.
    /// </summary>
    private static (DrawRecording Recording, RgbaPixels Picture) WarmAndRecord(DesktopWindow window, GameHost host)
    {
        var world = host.World;
        world.Render.MeasureText = window.Text.Measure;
        window.DrawAndRead(world);
        window.Art.WaitIdle();
        for (int i = 0; i < 120; i++) { host.Frame(Clock.HeadlessFrameTicks); window.DrawFrame(world); }
        var recording = new DrawRecording();
        window.Renderer.Recording = recording;
        var picture = window.DrawAndRead(world);
        window.Renderer.Recording = null;
        return (recording, picture);
    }

    /// <summary>
    /// A scene of the game, run and drawn frame by frame (its tweens, particles and routines going on),
    /// against plain Raylib drawing one recorded frame of it again: the same meshes, textures, shader and
    /// letterbox path, in rounds taken by turns.
    /// </summary>
    private static void SceneFrameCost(Report report, DesktopWindow window, string assetsDir, string dataDir, string scene, string budget)
    {
        var o = new GameOptions { AssetsDir = assetsDir, DataDir = dataDir, Mute = true, Scene = scene };
        using var host = new GameHost(o, HeadlessGame.Game);
        var world = host.World;
        if (!report.Check(world.Scenes.ActiveScene.Name == scene, $"scene {scene} did not load")) return;
        var (recording, mine) = WarmAndRecord(window, host);
        var recorded = window.Renderer.Stats;
        using var plain = new PlainReplay(recording);
        RgbaPixels? theirs = null;
        plain.Frame(true, () => theirs = DesktopWindow.ReadScreen());
        int differ = Differ(mine, theirs!), drawn = Drawn(mine);
        report.Detail($"scene {scene}: the recorded frame drew {recorded.Meshes} meshes, {recorded.Flats + recorded.Particles} quads and {recorded.CanvasElements} canvas elements ({recorded.Vertices} vertices); " +
                      $"plain Raylib {plain.MeshDraws} meshes, {plain.QuadDraws} quads and {plain.ScreenDraws} canvas elements ({plain.Vertices} vertices); {differ} pixels differ, {drawn} drawn");
        report.Check(recorded.Meshes > 0 && plain.MeshDraws == recorded.Meshes, $"scene {scene}: plain Raylib replays {plain.MeshDraws} of {recorded.Meshes} meshes");
        report.Check(plain.QuadDraws == recorded.Flats + recorded.Particles, $"scene {scene}: plain Raylib replays {plain.QuadDraws} of {recorded.Flats + recorded.Particles} quads");
        // the benchmark's window has no overlay layer: what it drew on the screen is the canvas
        report.Check(plain.ScreenDraws == recorded.CanvasElements, $"scene {scene}: plain Raylib replays {plain.ScreenDraws} of {recorded.CanvasElements} canvas elements");
        report.Check(drawn > 1280 * 720 / 5, $"scene {scene}: the renderer drew only {drawn} pixels");
        report.Check(differ < 1280 * 720 / 200, $"scene {scene}: the two pictures differ in {differ} pixels");

        for (int i = 0; i < 60; i++) { host.Frame(Clock.HeadlessFrameTicks); window.DrawFrame(world); plain.Frame(); }
        var (m, b) = SideBySide(() => { host.Frame(Clock.HeadlessFrameTicks); window.DrawFrame(world); }, () => plain.Frame());
        report.Check(world.FaultCount == 0, $"scene {scene}: {world.FaultCount} faults while it was measured");
        report.Detail(FormattableString.Invariant($"scene {scene}: renderer median {m:F2} ms (the game's frame included), plain Raylib median {b:F2} ms ({Rounds} rounds of {FramesPerRound} frames each, uncapped)"));
        report.AtMost(budget, m / b, "x plain Raylib", FrameRatioLimit, 2);
    }

    // ---- vertices and draw calls of every scene ----

    private static void SceneCounts(Report report, DesktopWindow window, string assetsDir, string dataDir)
    {
        int busiest = 0;
        string busiestName = "";
        var probe = new GameOptions { AssetsDir = assetsDir, DataDir = dataDir, Mute = true };
        List<string> names;
        using (var h = new GameHost(probe, HeadlessGame.Game)) { names = h.World.Scenes.BuildList.Select(e => e.Name).ToList(); }
        foreach (var name in names)
        {
            var o = probe.Clone();
            o.Scene = name;
            using var host = new GameHost(o, HeadlessGame.Game);
            var world = host.World;
            world.Render.MeasureText = window.Text.Measure;
            int verts = 0, draws = 0, shown = 0;
            for (int i = 0; i < 90; i++)
            {
                host.Frame(Clock.HeadlessFrameTicks);
                if (i == 0) window.DrawAndRead(world); // every picture ready
                else window.DrawFrame(world);
                var s = window.Renderer.Stats;
                verts = Math.Max(verts, s.Vertices);
                draws = Math.Max(draws, s.DrawCalls);
                shown = Math.Max(shown, s.Meshes + s.Flats + s.CanvasElements);
            }
            report.Detail($"scene {name}: at most {verts} vertices and {draws} draw calls a frame ({shown} things drawn)");
            report.Check(shown > 0, $"scene {name} drew nothing");
            if (verts > busiest) { busiest = verts; busiestName = name; }
        }
        report.Detail($"busiest scene: {busiestName}");
        report.AtMost("windowed-vertices", busiest, "vertices", VertexLimit);
    }

    // ---- start-up to the first drawn frame, and peak memory: child processes ----

    private static void Startup(Report report, string assetsDir, string dataDir)
    {
        var game = new List<double>();
        var gameFirst = new List<double>();
        var plain = new List<double>();
        var gameMem = new List<double>();
        var plainMem = new List<double>();
        for (int i = 0; i < 3; i++)
        {
            var p = Child(typeof(PlainWindow).Assembly.Location, Array.Empty<string>(), new() { [PlainWindow.ModeVariable] = "120" });
            var g = Child(typeof(DesktopProgram).Assembly.Location, new[] { "--assets", assetsDir, "--frames", "120", "--mute", "--data-dir", dataDir },
                new() { [StartupReport.Variable] = "1" });
            bool plainOk = p.TryGetValue("first-frame", out var pf) & p.TryGetValue("peak-memory-kb", out var pm);
            bool gameOk = g.TryGetValue("first-frame", out var gf) & g.TryGetValue("first-game-frame", out var gg) & g.TryGetValue("peak-memory-kb", out var gm);
            if (!report.Check(plainOk, "the plain window reported no start-up figures")) return;
            if (!report.Check(gameOk, "the game reported no start-up figures")) return;
            plain.Add(pf); plainMem.Add(pm);
            gameFirst.Add(gf); game.Add(gg); gameMem.Add(gm);
        }
        double pfm = Median(plain), gfm = Median(gameFirst), ggm = Median(game), pmm = Median(plainMem), gmm = Median(gameMem);
        report.Detail(FormattableString.Invariant(
            $"start-up: plain window's first frame {pfm:F0} ms; the game's window {gfm:F0} ms, its first scene frame {ggm:F0} ms (medians of 3, from process start)"));
        report.Detail(FormattableString.Invariant($"memory: plain window {pmm / 1024:F0} MB, the game on its first scene {gmm / 1024:F0} MB (peak resident, 120 frames)"));
        report.AtMost("windowed-startup-ratio", ggm / pfm, "x plain window", StartupRatioLimit, 2);
        report.AtMost("windowed-memory-ratio", gmm / pmm, "x plain window", MemoryRatioLimit, 2);
    }

    /// <summary>The playthrough's slowest frame, at most this many times plain Raylib's slowest replaying the same scenes at the same 60 frames a second.</summary>
    public const double PlaythroughFrameRatioLimit = 3.0;
    /// <summary>The scenes plain Raylib replays for its slowest frame, and for how long each (after a second's start).</summary>
    private static readonly string[] PlainScenes = ["MainMenu", "scene_1", "Assemble", "Gallery"];
    private const double PlainSecondsPerScene = 12;

    /// <summary>
    /// The whole playthrough in the game's window (the program itself, muted, at its 60 frames a second):
    /// its peak memory against a plain window's, and its slowest frame after the first second of each scene
    /// against plain Raylib's slowest replaying frames of the same scenes at 60 frames a second in the same
    /// run, as a ratio, so that a machine busy with other work moves both (the absolute figures are details).
    /// </summary>
    private static void Playthrough(Report report, string assetsDir, string dataDir)
    {
        var list = OverTime.PlaythroughListPath();
        var runDir = Path.Combine(dataDir, "playthrough");
        Directory.CreateDirectory(runDir);
        var p = Child(typeof(PlainWindow).Assembly.Location, Array.Empty<string>(), new() { [PlainWindow.ModeVariable] = "120" });
        var g = Child(typeof(DesktopProgram).Assembly.Location, new[] { "--assets", assetsDir, "--playthrough", list, "--mute", "--data-dir", runDir },
            new() { [StartupReport.Variable] = "1" }, 20 * 60_000); // in real time: the whole unboxing alone plays some six minutes
        bool ok = p.TryGetValue("peak-memory-kb", out var pm) & g.TryGetValue("peak-memory-kb", out var gm) & g.TryGetValue("slowest-frame", out var slow);
        if (!report.Check(ok, "the windowed playthrough reported no memory or frame figures")) return;
        if (!report.Check(g.TryGetValue("exit", out var exit) && exit == 0, $"the windowed playthrough did not reach its end (exit {exit})")) return;
        report.Detail(FormattableString.Invariant($"windowed playthrough: peak memory {gm / 1024:F0} MB (a plain window {pm / 1024:F0} MB), slowest frame after each scene's first second {slow:F1} ms"));
        report.AtMost("playthrough-windowed-memory-ratio", gm / pm, "x plain window", MemoryRatioLimit, 2);
        double plainSlow = PlainSlowestFrame(report, assetsDir, dataDir);
        if (!report.Check(plainSlow > 0, "plain Raylib's replay of the playthrough's scenes measured no frame")) return;
        report.Detail(FormattableString.Invariant($"windowed playthrough: slowest frame {slow:F1} ms, plain Raylib replaying {string.Join(", ", PlainScenes)} at 60 frames a second {plainSlow:F1} ms"));
        report.AtMost("playthrough-windowed-slowest-frame", slow / plainSlow, "x plain Raylib replay", PlaythroughFrameRatioLimit, 2);
    }

    /// <summary>
    /// Plain Raylib replaying one recorded frame of each of the playthrough's scenes, at 60 frames a second as
    /// the game draws them, for a few seconds each: its slowest frame (from one frame's start to the next)
    /// after each scene's first second, in milliseconds.
    /// </summary>
    private static double PlainSlowestFrame(Report report, string assetsDir, string dataDir)
    {
        double slowest = 0;
        using var window = new DesktopWindow(new WindowSettings { Title = "AlienBox bench", TargetFps = 60, AssetsDir = assetsDir });
        foreach (var scene in PlainScenes)
        {
            var o = new GameOptions { AssetsDir = assetsDir, DataDir = dataDir, Mute = true, Scene = scene };
            using var host = new GameHost(o, HeadlessGame.Game);
            var world = host.World;
            if (!report.Check(world.Scenes.ActiveScene.Name == scene, $"scene {scene} did not load for the plain replay")) continue;
            var (recording, _) = WarmAndRecord(window, host);
            using var plain = new PlainReplay(recording);
            var clock = Stopwatch.StartNew();
            long last = Stopwatch.GetTimestamp();
            while (clock.Elapsed.TotalSeconds < 1 + PlainSecondsPerScene)
            {
                plain.Frame();
                long now = Stopwatch.GetTimestamp();
                double ms = (now - last) * 1000.0 / Stopwatch.Frequency;
                last = now;
                if (clock.Elapsed.TotalSeconds > 1 && ms > slowest) slowest = ms;
            }
        }
        return slowest;
    }

    /// <summary>Runs a program to its end and reads its "startup: WHAT VALUE ..." lines (and its exit code as "exit").</summary>
    private static Dictionary<string, double> Child(string dll, string[] args, Dictionary<string, string> env, int timeoutMs = 60000)
    {
        // Redirecting the streams and setting environment variables both require UseShellExecute
        // to be false.
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var kv in env) psi.Environment[kv.Key] = kv.Value;
        using var proc = Process.Start(psi)!;
        // Error output is drained in the background while standard output is read here. If nobody
        // read it, a child that filled that pipe would block, and both processes would wait for
        // each other.
        var err = proc.StandardError.ReadToEndAsync();
        var output = proc.StandardOutput.ReadToEnd();
        proc.WaitForExit(timeoutMs);
        _ = err.Result;
        var figures = new Dictionary<string, double>();
        if (proc.HasExited) figures["exit"] = proc.ExitCode;
        foreach (var line in output.Split('\n'))
        {
            var parts = line.Trim().Split(' ');
            // "startup: first-frame 412.5 ms" gives first-frame = 412.5. Lines that do not fit are
            // passed over, and a repeated name keeps its last value. The invariant culture reads
            // the point as the decimal sign whatever the machine's settings.
            if (parts.Length >= 3 && parts[0] == "startup:" && double.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
                figures[parts[1]] = v;
        }
        return figures;
    }
}

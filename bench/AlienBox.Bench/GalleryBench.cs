/*
 * Drives the game's gallery scene to its heaviest state and measures frames there, once without a
 * window and once against plain Raylib. Both entry points build a GameHost, enter its world's
 * scope and call Prepare, which plays through the game's own controller and returns null once a
 * check it depends on has failed; the caller then stops without measuring. Headless times steady
 * frames through HeadlessFrame.Steady. Windowed copies what the camera shows into a PlainScene
 * with BuildPlain, then times the two side by side and compares their pictures. Prepare advances
 * the game only through the frame callback, so each caller decides what a frame includes.
 */
using AlienBox.Engine.Hosting;
using System.Diagnostics;
using System.Numerics;
using AlienBox.Desktop;
using AlienBox.Engine;
using AlienBox.Game;
using Raylib_cs;

namespace AlienBox.Bench;

/// <summary>
/// The gallery at its busiest: every category worn, then the final view with the dance of the most key
/// frames playing. Headless: the frame's median and the most a steady frame allocates. Windowed: the
/// frame against plain Raylib-cs drawing the same meshes and sprites, and the vertices drawn.
/// </summary>
public static class GalleryBench
{
    public const string Scene = "Gallery";
    private const int SteadyFrames = 2000;
    private const int WarmupFrames = 600;

    /// <summary>What a prepared gallery holds for the checks.</summary>
    public sealed class View
    {
        public Gallary Gallary { get; set; } = null!;
        public SceneObject Dancer { get; set; } = null!;
        public string Dance { get; set; } = "";
        public Camera Camera { get; set; } = null!;
        /// <summary>The most vertices drawn while the doll was fully dressed (windowed only).</summary>
        public int DressedVertices { get; set; }
    }

    /// <summary>
    /// Dresses the doll in every category, presses next twice, lets the advertisement close and the zoom
    /// end, and starts the busiest dance. <paramref name="frame"/> runs one frame (and draws it, windowed).
    /// </summary>
    public static View? Prepare(GameHost host, Report report, Action frame, Func<int>? vertices = null)
    {
        var world = host.World;
        // The host may need a few frames to make the scene active, so up to ten are run before the
        // check.
        for (int i = 0; i < 10 && world.Scenes.ActiveScene.Name != Scene; i++) frame();
        if (!report.Check(world.Scenes.ActiveScene.Name == Scene, $"the gallery did not load ({world.Scenes.ActiveScene.Name})")) return null;
        var g = SceneObject.Find("Gallary")?.GetOrNull<Gallary>();
        if (!report.Check(g != null, "the gallery has no Gallary controller")) return null;
        var view = new View { Gallary = g! };
        for (int k = 1; k <= 8; k++)
        {
            // Presses category buttons "1" to "8", each followed by an item button from 1 to 4: k
            // = 1 picks item 2, k = 3 picks item 4, k = 4 wraps to item 1.
            g!.ButtonsFunction(k.ToString(System.Globalization.CultureInfo.InvariantCulture));
            g.UIButtonFunction(k % 4 + 1);
        }
        // The vertex count is read after each frame because it describes the frame just drawn; the
        // peak is kept, as the doll's appearance may change over these 90 frames.
        for (int i = 0; i < 90; i++) { frame(); if (vertices != null) view.DressedVertices = Math.Max(view.DressedVertices, vertices()); }
        report.Check(g!.count == 5, $"seven categories left count at {g.count}, not 5");
        g.Object.Send("Next");
        for (int i = 0; i < 60 * 4; i++) frame();
        g.Object.Send("Next");
        // the advertisement holds game time for a few seconds of real time, then the zoom runs
        bool zoomed = false;
        // Waits at most 1800 frames. The comparison with 0.18f is exact, so the wait succeeds only
        // once the zoom rests on that very value, not while it is still approaching it.
        for (int i = 0; i < 60 * 30 && !zoomed; i++)
        {
            frame();
            zoomed = !g.cam && g.flatcam!.GetOrNull<FlatCamera>()!.zoomFactor == 0.18f;
        }
        if (!report.Check(zoomed, "the final view's zoom never ended")) return null;
        for (int i = 0; i < 20; i++) frame();

        // the dancer and its dance with the most key frames
        var dancers = new List<SceneObject>();
        world.Objects.FindAll("character", dancers);
        // Several objects can be named "character"; the one wanted is shown and has at least six
        // states. An object without an Animator counts as having none.
        view.Dancer = dancers.Find(d => d.IsShownInScene && (d.GetOrNull<Animator>()?.states.Count ?? 0) >= 6)!;
        if (!report.Check(view.Dancer != null, "no active dancer with six dances")) return null;
        var states = view.Dancer!.GetOrNull<Animator>()!.states;
        // Starting keys at -1 lets the first state win even if it has no key frames, and the
        // strict comparison below keeps the earlier state on a tie.
        int best = 0, keys = -1;
        for (int i = 0; i < states.Count; i++)
        {
            int n = 0;
            foreach (var t in states[i].clip!.tracks) n += t.keys.Length;
            if (n > keys) { keys = n; best = i; }
        }
        // The dance buttons are numbered from 1 while states are indexed from 0, so best = 0 is
        // sent as "1".
        g.DanceButtons((best + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        view.Dance = states[best].name;
        view.Camera = g.flatcam!.GetOrNull<Camera>()!;
        report.Detail($"gallery: dressed in every category, final view reached, dancing \"{view.Dance}\" ({keys} key frames)");
        return view;
    }

    /// <summary>
    /// Turns the local position and rotation of six body parts into one string, so that a HashSet
    /// can count distinct poses. A part that is not found is skipped, so a rig lacking all six
    /// would give the same empty string each time.
    /// </summary>
    private static string Pose(SceneObject dancer)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var path in new[] { "Hips", "Hips/Torso", "Hips/Torso/ArmLeft", "Hips/Torso/ArmRight", "Hips/LegLeft", "Hips/LegRight" })
        {
            var t = dancer.Transform.Find(path);
            if (t != null) sb.Append(t.LocalPosition).Append(t.LocalRotation);
        }
        return sb.ToString();
    }

    // ---- headless ----

    public static void Headless(Report report, string assetsDir, string dataDir)
    {
        ArgumentNullException.ThrowIfNull(report);
        var options = new GameOptions { Headless = true, AssetsDir = assetsDir, DataDir = dataDir, Seed = 0, Scene = Scene };
        using var host = new GameHost(options, HeadlessGame.Game);
        // Prepare looks objects up through the static SceneObject.Find, so this world has to be in
        // use before it is called.
        using var scope = host.World.Use();
        var view = Prepare(host, report, () => host.Step());
        if (view == null) return;
        var world = host.World;
        for (int i = 0; i < WarmupFrames; i++) host.Step();

        var animator = view.Dancer.GetOrNull<Animator>()!;
        // Taken after the warm-up, so only faults raised during the steady frames count against
        // the check below.
        int faults0 = world.FaultCount;
        var poses = new HashSet<string>();
        var (ticks, bytes, _) = HeadlessFrame.Steady(SteadyFrames, () => host.Step(), i =>
        {
            // Samples frames 0, 97, 194 and so on to 1940, 21 poses in all, of which at least 10
            // must differ. Building the strings allocates, but Steady calls this after it has read
            // the frame's time and bytes.
            if (i % 97 == 0) poses.Add(Pose(view.Dancer));
        });
        report.Check(animator.IsPlaying(view.Dance), $"the dancer stopped dancing \"{view.Dance}\"");
        report.Check(poses.Count >= 10, $"the dancer took only {poses.Count} different poses in {SteadyFrames} frames");
        report.Check(SoundManager.instance?.efxBackgrondSource?.isPlaying == true, "the dance's music is not playing");
        report.Check(world.FaultCount == faults0, $"{world.FaultCount - faults0} faults in the gallery's game code");

        // Steady returns the ticks sorted, so index 1000 of 2000 is the median (the upper of the
        // two middle values), 1800 the 90th percentile and the last one the worst.
        double median = Ms(ticks[SteadyFrames / 2]);
        report.Detail($"gallery headless frame: median {median:F4} ms, 90th {Ms(ticks[SteadyFrames * 9 / 10]):F4} ms, worst {Ms(ticks[^1]):F4} ms; {poses.Count} poses seen");
        report.AtMost("gallery-headless-frame-median", median, "ms", HeadlessFrame.FrameLimitMs, 3);
        // The bytes come in frame order, not sorted, so the maximum has to be searched for. The
        // limit applies to this worst frame rather than the average, which would hide a single
        // allocation.
        long worst = 0, total = 0;
        foreach (var b in bytes) { worst = Math.Max(worst, b); total += b; }
        report.Detail($"gallery allocations: {total} bytes over {SteadyFrames} steady frames, the most in one frame {worst} bytes");
        report.AtMost("gallery-headless-frame-alloc", worst, "bytes", HeadlessFrame.AllocLimitBytes);
    }

    private static double Ms(double ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    // ---- windowed ----

    public static void Windowed(Report report, DesktopWindow window, string assetsDir, string dataDir)
    {
        ArgumentNullException.ThrowIfNull(report);
        ArgumentNullException.ThrowIfNull(window);
        var options = new GameOptions { AssetsDir = assetsDir, DataDir = dataDir, Mute = true, Seed = 0, Scene = Scene };
        using var host = new GameHost(options, HeadlessGame.Game);
        using var scope = host.World.Use();
        var world = host.World;
        world.Render.MeasureText = window.Text.Measure;
        host.Frame(Clock.HeadlessFrameTicks);
        window.DrawAndRead(world); // every picture asked for
        // Each prepared frame is also drawn, which keeps the renderer's vertex count current when
        // Prepare reads it.
        var view = Prepare(host, report, () => { host.Frame(Clock.HeadlessFrameTicks); window.DrawFrame(world); }, () => window.Renderer.Stats.Vertices);
        if (view == null) return;
        // the advertising banner is the overlay's, not the scene's, and plain Raylib has nothing like it
        AdMediation.HideBanner();
        window.DrawAndRead(world);
        for (int i = 0; i < 60; i++) { host.Frame(Clock.HeadlessFrameTicks); window.DrawFrame(world); }
        // The matrices are captured here once. The plain side keeps drawing this moment while the
        // game goes on dancing, so build it only after the view has settled.
        using var plain = BuildPlain(world, view.Camera);

        // Gives the plain side its own 60 warm-up frames, as the renderer has just had, before
        // either is timed.
        for (int i = 0; i < 60; i++) plain.Frame();
        int verts = 0;
        var (m, b) = Bench.Windowed.SideBySide(() =>
        {
            host.Frame(Clock.HeadlessFrameTicks);
            window.DrawFrame(world);
            verts = Math.Max(verts, window.Renderer.Stats.Vertices);
        }, () => plain.Frame());
        var stats = window.Renderer.Stats;
        // both sides drew the same picture
        var mine = window.DrawAndRead(world);
        // Filled by the callback that plain.Frame runs to read the screen; the comparison below
        // relies on it having run.
        RgbaPixels? theirs = null;
        plain.Frame(true, () => theirs = DesktopWindow.ReadScreen());
        int differ = Bench.Windowed.Differ(mine, theirs!);
        report.Detail($"gallery frame: renderer drew {stats.Meshes} meshes, {stats.Flats} sprites, {stats.Vertices} vertices, {stats.DrawCalls} draw calls; plain Raylib {plain.Vertices} vertices; {differ} pixels differ");
        report.Check(stats.Meshes > 20 && stats.Flats >= 8, $"the gallery drew only {stats.Meshes} meshes and {stats.Flats} sprites");
        // One fiftieth of a 1280 by 720 picture, so fewer than 18,432 of its 921,600 pixels may
        // differ.
        report.Check(differ < 1280 * 720 / 50, $"the gallery and plain Raylib pictures differ in {differ} pixels");
        // Four bytes make a pixel, so Length / 4 is the pixel count; taking away the drawn ones
        // leaves those still showing the background, which must stay under half the picture.
        int lilac = mine.Data.Length / 4 - Bench.Windowed.Drawn(mine);
        report.Check(lilac < 1280 * 720 / 2, $"the gallery's final view left {lilac} pixels at the camera's plain background");
        report.Detail(FormattableString.Invariant($"gallery frame: renderer median {m:F2} ms, plain Raylib median {b:F2} ms; fully dressed doll {view.DressedVertices} vertices"));
        // Judged as a ratio so that the machine's speed largely cancels out: 3 ms against 2 ms
        // gives 1.5.
        report.AtMost("gallery-windowed-frame-ratio", m / b, "x plain Raylib", Bench.Windowed.FrameRatioLimit, 2);
        // The dressed doll and the final view peak at different times, so the larger of the two
        // counts is held to the limit.
        report.AtMost("gallery-windowed-vertices", Math.Max(verts, view.DressedVertices), "vertices", Bench.Windowed.VertexLimit);
    }

    /// <summary>
    /// The order matters: a position in this array is also the mesh index that BuildPlain stores in
    /// each draw.
    /// </summary>
    private static readonly Shape[] Kinds = Enum.GetValues<Shape>();

    /// <summary>What the gallery's camera draws now, as data for plain Raylib, with the renderer's own textures.</summary>
    private static PlainScene BuildPlain(World world, Camera cam)
    {
        var kinds = new Raylib_cs.Mesh[Kinds.Length];
        for (int k = 0; k < Kinds.Length; k++) kinds[k] = GpuMesh.Build(Primitives.Get(Kinds[k]));
        var draws = new List<PlainScene.MeshDraw>();
        foreach (var r in world.Render.Meshes.AsSpan())
        {
            if (!r.isVisible || r.mesh == null || !cam.Draws(r.Object)) continue;
            // System.Numerics multiplies row vectors and Raylib column vectors, hence the
            // transpose. The mirror comes after the world matrix here and before the view matrix
            // below; change one and the other must follow.
            draws.Add(new PlainScene.MeshDraw
            {
                Mesh = Array.FindIndex(Kinds, k => Primitives.Get(k) == r.mesh),
                Model = Matrix4x4.Transpose(r.Transform.LocalToWorldMatrix * SpaceMap.Mirror),
                Color = SceneRenderer.ToRaylib(r.sharedMaterial.color),
            });
        }
        var quads = new List<PlainScene.QuadDraw>();
        // Keeps the renderer's sorted order, since overlapping transparent sprites depend on it.
        // Flats that are not sprites, and sprites with zero alpha, are left out.
        foreach (var f in world.Render.SortedFlats())
        {
            if (!f.isVisible || !cam.Draws(f.Object) || f is not SpriteRenderer sr || sr.sprite == null || sr.color.a <= 0f) continue;
            if (sr.sprite.RendererData is not SpriteTexture tex) continue;
            quads.Add(PlainScene.QuadOf(sr, tex.Texture.Id));
        }
        var lights = new List<(Vector4, Vector3, float)>();
        foreach (var l in world.Render.Lights.AsSpan())
        {
            // Intensity is folded into the colour, so a red of 0.5 at intensity 2 is passed as 1.
            var col = new Vector3(l.color.r, l.color.g, l.color.b) * l.intensity;
            // The fourth component tells the kinds apart: 0 marks a direction, with a range of 0,
            // and 1 marks a position, with the light's own range.
            lights.Add(l.type == LightType.Directional
                ? (new Vector4(SpaceMap.ToRaylib(l.Transform.Forward), 0), col, 0f)
                : (new Vector4(SpaceMap.ToRaylib(l.Transform.Position), 1), col, l.range));
        }
        var a = world.Render.AmbientColor;
        var view = Matrix4x4.Transpose(SpaceMap.Mirror * cam.ViewMatrix);
        var proj = Matrix4x4.Transpose(cam.ProjectionMatrix);
        var white = new RgbaPixels(1, 1, new byte[] { 255, 255, 255, 255 });
        return new PlainScene(kinds, draws.ToArray(), quads.ToArray(), white, view, proj, SpaceMap.ToRaylib(cam.Transform.Position),
            view, proj, lights.ToArray(), new Vector3(a.r, a.g, a.b), SceneRenderer.ToRaylib(cam.backgroundColor), oneCamera: true);
    }
}

using AlienBox.Engine.Hosting;
using System.Diagnostics;
using System.Numerics;
using AlienBox.Desktop;
using AlienBox.Engine;
using Raylib_cs;
using EColor = AlienBox.Engine.Color;
using RMesh = Raylib_cs.Mesh;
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
    private const int MaxFrames = 60 * 60;
    private const int SteadyFrames = 1200;

    /// <summary>A host that has played the scene to its busiest moment, and what it holds there.</summary>
    private sealed class Busiest : IDisposable
    {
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
        var stats = window.Renderer.Stats;
        var plain = PlainSnapshot.Of(world);
        if (!report.Check(plain != null, "the unboxing frame has no active camera to draw through")) return;
        using (plain)
        {
            for (int i = 0; i < 30; i++) plain!.Frame();

            var (m, p) = AlienBox.Bench.Windowed.SideBySide(() => { host.Frame(Clock.HeadlessFrameTicks); window.DrawFrame(world); }, () => plain!.Frame());
            stats = window.Renderer.Stats;

            // both drew the same picture: the locker view with its card, hand and dials
            var mine = window.DrawAndRead(world);
            RgbaPixels? other = null;
            plain!.Frame(true, () => other = DesktopWindow.ReadScreen());
            int differ = AlienBox.Bench.Windowed.Differ(mine, other!), lit = NonBlack(mine);
            report.Detail($"unboxing windowed: renderer drew {stats.Meshes} meshes, {stats.Flats} sprites, {stats.Particles} particles, {stats.Vertices} vertices, " +
                          $"{stats.DrawCalls} draw calls through {stats.Cameras} camera(s); plain Raylib {plain.Vertices} vertices, {plain.DrawCalls} draw calls");
            report.Detail($"unboxing windowed: {lit} pixels drawn, {differ} differ from plain Raylib's picture");
            report.Check(stats.Meshes >= 60 && stats.Flats >= 20 && stats.Cameras == 1,
                $"the unboxing frame drew only {stats.Meshes} meshes and {stats.Flats} sprites through {stats.Cameras} cameras");
            report.Check(stats.Meshes == plain.MeshCount && stats.Flats == plain.QuadCount,
                $"plain Raylib drew {plain.MeshCount} meshes and {plain.QuadCount} sprites, the renderer {stats.Meshes} and {stats.Flats}");
            report.Check(lit > 1280 * 720 / 2, $"the unboxing frame covered only {lit} pixels");
            report.Check(differ < 1280 * 720 / 50, $"the unboxing pictures differ in {differ} pixels");

            report.Detail(FormattableString.Invariant($"unboxing windowed: renderer median {m:F2} ms, plain Raylib median {p:F2} ms ({AlienBox.Bench.Windowed.Rounds} rounds of {AlienBox.Bench.Windowed.FramesPerRound} frames, uncapped)"));
            report.AtMost("unboxing-windowed-frame-ratio", m / p, "x plain Raylib", AlienBox.Bench.Windowed.FrameRatioLimit, 2);
            report.AtMost("unboxing-windowed-vertices", stats.Vertices, "vertices", AlienBox.Bench.Windowed.VertexLimit);
            report.Add("unboxing-windowed-draw-calls", $"{stats.DrawCalls} calls", "none", true);
        }
    }

    private static int NonBlack(RgbaPixels px)
    {
        int n = 0;
        for (int i = 0; i < px.Data.Length; i += 4) if (px.Data[i] + px.Data[i + 1] + px.Data[i + 2] > 30) n++;
        return n;
    }
}

/// <summary>
/// One frame of a live scene copied out as plain data (meshes with their model matrices, colours and
/// textures; sprites as textured quads in drawing order; the one active camera and the lights) and drawn
/// by hand with Raylib's own calls, the way <see cref="PlainScene"/> draws the fixture. The textures are
/// the ones the game's renderer uploaded, so both sides sample the same pixels.
/// </summary>
public sealed unsafe class PlainSnapshot : IDisposable
{
    private struct MeshDraw
    {
        public RMesh Mesh;
        public Matrix4x4 Model;
        public Raylib_cs.Color Color;
        public uint Texture;
        public bool Unlit;
    }

    private struct QuadDraw
    {
        public Vector3 BL, BR, TR, TL;
        public float U0, U1, VBottom, VTop;
        public Raylib_cs.Color Color;
        public uint Texture;
    }

    private readonly MeshDraw[] _meshes;
    private readonly QuadDraw[] _quads;
    private readonly ToyShader _shader;
    private Raylib_cs.Material _material;
    private readonly Matrix4x4 _view, _proj;
    private readonly Vector3 _eye;
    private readonly Raylib_cs.Color _background;
    private readonly (Vector4 vec, Vector3 color, float range)[] _lights;
    private readonly Vector3 _ambient;
    private readonly uint _white;

    public int Vertices { get; }
    public int DrawCalls { get; private set; }
    public int MeshCount => _meshes.Length;
    public int QuadCount => _quads.Length - ParticleCount;
    public int ParticleCount { get; private init; }

    private PlainSnapshot(MeshDraw[] meshes, QuadDraw[] quads, Camera cam, (Vector4, Vector3, float)[] lights, Vector3 ambient)
    {
        _meshes = meshes;
        _quads = quads;
        _shader = new ToyShader();
        for (int i = 0; i < lights.Length; i++) _shader.SetLight(i, lights[i].Item1, lights[i].Item2, lights[i].Item3);
        _lights = lights;
        _ambient = ambient;
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        _white = Rlgl.GetTextureIdDefault();
        _view = SpaceMap.ForRaylib(SpaceMap.View(cam));
        _proj = SpaceMap.ForRaylib(SpaceMap.Projection(cam));
        _eye = SpaceMap.ToRaylib(cam.Transform.Position);
        var bg = cam.backgroundColor;
        _background = new Raylib_cs.Color((byte)(bg.r * 255f + 0.5f), (byte)(bg.g * 255f + 0.5f), (byte)(bg.b * 255f + 0.5f), (byte)255);
        foreach (var m in meshes) Vertices += m.Mesh.VertexCount;
        Vertices += quads.Length * 4;
    }

    /// <summary>The world's current frame through its one active camera; null when there is none. Draw the world once first.</summary>
    public static PlainSnapshot? Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var cams = world.Cameras.DrawOrder;
        if (cams.Count == 0) return null;
        var cam = cams[cams.Count - 1];
        var meshes = new List<MeshDraw>();
        foreach (var r in world.Render.Meshes.AsSpan())
        {
            if (r.mesh == null || !r.isVisible || !cam.Draws(r.Object)) continue;
            var mat = r.sharedMaterial;
            if (mat.color.a <= 0f) continue;
            uint tex = 0;
            if (mat.texture != null && world.Assets.GetSprite(mat.texture)?.RendererData is SpriteTexture st) tex = st.Texture.Id;
            meshes.Add(new MeshDraw
            {
                Mesh = GpuMeshOf(r.mesh),
                Model = SpaceMap.ForRaylib(SpaceMap.Model(r.Transform.LocalToWorldMatrix)),
                Color = SceneRenderer.ToRaylib(mat.color),
                Texture = tex,
                Unlit = mat.unlit,
            });
        }
        var quads = new List<QuadDraw>();
        var viewProj = cam.ViewProjectionMatrix;
        foreach (var f in world.Render.SortedFlats())
        {
            if (!f.isVisible || !cam.Draws(f.Object) || f.color.a <= 0f) continue;
            if (f is not SpriteRenderer sr || sr.sprite == null || sr.sprite.RendererData is not SpriteTexture tex) continue;
            var m = sr.Transform.LocalToWorldMatrix;
            var s = sr.sprite;
            var size = s.worldSize;
            float x0 = -s.pivot.X * size.X, x1 = x0 + size.X, y0 = -s.pivot.Y * size.Y, y1 = y0 + size.Y;
            float u0 = sr.flipX ? 1f : 0f, v0 = sr.flipY ? 0f : 1f;
            var c = f.color;
            Vector3 bl = Vector3.Transform(new Vector3(x0, y0, 0f), m), br = Vector3.Transform(new Vector3(x1, y0, 0f), m);
            Vector3 tr = Vector3.Transform(new Vector3(x1, y1, 0f), m), tl = Vector3.Transform(new Vector3(x0, y1, 0f), m);
            // what lies wholly outside the view is left out, as any game leaves it out
            if (SceneRenderer.OffScreen(bl, br, tr, tl, viewProj)) continue;
            quads.Add(new QuadDraw
            {
                BL = SpaceMap.ToRaylib(bl),
                BR = SpaceMap.ToRaylib(br),
                TR = SpaceMap.ToRaylib(tr),
                TL = SpaceMap.ToRaylib(tl),
                U0 = u0, U1 = 1f - u0, VBottom = v0, VTop = 1f - v0,
                Color = SceneRenderer.ToRaylib(new EColor(c.r * c.a, c.g * c.a, c.b * c.a, c.a)),
                Texture = tex.Texture.Id,
            });
        }
        // the particles after the sprites, as the renderer draws them: soft squares facing the camera
        int sprites = quads.Count;
        var right = Vector3.Transform(Vector3.UnitX, cam.Transform.Rotation);
        var up = Vector3.Transform(Vector3.UnitY, cam.Transform.Rotation);
        foreach (var ps in world.Render.Particles.AsSpan())
        {
            if (!ps.IsActiveAndEnabled || ps.particleCount == 0 || !cam.Draws(ps.Object)) continue;
            var toWorld = ps.worldSpace ? Matrix4x4.Identity : ps.Transform.LocalToWorldMatrix;
            foreach (ref readonly var p in ps.Particles)
            {
                if (p.Color.a <= 0f || p.Size <= 0f) continue;
                var c = ps.worldSpace ? p.Position : Vector3.Transform(p.Position, toWorld);
                float half = p.Size * 0.5f, turn = p.Rotation * MathUtil.Deg2Rad;
                float cs = MathF.Cos(turn) * half, sn = MathF.Sin(turn) * half;
                var rx = right * cs + up * sn;
                var uy = up * cs - right * sn;
                var pc = p.Color;
                quads.Add(new QuadDraw
                {
                    BL = SpaceMap.ToRaylib(c - rx - uy), BR = SpaceMap.ToRaylib(c + rx - uy),
                    TR = SpaceMap.ToRaylib(c + rx + uy), TL = SpaceMap.ToRaylib(c - rx + uy),
                    U0 = 0f, U1 = 1f, VBottom = 1f, VTop = 0f,
                    Color = SceneRenderer.ToRaylib(new EColor(pc.r * pc.a, pc.g * pc.a, pc.b * pc.a, pc.a)),
                    Texture = ConfettiTexture(),
                });
            }
        }
        var lights = new List<(Vector4, Vector3, float)>();
        foreach (var l in world.Render.Lights.AsSpan())
        {
            if (!l.IsActiveAndEnabled || l.intensity <= 0f) continue;
            var col = new Vector3(l.color.r, l.color.g, l.color.b) * l.intensity;
            lights.Add(l.type == LightType.Directional
                ? (new Vector4(SpaceMap.ToRaylib(l.Transform.Forward), 0), col, 0f)
                : (new Vector4(SpaceMap.ToRaylib(l.Transform.Position), 1), col, l.range));
        }
        var a = world.Render.AmbientColor;
        return new PlainSnapshot(meshes.ToArray(), quads.ToArray(), cam, lights.ToArray(), new Vector3(a.r, a.g, a.b)) { ParticleCount = quads.Count - sprites };
    }

    private static readonly Dictionary<Engine.Mesh, RMesh> Uploaded = new();
    private static uint _confetti;

    // the renderer's confetti picture, uploaded once
    private static uint ConfettiTexture()
    {
        if (_confetti == 0) _confetti = ArtPipeline.Upload(SceneRenderer.ConfettiPixels(32), true).Id;
        return _confetti;
    }

    // each primitive uploaded once, as the game's renderer does
    private static RMesh GpuMeshOf(Engine.Mesh mesh)
    {
        if (Uploaded.TryGetValue(mesh, out var m)) return m;
        m = GpuMesh.Build(mesh);
        Raylib.UploadMesh(ref m, false);
        Uploaded[mesh] = m;
        return m;
    }

    /// <summary>One frame, drawn and shown.</summary>
    public void Frame(bool show = true, Action? beforeShow = null)
    {
        var size = PlainDraw.Begin();
        Raylib.ClearBackground(_background);
        int calls = 0;

        PlainDraw.Camera(_proj, _view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        _shader.Apply(_lights.Length, _ambient, _eye);
        for (int i = 0; i < _meshes.Length; i++)
        {
            ref var d = ref _meshes[i];
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = new Texture2D { Id = d.Texture != 0 ? d.Texture : _white, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = d.Color;
            _shader.SetUnlit(d.Unlit);
            Raylib.DrawMesh(d.Mesh, _material, d.Model);
            calls++;
        }

        // the sprites through the same camera: depth tested, not written, premultiplied blending
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        uint last = 0;
        for (int i = 0; i < _quads.Length; i++)
        {
            ref var q = ref _quads[i];
            if (q.Texture != last) { calls++; last = q.Texture; }
            PlainDraw.Quad(q.Texture, q.Color, q.TL, q.BL, q.BR, q.TR, q.U0, q.U1, q.VBottom, q.VTop);
        }
        PlainDraw.EndSprites();
        DrawCalls = calls;
        PlainDraw.End(size, show, beforeShow);
    }

    public void Dispose() => _shader.Dispose();
}

using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using AlienBox.Desktop;
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;

namespace AlienBox.Bench;

/// <summary>
/// Plain Raylib-cs, for the windowed budgets to be measured against: the same meshes, the same sprites,
/// the same lighting shader and the same letterbox path as the game's renderer, drawn by hand with
/// Raylib's own calls from data prepared once (no scene graph, no registries, no sorting, no engine).
/// </summary>
public sealed unsafe class PlainScene : IDisposable
{
    public struct MeshDraw
    {
        public int Mesh;
        public Matrix4x4 Model; // already mirrored and transposed for Raylib
        public Raylib_cs.Color Color;
    }

    public struct QuadDraw
    {
        public Vector3 BL, BR, TR, TL; // Raylib space
        public Raylib_cs.Color Color;   // premultiplied
        public uint Texture;            // a texture of its own, or 0 for the scene's one picture
    }

    /// <summary>A sprite renderer's quad as it stands now, white, showing <paramref name="texture"/> (0: the scene's one picture).</summary>
    public static QuadDraw QuadOf(AlienBox.Engine.SpriteRenderer sr, uint texture = 0)
    {
        var m = sr.Transform.LocalToWorldMatrix;
        var ws = sr.sprite!.worldSize;
        float x0 = -sr.sprite.pivot.X * ws.X, y0 = -sr.sprite.pivot.Y * ws.Y;
        Vector3 P(float x, float y) => SpaceMap.ToRaylib(Vector3.Transform(new Vector3(x, y, 0), m));
        return new QuadDraw
        {
            BL = P(x0, y0), BR = P(x0 + ws.X, y0), TR = P(x0 + ws.X, y0 + ws.Y), TL = P(x0, y0 + ws.Y),
            Color = new Raylib_cs.Color(255, 255, 255, 255),
            Texture = texture,
        };
    }

    private readonly RMesh[] _meshes;
    private readonly MeshDraw[] _draws;
    private readonly QuadDraw[] _quads;
    private readonly Texture2D _texture;
    private readonly ToyShader _shader;
    private Raylib_cs.Material _material;
    private readonly Matrix4x4 _view3, _proj3, _view2, _proj2;
    private readonly Vector3 _eye;
    private readonly Raylib_cs.Color _background;
    private readonly bool _oneCamera;
    public int Vertices { get; }

    /// <param name="meshes">Raylib meshes (not yet uploaded), indexed by <see cref="MeshDraw.Mesh"/>.</param>
    public PlainScene(RMesh[] meshes, MeshDraw[] draws, QuadDraw[] quads, RgbaPixels picture,
        Matrix4x4 view3, Matrix4x4 proj3, Vector3 eye, Matrix4x4 view2, Matrix4x4 proj2,
        (Vector4 vec, Vector3 color, float range)[] lights, Vector3 ambient, Raylib_cs.Color background, bool oneCamera = false)
    {
        _oneCamera = oneCamera;
        _meshes = meshes;
        for (int i = 0; i < _meshes.Length; i++) Raylib.UploadMesh(ref _meshes[i], false);
        _draws = draws;
        _quads = quads;
        _texture = ArtPipeline.Upload(picture, true);
        _shader = new ToyShader();
        for (int i = 0; i < lights.Length; i++) _shader.SetLight(i, lights[i].vec, lights[i].color, lights[i].range);
        _lightCount = lights.Length;
        _ambient = ambient;
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        _view3 = view3; _proj3 = proj3; _view2 = view2; _proj2 = proj2;
        _eye = eye;
        _background = background;
        foreach (var d in draws) Vertices += _meshes[d.Mesh].VertexCount;
        Vertices += quads.Length * 4;
    }

    private readonly int _lightCount;
    private readonly Vector3 _ambient;

    /// <summary>One frame, drawn and shown.</summary>
    public void Frame(bool show = true, Action? beforeShow = null)
    {
        var size = PlainDraw.Begin();
        Raylib.ClearBackground(_background);

        // the perspective camera: lit meshes
        PlainDraw.Camera(_proj3, _view3);
        Rlgl.EnableDepthTest();
        _shader.Apply(_lightCount, _ambient, _eye);
        _shader.SetUnlit(false);
        for (int i = 0; i < _draws.Length; i++)
        {
            ref var d = ref _draws[i];
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = d.Color;
            Raylib.DrawMesh(_meshes[d.Mesh], _material, d.Model);
        }
        Raylib.EndMode3D();

        // the 2D camera: depth cleared, sprites as textured quads (one camera for both: the meshes' depth stays)
        Rlgl.DrawRenderBatchActive();
        if (!_oneCamera)
        {
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        PlainDraw.Camera(_proj2, _view2);
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        for (int i = 0; i < _quads.Length; i++)
        {
            ref var q = ref _quads[i];
            PlainDraw.Quad(q.Texture != 0 ? q.Texture : _texture.Id, q.Color, q.TL, q.BL, q.BR, q.TR, 0f, 1f, 1f, 0f);
        }
        PlainDraw.EndSprites();
        PlainDraw.End(size, show, beforeShow);
    }

    public void Dispose()
    {
        foreach (var m in _meshes) Raylib.UnloadMesh(m);
        Raylib.UnloadTexture(_texture);
        _shader.Dispose();
    }
}

/// <summary>
/// The plain Raylib-cs window that start-up and memory are measured against: a child process of the
/// benchmark (the same .NET start as the game's) that opens a 1280x720 window, draws, and reports the
/// time to its first drawn frame and its peak memory, exactly as the game reports them.
/// </summary>
internal static class PlainWindow
{
    public const string ModeVariable = "ALIENBOX_BENCH_PLAIN_WINDOW";

    // the benchmark program runs as the plain window when its environment says so, before its Main
    [ModuleInitializer]
    internal static void RunIfAsked()
    {
        var frames = Environment.GetEnvironmentVariable(ModeVariable);
        if (string.IsNullOrEmpty(frames)) return;
        Environment.Exit(Run(int.Parse(frames, CultureInfo.InvariantCulture)));
    }

    private static int Run(int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "plain window");
        Raylib.SetTargetFPS(60);
        for (int i = 0; i < frames; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(0xE9, 0xE0, 0xFF, 0xFF));
            Raylib.EndDrawing();
            if (i == 0) Report("first-frame");
        }
        Report("peak-memory-kb " + StartupReport.PeakMemoryKb().ToString(CultureInfo.InvariantCulture));
        Raylib.CloseWindow();
        return 0;
    }

    private static void Report(string what)
    {
        var ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.Out.WriteLine(FormattableString.Invariant($"startup: {what} {ms:0.0} ms"));
        Console.Out.Flush();
    }
}

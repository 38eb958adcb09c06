using System.Numerics;
using AlienBox.Desktop;
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;

namespace AlienBox.Bench;

/// <summary>
/// Plain Raylib-cs drawing again what the game's renderer drew in one recorded frame of a real scene:
/// the same meshes (uploaded here, once each), the same textures, the same lighting shader and the same
/// letterbox path, camera pass by camera pass, in the renderer's order (the quads it drew on top last and
/// without the depth test), then the screen's pictures over them, from arrays prepared once (no scene graph,
/// no registries, no sorting, no engine).
/// </summary>
public sealed unsafe class PlainReplay : IDisposable
{
    private sealed class Pass
    {
        public required DrawRecording.Pass Source;
        public required int[] MeshOf;
        public required DrawRecording.MeshDraw[] Meshes;
        public required DrawRecording.QuadDraw[] Quads;
        /// <summary>The quads drawn over everything of the pass, after <see cref="Quads"/>.</summary>
        public required DrawRecording.QuadDraw[] OnTop;
    }

    private readonly RMesh[] _meshes;
    private readonly Pass[] _passes;
    private readonly DrawRecording.ScreenDraw[] _screen;
    private readonly ToyShader _shader = new();
    private Raylib_cs.Material _material;
    public int Vertices { get; }
    public int MeshDraws { get; }
    public int QuadDraws { get; }
    /// <summary>The screen's pictures and rectangles (the canvas, the overlay layer).</summary>
    public int ScreenDraws => _screen.Length;

    public PlainReplay(DrawRecording recording)
    {
        ArgumentNullException.ThrowIfNull(recording);
        var kinds = new List<AlienBox.Engine.Mesh>();
        var passes = new List<Pass>();
        foreach (var p in recording.Passes)
        {
            var of = new int[p.Meshes.Count];
            for (int i = 0; i < of.Length; i++)
            {
                int k = kinds.IndexOf(p.Meshes[i].Mesh);
                if (k < 0) { k = kinds.Count; kinds.Add(p.Meshes[i].Mesh); }
                of[i] = k;
            }
            passes.Add(new Pass
            {
                Source = p, MeshOf = of, Meshes = p.Meshes.ToArray(),
                Quads = p.Quads.Where(q => !q.OnTop).ToArray(), OnTop = p.Quads.Where(q => q.OnTop).ToArray(),
            });
        }
        _meshes = new RMesh[kinds.Count];
        for (int i = 0; i < _meshes.Length; i++)
        {
            _meshes[i] = GpuMesh.Build(kinds[i]);
            Raylib.UploadMesh(ref _meshes[i], false);
        }
        _passes = passes.ToArray();
        _screen = recording.Screen.ToArray();
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        foreach (var p in _passes)
        {
            for (int i = 0; i < p.Meshes.Length; i++) Vertices += _meshes[p.MeshOf[i]].VertexCount;
            Vertices += (p.Quads.Length + p.OnTop.Length) * 4;
            MeshDraws += p.Meshes.Length;
            QuadDraws += p.Quads.Length + p.OnTop.Length;
        }
        Vertices += _screen.Count(d => d.Texture.Id != 0) * 4; // pictures are quads; the renderer counts no vertices for plain rectangles
    }

    /// <summary>One frame, drawn and shown.</summary>
    public void Frame(bool show = true, Action? beforeShow = null)
    {
        var size = PlainDraw.Begin();
        foreach (var p in _passes) DrawPass(p);
        if (_screen.Length > 0)
        {
            PlainDraw.BeginScreen();
            for (int i = 0; i < _screen.Length; i++)
            {
                ref var d = ref _screen[i];
                if (d.Texture.Id != 0) PlainDraw.ScreenPicture(d.Texture, d.Rect, d.Color);
                else if (d.Roundness > 0f) Raylib.DrawRectangleRounded(d.Rect, d.Roundness, 8, d.Color);
                else Raylib.DrawRectangleRec(d.Rect, d.Color);
            }
            PlainDraw.EndScreen();
        }
        Rlgl.DrawRenderBatchActive();
        PlainDraw.End(size, show, beforeShow);
    }

    private void DrawPass(Pass p)
    {
        var s = p.Source;
        if (s.Clear is Engine.CameraClear.SolidColor or Engine.CameraClear.Skybox) Raylib.ClearBackground(s.Background);
        else if (s.Clear == Engine.CameraClear.Depth)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        PlainDraw.Camera(s.Projection, s.ModelView);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        for (int i = 0; i < s.Lights.Count; i++) _shader.SetLight(i, s.Lights[i].vec, s.Lights[i].color, s.Lights[i].range);
        _shader.Apply(s.Lights.Count, s.Ambient, s.Eye);
        _shader.Invalidate();
        bool seeThrough = false;
        for (int i = 0; i < p.Meshes.Length; i++)
        {
            ref var d = ref p.Meshes[i];
            if (d.SeeThrough && !seeThrough) { Rlgl.DisableDepthMask(); seeThrough = true; }
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = new Texture2D { Id = d.Texture, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = d.Color;
            _shader.SetUnlit(d.Unlit);
            Raylib.DrawMesh(_meshes[p.MeshOf[i]], _material, d.Model);
        }
        Rlgl.EnableDepthMask();

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Quads(p.Quads);
        if (p.OnTop.Length > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthTest();
            Quads(p.OnTop);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
        }
        PlainDraw.EndSprites();
    }

    private static void Quads(DrawRecording.QuadDraw[] quads)
    {
        for (int i = 0; i < quads.Length; i++)
        {
            ref var q = ref quads[i];
            PlainDraw.Quad(q.Texture, q.Color, q.TL, q.BL, q.BR, q.TR, q.U0, q.U1, q.VBottom, q.VTop);
        }
    }

    public void Dispose()
    {
        foreach (var m in _meshes) Raylib.UnloadMesh(m);
        _shader.Dispose();
    }
}

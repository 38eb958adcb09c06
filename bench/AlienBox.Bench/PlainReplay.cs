using System.Numerics;
using AlienBox.Desktop;
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;

namespace AlienBox.Bench;

/// <summary>
/// Plain Raylib-cs drawing again what the game's renderer drew in one recorded frame of a real scene:
/// the same meshes (uploaded here, once each), the same textures, the same lighting shader and the same
/// letterbox path, camera pass by camera pass, from arrays prepared once (no scene graph, no registries,
/// no sorting, no engine).
/// </summary>
public sealed unsafe class PlainReplay : IDisposable
{
    private sealed class Pass
    {
        public required DrawRecording.Pass Source;
        public required int[] MeshOf;
        public required DrawRecording.MeshDraw[] Meshes;
        public required DrawRecording.QuadDraw[] Quads;
    }

    private readonly RMesh[] _meshes;
    private readonly Pass[] _passes;
    private readonly ToyShader _shader = new();
    private Raylib_cs.Material _material;
    public int Vertices { get; }
    public int MeshDraws { get; }
    public int QuadDraws { get; }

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
            passes.Add(new Pass { Source = p, MeshOf = of, Meshes = p.Meshes.ToArray(), Quads = p.Quads.ToArray() });
        }
        _meshes = new RMesh[kinds.Count];
        for (int i = 0; i < _meshes.Length; i++)
        {
            _meshes[i] = GpuMesh.Build(kinds[i]);
            Raylib.UploadMesh(ref _meshes[i], false);
        }
        _passes = passes.ToArray();
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        foreach (var p in _passes)
        {
            for (int i = 0; i < p.Meshes.Length; i++) Vertices += _meshes[p.MeshOf[i]].VertexCount;
            Vertices += p.Quads.Length * 4;
            MeshDraws += p.Meshes.Length;
            QuadDraws += p.Quads.Length;
        }
    }

    /// <summary>One frame, drawn and shown.</summary>
    public void Frame(bool show = true, Action? beforeShow = null)
    {
        Raylib.BeginDrawing();
        int ww = Raylib.GetRenderWidth(), wh = Raylib.GetRenderHeight();
        var box = new Letterbox(ww, wh);
        Rlgl.Viewport(0, 0, ww, wh);
        Raylib.ClearBackground(SceneRenderer.BarColor);
        var (vx, vy, vw, vh) = box.Viewport();
        Rlgl.Viewport(vx, vy, vw, vh);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(vx, vy, vw, vh);
        foreach (var p in _passes) DrawPass(p);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, ww, wh);
        beforeShow?.Invoke();
        if (show) Raylib.EndDrawing();
    }

    private void DrawPass(Pass p)
    {
        var s = p.Source;
        if (s.Clear is Engine.CameraClearFlags.SolidColor or Engine.CameraClearFlags.Skybox) Raylib.ClearBackground(s.Background);
        else if (s.Clear == Engine.CameraClearFlags.Depth)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(s.Projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(s.ModelView);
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
        for (int i = 0; i < p.Quads.Length; i++)
        {
            ref var q = ref p.Quads[i];
            Rlgl.SetTexture(q.Texture);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(q.Color.R, q.Color.G, q.Color.B, q.Color.A);
            Rlgl.TexCoord2f(q.U0, q.VTop); Rlgl.Vertex3f(q.TL.X, q.TL.Y, q.TL.Z);
            Rlgl.TexCoord2f(q.U0, q.VBottom); Rlgl.Vertex3f(q.BL.X, q.BL.Y, q.BL.Z);
            Rlgl.TexCoord2f(q.U1, q.VBottom); Rlgl.Vertex3f(q.BR.X, q.BR.Y, q.BR.Z);
            Rlgl.TexCoord2f(q.U1, q.VTop); Rlgl.Vertex3f(q.TR.X, q.TR.Y, q.TR.Z);
            Rlgl.End();
        }
        Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetTexture(0);
        Raylib.EndMode3D();
    }

    public void Dispose()
    {
        foreach (var m in _meshes) Raylib.UnloadMesh(m);
        _shader.Dispose();
    }
}

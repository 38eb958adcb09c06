using System.Numerics;
using AlienBox.Desktop;
using AlienBox.Engine;
using Raylib_cs;
using EColor = AlienBox.Engine.Color;
using RMesh = Raylib_cs.Mesh;

namespace AlienBox.Bench;

/// <summary>
/// One frame of a live scene copied out as plain data and drawn by hand with Raylib's own calls, as the
/// plain scene draws the frame benchmark's fixture: the one active camera and its lights; the opaque
/// meshes, then the see-through ones far to near without writing depth; the sprites and captions back to
/// front, then the confetti; then the sprites and captions marked to draw on top, without the depth test;
/// last the screen canvas's pictures and labels. It is read from the scene itself, not from what the
/// renderer drew, so that its counts check the renderer's. The textures are the ones the game's renderer
/// uploaded (the captions' and labels' from its text cache), so both sides sample the same pixels.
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
        public bool SeeThrough;
    }

    private struct QuadDraw
    {
        public Vector3 BL, BR, TR, TL;
        public float U0, U1, VBottom, VTop;
        public Raylib_cs.Color Color;
        public uint Texture;
    }

    private struct ScreenDraw
    {
        public Texture2D Texture;
        public Rectangle Rect; // Raylib's 2D over the logical screen, y down
        public Raylib_cs.Color Color;
    }

    private readonly MeshDraw[] _meshes;
    private readonly QuadDraw[] _quads;
    private readonly QuadDraw[] _onTop;
    private readonly ScreenDraw[] _screen;
    private readonly ToyShader _shader;
    private Raylib_cs.Material _material;
    private readonly Matrix4x4 _view, _proj;
    private readonly Vector3 _eye;
    private readonly Raylib_cs.Color _background;
    private readonly int _lightCount;
    private readonly Vector3 _ambient;
    private readonly uint _white;

    public int Vertices { get; }
    public int DrawCalls { get; private set; }
    public int MeshCount => _meshes.Length;
    /// <summary>Sprites and captions, those on top included (the renderer counts them alike).</summary>
    public int QuadCount => _quads.Length - ParticleCount + _onTop.Length;
    public int ParticleCount { get; private init; }
    /// <summary>The captions among <see cref="QuadCount"/>.</summary>
    public int CaptionCount { get; private init; }
    /// <summary>The screen canvas's pictures and labels (the renderer's canvas elements).</summary>
    public int CanvasCount => _screen.Length;

    private PlainSnapshot(MeshDraw[] meshes, QuadDraw[] quads, QuadDraw[] onTop, ScreenDraw[] screen, Camera cam,
        List<(Vector4 vec, Vector3 color, float range)> lights, Vector3 ambient)
    {
        _meshes = meshes;
        _quads = quads;
        _onTop = onTop;
        _screen = screen;
        _shader = new ToyShader();
        for (int i = 0; i < lights.Count; i++) _shader.SetLight(i, lights[i].vec, lights[i].color, lights[i].range);
        _lightCount = lights.Count;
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
        Vertices += (quads.Length + onTop.Length + screen.Length) * 4;
    }

    /// <summary>
    /// The world's current frame through its one active camera; null when there is none. Draw the world
    /// once first through <paramref name="art"/>, so that every picture and caption has its texture.
    /// </summary>
    public static PlainSnapshot? Of(World world, ArtPipeline art)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(art);
        var cams = world.Cameras.DrawOrder;
        if (cams.Count == 0) return null;
        var cam = cams[cams.Count - 1];

        var meshes = new List<MeshDraw>();
        var seeThrough = new List<(MeshDraw draw, float dist)>();
        var camPos = cam.Transform.Position;
        foreach (var r in world.Render.Meshes.AsSpan())
        {
            if (r.mesh == null || !r.isVisible || !cam.Draws(r.Object)) continue;
            var mat = r.sharedMaterial;
            if (mat.color.a <= 0f) continue;
            uint tex = 0;
            if (mat.texture != null && world.Assets.GetSprite(mat.texture)?.RendererData is SpriteTexture st) tex = st.Texture.Id;
            var d = new MeshDraw
            {
                Mesh = GpuMeshOf(r.mesh),
                Model = SpaceMap.ForRaylib(SpaceMap.Model(r.Transform.LocalToWorldMatrix)),
                Color = SceneRenderer.ToRaylib(mat.color),
                Texture = tex,
                Unlit = mat.unlit,
                SeeThrough = mat.color.a < 0.999f,
            };
            if (d.SeeThrough) seeThrough.Add((d, Vector3.DistanceSquared(camPos, r.Transform.Position)));
            else meshes.Add(d);
        }
        // the see-through ones over the opaque ones, far to near (the same sort of the same list as the renderer's)
        seeThrough.Sort(static (a, b) => b.dist.CompareTo(a.dist));
        foreach (var (d, _) in seeThrough) meshes.Add(d);

        var quads = new List<QuadDraw>();
        var onTop = new List<QuadDraw>();
        var viewProj = cam.ViewProjectionMatrix;
        int captions = 0;
        foreach (var f in world.Render.SortedFlats())
        {
            if (!f.isVisible || !cam.Draws(f.Object) || f.color.a <= 0f) continue;
            var into = f.onTop ? onTop : quads;
            var m = f.Transform.LocalToWorldMatrix;
            switch (f)
            {
                case SpriteRenderer sr when sr.sprite != null:
                    AddSprite(into, f, sr.sprite, m, 1f, 1f, sr.flipX, sr.flipY, viewProj);
                    break;
                case AtlasSprite at when at.CurrentSprite != null:
                    AddSprite(into, f, at.CurrentSprite, m, at.scale.X, at.scale.Y, false, false, viewProj);
                    break;
                case TextSprite t:
                    if (AddCaption(into, t, m, art)) captions++;
                    break;
            }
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
                quads.Add(Quad(c - rx - uy, c + rx - uy, c + rx + uy, c - rx + uy, 0f, 1f, 1f, 0f, p.Color, ConfettiTexture()));
            }
        }

        // as many lights as the shader takes; none at all lights the scene from the upper left
        var lights = new List<(Vector4, Vector3, float)>();
        foreach (var l in world.Render.Lights.AsSpan())
        {
            if (lights.Count == ToyShader.MaxLights) break;
            if (!l.IsActiveAndEnabled || l.intensity <= 0f) continue;
            var col = new Vector3(l.color.r, l.color.g, l.color.b) * l.intensity;
            lights.Add(l.type == LightType.Directional
                ? (new Vector4(SpaceMap.ToRaylib(l.Transform.Forward), 0), col, 0f)
                : (new Vector4(SpaceMap.ToRaylib(l.Transform.Position), 1), col, MathF.Max(l.range, 0.001f)));
        }
        if (lights.Count == 0) lights.Add((new Vector4(SpaceMap.ToRaylib(Vector3.Normalize(new Vector3(0.4f, -0.7f, 0.6f))), 0f), new Vector3(0.75f), 0f));

        // the screen canvas over the cameras' picture, in its drawing order
        var screen = new List<ScreenDraw>();
        var elements = new List<CanvasElement>();
        world.UI.FillDrawList(elements);
        foreach (var e in elements)
        {
            var rect = UISystem.GetScreenRect(e);
            if (rect.width <= 0f || rect.height <= 0f) continue;
            switch (e)
            {
                case AlienBox.Engine.Image img: AddPicture(screen, img, rect); break;
                case CanvasText label: AddLabel(screen, label, rect, art); break;
            }
        }

        var a = world.Render.AmbientColor;
        return new PlainSnapshot(meshes.ToArray(), quads.ToArray(), onTop.ToArray(), screen.ToArray(), cam, lights, new Vector3(a.r, a.g, a.b))
        {
            ParticleCount = quads.Count - sprites,
            CaptionCount = captions,
        };
    }

    /// <summary>A sprite's quad with the texture the renderer last drew for it (none yet: it drew nothing, and neither does this).</summary>
    private static void AddSprite(List<QuadDraw> into, FlatRenderer owner, Sprite s, in Matrix4x4 m, float sx, float sy, bool flipX, bool flipY, in Matrix4x4 viewProj)
    {
        var size = s.worldSize;
        float w = size.X * sx, h = size.Y * sy;
        float x0 = -s.pivot.X * w, x1 = x0 + w, y0 = -s.pivot.Y * h, y1 = y0 + h;
        Vector3 bl = Vector3.Transform(new Vector3(x0, y0, 0f), m), br = Vector3.Transform(new Vector3(x1, y0, 0f), m);
        Vector3 tr = Vector3.Transform(new Vector3(x1, y1, 0f), m), tl = Vector3.Transform(new Vector3(x0, y1, 0f), m);
        // what lies wholly outside the view is left out, as any game leaves it out
        if (SceneRenderer.OffScreen(bl, br, tr, tl, viewProj)) return;
        uint tex;
        if (s.SourcePath == null) tex = Rlgl.GetTextureIdDefault();
        else if (owner.RendererData is SpriteTexture st && st.Texture.Id != 0) tex = st.Texture.Id;
        else return;
        float u0 = flipX ? 1f : 0f, v0 = flipY ? 0f : 1f;
        into.Add(Quad(bl, br, tr, tl, u0, 1f - u0, v0, 1f - v0, owner.color, tex));
    }

    /// <summary>A caption's quad: its words laid out by the renderer's text cache in the caption's style, centred on its anchor.</summary>
    private static bool AddCaption(List<QuadDraw> into, TextSprite t, in Matrix4x4 m, ArtPipeline art)
    {
        var shown = t.shownText;
        if (shown.Length == 0) return false;
        var c = t.color;
        var tt = art.GetText(new TextStyle(shown, t.fontSize, TextRaster.Pack(new EColor(c.r, c.g, c.b, 1f)),
            TextRaster.Pack(t.outlineColor), t.outlineWidth, t.ribbon, TextRaster.Pack(t.ribbonColor)));
        var s = tt.LogicalSize / (t.pixelsPerUnit > 0f ? t.pixelsPerUnit : 100f);
        var a = t.AnchorOffset;
        float cx = a.X * s.X, cy = a.Y * s.Y;
        float x0 = cx - s.X * 0.5f, x1 = cx + s.X * 0.5f, y0 = cy - s.Y * 0.5f, y1 = cy + s.Y * 0.5f;
        Vector3 bl = Vector3.Transform(new Vector3(x0, y0, 0f), m), br = Vector3.Transform(new Vector3(x1, y0, 0f), m);
        Vector3 tr = Vector3.Transform(new Vector3(x1, y1, 0f), m), tl = Vector3.Transform(new Vector3(x0, y1, 0f), m);
        into.Add(Quad(bl, br, tr, tl, 0f, 1f, 1f, 0f, new EColor(1f, 1f, 1f, c.a), tt.Texture.Id));
        return true;
    }

    /// <summary>A canvas picture with the texture the renderer last drew for it (a plain white one without a sprite), kept to its sprite's shape when asked.</summary>
    private static void AddPicture(List<ScreenDraw> into, AlienBox.Engine.Image img, ScreenRect rect)
    {
        if (img.color.a <= 0f) return;
        var sprite = img.sprite;
        var tex = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (sprite != null && sprite.SourcePath != null)
        {
            if (img.RendererData is not SpriteTexture st || st.Texture.Id == 0) return;
            tex = st.Texture;
        }
        if (img.preserveAspect && sprite != null && sprite.width > 0f && sprite.height > 0f)
        {
            float k = MathF.Min(rect.width / sprite.width, rect.height / sprite.height);
            float w = sprite.width * k, h = sprite.height * k;
            rect = new ScreenRect(rect.x + (rect.width - w) * 0.5f, rect.y + (rect.height - h) * 0.5f, w, h);
        }
        into.Add(new ScreenDraw { Texture = tex, Rect = Flip(rect), Color = Premultiplied(img.color) });
    }

    /// <summary>A canvas label: its words from the renderer's text cache, aligned in its rectangle and centred on its height.</summary>
    private static void AddLabel(List<ScreenDraw> into, CanvasText label, ScreenRect rect, ArtPipeline art)
    {
        var text = label.shownText;
        var c = label.color;
        if (string.IsNullOrEmpty(text) || c.a <= 0f) return;
        int align = label.alignment switch { TextAlignment.Left => 0, TextAlignment.Right => 2, _ => 1 };
        var tt = art.GetText(new TextStyle(text, label.fontSize, TextRaster.Pack(new EColor(c.r, c.g, c.b, 1f)), 0, 0f, false, 0, align));
        var s = tt.LogicalSize;
        float x = align switch { 0 => rect.x, 2 => rect.xMax - s.X, _ => rect.x + (rect.width - s.X) * 0.5f };
        float y = rect.y + (rect.height - s.Y) * 0.5f;
        into.Add(new ScreenDraw { Texture = tt.Texture, Rect = Flip(new ScreenRect(x, y, s.X, s.Y)), Color = Premultiplied(new EColor(1f, 1f, 1f, c.a)) });
    }

    // the canvas is laid out y up from the bottom of the logical screen, Raylib's 2D y down from its top
    private static Rectangle Flip(in ScreenRect r) => new(r.x, Letterbox.LogicalHeight - r.y - r.height, r.width, r.height);

    private static Raylib_cs.Color Premultiplied(EColor c)
    {
        float a = Math.Clamp(c.a, 0f, 1f);
        return SceneRenderer.ToRaylib(new EColor(c.r * a, c.g * a, c.b * a, a));
    }

    /// <summary>A quad from corners in the game's space and a straight colour, turned for Raylib and premultiplied.</summary>
    private static QuadDraw Quad(Vector3 bl, Vector3 br, Vector3 tr, Vector3 tl, float u0, float u1, float vBottom, float vTop, EColor c, uint texture) => new()
    {
        BL = SpaceMap.ToRaylib(bl), BR = SpaceMap.ToRaylib(br), TR = SpaceMap.ToRaylib(tr), TL = SpaceMap.ToRaylib(tl),
        U0 = u0, U1 = u1, VBottom = vBottom, VTop = vTop,
        Color = Premultiplied(c),
        Texture = texture,
    };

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
        _shader.Apply(_lightCount, _ambient, _eye);
        _shader.Invalidate();
        bool seeThrough = false;
        for (int i = 0; i < _meshes.Length; i++)
        {
            ref var d = ref _meshes[i];
            if (d.SeeThrough && !seeThrough) { Rlgl.DisableDepthMask(); seeThrough = true; }
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = new Texture2D { Id = d.Texture != 0 ? d.Texture : _white, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = d.Color;
            _shader.SetUnlit(d.Unlit);
            Raylib.DrawMesh(d.Mesh, _material, d.Model);
            calls++;
        }
        Rlgl.EnableDepthMask();

        // the sprites through the same camera: depth tested, not written, premultiplied blending
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        uint last = 0;
        Quads(_quads, ref last, ref calls);
        if (_onTop.Length > 0)
        {
            // the captions over everything, whatever stands or flies in front of them
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthTest();
            Quads(_onTop, ref last, ref calls);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
        }
        PlainDraw.EndSprites();
        if (_screen.Length > 0)
        {
            PlainDraw.BeginScreen();
            last = 0;
            for (int i = 0; i < _screen.Length; i++)
            {
                ref var d = ref _screen[i];
                if (d.Texture.Id != last) { calls++; last = d.Texture.Id; }
                PlainDraw.ScreenPicture(d.Texture, d.Rect, d.Color);
            }
            PlainDraw.EndScreen();
        }
        DrawCalls = calls;
        PlainDraw.End(size, show, beforeShow);
    }

    private static void Quads(QuadDraw[] quads, ref uint last, ref int calls)
    {
        for (int i = 0; i < quads.Length; i++)
        {
            ref var q = ref quads[i];
            if (q.Texture != last) { calls++; last = q.Texture; }
            PlainDraw.Quad(q.Texture, q.Color, q.TL, q.BL, q.BR, q.TR, q.U0, q.U1, q.VBottom, q.VTop);
        }
    }

    public void Dispose() => _shader.Dispose();
}

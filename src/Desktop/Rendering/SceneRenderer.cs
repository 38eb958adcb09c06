/*
 * Draws one picture of a world with Raylib, either the window's frame or a photo, both through the
 * private Draw. Draw resets the counters, uploads ready art, limits drawing to the letterbox, runs
 * DrawCamera per camera and, for the frame, adds the 2D layers. Within a camera, opaque meshes
 * come first because see-through meshes, sprites and particles test against the depth they wrote.
 * Raylib batches quads, so the batch is flushed before matrices or render states change. Counters,
 * last texture, photo mask and reused lists are shared fields, so draws must not overlap.
 */
using System.Numerics;
using AlienBox.Engine;
using Raylib_cs;
using EColor = AlienBox.Engine.Color;
using RColor = Raylib_cs.Color;
using Image = AlienBox.Engine.Image;

namespace AlienBox.Desktop;

/// <summary>What one drawn frame cost: vertices sent, draw calls, and what was drawn.</summary>
public struct FrameStats
{
    /// <summary>
    /// Four for each quad or 2D picture, the full vertex count for a mesh; overlay rectangles add
    /// none.
    /// </summary>
    public int Vertices;
    /// <summary>
    /// For quads this counts changes of texture, not the real flushes of Raylib's batch; a mesh or
    /// an overlay rectangle counts as one.
    /// </summary>
    public int DrawCalls;
    public int Meshes;
    public int Flats;
    public int Particles;
    /// <summary>
    /// Canvas pictures and texts, and also the overlay layer's texts, which pass through
    /// DrawCanvasText; overlay pictures and rectangles are left out.
    /// </summary>
    public int CanvasElements;
    public int Cameras;
}

/// <summary>
/// Draws a world into the window: every active camera in depth order (its clear flags, its layers),
/// lit meshes, then sprites, flat camera sprites and captions back to front by sorting order, particles,
/// the flat pictures marked to draw on top (without the depth test), then the screen canvas, the overlay layer and, on F3, the developer overlay. The picture is the
/// letterbox's 16:9 rectangle; everything is placed in logical pixels and the game's own space, and
/// <see cref="SpaceMap"/> hands it to Raylib. A steady frame allocates nothing.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly ArtPipeline _art;
    private readonly ToyShader _shader;
    /// <summary>
    /// One material serves all meshes, so DrawMesh must set its picture and colour before each
    /// draw.
    /// </summary>
    private Raylib_cs.Material _material;
    /// <summary>
    /// The default white texel of rlgl, used where there is no picture so that the tint shows
    /// plain. It belongs to Raylib and is not unloaded in Dispose.
    /// </summary>
    private readonly Texture2D _white;
    private readonly Texture2D _dot;
    /// <summary>
    /// Meshes uploaded by this renderer; GpuMesh.For adds them here and Dispose frees them.
    /// </summary>
    private readonly List<IDisposable> _uploads = new();
    private readonly List<CanvasElement> _canvas = new();
    private readonly List<(MeshRenderer r, float dist)> _transparent = new();
    private readonly List<Camera> _cameras = new(4);
    private FrameStats _stats;
    /// <summary>
    /// Serves only the draw call count: Quad sets its texture every time, whatever this holds.
    /// </summary>
    private uint _lastTexture;
    // the flat pictures marked to draw on top are being drawn (the recording notes it on their quads)
    private bool _drawingOnTop;
    // the layers a photo leaves out (0 for the frame itself)
    private int _leaveOut;
    private bool _disposed;

    /// <summary>
    /// Starts from zero in each draw, a photo's included, so read it after the draw it should
    /// describe.
    /// </summary>
    public FrameStats Stats => _stats;
    public OverlayLayer Overlay { get; } = new();
    public ArtPipeline Art => _art;

    /// <summary>While set, each camera pass with its meshes and quads is written here as it is drawn (the benchmark's baseline replays it).</summary>
    public DrawRecording? Recording { get; set; }

    /// <summary>Draw the developer overlay (frame time, names, colliders, diagnostic lines).</summary>
    public bool DevOverlay { get; set; }
    /// <summary>What the last game step took, in milliseconds, for the developer overlay.</summary>
    public float FrameMilliseconds { get; set; }

    /// <summary>The colour of the bars around the 16:9 picture.</summary>
    public static readonly RColor BarColor = new(0, 0, 0, 255);

    /// <summary>
    /// Needs an open window: the shader and the textures are made in its graphics context.
    /// </summary>
    public SceneRenderer(ArtPipeline art)
    {
        _art = art;
        _shader = new ToyShader();
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        // Rlgl gives only the id, so the size and format are filled in by hand; DrawTexture2D
        // reads Width and Height for its source rectangle.
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _dot = ArtPipeline.Upload(ConfettiPixels(32), true);
    }

    /// <summary>A soft rounded square, the shape of confetti and sparkles.</summary>
    internal static RgbaPixels ConfettiPixels(int n)
    {
        var px = new RgbaPixels(n, n);
        // For n = 32 the centre is 16 and the corner radius 9.6, so the corner arcs are centred
        // 6.4 from the middle on each axis.
        float r = n * 0.5f, corner = n * 0.3f;
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            // Distance past the straight part of the side, 0 inside it. With n = 32, x = 0 gives
            // 15.5 - 6.4 = 9.1 and the middle columns give 0.
            float dx = MathF.Max(MathF.Abs(x + 0.5f - r) - (r - corner), 0f);
            float dy = MathF.Max(MathF.Abs(y + 0.5f - r) - (r - corner), 0f);
            float d = MathF.Sqrt(dx * dx + dy * dy);
            // Coverage falls from 1 to 0 over the last pixel. At n = 32 the middle of an edge has
            // 9.6 - 9.1 = 0.5, while the corner pixel, at distance 12.9, is clamped to 0.
            float a = Math.Clamp(corner - d, 0f, 1f);
            byte b = (byte)(a * 255f);
            int i = (y * n + x) * 4;
            // White already multiplied by its alpha, as the premultiplied blending of the particle
            // pass expects.
            px.Data[i] = b; px.Data[i + 1] = b; px.Data[i + 2] = b; px.Data[i + 3] = b;
        }
        return px;
    }

    /// <summary>Draws the world's frame. Call between BeginDrawing and EndDrawing.</summary>
    public void Draw(World world, in Letterbox box) => Draw(world, box, 0, true);

    /// <summary>
    /// Draws the frame a photo shows: the cameras' picture alone, without the screen canvas, the overlay layer
    /// (the advertising banner and cards) and the developer overlay, leaving out the objects on the layers of
    /// <paramref name="leaveOutLayers"/> (the buttons). Call between BeginDrawing and EndDrawing, before the frame itself.
    /// </summary>
    public void DrawPhoto(World world, in Letterbox box, int leaveOutLayers) => Draw(world, box, leaveOutLayers, false);

    private void Draw(World world, in Letterbox box, int leaveOutLayers, bool screenLayers)
    {
        _stats = default;
        _leaveOut = leaveOutLayers;
        // Held at 1 or more: a window at half the logical size still passes 1, one at double size
        // passes 2.
        _art.DisplayScale = MathF.Max(1f, box.Scale);
        _art.UploadReady();
        // Items last for one draw. A photo empties the layer without filling it, and the frame
        // drawn after it fills it again.
        Overlay.Clear();
        if (screenLayers) Overlay.Fill?.Invoke(world, Overlay);

        int ww = box.WindowWidth, wh = box.WindowHeight;
        // Vertices still waiting in the batch would otherwise be drawn with the new viewport.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, ww, wh);
        // Clearing obeys the scissor but not the viewport. With the scissor off the bar colour
        // reaches the whole window; once it is on again, a camera's clear stays inside the
        // picture.
        Rlgl.DisableScissorTest();
        Raylib.ClearBackground(BarColor);
        var (vx, vy, vw, vh) = box.Viewport();
        Rlgl.Viewport(vx, vy, vw, vh);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(vx, vy, vw, vh);

        var cams = world.Cameras.DrawOrder;
        // The passes run over the renderer's own copy, so a change to the world's camera list
        // meanwhile cannot upset the loop.
        _cameras.Clear();
        for (int i = 0; i < cams.Count; i++) _cameras.Add(cams[i]);
        // With no camera nothing else would clear the picture, and it would keep the colour of the
        // bars.
        if (_cameras.Count == 0) Raylib.ClearBackground(new RColor(20, 14, 36, 255));
        for (int i = 0; i < _cameras.Count; i++) DrawCamera(world, _cameras[i]);
        _stats.Cameras = _cameras.Count;

        if (screenLayers)
        {
            Begin2D();
            DrawCanvas(world);
            DrawOverlayLayer();
            if (DevOverlay) DrawDevText(world);
            End2D();
        }
        _leaveOut = 0;

        // The last quads must go out while the picture's viewport and scissor still hold; only
        // then is the whole window given back.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, ww, wh);
    }

    // ---- cameras ----

    private void DrawCamera(World world, Camera cam)
    {
        // Must come before the meshes, while depth writing is on, or the depth left by the camera
        // before would hide them.
        Clear(cam);
        var view = SpaceMap.View(cam);
        var proj = SpaceMap.Projection(cam);
        // The batch is drawn with the matrices in force when it is flushed, so older vertices go
        // out before these are replaced.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        // Saves the projection for Raylib.EndMode3D, which pops it at the end of the pass. The
        // opening is done by hand because the matrices come from SpaceMap and not from a Raylib
        // camera.
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(SpaceMap.ForRaylib(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(SpaceMap.ForRaylib(view));
        Recording?.BeginPass(cam, SpaceMap.ForRaylib(proj), SpaceMap.ForRaylib(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();

        SetLights(world, cam);
        DrawMeshes(world, cam);

        Rlgl.DrawRenderBatchActive();
        // A mirrored or turned picture shows its back to the camera, and culling would make it
        // vanish.
        Rlgl.DisableBackfaceCulling();
        // Depth is still tested, so meshes hide the pictures behind them, but it is not written,
        // so the clear edges of one picture do not cut holes in the next.
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        var viewProj = cam.ViewProjectionMatrix;
        // The first walk also reports whether pictures of the other kind exist, which spares the
        // second walk when there are none.
        bool anyOnTop = DrawFlats(world, cam, viewProj, onTop: false);
        DrawParticles(world, cam);
        if (anyOnTop)
        {
            // captions over everything of this camera, whatever stands in front of them
            Rlgl.DrawRenderBatchActive();
            // The depth test takes effect when the batch is flushed, hence a flush on both sides:
            // without the first, ordinary sprites would lose their test, and without the second,
            // the captions would regain it.
            Rlgl.DisableDepthTest();
            _drawingOnTop = true;
            DrawFlats(world, cam, viewProj, onTop: true);
            _drawingOnTop = false;
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
        }
        Raylib.EndBlendMode();
        if (DevOverlay && _leaveOut == 0) DrawDevWorld(world, cam);
        Rlgl.DrawRenderBatchActive();
        // Clearing the depth buffer works only while depth writing is on, so the next camera's
        // Clear relies on this.
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetTexture(0);
        // Matches the texture just unset, so the first quad that follows counts as a new draw
        // call.
        _lastTexture = 0;
        Raylib.EndMode3D();
    }

    /// <summary>Whether the camera draws the object in this pass (a photo leaves some layers out).</summary>
    private bool Drawn(Camera cam, SceneObject g) => cam.Draws(g) && (_leaveOut & (1 << g.Layer)) == 0;

    /// <summary>
    /// Skybox is drawn as a plain background colour. Depth keeps what earlier cameras painted and
    /// clears only the depth, so this camera draws over them; a flag without a case clears nothing.
    /// </summary>
    private static void Clear(Camera cam)
    {
        switch (cam.clearFlags)
        {
            case CameraClear.Skybox:
            case CameraClear.SolidColor:
                Raylib.ClearBackground(Opaque(cam.backgroundColor));
                break;
            case CameraClear.Depth:
                Rlgl.DrawRenderBatchActive();
                // ClearScreenBuffers wipes colour and depth together, so colour writing is shut
                // off around it. The flush before it lets waiting quads still reach the picture.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
    }

    /// <summary>
    /// Sends the lit lamps in list order until MaxLights is reached; later ones are ignored. Lamps
    /// that are off or have no intensity take no slot, as n grows only when a light is sent.
    /// </summary>
    private void SetLights(World world, Camera cam)
    {
        var lights = world.Render.Lights;
        int n = 0;
        for (int i = 0; i < lights.Count && n < ToyShader.MaxLights; i++)
        {
            var l = lights[i];
            if (!l.IsActiveAndEnabled || l.intensity <= 0f) continue;
            var c = new Vector3(l.color.r, l.color.g, l.color.b) * l.intensity;
            // The fourth component tells the kinds apart: 0 goes with a direction, 1 with a
            // position.
            var vec = l.type == LightType.Directional ? new Vector4(SpaceMap.ToRaylib(l.Transform.Forward), 0f) : new Vector4(SpaceMap.ToRaylib(l.Transform.Position), 1f);
            // A lamp with range 0 is sent as 0.001, so its range stays apart from the 0 of a
            // directional light.
            float range = l.type == LightType.Directional ? 0f : MathF.Max(l.range, 0.001f);
            _shader.SetLight(n++, vec, c, range);
            Recording?.Current?.Lights.Add((vec, c, range));
        }
        var a = world.Render.AmbientColor;
        // with no light at all the scene is lit by a soft key light from the upper left, never black
        if (n == 0)
        {
            // Like Transform.Forward above, this is the way the light travels, not the way towards
            // it: right, down and forward.
            var key = new Vector4(SpaceMap.ToRaylib(Vector3.Normalize(new Vector3(0.4f, -0.7f, 0.6f))), 0f);
            _shader.SetLight(n++, key, new Vector3(0.75f), 0f);
            Recording?.Current?.Lights.Add((key, new Vector3(0.75f), 0f));
        }
        // Comes after the SetLight calls, since n must be the final number of filled slots, the
        // key light included.
        _shader.Apply(n, new Vector3(a.r, a.g, a.b), SpaceMap.ToRaylib(cam.Transform.Position));
        if (Recording?.Current is { } pass)
        {
            pass.Ambient = new Vector3(a.r, a.g, a.b);
            pass.Eye = SpaceMap.ToRaylib(cam.Transform.Position);
        }
    }

    // ---- meshes ----

    private void DrawMeshes(World world, Camera cam)
    {
        var meshes = world.Render.Meshes;
        var camPos = cam.Transform.Position;
        _transparent.Clear();
        _shader.Invalidate();
        for (int i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            if (r.mesh == null || !r.isVisible || !Drawn(cam, r.Object)) continue;
            var mat = r.sharedMaterial;
            if (mat.color.a <= 0f) continue;
            // Alpha decides the route: 0 or less is dropped above, 0.999 and more is drawn at once
            // as opaque, and what lies between waits for sorting. The limit fits the byte colour,
            // where 0.999 already rounds to 255.
            if (mat.color.a < 0.999f)
            {
                // The squared distance orders the same as the true one and saves a root. It is
                // taken to the object's position, not to its nearest surface.
                _transparent.Add((r, Vector3.DistanceSquared(camPos, r.Transform.Position)));
                continue;
            }
            DrawMesh(world, r, mat);
        }
        if (_transparent.Count == 0) return;
        // see-through meshes far to near, over the opaque ones, without writing depth
        _transparent.Sort(static (a, b) => b.dist.CompareTo(a.dist));
        // No flush is needed here, because Raylib.DrawMesh draws at once and does not go through
        // the batch.
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _transparent.Count; i++) DrawMesh(world, _transparent[i].r, _transparent[i].r.sharedMaterial);
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Draws one mesh with the shared material. The caller has already dropped null meshes, hidden
    /// objects and fully clear materials.
    /// </summary>
    private unsafe void DrawMesh(World world, MeshRenderer r, Engine.Material mat)
    {
        // Uploads the mesh on first use by this renderer; later frames get the same copy back.
        var gpu = GpuMesh.For(r.mesh!, this, _uploads);
        var tex = _white;
        if (mat.texture != null)
        {
            var sprite = world.Assets.GetSprite(mat.texture);
            if (sprite != null)
            {
                // Asks for the sprite's own full width, not the width on screen. If no picture
                // comes back, the mesh is drawn in its plain colour over white.
                var st = _art.Get(sprite, sprite.width);
                if (st != null) tex = st.Texture;
            }
        }
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
        // Straight colour, not premultiplied: the meshes are drawn before DrawCamera switches to
        // premultiplied blending.
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(mat.color);
        _shader.SetUnlit(mat.unlit);
        var model = SpaceMap.ForRaylib(SpaceMap.Model(r.Transform.LocalToWorldMatrix));
        Raylib.DrawMesh(gpu.Mesh, _material, model);
        Recording?.Current?.Meshes.Add(new DrawRecording.MeshDraw
        {
            Mesh = r.mesh!, Model = model, Color = ToRaylib(mat.color), Texture = tex.Id, Unlit = mat.unlit, SeeThrough = mat.color.a < 0.999f,
        });
        _stats.Vertices += gpu.VertexCount;
        _stats.DrawCalls++;
        _stats.Meshes++;
    }

    // ---- sprites, flat camera sprites, captions ----

    /// <summary>Draws the flat pictures of one kind (on top or not) in sorting order; true when it skipped any of the other kind.</summary>
    private bool DrawFlats(World world, Camera cam, in Matrix4x4 viewProj, bool onTop)
    {
        bool other = false;
        var flats = world.Render.SortedFlats();
        for (int i = 0; i < flats.Length; i++)
        {
            var f = flats[i];
            if (!f.isVisible || !Drawn(cam, f.Object)) continue;
            // Noted before the alpha check, so a fully clear picture of the other kind still
            // brings on the second walk, which then draws nothing for it.
            if (f.onTop != onTop) { other = true; continue; }
            var color = f.color;
            if (color.a <= 0f) continue;
            var m = f.Transform.LocalToWorldMatrix;
            switch (f.Kind)
            {
                case FlatKind.Sprite:
                {
                    // The cast trusts Kind, so a renderer that reports Sprite must be a
                    // SpriteRenderer; the other cases depend on the same rule.
                    var sr = (SpriteRenderer)f;
                    if (sr.sprite == null) break;
                    DrawSpriteQuad(sr, sr.sprite, m, 1f, 1f, sr.flipX, sr.flipY, color, cam, viewProj);
                    break;
                }
                case FlatKind.AtlasSprite:
                {
                    var ts = (AtlasSprite)f;
                    var s = ts.CurrentSprite;
                    if (s == null) break;
                    DrawSpriteQuad(ts, s, m, ts.scale.X, ts.scale.Y, false, false, color, cam, viewProj);
                    break;
                }
                case FlatKind.Text:
                    DrawCaption((TextSprite)f, m, color, cam, viewProj);
                    break;
            }
        }
        return other;
    }

    private void DrawSpriteQuad(FlatRenderer owner, Sprite sprite, in Matrix4x4 m, float sx, float sy, bool flipX, bool flipY, EColor color,
        Camera cam, in Matrix4x4 viewProj)
    {
        var size = sprite.worldSize;
        float w = size.X * sx, h = size.Y * sy;
        // The pivot is a fraction of the size and lands on the object's origin: at width 2, pivot
        // 0.5 spans -1 to 1 and pivot 0 spans 0 to 2.
        float x0 = -sprite.pivot.X * w, x1 = x0 + w;
        float y0 = -sprite.pivot.Y * h, y1 = y0 + h;
        var bl = Vector3.Transform(new Vector3(x0, y0, 0f), m);
        var br = Vector3.Transform(new Vector3(x1, y0, 0f), m);
        var tr = Vector3.Transform(new Vector3(x1, y1, 0f), m);
        var tl = Vector3.Transform(new Vector3(x0, y1, 0f), m);
        // a quad wholly outside the view is neither drawn nor asks for a sharper picture (the gallery's
        // dance buttons wait off screen at a zoom that would make them 700 px wide)
        if (OffScreen(bl, br, tr, tl, viewProj)) return;
        Texture2D tex;
        if (sprite.SourcePath == null) tex = _white;
        else
        {
            var shown = owner.RendererData;
            // The owner keeps what OrLast returns through shown, so each renderer carries its own
            // last picture from frame to frame. If there is still none, the sprite is skipped for
            // this frame.
            var st = _art.OrLast(_art.Get(sprite, ShownWidth(bl, br, viewProj, cam)), ref shown);
            owner.RendererData = shown;
            if (st == null) return;
            tex = st.Texture;
        }
        // A flip swaps the texture's edges and leaves the corners alone, so the pivot stays in
        // place: flipX gives u0 = 1 and u1 = 0.
        float u0 = flipX ? 1f : 0f, u1 = 1f - u0;
        float v0 = flipY ? 0f : 1f, v1 = 1f - v0; // texture rows from the top: the bottom edge is v = 1
        Quad(tex.Id, bl, br, tr, tl, u0, u1, v0, v1, color);
    }

    private void DrawCaption(TextSprite t, in Matrix4x4 m, EColor color, Camera cam, in Matrix4x4 viewProj)
    {
        var shown = t.shownText;
        if (shown.Length == 0) return;
        // The text colour enters the style with full alpha and the real alpha is put on the quad
        // below. A fading caption thus keeps one style, and its letters, outline and ribbon fade
        // together.
        var style = new TextStyle(shown, t.fontSize, TextRaster.Pack(new EColor(color.r, color.g, color.b, 1f)),
            TextRaster.Pack(t.outlineColor), t.outlineWidth, t.ribbon, TextRaster.Pack(t.ribbonColor));
        var tt = _art.GetText(style);
        // Turns logical pixels into world units, 100 to the unit when none is set: a picture 200
        // pixels wide becomes 2 units.
        var ppu = t.pixelsPerUnit > 0f ? t.pixelsPerUnit : 100f;
        var s = tt.LogicalSize / ppu;
        var a = t.AnchorOffset;
        // The anchor shifts the centre by a fraction of the size: with a.X = 0.5 the left edge
        // lies on the origin.
        float cx = a.X * s.X, cy = a.Y * s.Y;
        float x0 = cx - s.X * 0.5f, x1 = cx + s.X * 0.5f, y0 = cy - s.Y * 0.5f, y1 = cy + s.Y * 0.5f;
        var bl = Vector3.Transform(new Vector3(x0, y0, 0f), m);
        var br = Vector3.Transform(new Vector3(x1, y0, 0f), m);
        var tr = Vector3.Transform(new Vector3(x1, y1, 0f), m);
        var tl = Vector3.Transform(new Vector3(x0, y1, 0f), m);
        _ = cam; _ = viewProj;
        Quad(tt.Texture.Id, bl, br, tr, tl, 0f, 1f, 1f, 0f, new EColor(1f, 1f, 1f, color.a));
    }

    /// <summary>True when all four corners lie beyond one edge of the view (a corner behind the eye counts as in view).</summary>
    internal static bool OffScreen(Vector3 a, Vector3 b, Vector3 c, Vector3 d, in Matrix4x4 viewProj)
    {
        var pa = Vector4.Transform(new Vector4(a, 1f), viewProj);
        var pb = Vector4.Transform(new Vector4(b, 1f), viewProj);
        var pc = Vector4.Transform(new Vector4(c, 1f), viewProj);
        var pd = Vector4.Transform(new Vector4(d, 1f), viewProj);
        // With W at or below zero the comparisons with W lose their meaning, so the quad is kept.
        if (pa.W <= 1e-5f || pb.W <= 1e-5f || pc.W <= 1e-5f || pd.W <= 1e-5f) return false;
        // All four corners must be past the same edge. A large quad with corners at X/W = -3 and 3
        // has none in view yet covers it, and is kept. Near and far are not tested.
        return (pa.X > pa.W && pb.X > pb.W && pc.X > pc.W && pd.X > pd.W)
            || (pa.X < -pa.W && pb.X < -pb.W && pc.X < -pc.W && pd.X < -pd.W)
            || (pa.Y > pa.W && pb.Y > pb.W && pc.Y > pc.W && pd.Y > pd.W)
            || (pa.Y < -pa.W && pb.Y < -pb.W && pc.Y < -pc.W && pd.Y < -pd.W);
    }

    /// <summary>How wide an edge of the world appears on the logical screen, in pixels.</summary>
    private static float ShownWidth(Vector3 a, Vector3 b, in Matrix4x4 viewProj, Camera cam)
    {
        var ca = Vector4.Transform(new Vector4(a, 1f), viewProj);
        var cb = Vector4.Transform(new Vector4(b, 1f), viewProj);
        // The edge cannot be measured when an end is behind the eye, so the width asked for is 0.
        if (ca.W <= 1e-5f || cb.W <= 1e-5f) return 0f;
        // The view is 2 wide after the division by W, so half the difference is a share of the
        // screen: -0.5 to 0.5 gives 0.5, or 640 of 1280 pixels. Each axis is scaled by its own
        // side, so a tilted edge is measured rightly too.
        var d = new Vector2(ca.X / ca.W - cb.X / cb.W, ca.Y / ca.W - cb.Y / cb.W) * 0.5f;
        return MathF.Sqrt(d.X * d.X * cam.pixelWidth * cam.pixelWidth + d.Y * d.Y * cam.pixelHeight * cam.pixelHeight);
    }

    /// <summary>A textured quad in the game's space (corners bottom-left, bottom-right, top-right, top-left).</summary>
    private void Quad(uint texture, Vector3 bl, Vector3 br, Vector3 tr, Vector3 tl, float u0, float u1, float vBottom, float vTop, EColor color)
    {
        // Quads in a row with one texture count as a single draw call.
        if (texture != _lastTexture) { _stats.DrawCalls++; _lastTexture = texture; }
        bl = SpaceMap.ToRaylib(bl); br = SpaceMap.ToRaylib(br); tr = SpaceMap.ToRaylib(tr); tl = SpaceMap.ToRaylib(tl);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        var c = Premultiplied(color);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // The corners go round the quad; a crossed order would fold it into two triangles.
        Rlgl.TexCoord2f(u0, vTop); Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
        Rlgl.TexCoord2f(u0, vBottom); Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
        Rlgl.TexCoord2f(u1, vBottom); Rlgl.Vertex3f(br.X, br.Y, br.Z);
        Rlgl.TexCoord2f(u1, vTop); Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
        Rlgl.End();
        Recording?.Current?.Quads.Add(new DrawRecording.QuadDraw
        {
            Texture = texture, BL = bl, BR = br, TR = tr, TL = tl, U0 = u0, U1 = u1, VBottom = vBottom, VTop = vTop, Color = c, OnTop = _drawingOnTop,
        });
        _stats.Vertices += 4;
        _stats.Flats++;
    }

    // ---- particles ----

    private void DrawParticles(World world, Camera cam)
    {
        var systems = world.Render.Particles;
        var rot = cam.Transform.Rotation;
        // The dots are spread along the camera's own right and up axes, so they face it however it
        // is turned.
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (!ps.IsActiveAndEnabled || ps.particleCount == 0 || !Drawn(cam, ps.Object)) continue;
            // Only the position goes through this matrix; the scale of the system's object does
            // not change the size of its dots.
            var toWorld = ps.worldSpace ? Matrix4x4.Identity : ps.Transform.LocalToWorldMatrix;
            var parts = ps.Particles;
            for (int k = 0; k < parts.Length; k++)
            {
                ref readonly var p = ref parts[k];
                if (p.Color.a <= 0f || p.Size <= 0f) continue;
                var c = ps.worldSpace ? p.Position : Vector3.Transform(p.Position, toWorld);
                float half = p.Size * 0.5f;
                float a = p.Rotation * MathUtil.Deg2Rad;
                // The axes are turned and halved in one step. Size 2 at 90 degrees gives cs = 0
                // and sn = 1, so rx is up and uy is minus right.
                float cs = MathF.Cos(a) * half, sn = MathF.Sin(a) * half;
                var rx = right * cs + up * sn;
                var uy = up * cs - right * sn;
                Quad(_dot.Id, c - rx - uy, c + rx - uy, c + rx + uy, c - rx + uy, 0f, 1f, 1f, 0f, p.Color);
                _stats.Particles++;
                // Quad has just counted the dot as a flat picture; this takes it back so that it
                // counts only as a particle.
                _stats.Flats--;
            }
        }
    }

    // ---- the screen canvas and the overlay (logical pixels, drawn y down as Raylib's 2D is) ----

    private static void Begin2D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        // Popped in End2D, so the two calls must stay paired.
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // Top is 0 and bottom the logical height, so y runs down. The viewport stretches these
        // logical pixels to the window's size.
        Rlgl.Ortho(0, Letterbox.LogicalWidth, Letterbox.LogicalHeight, 0, -1, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        // In 2D the order of drawing alone decides what lies on top.
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
    }

    /// <summary>
    /// Undoes Begin2D except for the depth test, which stays off until a camera pass turns it on.
    /// </summary>
    private static void End2D()
    {
        Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>A logical rectangle (bottom-left origin) as Raylib's 2D rectangle (top-left origin).</summary>
    private static Rectangle Flip(in ScreenRect r) => new(r.x, Letterbox.LogicalHeight - r.y - r.height, r.width, r.height);

    private void DrawCanvas(World world)
    {
        world.UI.FillDrawList(_canvas);
        for (int i = 0; i < _canvas.Count; i++)
        {
            var e = _canvas[i];
            var rect = UISystem.GetScreenRect(e);
            // An element squeezed to nothing is dropped before it can ask for a picture of no
            // width.
            if (rect.width <= 0f || rect.height <= 0f) continue;
            switch (e)
            {
                case Image img:
                    DrawImage(img, rect);
                    break;
                case CanvasText text:
                    DrawCanvasText(text.shownText, text.fontSize, text.color, rect, text.alignment);
                    break;
            }
        }
    }

    private void DrawImage(Image img, ScreenRect rect)
    {
        var color = img.color;
        if (color.a <= 0f) return;
        var sprite = img.sprite;
        Texture2D tex = _white;
        // An image without a sprite, or with one that has no source, becomes a plain rectangle in
        // its colour.
        if (sprite != null && sprite.SourcePath != null)
        {
            var shown = img.RendererData;
            // The width asked for is that of the whole rectangle, before the aspect fit below may
            // narrow it.
            var st = _art.OrLast(_art.Get(sprite, rect.width), ref shown);
            img.RendererData = shown;
            if (st == null) return;
            tex = st.Texture;
        }
        if (img.preserveAspect && sprite != null && sprite.width > 0f && sprite.height > 0f)
        {
            // The smaller ratio makes the whole picture fit, centred. A 100 by 100 sprite in a 200
            // by 100 rectangle gets k = 1 and starts 50 from the left. The size check above keeps
            // zero out of the division.
            float k = MathF.Min(rect.width / sprite.width, rect.height / sprite.height);
            float w = sprite.width * k, h = sprite.height * k;
            rect = new ScreenRect(rect.x + (rect.width - w) * 0.5f, rect.y + (rect.height - h) * 0.5f, w, h);
        }
        DrawTexture2D(tex, rect, color);
        _stats.CanvasElements++;
    }

    private void DrawTexture2D(Texture2D tex, in ScreenRect rect, EColor color)
    {
        if (tex.Id != _lastTexture) { _stats.DrawCalls++; _lastTexture = tex.Id; }
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), Flip(rect), Vector2.Zero, 0f, Premultiplied(color));
        Recording?.Screen.Add(new DrawRecording.ScreenDraw { Texture = tex, Rect = Flip(rect), Color = Premultiplied(color) });
        _stats.Vertices += 4;
    }

    private void DrawCanvasText(string? text, float fontSize, EColor color, ScreenRect rect, TextAlignment align)
    {
        if (string.IsNullOrEmpty(text) || color.a <= 0f) return;
        // The code goes into the style and also places the finished picture below; an alignment
        // other than left or right counts as centred.
        int a = align switch { TextAlignment.Left => 0, TextAlignment.Right => 2, _ => 1 };
        var style = new TextStyle(text, fontSize, TextRaster.Pack(new EColor(color.r, color.g, color.b, 1f)), 0, 0f, false, 0, a);
        var tt = _art.GetText(style);
        // The text keeps its own size and is not fitted to the rectangle: centred, a text 140 wide
        // in 100 starts 20 to the left of it.
        var s = tt.LogicalSize;
        float x = a switch
        {
            0 => rect.x,
            2 => rect.xMax - s.X,
            _ => rect.x + (rect.width - s.X) * 0.5f,
        };
        float y = rect.y + (rect.height - s.Y) * 0.5f;
        DrawTexture2D(tt.Texture, new ScreenRect(x, y, s.X, s.Y), new EColor(1f, 1f, 1f, color.a));
        _stats.CanvasElements++;
    }

    private void DrawOverlayLayer()
    {
        // A view of the layer's own buffer, good only until the layer is next cleared or added to.
        var items = Overlay.Items;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var it = ref items[i];
            switch (it.Kind)
            {
                case OverlayLayer.ItemKind.Rect:
                    float rr = 0f;
                    if (it.CornerRadius > 0f)
                    {
                        // Raylib wants roundness as a share of half the shorter side: radius 15 on
                        // 200 by 60 gives 30 / 60 = 0.5, and from radius 30 on it stays 1. The
                        // inner Max guards the division for very thin rectangles.
                        rr = Math.Clamp(it.CornerRadius * 2f / MathF.Max(1f, MathF.Min(it.Rect.width, it.Rect.height)), 0f, 1f);
                        Raylib.DrawRectangleRounded(Flip(it.Rect), rr, 8, Premultiplied(it.Color));
                    }
                    else Raylib.DrawRectangleRec(Flip(it.Rect), Premultiplied(it.Color));
                    Recording?.Screen.Add(new DrawRecording.ScreenDraw { Rect = Flip(it.Rect), Color = Premultiplied(it.Color), Roundness = rr });
                    // Shapes bypass DrawTexture2D, so the remembered texture is forgotten and the
                    // next picture counts as a new draw call.
                    _lastTexture = 0;
                    _stats.DrawCalls++;
                    break;
                case OverlayLayer.ItemKind.Image:
                    if (it.Sprite == null) break;
                    Texture2D tex = _white;
                    if (it.Sprite.SourcePath != null)
                    {
                        // Items are made anew each frame and have no place to keep a last picture,
                        // so one that is not ready is left out.
                        var st = _art.Get(it.Sprite, it.Rect.width);
                        if (st == null) break;
                        tex = st.Texture;
                    }
                    DrawTexture2D(tex, it.Rect, it.Color);
                    break;
                case OverlayLayer.ItemKind.Text:
                    DrawCanvasText(it.Text, it.FontSize, it.Color, it.Rect, TextAlignment.Center);
                    break;
            }
        }
    }

    // ---- the developer overlay ----

    private static void DrawDevWorld(World world, Camera cam)
    {
        Rlgl.DrawRenderBatchActive();
        // Lines and boxes show through the meshes. The flush at the end must come before the test
        // is turned on again, as the lines wait in the batch until then.
        Rlgl.DisableDepthTest();
        var lines = world.Render.Lines;
        for (int i = 0; i < lines.Length; i++)
            Raylib.DrawLine3D(SpaceMap.ToRaylib(lines[i].from), SpaceMap.ToRaylib(lines[i].to), ToRaylib(lines[i].color));
        var colliders = world.Physics.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.IsActiveAndEnabled || !cam.Draws(c.Object)) continue;
            Vector3 center, size;
            // A mesh collider is shown by the bounding box of its mesh, not by its triangles;
            // other kinds of collider are not drawn.
            if (c is BoxCollider b) { center = b.center; size = b.size; }
            else if (c is MeshCollider mc && mc.mesh != null) { center = mc.mesh.bounds.center; size = mc.mesh.bounds.size; }
            else continue;
            // Triggers are yellow, solid colliders green.
            WireBox(center, size, c.Transform.LocalToWorldMatrix, c.isTrigger ? new RColor(255, 201, 60, 255) : new RColor(57, 217, 138, 255));
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    private static void WireBox(Vector3 center, Vector3 size, in Matrix4x4 m, RColor color)
    {
        Span<Vector3> p = stackalloc Vector3[8];
        var h = size * 0.5f;
        for (int i = 0; i < 8; i++)
        {
            // The bits of i choose the sides: 5 is binary 101, so +X, -Y, +Z. The corners are
            // transformed afterwards, so the box turns with its object.
            var local = center + new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
            p[i] = SpaceMap.ToRaylib(Vector3.Transform(local, m));
        }
        for (int i = 0; i < 8; i++)
        {
            // An edge joins two corners that differ in one bit. Starting only where that bit is
            // clear draws each of the 12 edges once.
            if ((i & 1) == 0) Raylib.DrawLine3D(p[i], p[i | 1], color);
            if ((i & 2) == 0) Raylib.DrawLine3D(p[i], p[i | 2], color);
            if ((i & 4) == 0) Raylib.DrawLine3D(p[i], p[i | 4], color);
        }
    }

    private void DrawDevText(World world)
    {
        // Raylib's text and the panel use straight alpha, so premultiplied blending pauses here
        // and resumes at the end for End2D to close.
        Raylib.EndBlendMode();
        int shown = 0;
        var meshes = world.Render.Meshes;
        // Meshes and flat pictures share the limit of 200 names; only names really drawn use it
        // up.
        for (int i = 0; i < meshes.Count && shown < 200; i++)
            if (meshes[i].isVisible && Label(world, meshes[i].Object)) shown++;
        var flats = world.Render.Flats;
        for (int i = 0; i < flats.Count && shown < 200; i++)
            if (flats[i].isVisible && Label(world, flats[i].Object)) shown++;
        var s = _stats;
        var text = FormattableString.Invariant(
            $"{FrameMilliseconds:0.00} ms a game step  {Raylib.GetFPS()} fps\n{s.Vertices} vertices  {s.DrawCalls} draws\n{s.Meshes} meshes  {s.Flats} flats  {s.Particles} particles\n{world.Scenes.ActiveScene.Name}");
        Raylib.DrawRectangle(8, 8, 330, 92, new RColor(20, 14, 36, 190));
        Raylib.DrawText(text, 16, 14, 18, new RColor(216, 255, 241, 255));
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
    }

    /// <summary>
    /// Writes the object's name beside it and tells whether it did; an object without a camera,
    /// behind it or off the screen gives false.
    /// </summary>
    private static bool Label(World world, SceneObject g)
    {
        var cam = world.Cameras.CameraFor(g);
        if (cam == null) return false;
        var p = cam.WorldToScreenPoint(g.Transform.Position);
        if (p.Z <= 0f || p.X < 0 || p.X > Letterbox.LogicalWidth || p.Y < 0 || p.Y > Letterbox.LogicalHeight) return false;
        // WorldToScreenPoint counts y from the bottom and the 2D drawing from the top, hence the
        // subtraction.
        Raylib.DrawText(g.Name, (int)p.X + 4, (int)(Letterbox.LogicalHeight - p.Y) - 6, 12, new RColor(255, 246, 224, 255));
        return true;
    }

    // ---- colours ----

    private static RColor Opaque(EColor c) => new(Byte(c.r), Byte(c.g), Byte(c.b), (byte)255);
    public static RColor ToRaylib(EColor c) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));
    /// <summary>
    /// Scales the colour by its alpha for premultiplied blending: (1, 0.5, 0) at alpha 0.5 becomes
    /// 128, 64, 0 with alpha 128. Alpha is clamped first, so a value above 1 cannot brighten the
    /// colour.
    /// </summary>
    private static RColor Premultiplied(EColor c)
    {
        float a = Math.Clamp(c.a, 0f, 1f);
        return new RColor(Byte(c.r * a), Byte(c.g * a), Byte(c.b * a), Byte(a));
    }
    /// <summary>
    /// Rounds and then clamps, so a channel of 1.2 gives 306 and ends at 255.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// Call it while the window is still open, as the graphics memory is freed through its context.
    /// The art pipeline was handed in and is left to its owner; a second call does nothing.
    /// </summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // The engine meshes still point to these copies, but GpuMesh.For turns down a disposed one
        // and uploads afresh.
        foreach (var u in _uploads) u.Dispose();
        _uploads.Clear();
        Raylib.UnloadTexture(_dot);
        _shader.Dispose();
    }
}

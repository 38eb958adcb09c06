using System.Numerics;
using AlienBox.Desktop;
using Raylib_cs;

namespace AlienBox.Bench;

/// <summary>
/// The steps every plain Raylib baseline takes the way the game's renderer takes them: the letterboxed
/// frame, a camera's matrices, textured quads, the end of a sprite pass, the screen's pictures over it all.
/// Each baseline keeps only what is its own (which meshes, which quads, which clears).
/// </summary>
internal static class PlainDraw
{
    /// <summary>Starts a frame: black bars, then the letterboxed picture's viewport, scissored. Returns the render size for <see cref="End"/>.</summary>
    public static (int width, int height) Begin()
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
        return (ww, wh);
    }

    /// <summary>Ends a frame: the whole window's viewport again, <paramref name="beforeShow"/> (a read-back), then shown unless told not to.</summary>
    public static void End((int width, int height) size, bool show, Action? beforeShow)
    {
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, size.width, size.height);
        beforeShow?.Invoke();
        if (show) Raylib.EndDrawing();
    }

    /// <summary>What follows is drawn through a camera of these matrices (what was batched before is drawn first).</summary>
    public static void Camera(in Matrix4x4 projection, in Matrix4x4 modelView)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(modelView);
    }

    /// <summary>One textured quad, corners in Raylib space, its colour premultiplied.</summary>
    public static void Quad(uint texture, Raylib_cs.Color color, in Vector3 tl, in Vector3 bl, in Vector3 br, in Vector3 tr,
        float u0, float u1, float vBottom, float vTop)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(u0, vTop); Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
        Rlgl.TexCoord2f(u0, vBottom); Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
        Rlgl.TexCoord2f(u1, vBottom); Rlgl.Vertex3f(br.X, br.Y, br.Z);
        Rlgl.TexCoord2f(u1, vTop); Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
        Rlgl.End();
    }

    /// <summary>What follows is drawn on the logical screen in Raylib's 2D (y down), over every camera's picture, premultiplied.</summary>
    public static void BeginScreen()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, Letterbox.LogicalWidth, Letterbox.LogicalHeight, 0, -1, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
    }

    /// <summary>A whole picture stretched over a rectangle of the logical screen (y down), its colour premultiplied.</summary>
    public static void ScreenPicture(in Texture2D texture, in Rectangle rect, Raylib_cs.Color color) =>
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), rect, Vector2.Zero, 0f, color);

    /// <summary>Ends the screen's drawing: blending off, the projection back, back-face culling on.</summary>
    public static void EndScreen()
    {
        Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Ends a pass of sprites: blending off, depth writes and back-face culling back on, the camera closed.</summary>
    public static void EndSprites()
    {
        Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetTexture(0);
        Raylib.EndMode3D();
    }
}

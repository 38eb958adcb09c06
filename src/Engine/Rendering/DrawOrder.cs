using System.Numerics;

namespace AlienBox.Engine;

/// <summary>
/// The renderer's drawing order as questions about one frame: what a renderer draws, where it meets a
/// screen point and how far along the camera's ray, and the rectangle it covers on the logical screen.
/// It reads the same lists and fields the desktop's renderer draws from, so a headless run answers as a
/// window would (headless knows sprite sizes, not their pixels: a sprite counts by its rectangle).
/// </summary>
public static class DrawOrder
{
    /// <summary>Below this alpha a picture is more see-through than not: it hides nothing.</summary>
    public const float CoveringAlpha = 0.5f;

    /// <summary>Whether the renderer puts something on screen this frame (visible, with a mesh, sprite or text, not wholly transparent).</summary>
    public static bool Draws(Renderer r)
    {
        ArgumentNullException.ThrowIfNull(r);
        if (!r.isVisible) return false;
        switch (r)
        {
            case MeshRenderer m: return m.mesh != null && m.sharedMaterial.color.a > 0f;
            case SpriteRenderer s: return s.sprite != null && s.color.a > 0f;
            case AtlasSprite a: return a.CurrentSprite != null && a.color.a > 0f;
            case TextSprite t: return !string.IsNullOrEmpty(t.text) && t.color.a > 0f;
            default: return false;
        }
    }

    /// <summary>Whether it draws and would hide what lies behind it: not see-through, at least half opaque.</summary>
    public static bool Hides(Renderer r)
    {
        if (!Draws(r)) return false;
        return r switch
        {
            MeshRenderer m => m.sharedMaterial.color.a >= CoveringAlpha,
            FlatRenderer f => !f.seeThrough && f.color.a >= CoveringAlpha,
            _ => false,
        };
    }

    /// <summary>The pass a camera draws in: its place among the active cameras from the lowest depth up, or -1.</summary>
    public static int PassOf(List<Camera> drawOrder, Camera? cam)
    {
        ArgumentNullException.ThrowIfNull(drawOrder);
        if (cam == null) return -1;
        for (int i = 0; i < drawOrder.Count; i++) if (ReferenceEquals(drawOrder[i], cam)) return i;
        return -1;
    }

    /// <summary>
    /// Where the renderer meets the ray of <paramref name="cam"/> through a screen point (logical pixels):
    /// a mesh by its triangles, a sprite or caption by its rectangle. False when it does not.
    /// </summary>
    public static bool Hit(Renderer r, Camera cam, int pass, Vector2 screenPoint, out DrawnHit hit)
    {
        ArgumentNullException.ThrowIfNull(r);
        ArgumentNullException.ThrowIfNull(cam);
        hit = default;
        var ray = cam.RayThrough(screenPoint);
        var m = r.Transform.LocalToWorldMatrix;
        if (!Matrix4x4.Invert(m, out var inv)) return false; // squashed flat to nothing: nothing drawn to meet
        // in the object's own space an affine map keeps the ray's parameter, so distances stay world units
        var o = Vector3.Transform(ray.origin, inv);
        var d = Vector3.TransformNormal(ray.direction, inv);
        var box = r.localBounds;
        if (r is MeshRenderer mr)
        {
            if (mr.mesh == null) return false;
            var half = box.extents;
            var pad = new Vector3(1e-4f) + Vector3.Abs(half) * 1e-4f;
            if (!Collider.Slab(o, d, box.center - half - pad, box.center + half + pad, out _, out var tExit, out _, out _) || tExit < 0f) return false;
            if (!Collider.CastTriangles(mr.mesh, o, d, float.PositiveInfinity, out var t, out _)) return false;
            hit = new DrawnHit(r.Object, pass, false, 0, r.RenderSerial, t);
            return true;
        }
        if (r is not FlatRenderer f) return false;
        // a flat picture lies in its object's z = 0 plane
        if (MathF.Abs(d.Z) < 1e-12f) return false;
        float tp = -o.Z / d.Z;
        if (tp < 0f) return false;
        var at = o + d * tp;
        var min = box.min;
        var max = box.max;
        if (at.X < min.X || at.X > max.X || at.Y < min.Y || at.Y > max.Y) return false;
        hit = new DrawnHit(r.Object, pass, true, f.sortingOrder, r.RenderSerial, tp, f.onTop);
        return true;
    }

    /// <summary>
    /// The rectangle of the logical screen that a local box under a matrix covers, seen through a camera.
    /// False when a corner lies behind the camera's near plane (it then reaches out of the picture).
    /// </summary>
    public static bool ScreenRect(Bounds local, in Matrix4x4 toWorld, Camera cam, out ScreenRect rect)
    {
        ArgumentNullException.ThrowIfNull(cam);
        rect = default;
        var c = local.center;
        var e = local.extents;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = c + new Vector3((i & 1) != 0 ? e.X : -e.X, (i & 2) != 0 ? e.Y : -e.Y, (i & 4) != 0 ? e.Z : -e.Z);
            var s = cam.WorldToScreenPoint(Vector3.Transform(corner, toWorld));
            if (!float.IsFinite(s.X) || !float.IsFinite(s.Y) || s.Z < cam.nearClipPlane) return false;
            x0 = MathF.Min(x0, s.X); y0 = MathF.Min(y0, s.Y);
            x1 = MathF.Max(x1, s.X); y1 = MathF.Max(y1, s.Y);
        }
        rect = new ScreenRect(x0, y0, x1 - x0, y1 - y0);
        return true;
    }

    /// <summary>The screen rectangle of what a renderer draws, through the camera that draws it.</summary>
    public static bool ScreenRect(Renderer r, Camera cam, out ScreenRect rect)
    {
        ArgumentNullException.ThrowIfNull(r);
        return ScreenRect(r.localBounds, r.Transform.LocalToWorldMatrix, cam, out rect);
    }

    /// <summary>
    /// What a canvas element draws this frame, in logical pixels: an image's rectangle (kept to its
    /// sprite's shape when it preserves its aspect), a text's own box inside its rectangle; false for one
    /// that draws nothing (a bare rectangle, an empty text, a wholly transparent picture).
    /// </summary>
    public static bool DrawnRect(World world, CanvasElement e, out ScreenRect rect, out float alpha)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(e);
        rect = UISystem.GetScreenRect(e);
        alpha = 0f;
        if (rect.width <= 0f || rect.height <= 0f) return false;
        switch (e)
        {
            case Image img:
            {
                alpha = img.color.a;
                if (alpha <= 0f) return false;
                var s = img.sprite;
                if (img.preserveAspect && s != null && s.width > 0f && s.height > 0f)
                {
                    float k = MathF.Min(rect.width / s.width, rect.height / s.height);
                    float w = s.width * k, h = s.height * k;
                    rect = new ScreenRect(rect.x + (rect.width - w) * 0.5f, rect.y + (rect.height - h) * 0.5f, w, h);
                }
                return true;
            }
            case CanvasText text:
            {
                alpha = text.color.a;
                if (string.IsNullOrEmpty(text.text) || alpha <= 0f) return false;
                var size = world.Render.MeasureText?.Invoke(text.text, text.fontSize) ?? TextSprite.EstimateSize(text.text, text.fontSize);
                float x = text.alignment switch
                {
                    TextAlignment.Left => rect.x,
                    TextAlignment.Right => rect.xMax - size.X,
                    _ => rect.x + (rect.width - size.X) * 0.5f,
                };
                rect = new ScreenRect(x, rect.y + (rect.height - size.Y) * 0.5f, size.X, size.Y);
                return true;
            }
            default:
                return false;
        }
    }
}

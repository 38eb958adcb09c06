using System.Numerics;

namespace AlienBox.Engine.Hosting;

/// <summary>
/// The rule of what a child can see, the same headless and windowed: an object is visible when it is
/// active; what it draws lies wholly inside the logical screen and clear of the advertising banner; and at
/// its screen point nothing drawn after it (in the renderer's order: camera, sorting order, depth) covers
/// it. Its own children, the picture of a relay that passes its presses on to it, see-through sprites
/// (light rays, halos, glows, hint hands: <see cref="FlatRenderer.seeThrough"/>), particles and pictures
/// less than half opaque never cover; any other sprite covers by its rectangle, a mesh by its triangles.
/// What an object draws is its own renderers and those of its children, short of a child that takes
/// presses itself; a collider that draws nothing is the tap area of its parent's picture.
/// One instance keeps its lists from check to check: a check allocates nothing once they have grown.
/// </summary>
public sealed class Visibility
{
    /// <summary>How far, in logical pixels, a picture may poke past an edge (rounding) and still count as inside.</summary>
    public const float EdgeSlack = 1f;

    private readonly World _world;
    private readonly List<Renderer> _art = new(32);
    private readonly List<Camera> _passes = new(4);
    private readonly List<CanvasElement> _canvas = new(32);
    private SceneObject? _target;
    private Transform? _tapAreaOf;

    public Visibility(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
    }

    /// <summary>Checks the object as the frame stands now.</summary>
    public Sight Check(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!target.IsShownInScene) return new Sight { Kind = SightKind.Inactive };
        if (!ObjectLookup.OnScreen(_world, target, out var p)) return new Sight { Kind = SightKind.NotOnScreen };
        if (_world.Ads.Current != null) return new Sight { Kind = SightKind.Advertisement, Point = p };
        try
        {
            var bounds = Prepare(target, out bool behind);
            var sight = new Sight { Point = p, Bounds = bounds };
            if (behind || PastEdge(bounds)) return sight with { Kind = SightKind.PastEdge };
            if (_world.Ads.BannerRect is { } banner && Overlaps(bounds, banner)) return sight with { Kind = SightKind.UnderBanner };
            var cover = CoverAt(p, TopAt(target, p), target.GetOrNull<CanvasElement>() != null);
            return cover != null ? sight with { Kind = SightKind.Covered, CoveredBy = cover } : sight with { Kind = SightKind.Visible };
        }
        finally { Done(); }
    }

    /// <summary>
    /// What is drawn over the object at another of its screen points (to see that a child sees it whole, not
    /// only at its middle), or null; the same exclusions as <see cref="Check"/>. An inactive object is
    /// covered by nothing and seen nowhere: check it first.
    /// </summary>
    public SceneObject? CoveredAt(SceneObject target, Vector2 point)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!target.IsShownInScene) return null;
        try
        {
            Prepare(target, out _);
            return CoverAt(point, TopAt(target, point), target.GetOrNull<CanvasElement>() != null);
        }
        finally { Done(); }
    }

    /// <summary>Takes this frame's passes and draw list, the object's pictures and tap area; the screen rectangle of what it draws.</summary>
    private ScreenRect Prepare(SceneObject target, out bool behind)
    {
        _passes.Clear();
        var order = _world.Cameras.DrawOrder;
        for (int i = 0; i < order.Count; i++) _passes.Add(order[i]);
        _target = target;
        _tapAreaOf = null;
        _world.UI.FillDrawList(_canvas);
        _art.Clear();
        behind = false;
        var element = target.GetOrNull<CanvasElement>();
        if (element != null) return UISystem.GetScreenRect(element);
        CollectArt(target.Transform, true);
        var bounds = ArtBounds(target, out behind);
        if (_art.Count == 0 && AnyCollider(target) != null) _tapAreaOf = target.Transform.Parent;
        return bounds;
    }

    private void Done()
    {
        _target = null;
        _tapAreaOf = null;
        _art.Clear();
    }

    // ---- what the object draws ----

    private void CollectArt(Transform t, bool root)
    {
        var g = t.Object;
        if (!g.IsShownInScene) return;
        if (!root && TakesPresses(g)) return;
        var comps = g.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Renderer r || r.Destroyed || !DrawOrder.Draws(r)) continue;
            if (r is FlatRenderer { seeThrough: true }) continue;
            if (_world.Cameras.CameraFor(g) == null) continue;
            _art.Add(r);
        }
        var kids = t.Children;
        for (int i = 0; i < kids.Count; i++) CollectArt(kids[i], false);
    }

    /// <summary>A child that answers presses of its own is a thing of its own, not part of its parent's picture.</summary>
    private static bool TakesPresses(SceneObject g)
    {
        var comps = g.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.Destroyed) continue;
            if (c is Collider { isTrigger: false } || c is Button) return true;
        }
        return false;
    }

    private static Collider? AnyCollider(SceneObject g)
    {
        Collider? any = null;
        var comps = g.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider col || col.Destroyed) continue;
            if (col.Enabled) return col;
            any ??= col;
        }
        return any;
    }

    /// <summary>The screen rectangle of the object's pictures, else of its collider, else its screen point.</summary>
    private ScreenRect ArtBounds(SceneObject target, out bool behind)
    {
        behind = false;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        bool any = false;
        for (int i = 0; i < _art.Count; i++)
        {
            var r = _art[i];
            var cam = _world.Cameras.CameraFor(r.Object)!;
            if (!DrawOrder.ScreenRect(r, cam, out var rect)) { behind = true; continue; }
            Grow(rect, ref x0, ref y0, ref x1, ref y1);
            any = true;
        }
        if (!any && !behind)
        {
            var col = AnyCollider(target);
            var cam = _world.Cameras.CameraFor(target);
            if (col != null && cam != null)
            {
                col.LocalBox(out var c, out var s);
                if (DrawOrder.ScreenRect(new Bounds(c, s), col.Transform.LocalToWorldMatrix, cam, out var rect))
                {
                    Grow(rect, ref x0, ref y0, ref x1, ref y1);
                    any = true;
                }
                else behind = true;
            }
        }
        if (!any)
        {
            ObjectLookup.OnScreen(_world, target, out var p);
            return new ScreenRect(p.X, p.Y, 0f, 0f);
        }
        return new ScreenRect(x0, y0, x1 - x0, y1 - y0);
    }

    private static void Grow(in ScreenRect r, ref float x0, ref float y0, ref float x1, ref float y1)
    {
        x0 = MathF.Min(x0, r.x); y0 = MathF.Min(y0, r.y);
        x1 = MathF.Max(x1, r.xMax); y1 = MathF.Max(y1, r.yMax);
    }

    private bool PastEdge(in ScreenRect b) =>
        b.x < -EdgeSlack || b.y < -EdgeSlack
        || b.xMax > _world.Cameras.ScreenWidth + EdgeSlack || b.yMax > _world.Cameras.ScreenHeight + EdgeSlack;

    private static bool Overlaps(in ScreenRect a, in ScreenRect b)
    {
        float w = MathF.Min(a.xMax, b.xMax) - MathF.Max(a.x, b.x);
        float h = MathF.Min(a.yMax, b.yMax) - MathF.Max(a.y, b.y);
        if (a.width <= 0f && a.height <= 0f) return w >= 0f && h >= 0f; // a bare point
        return w > EdgeSlack && h > EdgeSlack;
    }

    // ---- what is drawn at its point ----

    /// <summary>The object as it shows at its point: the last drawn of its pictures there, else its collider at its depth.</summary>
    private DrawnHit TopAt(SceneObject target, Vector2 p)
    {
        if (target.GetOrNull<CanvasElement>() is { } element)
            return new DrawnHit(target, _passes.Count, true, 0, _canvas.IndexOf(element), 0f);
        bool any = false;
        DrawnHit best = default;
        for (int i = 0; i < _art.Count; i++)
        {
            var r = _art[i];
            var cam = _world.Cameras.CameraFor(r.Object)!;
            int pass = DrawOrder.PassOf(_passes, cam);
            if (pass < 0 || !DrawOrder.Hit(r, cam, pass, p, out var h)) continue;
            if (!any || h.IsOver(best)) best = h;
            any = true;
        }
        if (any) return best;
        var camera = _world.Cameras.CameraFor(target)!;
        var ray = camera.RayThrough(p);
        var col = AnyCollider(target);
        float distance = col != null && col.CastRay(ray, out var hit, float.PositiveInfinity)
            ? hit.distance
            : Vector3.Dot((col != null ? col.bounds.center : target.Transform.Position) - ray.origin, ray.direction);
        return new DrawnHit(target, DrawOrder.PassOf(_passes, camera), false, 0, 0, distance);
    }

    /// <summary>The last drawn thing over the object's point that hides it, or null.</summary>
    private SceneObject? CoverAt(Vector2 p, in DrawnHit top, bool onCanvas)
    {
        bool any = false;
        DrawnHit best = default;
        if (!onCanvas)
        {
            for (int k = Math.Max(0, top.Pass); k < _passes.Count; k++)
            {
                var cam = _passes[k];
                var meshes = _world.Render.Meshes;
                for (int i = 0; i < meshes.Count; i++) Consider(meshes[i], cam, k, p, top, ref any, ref best);
                var flats = _world.Render.Flats;
                for (int i = 0; i < flats.Count; i++) Consider(flats[i], cam, k, p, top, ref any, ref best);
            }
        }
        for (int i = 0; i < _canvas.Count; i++)
        {
            var e = _canvas[i];
            var h = new DrawnHit(e.Object, _passes.Count, true, 0, i, 0f);
            if (!h.IsOver(top)) continue;
            if (!DrawOrder.DrawnRect(_world, e, out var rect, out var alpha) || alpha < DrawOrder.CoveringAlpha || !rect.Contains(p)) continue;
            if (Excluded(e.Object)) continue;
            if (!any || h.IsOver(best)) best = h;
            any = true;
        }
        return any ? best.Object : null;
    }

    private void Consider(Renderer r, Camera cam, int pass, Vector2 p, in DrawnHit top, ref bool any, ref DrawnHit best)
    {
        if (!DrawOrder.Hides(r) || !cam.Draws(r.Object)) return;
        if (!DrawOrder.Hit(r, cam, pass, p, out var h) || !h.IsOver(top)) return;
        if (any && !h.IsOver(best)) return;
        if (Excluded(r.Object)) return;
        best = h;
        any = true;
    }

    /// <summary>Its own children, the picture it is the tap area of, and the picture of a relay that passes presses on to it.</summary>
    private bool Excluded(SceneObject g)
    {
        var t = g.Transform;
        if (t.IsChildOf(_target!.Transform)) return true;
        if (_tapAreaOf != null && t.IsChildOf(_tapAreaOf)) return true;
        for (var a = t; a != null; a = a.Parent)
        {
            var comps = a.Object.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IPressRelay relay && !comps[i].Destroyed && ReferenceEquals(relay.RelayTarget, _target)) return true;
        }
        return false;
    }
}

using System.Numerics;

namespace AlienBox.Engine.Hosting;

internal enum LookupResult { Found, NotFound, Ambiguous }

/// <summary>How scripts find objects and where on the screen they press them.</summary>
internal static class ObjectLookup
{
    /// <summary>
    /// Among all live objects of the loaded scenes and the survivors, inactive too; several of one name
    /// are ambiguous unless exactly one of them is active. "Root/Child" paths find children below a found object.
    /// </summary>
    public static LookupResult Find(World world, string name, List<SceneObject> scratch, out SceneObject? found)
    {
        found = null;
        scratch.Clear();
        world.Objects.FindAll(name, scratch);
        if (scratch.Count == 0)
        {
            int slash = name.IndexOf('/');
            if (slash <= 0 || slash == name.Length - 1) return LookupResult.NotFound;
            var r = Find(world, name[..slash], scratch, out var root);
            if (r != LookupResult.Found) return r;
            // a script's look-up, not the game's: not recorded as one the game asked for
            var t = root!.Transform.FindChild(name[(slash + 1)..]);
            if (t == null) return LookupResult.NotFound;
            found = t.Object;
            return LookupResult.Found;
        }
        if (scratch.Count == 1) { found = scratch[0]; return LookupResult.Found; }
        SceneObject? active = null;
        for (int i = 0; i < scratch.Count; i++)
        {
            if (!scratch[i].IsShownInScene) continue;
            if (active != null) return LookupResult.Ambiguous;
            active = scratch[i];
        }
        if (active == null) return LookupResult.Ambiguous;
        found = active;
        return LookupResult.Found;
    }

    /// <summary>The object's screen point in logical pixels when it is on screen: active, in front of its camera, inside the screen.</summary>
    public static bool OnScreen(World world, SceneObject g, out Vector2 point)
    {
        point = default;
        if (!g.IsShownInScene) return false;
        if (!TryScreenPoint(world, g, out var s)) return false;
        if (!float.IsFinite(s.X) || !float.IsFinite(s.Y) || !float.IsFinite(s.Z) || s.Z <= 0f) return false;
        if (s.X < 0f || s.Y < 0f || s.X > world.Cameras.ScreenWidth || s.Y > world.Cameras.ScreenHeight) return false;
        point = new Vector2(s.X, s.Y);
        return true;
    }

    /// <summary>Whether a press at the screen point lands on the object itself: inside the screen, clear of the advertising banner, the first thing the input layer finds there (a canvas element first).</summary>
    public static bool PressLandsOn(World world, SceneObject g, Vector2 p)
    {
        if (p.X < 0f || p.Y < 0f || p.X > world.Cameras.ScreenWidth || p.Y > world.Cameras.ScreenHeight) return false;
        // a press under the advertising banner is the banner's
        if (world.Ads.BannerRect is { } banner && banner.Contains(p)) return false;
        var element = world.UI.HitTest(p);
        var hit = element?.Object ?? world.Pointer.Pick(p)?.Object;
        return hit == g;
    }

    /// <summary>
    /// The object's screen point: for a canvas element the centre of its rectangle, else the centre of its
    /// collider (else of its renderer, else its position) through the camera that draws it. x, y are logical
    /// pixels, z the depth along the camera's view; false when no camera draws it or it lies before the near plane.
    /// </summary>
    private static bool TryScreenPoint(World world, SceneObject g, out Vector3 screen)
    {
        screen = default;
        var element = g.GetOrNull<CanvasElement>();
        if (element != null)
        {
            if (element.canvas == null) return false; // outside a canvas it is neither drawn nor hit
            var c = UISystem.GetScreenRect(element).center;
            screen = new Vector3(c.X, c.Y, 1f);
            return true;
        }
        var cam = world.Cameras.CameraFor(g);
        if (cam == null) return false;
        screen = cam.WorldToScreenPoint(CentreOf(g));
        return screen.Z >= cam.nearClipPlane;
    }

    private static Vector3 CentreOf(SceneObject g)
    {
        Collider? any = null;
        var comps = g.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider col || col.Destroyed) continue;
            if (col.Enabled) return col.bounds.center;
            any ??= col;
        }
        if (any != null) return any.bounds.center;
        var r = g.GetOrNull<Renderer>();
        return r != null ? r.bounds.center : g.Transform.Position;
    }
}

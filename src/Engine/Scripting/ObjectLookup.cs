using System.Numerics;

namespace AlienBox.Engine;

internal enum LookupResult { Found, NotFound, Ambiguous }

/// <summary>How scripts find objects and where on the screen they press them.</summary>
internal static class ObjectLookup
{
    /// <summary>
    /// Among all live objects of the loaded scenes and the survivors, inactive too; several of one name
    /// are ambiguous unless exactly one of them is active. "Root/Child" paths find children below a found object.
    /// </summary>
    public static LookupResult Find(World world, string name, List<GameObject> scratch, out GameObject? found)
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
            var t = root!.transform.Find(name[(slash + 1)..]);
            if (t == null) return LookupResult.NotFound;
            found = t.gameObject;
            return LookupResult.Found;
        }
        if (scratch.Count == 1) { found = scratch[0]; return LookupResult.Found; }
        GameObject? active = null;
        for (int i = 0; i < scratch.Count; i++)
        {
            if (!scratch[i].activeInHierarchy) continue;
            if (active != null) return LookupResult.Ambiguous;
            active = scratch[i];
        }
        if (active == null) return LookupResult.Ambiguous;
        found = active;
        return LookupResult.Found;
    }

    /// <summary>The object's screen point in logical pixels when it is on screen: active, in front of its camera, inside the screen.</summary>
    public static bool OnScreen(World world, GameObject g, out Vector2 point)
    {
        point = default;
        if (!g.activeInHierarchy) return false;
        if (!HostLinks.TryScreenPoint(world, g, out var s)) return false;
        if (!float.IsFinite(s.X) || !float.IsFinite(s.Y) || !float.IsFinite(s.Z) || s.Z <= 0f) return false;
        if (s.X < 0f || s.Y < 0f || s.X > HostLinks.ScreenWidth(world) || s.Y > HostLinks.ScreenHeight(world)) return false;
        point = new Vector2(s.X, s.Y);
        return true;
    }
}

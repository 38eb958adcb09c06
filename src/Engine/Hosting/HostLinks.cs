using System.Numerics;
using System.Reflection;

namespace AlienBox.Engine;

/// <summary>Where the host and the script driver reach into the other systems: assets, input, cameras, sprites, sound.</summary>
internal static class HostLinks
{
    public static void LoadAssets(World world, string assetsDir, IReadOnlyList<Assembly> assemblies) =>
        world.Assets.LoadAll(assetsDir, assemblies);

    public static string DefaultDataDir() => DataDirs.Default();

    public static void SetMouse(World world, Vector2 position, bool down) => world.Input.Feed.SetMouse(position, down);
    public static void TouchDown(World world, int fingerId, Vector2 position) => world.Input.Feed.TouchDown(fingerId, position);
    public static void TouchMove(World world, int fingerId, Vector2 position) => world.Input.Feed.TouchMove(fingerId, position);
    public static void TouchUp(World world, int fingerId, Vector2 position) => world.Input.Feed.TouchUp(fingerId, position);

    /// <summary>
    /// The object's screen point: for a canvas element the centre of its rectangle, else the centre of its
    /// collider (else of its renderer, else its position) through the camera that draws it. x, y are logical
    /// pixels, z the depth along the camera's view; false when no camera draws it or it lies before the near plane.
    /// </summary>
    public static bool TryScreenPoint(World world, GameObject g, out Vector3 screen)
    {
        screen = default;
        var element = g.GetComponent<CanvasElement>();
        if (element != null)
        {
            if (element.canvas == null) return false; // outside a canvas it is neither drawn nor hit
            var c = world.UI.GetScreenRect(element).center;
            screen = new Vector3(c.X, c.Y, 1f);
            return true;
        }
        var cam = world.Cameras.CameraFor(g);
        if (cam == null) return false;
        screen = cam.WorldToScreenPoint(CentreOf(g));
        return screen.Z >= cam.nearClipPlane;
    }

    private static Vector3 CentreOf(GameObject g)
    {
        Collider? any = null;
        var comps = g.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider col || col.Destroyed) continue;
            if (col.enabled) return col.bounds.center;
            any ??= col;
        }
        if (any != null) return any.bounds.center;
        var r = g.GetComponent<Renderer>();
        return r != null ? r.bounds.center : g.transform.position;
    }

    public static float ScreenWidth(World world) => world.Cameras.ScreenWidth;
    public static float ScreenHeight(World world) => world.Cameras.ScreenHeight;

    /// <summary>The name of the sprite the object shows, or null.</summary>
    public static string? SpriteName(GameObject g)
    {
        var ts = g.GetComponent<ToolkitSprite>();
        if (ts != null) return ts.CurrentSpriteName;
        var sr = g.GetComponent<SpriteRenderer>();
        if (sr != null) return sr.sprite?.name;
        var img = g.GetComponent<Image>();
        return img?.sprite?.name;
    }

    /// <summary>Records every frame's mixed sound into a 16-bit stereo WAV until <see cref="StopRecording"/>.</summary>
    public static IDisposable StartRecording(World world, string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var w = new WavWriter(path);
        world.Audio.Record(w);
        return w;
    }

    public static void StopRecording(World world, IDisposable recorder)
    {
        world.Audio.Record(null);
        recorder.Dispose();
    }
}

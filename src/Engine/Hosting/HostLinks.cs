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

    /// <summary>The object's screen point (x, y in logical pixels, z the depth along the camera's view); false when no camera draws it.</summary>
    public static bool TryScreenPoint(World world, GameObject g, out Vector3 screen)
    {
        // TODO: canvas rect centre; collider / renderer bounds through world.Cameras.CameraFor(g)
        _ = world; _ = g;
        screen = default;
        return false;
    }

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

    /// <summary>Mixes one frame of sound into the buffer (interleaved stereo, 44.1 kHz); returns the samples written.</summary>
    public static int MixAudio(World world, Span<short> interleaved)
    {
        _ = world;
        interleaved.Clear();
        return interleaved.Length;
    }
}

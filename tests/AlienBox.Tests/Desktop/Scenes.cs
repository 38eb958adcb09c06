using System.Numerics;
using AlienBox.Desktop;
using AlienBox.Engine;
using AlienBox.Tests.Fixtures;
using EColor = AlienBox.Engine.Color;

namespace AlienBox.Tests.Desktop;

/// <summary>Fixture scenes built in code, drawn in the real window, read back pixel by pixel.</summary>
internal static class Scenes
{
    public static readonly EColor Lilac = new(0xE9 / 255f, 0xE0 / 255f, 0xFF / 255f, 1f);

    public static Camera PerspectiveCamera(Vector3 at, EColor? background = null)
    {
        var g = new SceneObject("Main Camera") { Tag = "MainCamera" };
        g.Transform.Position = at;
        var c = g.Add<Camera>();
        c.clearFlags = CameraClear.SolidColor;
        c.backgroundColor = background ?? Lilac;
        return c;
    }

    public static FlatCamera FlatCamera(float zoom, float depth = 0f)
    {
        var g = new SceneObject("2D Camera") { Tag = "MainCamera" };
        g.Transform.Position = new Vector3(0, 0, -10);
        var c = g.Add<Camera>();
        c.clearFlags = CameraClear.SolidColor;
        c.backgroundColor = Lilac;
        c.depth = depth;
        var tk = g.Add<FlatCamera>();
        tk.zoomFactor = zoom;
        return tk;
    }

    public static MeshRenderer Cube(string name, Vector3 at, EColor color, float scale = 1f)
    {
        var g = new SceneObject(name);
        g.Transform.Position = at;
        g.Transform.LocalScale = new Vector3(scale);
        var r = g.Add<MeshRenderer>();
        r.mesh = Primitives.Get(Shape.Cube);
        r.material.color = color;
        return r;
    }

    /// <summary>A sprite with a picture made in code (a plain rectangle in its colour), width x height pixels at 100 a unit.</summary>
    public static SpriteRenderer Rect(string name, Vector3 at, float width, float height, EColor color, int order)
    {
        var g = new SceneObject(name);
        g.Transform.Position = at;
        var r = g.Add<SpriteRenderer>();
        r.sprite = new Sprite(name, width, height);
        r.color = color;
        r.sortingOrder = order;
        return r;
    }

    /// <summary>A sprite drawn from the game's own <paramref name="svg"/> in assets/sprites (by default the one of its name), width x height pixels at 100 a unit.</summary>
    public static Sprite RepoSprite(string name, float width, float height, string? svg = null) =>
        new(name, width, height, 100f, null, Path.Combine(HostFixtures.RepoAssetsDir, "sprites", (svg ?? name) + ".svg"));

    public static string Fixture(string file) => Path.Combine(AppContext.BaseDirectory, "Desktop", "Fixtures", file);
}

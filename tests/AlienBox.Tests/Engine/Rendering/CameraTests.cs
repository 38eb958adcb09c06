using System.Numerics;
using AlienBox.Engine;

namespace AlienBox.Tests.Engine.Rendering;

// the tests' namespace AlienBox.Tests.Engine.Physics would otherwise hide the engine's Physics
using Physics = AlienBox.Engine.Physics;

public class CameraTests
{
    private static Camera MakeCamera(string name, Vector3 at, string tag = "MainCamera", float depth = 0f)
    {
        var g = new SceneObject(name) { Tag = tag };
        g.Transform.Position = at;
        var c = g.Add<Camera>();
        c.depth = depth;
        return c;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void World_to_screen_puts_right_at_right_up_at_top_and_shrinks_with_distance()
    {
        using var t = new TestWorld();
        var cam = MakeCamera("cam", new Vector3(0, 0, -10));
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        Near(new Vector3(640, 360, 10), centre);

        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 0));
        var up = cam.WorldToScreenPoint(new Vector3(0, 1, 0));
        var farRight = cam.WorldToScreenPoint(new Vector3(1, 0, 10));
        Assert.True(right.X > 640f && MathF.Abs(right.Y - 360f) < 1e-3f);
        Assert.True(up.Y > 360f); // the screen's y grows upward
        Assert.True(farRight.X - 640f < (right.X - 640f) * 0.6f); // twice as far, about half as far from the centre
        Assert.Equal(20f, farRight.Z, 3);

        // 60 degrees vertical: the top edge of the screen is tan(30) * depth above the axis
        var top = cam.WorldToScreenPoint(new Vector3(0, MathF.Tan(MathF.PI / 6) * 10f, 0));
        Assert.Equal(720f, top.Y, 1);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -20)).Z < 0f); // behind
    }

    [Fact]
    public void A_turned_camera_sees_the_world_from_its_own_axes()
    {
        using var t = new TestWorld();
        var cam = MakeCamera("cam", new Vector3(10, 0, 0));
        cam.Transform.LocalAngles = new Vector3(0, 270, 0); // looking along -x; its right is +z
        Near(new Vector3(640, 360, 10), cam.WorldToScreenPoint(Vector3.Zero));
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, 1)).X > 640f);
    }

    [Theory]
    [InlineData(false, 100f, 200f, 7f)]
    [InlineData(false, 1200f, 700f, 25f)]
    [InlineData(true, 100f, 650f, 3f)]
    [InlineData(true, 640f, 360f, 0f)]
    public void Screen_to_world_and_back_round_trips(bool ortho, float x, float y, float depth)
    {
        using var t = new TestWorld();
        var cam = MakeCamera("cam", new Vector3(1, 2, -10));
        cam.Transform.LocalAngles = new Vector3(10, 20, 5);
        cam.orthographic = ortho;
        var world = cam.ScreenToWorldPoint(new Vector3(x, y, depth));
        Near(new Vector3(x, y, depth), cam.WorldToScreenPoint(world), 0.01f);
    }

    [Fact]
    public void Depth_zero_gives_the_camera_position_or_for_an_orthographic_camera_the_point_under_the_pointer()
    {
        using var t = new TestWorld();
        var cam = MakeCamera("cam", new Vector3(0, 0, -10));
        Near(new Vector3(0, 0, -10), cam.ScreenToWorldPoint(new Vector3(1000, 100, 0)));
        cam.orthographic = true;
        cam.orthographicSize = 3.6f; // 7.2 units high, 12.8 wide
        Near(new Vector3(6.4f, 3.6f, -10), cam.ScreenToWorldPoint(new Vector3(1280, 720, 0)));
        Near(new Vector3(-3.2f, 0, -10), cam.ScreenToWorldPoint(new Vector3(320, 360, 0)));
    }

    [Fact]
    public void Screen_rays_hit_what_is_drawn_under_the_point()
    {
        using var t = new TestWorld();
        var cam = MakeCamera("cam", new Vector3(0, 0, -10));
        var box = new SceneObject("box");
        box.Transform.Position = new Vector3(2, 1, 3);
        box.Add<BoxCollider>();
        foreach (var ortho in new[] { false, true })
        {
            cam.orthographic = ortho;
            var s = cam.WorldToScreenPoint(box.Transform.Position);
            var ray = cam.RayThrough(new Vector2(s.X, s.Y));
            Assert.True(Physics.CastRay(ray, out var h), ortho ? "orthographic" : "perspective");
            Assert.Same(box, h.collider.Object);
            Assert.Equal(cam.nearClipPlane, Vector3.Transform(ray.origin, cam.ViewMatrix).Z, 3); // from the near plane
            if (ortho) Near(Vector3.UnitZ, ray.direction);
        }
    }

    [Fact]
    public void The_flat_camera_shows_native_height_over_pixels_per_metre_over_zoom()
    {
        using var t = new TestWorld();
        var cam = MakeCamera("tk", new Vector3(0, 0, -10));
        var tk = cam.Object.Add<FlatCamera>();
        Assert.True(cam.orthographic);
        Assert.Equal(3.6f, cam.orthographicSize, 4);
        Assert.Equal(720f, cam.WorldToScreenPoint(new Vector3(0, 3.6f, 0)).Y, 2);

        tk.zoomFactor = 2f;
        Assert.Equal(1.8f, cam.orthographicSize, 4);
        Assert.Equal(720f, cam.WorldToScreenPoint(new Vector3(0, 1.8f, 0)).Y, 2);
        Assert.Same(tk, FlatCamera.Instance);

        cam.Object.Hide();
        Assert.Null(FlatCamera.Instance);

        // added before its camera, it still drives it
        var g = new SceneObject("tk2");
        g.Add<FlatCamera>().pixelsPerMeter = 200f;
        var cam2 = g.Add<Camera>();
        Assert.True(cam2.orthographic);
        Assert.Equal(1.8f, cam2.orthographicSize, 4);
    }

    [Fact]
    public void The_main_camera_is_the_first_active_enabled_one_tagged_main()
    {
        using var t = new TestWorld();
        Assert.Null(Cameras.Main);
        var untagged = MakeCamera("plain", Vector3.Zero, tag: "Untagged");
        var first = MakeCamera("first", Vector3.Zero);
        var second = MakeCamera("second", Vector3.Zero);
        Assert.Same(first, Cameras.Main);
        first.Object.Hide();
        Assert.Same(second, Cameras.Main);
        second.Enabled = false;
        Assert.Null(Cameras.Main);
        first.Object.Show();
        Assert.Same(first, Cameras.Main);
        Component.Destroy(first);
        t.Step();
        second.Enabled = true;
        Assert.Same(second, Cameras.Main);
        Assert.NotSame(untagged, Cameras.Main);
    }

    [Fact]
    public void Cameras_draw_from_low_depth_up_and_an_object_belongs_to_the_highest_that_draws_its_layer()
    {
        using var t = new TestWorld();
        var back = MakeCamera("back", Vector3.Zero, depth: -1);
        var ui = MakeCamera("ui", Vector3.Zero, depth: 5);
        var mid = MakeCamera("mid", Vector3.Zero, depth: 0);
        var off = MakeCamera("off", Vector3.Zero, depth: 9);
        off.Object.Hide();
        ui.cullingMask = 1 << Layers.UI;

        Assert.Equal(new[] { back, mid, ui }, t.World.Cameras.DrawOrder);
        var byDepth = new List<Camera>();
        t.World.Cameras.FillActiveByDepth(byDepth);
        Assert.Equal(new[] { ui, mid, back }, byDepth);

        var thing = new SceneObject("thing");
        var button = new SceneObject("button") { Layer = Layers.UI };
        Assert.Same(mid, t.World.Cameras.CameraFor(thing));
        Assert.Same(ui, t.World.Cameras.CameraFor(button));
        mid.cullingMask = 0;
        Assert.Same(back, t.World.Cameras.CameraFor(thing));
        back.Enabled = false;
        Assert.Null(t.World.Cameras.CameraFor(thing));
    }

    [Fact]
    public void The_aspect_follows_the_logical_screen()
    {
        using var t = new TestWorld();
        var cam = MakeCamera("cam", new Vector3(0, 0, -10));
        cam.orthographic = true;
        cam.orthographicSize = 1f;
        Assert.Equal(1280f, cam.WorldToScreenPoint(new Vector3(16f / 9f, 0, 0)).X, 1);
        t.World.Cameras.ScreenWidth = 720;
        Assert.Equal(720f, cam.WorldToScreenPoint(new Vector3(1f, 0, 0)).X, 1);
    }

    [Fact]
    public void The_view_and_projection_matrices_are_what_the_screen_conversions_use()
    {
        using var t = new TestWorld();
        var cam = MakeCamera("cam", new Vector3(3, -1, -8));
        cam.Transform.LocalAngles = new Vector3(15, 30, 0);
        var p = new Vector3(2, 1, 4);
        var clip = Vector4.Transform(new Vector4(p, 1), cam.ViewProjectionMatrix);
        var s = cam.WorldToScreenPoint(p);
        Assert.Equal((clip.X / clip.W + 1) * 640f, s.X, 2);
        Assert.Equal((clip.Y / clip.W + 1) * 360f, s.Y, 2);
        // the clip planes map to the depth range -1..1
        var fwd = cam.Transform.Forward;
        foreach (var (d, ndc) in new[] { (cam.nearClipPlane, -1f), (cam.farClipPlane, 1f) })
        {
            var c = Vector4.Transform(new Vector4(cam.Transform.Position + fwd * d, 1), cam.ViewProjectionMatrix);
            Assert.Equal(ndc, c.Z / c.W, 3);
        }
    }
}

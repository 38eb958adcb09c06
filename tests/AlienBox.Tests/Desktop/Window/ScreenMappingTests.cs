using System.Numerics;
using AlienBox.Desktop;
using AlienBox.Engine;

namespace AlienBox.Tests.Desktop.Window;

/// <summary>The letterbox and the game-to-Raylib mapping: plain maths, no window needed.</summary>
public class ScreenMappingTests
{
    [Theory]
    // window, picture rectangle in window pixels
    [InlineData(1280, 720, 0f, 0f, 1280f, 720f)]
    [InlineData(1920, 1080, 0f, 0f, 1920f, 1080f)]
    [InlineData(1000, 720, 0f, 78.75f, 1000f, 562.5f)]   // too narrow: bars above and below
    [InlineData(1600, 720, 160f, 0f, 1280f, 720f)]       // too wide: bars left and right
    [InlineData(800, 800, 0f, 175f, 800f, 450f)]
    public void The_picture_is_the_largest_centred_16_by_9_rectangle(int w, int h, float x, float y, float pw, float ph)
    {
        var box = new Letterbox(w, h);
        Assert.Equal(x, box.X, 2);
        Assert.Equal(y, box.Y, 2);
        Assert.Equal(pw, box.Width, 2);
        Assert.Equal(ph, box.Height, 2);
        var (vx, vy, vw, vh) = box.Viewport();
        // the viewport counts from the bottom of the framebuffer and covers the picture exactly
        Assert.Equal((int)MathF.Round(x), vx);
        Assert.Equal(h - (int)MathF.Round(y + ph), vy);
        Assert.Equal((int)MathF.Round(pw), vw);
        Assert.Equal((int)MathF.Round(ph), vh);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1000, 720)]
    [InlineData(1600, 900)]
    [InlineData(1600, 720)]
    public void Pointer_positions_are_logical_pixels_from_the_bottom_left_whatever_the_window(int w, int h)
    {
        var box = new Letterbox(w, h);
        // the picture's corners and centre, as the window system reports them (top-left origin, y down)
        Near(new Vector2(0, 720), box.WindowToLogical(new Vector2(box.X, box.Y)));
        Near(new Vector2(1280, 0), box.WindowToLogical(new Vector2(box.X + box.Width, box.Y + box.Height)));
        Near(new Vector2(640, 360), box.WindowToLogical(new Vector2(w / 2f, h / 2f)));
        // and back
        var p = new Vector2(321, 123);
        Near(p, box.WindowToLogical(box.LogicalToWindow(p)));
        // a point on a bar is off the picture
        if (box.X >= 5) Assert.False(Letterbox.OnPicture(box.WindowToLogical(new Vector2(box.X - 5, h / 2f))));
        if (box.Y >= 5) Assert.False(Letterbox.OnPicture(box.WindowToLogical(new Vector2(w / 2f, box.Y - 5))));
    }

    // The system pointer beyond the window's edge (a drag that left the window) acts at that edge; inside
    // the window, bars included, it maps as it is.
    [Theory]
    [InlineData(1280, 720, -300f, 360f, 0f, 360f)]
    [InlineData(1280, 720, 2000f, 100f, 1280f, 620f)]
    [InlineData(1280, 720, 640f, -50f, 640f, 720f)]
    [InlineData(1280, 720, 640f, 900f, 640f, 0f)]
    [InlineData(1280, 720, 5000f, -5000f, 1280f, 720f)]
    [InlineData(1280, 720, 321f, 123f, 321f, 597f)]
    [InlineData(1600, 720, -10f, 360f, -160f, 360f)]   // the left bar's edge, off the picture as before
    [InlineData(1600, 720, 80f, 360f, -80f, 360f)]     // on the bar: unchanged
    public void The_system_pointer_is_held_to_the_window(int w, int h, float wx, float wy, float lx, float ly)
    {
        var box = new Letterbox(w, h);
        Near(new Vector2(lx, ly), box.PointerToLogical(new Vector2(wx, wy)));
    }

    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    [Fact]
    public void The_mapping_to_Raylib_mirrors_z_and_lands_where_the_engine_camera_says()
    {
        using var t = new TestWorld();
        var g = new SceneObject("cam");
        g.Transform.Position = new Vector3(1, 2, -10);
        g.Transform.LocalAngles = new Vector3(10, 20, 0);
        var cam = g.Add<Camera>();
        Assert.Equal(new Vector3(1, 2, 3), SpaceMap.ToRaylib(new Vector3(1, 2, -3)));
        Assert.Equal(new Vector3(4, 5, 6), SpaceMap.ToGame(SpaceMap.ToRaylib(new Vector3(4, 5, 6))));

        foreach (var ortho in new[] { false, true })
        {
            cam.orthographic = ortho;
            foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(3, -1, 4), new Vector3(-2, 2, 12) })
            {
                Assert.True(SpaceMap.ToScreen(cam, p, out var mine));
                var theirs = cam.WorldToScreenPoint(p);
                Assert.True(Vector3.Distance(mine, theirs) < 0.05f, $"{p}: renderer {mine}, engine {theirs}");
            }
        }

        // a mesh's model matrix carries the mirror; with the view it lands in the same clip space as the game's
        var model = Matrix4x4.CreateTranslation(3, -1, 4);
        var local = new Vector3(0.5f, 0.5f, -0.5f);
        var viaRaylib = Vector4.Transform(new Vector4(local, 1), SpaceMap.Model(model) * SpaceMap.View(cam) * SpaceMap.Projection(cam));
        var viaGame = Vector4.Transform(new Vector4(local, 1), model * cam.ViewProjectionMatrix);
        Assert.True(Vector4.Distance(viaRaylib, viaGame) < 1e-3f);
    }

    [Fact]
    public void Right_of_the_camera_is_right_on_screen_and_farther_is_smaller()
    {
        using var t = new TestWorld();
        var g = new SceneObject("cam");
        g.Transform.Position = new Vector3(0, 0, -10);
        var cam = g.Add<Camera>();
        Assert.True(SpaceMap.ToScreen(cam, new Vector3(1, 0, 0), out var right));
        Assert.True(SpaceMap.ToScreen(cam, new Vector3(1, 0, 10), out var farRight));
        Assert.True(SpaceMap.ToScreen(cam, new Vector3(0, 1, 0), out var up));
        Assert.True(right.X > 640f);
        Assert.True(up.Y > 360f);
        Assert.Equal((right.X - 640f) / 2f, farRight.X - 640f, 1);
        Assert.False(SpaceMap.ToScreen(cam, new Vector3(0, 0, -20), out _)); // behind the camera
    }
}

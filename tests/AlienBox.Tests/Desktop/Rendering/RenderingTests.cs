/*
 * Checks what the window's renderer puts on screen by drawing small scenes and testing single
 * pixels or rows of the picture read back. Each test makes a TestWorld, fills it through Scenes,
 * and passes a lambda to WindowThread.Run, which draws the world and hands back the pixels for
 * Pixels to measure. Expected positions mostly come from the camera's WorldToScreenPoint, so the
 * drawing is held against the engine's own projection. Scene objects must be made while the test's
 * world is alive, and the advertisement tests must take their overlay delegate off the renderer
 * again.
 */
using System.Numerics;
using AlienBox.Desktop;
using AlienBox.Engine;
using AlienBox.Tests.Fixtures;
using EColor = AlienBox.Engine.Color;
using AlienBox.Tests.Desktop.Window;

namespace AlienBox.Tests.Desktop.Rendering;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, so tests that use the
/// window take turns.
/// </summary>
[Collection("Window")]
public class RenderingTests
{
    /// <summary>
    /// The compiler fills in the name of the calling member, so each kept picture is named after
    /// its test without repeating the name by hand.
    /// </summary>
    private static string CallerName([System.Runtime.CompilerServices.CallerMemberName] string name = "") => name;

    [WindowFact]
    public void A_red_cube_in_front_of_the_camera_is_red_at_the_centre_of_the_screen()
    {
        using var t = new TestWorld();
        Scenes.PerspectiveCamera(new Vector3(0, 0, -10));
        Scenes.Cube("Red", Vector3.Zero, EColor.red, 2f);
        var px = WindowThread.Run(w => w.DrawAndRead(t.World));
        Pixels.Keep(px, CallerName());
        Assert.True(Pixels.IsRed(Pixels.AtLogical(px, 640, 360)), $"centre is {Pixels.AtLogical(px, 640, 360)}");
        // The point (100, 100) lies far outside the cube, so it shows the clear colour; Near
        // allows each channel to be off by 6 of 255.
        Assert.True(Pixels.Near(Pixels.AtLogical(px, 100, 100), Scenes.Lilac), "the background is the camera's colour");
    }

    [WindowFact]
    public void The_picture_follows_the_game_space_right_is_right_and_farther_is_smaller()
    {
        using var t = new TestWorld();
        var cam = Scenes.PerspectiveCamera(new Vector3(0, 0, -10));
        // Both cubes have size 1. The camera stands at z = -10, so this one is 10 units away and
        // the next, at z = 10, is 20 away, which gives the half width tested below. They sit at
        // different heights so that each has a pixel row to itself.
        Scenes.Cube("Near", new Vector3(3, 1.5f, 0), EColor.red);
        Scenes.Cube("Far", new Vector3(3, -1.5f, 10), new EColor(0, 0, 1, 1));
        var px = WindowThread.Run(w => w.DrawAndRead(t.World));
        Pixels.Keep(px, CallerName());

        // both appear right of the centre, where the engine's own camera maths puts them
        var near = cam.WorldToScreenPoint(new Vector3(3, 1.5f, 0));
        var far = cam.WorldToScreenPoint(new Vector3(3, -1.5f, 10));
        // RowCentre returns -1 when no pixel matches, so a cube that was not drawn fails the ">
        // 640" check too.
        float nearX = Pixels.RowCentre(px, near.Y, Pixels.IsRed);
        float farX = Pixels.RowCentre(px, far.Y, Pixels.IsBlue);
        Assert.True(nearX > 640 && farX > 640, $"red at {nearX}, blue at {farX}");
        // The three pixels of slack are needed because the mean is taken over the cube's visible
        // outline, which perspective makes slightly lopsided about the projected centre.
        Assert.InRange(nearX, near.X - 3, near.X + 3);
        Assert.InRange(farX, far.X - 3, far.X + 3);
        // up is up: the red cube (y = 1.5) is drawn above the centre
        Assert.True(near.Y > 360 && Pixels.IsRed(Pixels.AtLogical(px, near.X, near.Y)));
        // the same cube twice as far from the camera is half as wide
        int nearW = Pixels.RowRun(px, near.Y, Pixels.IsRed), farW = Pixels.RowRun(px, far.Y, Pixels.IsBlue);
        // The cubes' front faces are 9.5 and 19.5 units away, a ratio of about 0.49, so the range
        // is centred on a half and not on an exact value.
        Assert.InRange(farW, nearW * 0.4, nearW * 0.6);
    }

    [WindowFact]
    public void A_quad_shows_its_front_to_the_camera_and_hides_its_back()
    {
        using var t = new TestWorld();
        Scenes.PerspectiveCamera(new Vector3(0, 0, -10));
        // Scenes.Cube is used here for its object, material and position; the cube mesh is then
        // swapped for a one-sided quad.
        var front = Scenes.Cube("Front", new Vector3(-2, 0, 0), EColor.red, 2f);
        front.mesh = Primitives.Get(Shape.Quad); // faces -z, toward the camera
        var back = Scenes.Cube("Back", new Vector3(2, 0, 0), EColor.red, 2f);
        back.mesh = Primitives.Get(Shape.Quad);
        back.Transform.LocalAngles = new Vector3(0, 180, 0); // faces away
        var px = WindowThread.Run(w => w.DrawAndRead(t.World));
        Pixels.Keep(px, CallerName());
        var cam = t.World.Cameras.Main!;
        var f = cam.WorldToScreenPoint(new Vector3(-2, 0, 0));
        var b = cam.WorldToScreenPoint(new Vector3(2, 0, 0));
        Assert.True(Pixels.IsRed(Pixels.AtLogical(px, f.X, f.Y)), "the front of a one-sided surface is drawn");
        // Seeing the background colour at the turned quad's centre proves that it was left out,
        // not merely drawn darker.
        Assert.True(Pixels.Near(Pixels.AtLogical(px, b.X, b.Y), Scenes.Lilac), "its back is not");
    }

    [WindowFact]
    public void A_sprite_with_sorting_order_10_covers_one_with_order_0_whatever_was_made_first()
    {
        using var t = new TestWorld();
        Scenes.PerspectiveCamera(new Vector3(0, 0, -10));
        // 200 pixels at 100 a unit make 2 units, so red spans x from -1 to 1 and blue from -0.5 to
        // 1.5. Both cover the centre, and blue sticks out on the right for the row check.
        Scenes.Rect("Top", new Vector3(0, 0, 0), 200, 200, EColor.red, 10);
        Scenes.Rect("Bottom", new Vector3(0.5f, 0, -1), 200, 200, new EColor(0, 0, 1, 1), 0);
        var px = WindowThread.Run(w => w.DrawAndRead(t.World));
        Pixels.Keep(px, CallerName());
        // the blue one is nearer the camera and was made later, yet the red one (order 10) is on top
        Assert.True(Pixels.IsRed(Pixels.AtLogical(px, 640, 360)), $"centre is {Pixels.AtLogical(px, 640, 360)}");
        int blue = Pixels.RowRun(px, 360, Pixels.IsBlue);
        Assert.True(blue > 5, "the lower sprite still shows beside the upper one");
    }

    [WindowFact]
    public void A_sprite_drawn_on_top_shows_over_a_cube_in_front_of_it_and_over_the_confetti()
    {
        using var t = new TestWorld();
        Scenes.PerspectiveCamera(new Vector3(0, 0, -10));
        // Seen from z = -10, the caption's centre lies at -2/12 = -0.17 across and the box's at
        // -1.6/8 = -0.2, so the nearer box covers the point that is sampled. The confetti and the
        // right-hand sprite mirror this.
        var caption = Scenes.Rect("Caption", new Vector3(-2, 0, 2), 200, 200, EColor.red, 0);
        Scenes.Cube("Box", new Vector3(-1.6f, 0, -2), new EColor(0, 0, 1, 1), 1.5f);
        // Order 50 shows that a high sorting order alone does not lift a sprite over particles;
        // onTop is what does.
        var under = Scenes.Rect("Under", new Vector3(2, 0, 2), 200, 200, EColor.red, 50);
        // big blue confetti standing still over the right-hand sprite
        var confetti = new SceneObject("Confetti");
        confetti.Transform.Position = new Vector3(1.6f, 0, -2);
        var ps = confetti.Add<ParticleSystem>();
        // One burst of 20 with no further emission, speed, shrinking or fading gives a solid blue
        // patch, so the sampled pixel does not depend on where single particles drift.
        ps.loop = false;
        ps.emissionRate = 0f;
        ps.bursts = [new ParticleBurst(0f, 20)];
        ps.startSpeed = 0f;
        ps.startSize = 1.5f;
        ps.endSize = 1.5f;
        ps.radius = 0.01f;
        ps.fadeOut = false;
        ps.startColor = new EColor(0, 0, 1, 1);
        // The particle system needs world steps to emit its burst; drawing alone does not advance
        // the world.
        t.Step(2);
        var cam = t.World.Cameras.Main!;
        var left = cam.WorldToScreenPoint(new Vector3(-2, 0, 2));
        var right = cam.WorldToScreenPoint(new Vector3(2, 0, 2));

        var px = WindowThread.Run(w => w.DrawAndRead(t.World));
        Pixels.Keep(px, CallerName() + "-plain");
        Assert.True(Pixels.IsBlue(Pixels.AtLogical(px, left.X, left.Y)), "a plain sprite behind the cube is hidden by it");
        Assert.True(Pixels.IsBlue(Pixels.AtLogical(px, right.X, right.Y)), "and the confetti are drawn over a plain sprite");

        // Nothing else changes between the two pictures and the world is not stepped, so a
        // different result can come only from onTop.
        caption.onTop = true;
        under.onTop = true;
        px = WindowThread.Run(w => w.DrawAndRead(t.World));
        Pixels.Keep(px, CallerName());
        Assert.True(Pixels.IsRed(Pixels.AtLogical(px, left.X, left.Y)), $"on top of the cube: {Pixels.AtLogical(px, left.X, left.Y)}");
        Assert.True(Pixels.IsRed(Pixels.AtLogical(px, right.X, right.Y)), $"on top of the confetti: {Pixels.AtLogical(px, right.X, right.Y)}");
    }

    [WindowFact]
    public void A_sprite_with_alpha_0_shows_nothing_and_half_alpha_blends()
    {
        using var t = new TestWorld();
        // On a white background, any trace of the invisible red sprite would lower green and blue,
        // so the first check can ask for exactly 255.
        Scenes.PerspectiveCamera(new Vector3(0, 0, -10), new EColor(1, 1, 1, 1));
        Scenes.Rect("Gone", new Vector3(-2, 0, 0), 200, 200, new EColor(1, 0, 0, 0f), 0);
        Scenes.Rect("Half", new Vector3(2, 0, 0), 200, 200, new EColor(0, 0, 0, 0.5f), 0);
        var px = WindowThread.Run(w => w.DrawAndRead(t.World));
        Pixels.Keep(px, CallerName());
        var cam = t.World.Cameras.Main!;
        var gone = cam.WorldToScreenPoint(new Vector3(-2, 0, 0));
        var half = cam.WorldToScreenPoint(new Vector3(2, 0, 0));
        Assert.Equal(((byte)255, (byte)255, (byte)255), Pixels.AtLogical(px, gone.X, gone.Y));
        var h = Pixels.AtLogical(px, half.X, half.Y);
        // Half black over white is 0.5 * 255 = 127.5. Blending in linear light would give about
        // 188 and fall outside the range.
        Assert.InRange(h.r, 120, 135);
    }

    [WindowFact]
    public void The_2D_camera_at_zoom_2_shows_an_object_twice_as_large_as_at_zoom_1()
    {
        // Builds and disposes a whole world for each zoom, so the second measurement sees neither
        // the first camera nor its box.
        int Width(float zoom)
        {
            using var t = new TestWorld();
            Scenes.FlatCamera(zoom);
            Scenes.Rect("Box", new Vector3(0.5f, 0, 0), 100, 100, EColor.red, 0);
            var px = WindowThread.Run(w => w.DrawAndRead(t.World));
        // CallerName gives the test's name even inside the local function, so the second call
        // writes over the first picture and the one at zoom 2 remains.
        Pixels.Keep(px, CallerName());
            return Pixels.RowRun(px, 360, Pixels.IsRed);
        }
        int one = Width(1f), two = Width(2f);
        Assert.InRange(one, 98, 102); // 1 unit at 100 px a unit, 720 px for 7.2 units
        Assert.InRange(two, 2 * one - 2, 2 * one + 2);
    }

    [WindowFact]
    public void Cameras_draw_in_depth_order_with_their_layers_and_clear_flags()
    {
        using var t = new TestWorld();
        // the back camera (depth 0) sees the red cube; the front one (depth 1) clears depth only and sees the blue
        // cube on the Effects layer, drawn over the red one although it stands behind it
        var back = Scenes.PerspectiveCamera(new Vector3(0, 0, -10));
        // A culling mask has one bit for each layer; this camera keeps only the default layer's
        // bit and so skips the blue cube.
        back.cullingMask = 1 << Layers.Default;
        var frontGo = new SceneObject("Front Camera");
        frontGo.Transform.Position = new Vector3(0, 0, -10);
        var front = frontGo.Add<Camera>();
        front.depth = 1;
        // Without the depth clear, the red cube's nearer depth values would still hide the blue
        // cube; clearing the colour as well would wipe out the first camera's picture.
        front.clearFlags = CameraClear.Depth;
        front.cullingMask = 1 << Layers.NameToLayer("Effects");
        Scenes.Cube("Red", Vector3.Zero, EColor.red, 2f);
        var blue = Scenes.Cube("Blue", new Vector3(1, 0, 5), new EColor(0, 0, 1, 1), 2f);
        blue.Object.Layer = Layers.NameToLayer("Effects");
        var px = WindowThread.Run(w => w.DrawAndRead(t.World));
        Pixels.Keep(px, CallerName());
        var b = front.WorldToScreenPoint(new Vector3(1, 0, 5));
        Assert.True(Pixels.IsBlue(Pixels.AtLogical(px, b.X, 360)), "the later camera's picture is on top");
        // The blue cube's left side is at x = 0, the middle column 640, so column 600 is left of
        // it but still on the red cube.
        Assert.True(Pixels.IsRed(Pixels.AtLogical(px, 600, 360)), "the earlier camera's cube shows beside it");
        Assert.True(Pixels.Near(Pixels.AtLogical(px, 100, 100), Scenes.Lilac), "a depth-only clear keeps the colour below");
    }

    [WindowFact]
    public void A_smaller_window_letterboxes_the_picture_and_keeps_its_proportions()
    {
        using var t = new TestWorld();
        Scenes.PerspectiveCamera(new Vector3(0, 0, -10));
        Scenes.Cube("Red", Vector3.Zero, EColor.red, 2f);
        var (px, box) = WindowThread.Run(w =>
        {
            // The width limits the picture: 1000 / 1280 * 720 = 562.5. The remaining 157.5 rows
            // split into bars of 78.75, so row 20 is in the top bar and row 100 is in the picture.
            w.Resize(1000, 720);
            var p = w.DrawAndRead(t.World);
            return (p, w.Box);
        });
        Assert.Equal(1000, px.Width);
        Assert.Equal(562.5f, box.Height, 1); // 1000 x 562.5: bars above and below
        // Read with At in window pixels, because AtLogical assumes a 1280x720 window.
        var top = px.At(500, 20);
        Assert.Equal((0, 0, 0), (top.r, top.g, top.b));
        var centre = px.At(500, 360);
        Assert.True(centre.r > 150 && centre.g < 90, $"centre is {centre}");
        var inside = px.At(500, 100);
        // Lilac has a blue of 255, while the bar is black and the cube red, so blue alone tells
        // the background from both.
        Assert.True(Math.Abs(inside.b - 255) < 6, "the picture starts below the bar");
    }
    [WindowFact]
    public void An_advertisement_card_covers_the_game_and_its_close_button_comes_after_the_wait()
    {
        using var t = new TestWorld();
        Scenes.PerspectiveCamera(new Vector3(0, 0, -10));
        Scenes.Cube("Red", Vector3.Zero, EColor.red, 3f);
        var ads = t.World.Ads;
        ads.UseSettings(new AdsSettings { ShowSeconds = 10f, CloseButtonAfter = 1f });
        ads.ShowBanner(BannerPosition.Top);
        Assert.True(ads.Show(AdKind.Interstitial, SupportedAdvertisers.Admob, null));
        var (cx, cy, cw, ch) = AdsLayer.CloseButtonRect;
        // window pixels count from the top
        int closeX = (int)(cx + cw / 2), closeY = (int)(720 - (cy + ch / 2));
        var (before, after) = WindowThread.Run(w =>
        {
            w.Renderer.Overlay.Fill = AdsOverlay.Fill;
            try
            {
                var a = w.DrawAndRead(t.World);
                t.Step(70); // past the close button's wait (real time runs with the frames)
                return (a, w.DrawAndRead(t.World));
            }
            finally { w.Renderer.Overlay.Fill = null; }
        });
        // The card shows for 10 seconds, so it is still the current one after the steps, and the
        // world's state must agree with the picture.
        Assert.True(ads.Current!.CloseButtonShown);
        // the red cube behind is hidden under the card
        var centre = before.At(640, 360);
        Assert.False(centre.r > 150 && centre.g < 90 && centre.b < 90, $"the game shows through the card: {centre}");
        // the close button is red once its wait is over, and not before
        var early = before.At(closeX, closeY);
        var late = after.At(closeX + 30, closeY);
        Assert.False(early.r > 200 && early.g < 120, $"the close button shows too early: {early}");
        Assert.True(late.r > 200 && late.g < 120 && late.b < 120, $"no close button: {late}");
    }
    [WindowFact]
    public void A_sprite_drawn_sharper_after_an_advertisement_card_still_shows()
    {
        // the card draws its friends, captions and rounded panels over everything and its captions are
        // dropped some seconds later; a sprite shown larger afterwards gets a new, larger texture
        using var t = new TestWorld();
        var cam = Scenes.FlatCamera(1f);
        var pack = new SceneObject("pack").Add<SpriteRenderer>();
        // 120 pixels wide at zoom 1, so at zoom 2.5 it needs about 300, which is why a texture of
        // at least 290 is expected below.
        pack.sprite = Scenes.RepoSprite("pack_body", 120, 150);
        var settings = new AdsSettings { ShowSeconds = 10f, CloseButtonAfter = 0.2f };
        settings.Friends.Add(Scenes.RepoSprite("alien_1", 240, 300));
        settings.Friends.Add(Scenes.RepoSprite("alien_2", 220, 300));
        settings.Friends.Add(Scenes.RepoSprite("alien_3", 240, 280));
        var ads = t.World.Ads;
        ads.UseSettings(settings);
        var (before, card, after) = WindowThread.Run(w =>
        {
            w.Renderer.Overlay.Fill = AdsOverlay.Fill;
            try
            {
                // Drawn before the card opens, so the sprite already has its small texture when
                // the card's own textures come and go.
                var a = w.DrawAndRead(t.World);
                Assert.True(ads.Show(AdKind.Interstitial, SupportedAdvertisers.AppLovin, null));
                for (int i = 0; i < 30; i++) { t.Step(); w.DrawFrame(t.World); }
                var c = w.DrawAndRead(t.World);
                ads.Close();
                // long enough for the card's captions to be let go
                for (int i = 0; i < 800; i++) { t.Step(); w.DrawFrame(t.World); }
                cam.zoomFactor = 2.5f;
                // A few frames give the renderer time to replace the texture at the new size
                // before the picture is read.
                for (int i = 0; i < 5; i++) { t.Step(); w.DrawFrame(t.World); }
                return (a, c, w.DrawAndRead(t.World));
            }
            finally { w.Renderer.Overlay.Fill = null; }
        });
        Pixels.Keep(card, CallerName() + "-card");
        Pixels.Keep(after, CallerName());
        // Counts whatever differs from the background, since the sprite's drawing has several
        // colours; the wider tolerance of 12 ignores faint edge pixels.
        bool Drawn((byte r, byte g, byte b) c) => !Pixels.Near(c, Scenes.Lilac, 12);
        int small = Pixels.RowRun(before, 360, Drawn);
        Assert.True(small > 60, $"the sprite shows {small} px wide at first");
        Assert.False(Pixels.Near(Pixels.AtLogical(card, 640, 600), Scenes.Lilac, 12), "the card was not drawn");
        Assert.True(((SpriteTexture)pack.sprite.RendererData!).Width >= 290, "the sprite was not drawn again larger");
        // The width on screen must grow by the zoom ratio, for example from 100 to 250, give or
        // take 8 pixels for soft edges.
        Assert.InRange(Pixels.RowRun(after, 360, Drawn), small * 2.5 - 8, small * 2.5 + 8);
    }
}

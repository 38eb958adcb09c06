/*
 * Tests when ArtPipeline makes, keeps and drops sprite pictures, and which sprites SceneRenderer
 * asks for at all. The window tests run their work through WindowThread and bring plain values
 * back, so the assertions run after the window work is done. Within them, Get both returns a
 * picture and asks for a missing one, WaitIdle lets pending work finish, and RendererData shows
 * what a sprite holds without asking. The last two tests need no window and check the off-screen
 * arithmetic alone.
 */
using AlienBox.Desktop;
using AlienBox.Engine;
using AlienBox.Tests.Fixtures;
using AlienBox.Tests.Desktop.Window;

namespace AlienBox.Tests.Desktop.Rendering;

/// <summary>Large pictures are made when they are first drawn and let go when unused; a swapped sprite never leaves a frame empty.</summary>
[Collection("Window")]
public class LargePictureTests
{
    private static Sprite Svg(string name, float w, float h) => Scenes.RepoSprite(name, w, h);

    [WindowFact]
    public void A_large_picture_the_new_scene_does_not_show_yet_is_made_when_it_is_first_drawn()
    {
        Sprite small = Svg("star", 96, 96), shown = Svg("bg_dance1", 1280, 720), later = Svg("bg_dance2", 1280, 720);
        var r = WindowThread.Run(w =>
        {
            var art = w.Art;
            // The last argument names the sprites the first frame shows. The sprite called later
            // is loaded with the scene but left out of that set, which is what makes it wait.
            art.ChangeScene(new[] { small, shown, later }, null, new HashSet<Sprite> { shown });
            art.WaitIdle();
            // The waiting sprite is looked at through RendererData because calling Get would
            // itself request the picture and spoil the check.
            var before = (small: art.Get(small, 96) != null, shown: art.Get(shown, 1280) != null, later: later.RendererData != null);
            // This first Get returns null but starts the work, which the following WaitIdle
            // completes.
            bool laterAtOnce = art.Get(later, 1280) != null;
            art.WaitIdle();
            return (before, laterAtOnce, laterAfter: art.Get(later, 1280) != null);
        });
        Assert.True(r.before.small, "a small picture is made as the scene loads");
        Assert.True(r.before.shown, "a large picture the first frame shows is made as the scene loads");
        Assert.False(r.before.later, "a large picture nothing shows yet waits");
        Assert.False(r.laterAtOnce);
        Assert.True(r.laterAfter, "asked for by a draw, it is made");
    }

    [WindowFact]
    public void Over_the_budget_the_longest_unused_large_pictures_are_let_go_and_recent_or_small_ones_stay()
    {
        Sprite used = Svg("bg_dance1", 1280, 720), unused = Svg("bg_dance2", 1280, 720), older = Svg("bg_dance3", 1280, 720), small = Svg("star", 96, 96);
        var r = WindowThread.Run(w =>
        {
            var art = w.Art;
            art.ChangeScene(new[] { used, unused, older, small });
            art.WaitIdle();
            int before = art.SpritesUnloaded;
            // Four bytes per pixel of the full-size level: 1280 by 720 would give 3,686,400.
            // Smaller levels are not counted, which is close enough for the half-picture margin
            // used below.
            long oneLarge = ((SpriteTexture)used.RendererData!).Width * ((SpriteTexture)used.RendererData!).Height * 4L;
            // The finally block restores the default budget even when something throws, so the
            // tight one does not outlast this test.
            try
            {
                // Each turn stands for one frame. Asking for two of the large pictures here leaves
                // the third unused for 40 frames longer, which settles which one is the oldest.
                for (int i = 0; i < 40; i++) { art.UploadReady(); art.Get(used, 1280); art.Get(unused, 1280); }
                // Now only one large picture stays in use, for twice the idle limit, so both
                // others are old enough to be let go.
                for (int i = 0; i < 2 * ArtPipeline.IdleFramesBeforeUnload; i++) { art.UploadReady(); art.Get(used, 1280); }
                // room for two large pictures and the small one: of the two unused ones only the one unused longest goes
                art.BudgetBytes = art.SpriteBytes - oneLarge / 2;
                // The budget is now half a large picture below what is held, so dropping one is
                // enough to get under it and a second drop would be a failure.
                for (int i = 0; i < 31; i++) { art.UploadReady(); art.Get(used, 1280); }
                // The idle pictures are again read through RendererData, since Get would request a
                // dropped one anew.
                return (unloaded: art.SpritesUnloaded - before, used: art.Get(used, 1280) != null, unused: unused.RendererData != null,
                    older: older.RendererData != null, small: small.RendererData is SpriteTexture { Ready: true }, withinBudget: art.SpriteBytes <= art.BudgetBytes);
            }
            finally { art.BudgetBytes = ArtPipeline.DefaultBudgetBytes; }
        });
        Assert.Equal(1, r.unloaded);
        Assert.False(r.older, "the picture unused longest is let go");
        Assert.True(r.unused, "once under the budget the others stay");
        Assert.True(r.used);
        Assert.True(r.small);
        Assert.True(r.withinBudget);
    }

    [WindowFact]
    public void A_sprite_swapped_for_one_whose_picture_is_not_ready_shows_the_old_picture_meanwhile()
    {
        using var t = new TestWorld();
        Scenes.FlatCamera(1f);
        var bg = new SceneObject("Background").Add<SpriteRenderer>();
        bg.sprite = Svg("bg_dance1", 1280, 720);
        var next = Svg("bg_dance4", 1280, 720);
        var (first, swapped, settled) = WindowThread.Run(w =>
        {
            // This draw waits for its pictures, so the old background is complete before the swap.
            // The next one does not wait and catches the frame in between.
            var a = w.DrawAndRead(t.World);
            bg.sprite = next;
            var b = w.DrawAndRead(t.World, waitForPictures: false);
            return (a, b, w.DrawAndRead(t.World));
        });
        Pixels.Keep(swapped, CallerName());
        var p = (x: 200f, y: 300f);
        var (a, b, c) = (Pixels.AtLogical(first, p.x, p.y), Pixels.AtLogical(swapped, p.x, p.y), Pixels.AtLogical(settled, p.x, p.y));
        static bool Close((byte r, byte g, byte b) x, (byte r, byte g, byte b) y, int tol) =>
            Math.Abs(x.r - y.r) <= tol && Math.Abs(x.g - y.g) <= tol && Math.Abs(x.b - y.b) <= tol;
        // Guards the next assertion. With some channel more than 20 apart between old and new, a
        // swapped frame within 4 of the old one is at least 17 away from the new one there, so the
        // two cannot be confused.
        Assert.False(Close(a, c, 20), $"the two backgrounds differ where the test looks ({a} and {c})");
        Assert.True(Close(b, a, 4), $"the frame after the swap shows {b}, not the old picture {a}");
    }

    [WindowFact]
    public void A_sprite_with_a_largest_size_is_never_drawn_sharper_than_it()
    {
        var glow = new Sprite("box_halo", 400, 400, 100f, null, Path.Combine(HostFixtures.RepoAssetsDir, "sprites", "box_halo.svg")) { MaxPixels = 128 };
        var plain = Svg("box_halo", 400, 400);
        var (capped, free) = WindowThread.Run(w =>
        {
            w.Art.ChangeScene(new[] { glow, plain });
            w.Art.WaitIdle();
            // The first Get calls only request the 1000 pixel size; the widths are read after
            // WaitIdle, once the pictures are made.
            w.Art.Get(glow, 1000);
            w.Art.Get(plain, 1000);
            w.Art.WaitIdle();
            return (w.Art.Get(glow, 1000)!.Width, w.Art.Get(plain, 1000)!.Width);
        });
        Assert.Equal(128, capped);
        Assert.Equal(1000, free);
    }

    [WindowFact]
    public void A_sprite_wholly_off_screen_asks_for_no_picture()
    {
        using var t = new TestWorld();
        Scenes.FlatCamera(1f);
        var g = new SceneObject("Far");
        g.Transform.Position = new System.Numerics.Vector3(-29, 3, 0);
        g.Transform.LocalScale = new System.Numerics.Vector3(7, 7, 1);
        var far = g.Add<SpriteRenderer>();
        far.sprite = Svg("dance_1", 100, 105);
        var near = new SceneObject("Near").Add<SpriteRenderer>();
        near.sprite = Svg("star", 96, 96);
        // The near sprite is the control: it shows that the draw did ask for pictures, so the null
        // on the far one comes from its position.
        WindowThread.Run(w => w.DrawAndRead(t.World));
        Assert.Null(far.sprite.RendererData);
        Assert.NotNull(near.sprite.RendererData);
    }

    [Theory]
    [InlineData(-0.5f, -0.5f, 0.5f, 0.5f, false)]   // in the middle
    [InlineData(0.9f, -0.2f, 1.5f, 0.2f, false)]    // over the right edge
    [InlineData(1.1f, -0.2f, 1.5f, 0.2f, true)]     // beyond the right edge
    [InlineData(-3f, -0.2f, -1.2f, 0.2f, true)]     // beyond the left edge
    [InlineData(-0.2f, 1.01f, 0.2f, 2f, true)]      // above
    [InlineData(-0.2f, -2f, 0.2f, -1.01f, true)]    // below
    [InlineData(-5f, -5f, 5f, 5f, false)]           // larger than the view: every corner outside, on different sides
    [InlineData(1.1f, 1.1f, 2f, 2f, true)]          // beyond a corner
    public void A_quad_is_off_screen_only_when_all_its_corners_lie_beyond_one_edge(float x0, float y0, float x1, float y1, bool off)
    {
        // A view two units wide and high maps x and y straight onto the -1 to 1 range, so the
        // inline numbers are already edge coordinates. The quad from 0.9 to 1.5 has its left
        // corners inside; the one from -5 to 5 has corners beyond opposite edges, but no single
        // edge has all four beyond it.
        var viewProj = System.Numerics.Matrix4x4.CreateOrthographic(2f, 2f, 0.1f, 100f);
        System.Numerics.Vector3 V(float x, float y) => new(x, y, -1f);
        Assert.Equal(off, SceneRenderer.OffScreen(V(x0, y0), V(x1, y0), V(x1, y1), V(x0, y1), viewProj));
    }

    [Fact]
    public void A_quad_with_a_corner_behind_the_eye_counts_as_in_view()
    {
        // The eye looks along negative z, so the corners at z = 5 lie behind it and get a negative
        // w of -5. Dividing by that would flip x from about 62 to about -12, onto the wrong side,
        // so such a quad has to count as visible.
        var viewProj = System.Numerics.Matrix4x4.CreatePerspectiveFieldOfView(1f, 16f / 9f, 0.1f, 100f);
        System.Numerics.Vector3 a = new(50, 0, -1), b = new(60, 0, -1), c = new(60, 1, 5), d = new(50, 1, 5);
        Assert.False(SceneRenderer.OffScreen(a, b, c, d, viewProj));
        Assert.True(SceneRenderer.OffScreen(a, b, b with { Y = 1 }, a with { Y = 1 }, viewProj), "the same quad wholly in front of the eye, to the right, is off screen");
    }

    /// <summary>
    /// Called without an argument, it yields the name of the calling test, which labels the kept
    /// picture.
    /// </summary>
    private static string CallerName([System.Runtime.CompilerServices.CallerMemberName] string n = "") => n;
}

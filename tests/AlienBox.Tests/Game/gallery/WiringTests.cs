/*
 * Measures the gallery's buttons in logical screen pixels, 1280 by 720 with y growing upwards, and
 * checks that none is covered, off screen or under the banner. World buttons are projected through
 * the 2D camera by OnScreen, while the cards and items of the canvas already carry a screen
 * rectangle, so both kinds can be compared directly.
 */
using System.Numerics;
using AlienBox.Engine;

namespace AlienBox.Tests.Game.gallery;

/// <summary>Where the gallery's buttons lie on the screen, in both views.</summary>
public class WiringTests
{
    // the advertising banner's strip at the top of the logical screen
    private const float BannerBottom = 720f - 60f;

    /// <summary>
    /// Projects two opposite corners of the collider's bounds, so the result follows the camera's
    /// current zoom and position and serves both views. Min and Abs keep width and height positive
    /// whichever corner lands lower.
    /// </summary>
    private static ScreenRect OnScreen(GalleryRun r, string name)
    {
        var g = r.Find(name);
        var cam = r.Find("2D Camera").GetOrNull<Camera>()!;
        var b = g.GetOrNull<Collider>()!.bounds;
        var lo = cam.WorldToScreenPoint(b.min);
        var hi = cam.WorldToScreenPoint(b.max);
        return new ScreenRect(MathF.Min(lo.X, hi.X), MathF.Min(lo.Y, hi.Y), MathF.Abs(hi.X - lo.X), MathF.Abs(hi.Y - lo.Y));
    }

    /// <summary>
    /// Strict comparisons: rectangles that only share an edge, one ending at x = 100 and the other
    /// starting there, do not overlap.
    /// </summary>
    private static bool Overlap(ScreenRect a, ScreenRect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    private static bool Inside(ScreenRect inner, ScreenRect outer) =>
        inner.x >= outer.x && inner.xMax <= outer.xMax && inner.y >= outer.y && inner.yMax <= outer.yMax;

    /// <summary>
    /// The upper limit is 720 - 60 = 660, so a button reaching into the banner's strip counts as
    /// off screen.
    /// </summary>
    private static bool OnLogicalScreen(ScreenRect a) => a.x >= 0 && a.xMax <= 1280 && a.y >= 0 && a.yMax <= BannerBottom;

    [Fact]
    public void No_panel_covers_the_category_next_or_home_buttons_and_every_item_sits_on_the_card()
    {
        using var r = new GalleryRun();
        r.Press("1:1 2:1 3:1 4:1 5:1 6:1");
        r.Seconds(1.5f); // next has slid in
        var buttons = Enumerable.Range(1, 8).Select(k => "Cat" + k).Append("Next").Append("Home").ToArray();
        for (int k = 1; k <= 8; k++)
        {
            r.Gal.ButtonsFunction(k.ToString(System.Globalization.CultureInfo.InvariantCulture));
            r.G.Step();
            var card = r.Find("img").GetOrNull<CanvasElement>()!.screenRect;
            var found = new List<Button>();
            r.Find($"Panel{k}").GetAllBelow(found);
            var items = found.Select(b => b.GetOrNull<CanvasElement>()!.screenRect).ToList();
            // Also keeps the next check meaningful, since Assert.All passes on an empty list.
            Assert.True(items.Count >= 4, $"panel {k} has {items.Count} items");
            Assert.All(items, i => Assert.True(Inside(i, card), $"an item of panel {k} at {i} leaves the card {card}"));
            foreach (var b in buttons)
            {
                var rect = OnScreen(r, b);
                Assert.True(OnLogicalScreen(rect), $"{b} at {rect} is off screen or under the banner");
                Assert.False(Overlap(rect, card), $"panel {k}'s card {card} covers {b} at {rect}");
            }
        }
    }

    [Fact]
    public void In_the_final_view_the_dance_buttons_and_home_are_on_screen_apart_and_clear_of_the_banner()
    {
        using var r = new GalleryRun();
        // With count at 3, Next goes straight to the final view and the dressing and the note can
        // be skipped.
        r.Gal.count = 3;
        r.Gal.StartRoutine(r.Gal.Next());
        Assert.True(r.G.Host.RunUntil(() => r.Gal.cam, 60 * 20));
        // cam turns true when the zoom starts, so the buttons are measured only after time for the
        // zoom and the slides to end.
        r.Seconds(2f);
        var names = Enumerable.Range(1, 6).Select(k => "Dance" + k).Append("Home").ToArray();
        var rects = names.Select(n => OnScreen(r, n)).ToArray();
        for (int i = 0; i < rects.Length; i++)
        {
            Assert.True(OnLogicalScreen(rects[i]), $"{names[i]} at {rects[i]} is off screen or under the banner");
            Assert.True(rects[i].width >= 80 && rects[i].height >= 80, $"{names[i]} is only {rects[i].width} x {rects[i].height} px");
            // Starting at i + 1 compares each pair once and never a button with itself: 21 pairs
            // for seven buttons.
            for (int j = i + 1; j < rects.Length; j++) Assert.False(Overlap(rects[i], rects[j]), $"{names[i]} and {names[j]} overlap");
        }
    }
}

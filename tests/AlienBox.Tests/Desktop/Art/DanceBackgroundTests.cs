using System.Numerics;
using AlienBox.Desktop;
using AlienBox.Engine;
using AlienBox.Game;
using AlienBox.Tests.Fixtures;
using AlienBox.Tests.Game;
using AlienBox.Tests.Game.gallery;

namespace AlienBox.Tests.Desktop.Art;

/// <summary>
/// The six dance backgrounds behind the final view's buttons: whatever each picture shows (speakers,
/// balloons, palms), it shows it clear of the home and dance buttons, so that nothing is half hidden
/// behind one. Only the sky itself and its faint textures pass behind them.
/// </summary>
public class DanceBackgroundTests
{
    /// <summary>The picture's pixel rectangles (x, y, width, height; rows from the top) of the final view's buttons, with a margin.</summary>
    private static readonly Lazy<List<(string Name, int X, int Y, int W, int H)>> Buttons = new(() =>
    {
        using var r = new GalleryRun();
        r.Gal.count = 3;
        r.Gal.StartRoutine(r.Gal.Next());
        Assert.True(r.G.Host.RunUntil(() => r.Gal.cam, 60 * 20), "the final view begins");
        Assert.True(r.G.Host.RunUntil(() => !r.Gal.cam, 60 * 5), "the zoom ends");
        r.Seconds(1f);
        var cam = r.Find("2D Camera").GetOrNull<Camera>()!;
        // the background's own rectangle on the screen, to turn screen points into the picture's pixels
        var (bgMin, bgMax) = OnScreen(cam, r.Find("Background1").GetOrNull<SpriteRenderer>()!.bounds);
        var list = new List<(string, int, int, int, int)>();
        foreach (var name in new[] { "Home", "Dance1", "Dance2", "Dance3", "Dance4", "Dance5", "Dance6" })
        {
            var drawn = r.G.Host.FindAll(name).Select(o => o.GetOrNull<SpriteRenderer>() ?? o.GetBelowOrNull<SpriteRenderer>()).Single(s => s != null)!;
            var (min, max) = OnScreen(cam, drawn.bounds);
            const float margin = 12f;
            float Px(float sx) => (sx - bgMin.X) / (bgMax.X - bgMin.X) * 1280f;
            float Py(float sy) => (bgMax.Y - sy) / (bgMax.Y - bgMin.Y) * 720f; // rows from the top
            int x0 = (int)(Px(min.X) - margin), x1 = (int)(Px(max.X) + margin);
            int y0 = (int)(Py(max.Y) - margin), y1 = (int)(Py(min.Y) + margin);
            list.Add((name, x0, y0, x1 - x0, y1 - y0));
        }
        return list;
    });

    private static (Vector2 min, Vector2 max) OnScreen(Camera cam, Bounds b)
    {
        var a = cam.WorldToScreenPoint(b.min);
        var c = cam.WorldToScreenPoint(b.max);
        return (new Vector2(MathF.Min(a.X, c.X), MathF.Min(a.Y, c.Y)), new Vector2(MathF.Max(a.X, c.X), MathF.Max(a.Y, c.Y)));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Nothing_of_a_background_is_drawn_behind_the_buttons_but_its_sky(int dance)
    {
        var file = Path.Combine(HostFixtures.RepoAssetsDir, "sprites", $"bg_dance{dance}.svg");
        var svg = File.ReadAllText(file);
        // the sky alone: the picture's definitions and its first, full-size shape
        int sky = svg.IndexOf("<rect", StringComparison.Ordinal);
        Assert.True(sky > 0, "the picture starts with its sky");
        using var folder = new TempFolder("sky");
        var skyOnly = folder.Write($"sky{dance}.svg", svg[..(svg.IndexOf("/>", sky, StringComparison.Ordinal) + 2)] + "</svg>");
        {
            var full = SvgRaster.Rasterise(file, 1280, 720, null).Data;
            var bare = SvgRaster.Rasterise(skyOnly, 1280, 720, null).Data;
            var failures = new List<string>();
            foreach (var (name, x, y, w, h) in Buttons.Value)
            {
                int differ = 0, all = 0;
                for (int py = Math.Max(0, y); py < Math.Min(720, y + h); py++)
                    for (int px = Math.Max(0, x); px < Math.Min(1280, x + w); px++)
                    {
                        int i = (py * 1280 + px) * 4;
                        int d = Math.Max(Math.Abs(full[i] - bare[i]), Math.Max(Math.Abs(full[i + 1] - bare[i + 1]), Math.Abs(full[i + 2] - bare[i + 2])));
                        all++;
                        if (d > 48) differ++;
                    }
                double part = (double)differ / Math.Max(1, all);
                if (part > 0.03) failures.Add($"bg_dance{dance}: {part:P0} of the picture behind {name} ({x}, {y}, {w} x {h}) is more than its sky");
            }
            Assert.True(failures.Count == 0, string.Join("\n", failures));
        }
    }
}

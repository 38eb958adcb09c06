using System.Globalization;
using AlienBox.Engine;
using AlienBox.Engine.Hosting;
using AlienBox.Tests.Fixtures;

namespace AlienBox.Tests.Game.gallery;

/// <summary>The gallery played by its script and looked at every frame: its two buttons stay clear of the clue note and of the banner.</summary>
public class GallerySightTests
{
    private static bool Overlap(in ScreenRect a, in ScreenRect b) =>
        MathF.Min(a.xMax, b.xMax) - MathF.Max(a.x, b.x) > 1f && MathF.Min(a.yMax, b.yMax) - MathF.Max(a.y, b.y) > 1f;

    [Fact]
    public void The_next_arrow_never_overlaps_the_note_and_home_never_slides_under_the_banner()
    {
        var script = Path.Combine(HostFixtures.RepoAssetsDir, "..", "tests", "scripts", "gallery.txt");
        using var g = new GameRun(null, script, "--scene", "Gallery");
        var sight = new Visibility(g.World);
        var faults = new List<string>();
        int noteFrames = 0, zoomFrames = 0;
        while (g.Host.Status == HostStatus.Running && g.Host.Frames < 60 * 120)
        {
            g.Step();
            if (g.Scene != "Gallery") continue;
            int f = g.Host.Frames;
            var next = g.Find("Next");
            var paper = g.Find("slip").Transform.Child("Paper").Object;
            if (paper.IsShownInScene && sight.Check(next).OnScreen)
            {
                noteFrames++;
                var n = sight.Check(next);
                var p = sight.Check(paper);
                if (Overlap(n.Bounds, p.Bounds)) faults.Add(string.Create(CultureInfo.InvariantCulture, $"frame {f}: the next arrow at {n.Bounds} overlaps the note at {p.Bounds}"));
            }
            // the final view: from the moment home is sent to its corner, every frame of the zoom
            var home = g.Find("Home");
            if (home.Transform.LocalScale.X > 3.9f)
            {
                zoomFrames++;
                var h = sight.Check(home);
                // (sliding in from the edge of the screen it may reach past it; never under the banner or behind anything)
                if (h.Kind is SightKind.UnderBanner or SightKind.Covered)
                    faults.Add(string.Create(CultureInfo.InvariantCulture, $"frame {f}: home: {h.Why}"));
            }
        }
        Assert.True(g.Host.Status == HostStatus.ScriptEnded, g.Host.Failure);
        Assert.True(noteFrames > 300 && zoomFrames > 100, $"{noteFrames} frames with the note, {zoomFrames} of the final view");
        Assert.True(faults.Count == 0, string.Join("\n", faults.Where((x, i) => i % 60 == 0 || i > faults.Count - 4)) + $"\n({faults.Count} in all)");
    }
}

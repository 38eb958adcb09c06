using AlienBox.Engine;
using AlienBox.Tests.Fixtures;

namespace AlienBox.Tests.Game.gallery;

/// <summary>Objects the gallery addresses by name, left out of the scene: the child plays on and home still works.</summary>
public class MissingGalleryObjectTests
{
    [Theory]
    [InlineData("party", "Gallary.UIButtonFunction", 6)]
    [InlineData("ss", "Gallary.UIButtonFunction", 6)]
    [InlineData("\"Next Place\"", "Gallary.OnFrame", 1)] // the next button with its place; the per-frame check has moved past its trigger: once, not every frame
    [InlineData("Background1", "Gallary.DanceButtons", 1)]
    public void The_gallery_runs_on_and_logs_the_failure(string name, string logged, int times)
    {
        using var folder = new TempFolder("missing");
        var assets = MissingObjectTests.AssetsWithout(folder, "Gallery.yaml", name);
        using var g = new GameRun(null, null, "--assets", assets, "--scene", "Gallery");
        Assert.True(g.RunUntilScene("Gallery", 30));
        g.Step(30);
        foreach (var k in new[] { "1", "2", "3", "4", "5", "6" })
        {
            g.Tap("Cat" + k);
            g.Tap("Item1");
        }
        g.Find("Gallary").Send("DanceButtons", "3");
        g.Step(30);
        Assert.Equal(times, g.Log.Count(l => l.Contains(GameLog.FaultMarker, StringComparison.Ordinal) && l.Contains(logged, StringComparison.Ordinal)));
        g.Tap("Home");
        Assert.True(g.RunUntilScene("MainMenu", 30), "home still leads to the menu");
    }
}

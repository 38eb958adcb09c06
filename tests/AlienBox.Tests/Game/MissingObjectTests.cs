using System.Text.RegularExpressions;
using AlienBox.Tests.Fixtures;

namespace AlienBox.Tests.Game;

/// <summary>Each object the start-up screens address, left out of its scene: the game runs on and logs the failure.</summary>
public class MissingObjectTests
{
    // a copy of the real assets with one root object cut out of one scene file
    internal static string AssetsWithout(string sceneFile, string objectName)
    {
        var dir = Path.Combine(Path.GetTempPath(), "alienbox-missing", Guid.NewGuid().ToString("N"));
        foreach (var f in Directory.GetFiles(HostFixtures.RepoAssetsDir, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(dir, Path.GetRelativePath(HostFixtures.RepoAssetsDir, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
        var path = Path.Combine(dir, "scenes", sceneFile);
        var text = File.ReadAllText(path);
        var cut = Regex.Replace(text, @"(?ms)^  - name: " + Regex.Escape(objectName) + @"\n.*?(?=^  - name: |\z)", "");
        Assert.NotEqual(text, cut);
        File.WriteAllText(path, cut);
        return dir;
    }

    [Theory]
    [InlineData("Splash.yaml", "quendle", null, "SplashScreen.Start failed")]
    [InlineData("Splash.yaml", "Kids", null, "SplashScreen.Start failed")]
    [InlineData("Consent.yaml", "LetPlay", "GDPR Consent Quendle", "")]
    [InlineData("MainMenu.yaml", "Alien-2", "MainMenu", "MainMenu.Start failed")]
    [InlineData("MainMenu.yaml", "Play", "MainMenu", "MainMenu.Start failed")]
    public void The_game_runs_on_and_logs_the_failure(string file, string name, string? reachScene, string logged)
    {
        var assets = AssetsWithout(file, name);
        var dir = GameRun.NewDataDir();
        if (file == "MainMenu.yaml") File.WriteAllText(Path.Combine(dir, "settings.json"), "{\"GDPR\": 1}");
        using var g = new GameRun(dir, null, "--assets", assets);
        g.Step(240);
        if (reachScene != null) Assert.Equal(reachScene, g.Scene);
        if (logged.Length > 0) Assert.Contains(g.Log, l => l.Contains(logged, StringComparison.Ordinal) && l.Contains("NullReferenceException", StringComparison.Ordinal));
        // the screen's other buttons still work: a press anywhere, then a few hundred frames more
        g.Tap(new System.Numerics.Vector2(640, 100));
        g.Step(200);
    }

    // The unboxing: a routine that needs a missing object ends at that step, logged; the frame driver goes on.
    [Theory]
    [InlineData("FlyPath", 29 * 60, false, "scene_1.start failed")]
    [InlineData("hand", 29 * 60, false, "scene_1.start failed")]
    [InlineData("party", 29 * 60, true, "scene_1.cloth failed")]
    public void The_unboxing_runs_on_and_logs_the_failure(string name, int frames, bool tapCover, string logged)
    {
        var assets = AssetsWithout("Unboxing.yaml", name);
        using var g = new GameRun(null, null, "--assets", assets, "--scene", "scene_1");
        g.Step(frames);
        if (tapCover) { g.Tap("Surprise Box Cover"); g.Step(60); }
        Assert.Equal("scene_1", g.Scene);
        Assert.Single(g.Log, l => l.Contains(logged, StringComparison.Ordinal) && l.Contains("NullReferenceException", StringComparison.Ordinal));
        // the captions and the camera fly-in carry on regardless
        Assert.Equal(7, g.Find("scene_1").GetComponent<AlienBox.Game.scene_1>()!.t);
        Assert.False(g.Find("scene_1").GetComponent<AlienBox.Game.scene_1>()!.cam);
    }
}

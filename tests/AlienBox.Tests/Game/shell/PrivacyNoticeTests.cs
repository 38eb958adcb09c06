using System.Text.Json;
using System.Text.RegularExpressions;
using AlienBox.Engine.Hosting;
using AlienBox.Engine;
using AlienBox.Tests.Fixtures;

namespace AlienBox.Tests.Game.shell;

/// <summary>The privacy notice says what the game keeps: its list of stored settings against what a whole game writes.</summary>
public partial class PrivacyNoticeTests
{
    [GeneratedRegex("<li><code>([^<]+)</code>")]
    private static partial Regex ListedKey();

    private static HashSet<string> NoticeKeys()
    {
        var page = File.ReadAllText(Path.Combine(HostFixtures.RepoAssetsDir, "pages", "privacy.html"));
        int list = page.IndexOf("<ul id=\"stored-settings\">", StringComparison.Ordinal);
        Assert.True(list >= 0, "the notice has no list of stored settings");
        var items = page[list..page.IndexOf("</ul>", list, StringComparison.Ordinal)];
        return ListedKey().Matches(items).Select(m => m.Groups[1].Value).ToHashSet();
    }

    // The whole game from a first launch (the fly-in seen whole), then the menu's sound switched off: every
    // key the settings file holds is named in the notice.
    [Fact]
    public void The_notice_lists_the_settings_a_whole_game_stores()
    {
        using var data = new TempFolder("game-data");
        var script = Path.Combine(HostFixtures.RepoAssetsDir, "..", "tests", "scripts", "whole-game.txt");
        using (var g = new AlienBox.Tests.Game.GameRun(data.Path, script))
        {
            while (g.Host.Status == HostStatus.Running && g.Host.Frames < 900 * 60) g.Step();
            Assert.True(g.Host.Status == HostStatus.ScriptEnded, g.Host.Failure);
        }
        // the next launch: the menu's sound switch
        using (var g = new AlienBox.Tests.Game.GameRun(data.Path))
        {
            Assert.True(g.RunUntilScene("MainMenu", 300));
            g.Step(90);
            g.Tap("Sound", 30);
        }
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(data.Path, "settings.json")));
        var written = doc.RootElement.EnumerateObject().Select(p => p.Name).ToHashSet();
        Assert.Superset(new HashSet<string> { "GDPR", "Sound", AlienBox.Game.scene_1.IntroSeenKey }, written);
        Assert.Subset(NoticeKeys(), written);
    }
}

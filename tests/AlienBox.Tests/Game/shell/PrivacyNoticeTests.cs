using System.Text.Json;
using System.Text.RegularExpressions;
using AlienBox.Engine;
using AlienBox.Engine.Hosting;
using AlienBox.Tests.Fixtures;

namespace AlienBox.Tests.Game.shell;

/// <summary>
/// The privacy notice tells grown-ups exactly what the game keeps: its list of stored settings, in every
/// language, is the list of keys the game writes. A new key written anywhere in the game fails here until
/// the notices name it; a whole game stores nothing they do not name.
/// </summary>
public class PrivacyNoticeTests
{
    private static string Repo => Path.GetFullPath(Path.Combine(HostFixtures.RepoAssetsDir, ".."));

    /// <summary>The notice in every language it is written in.</summary>
    public static TheoryData<string> Notices()
    {
        var rows = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(HostFixtures.RepoAssetsDir, "pages"), "privacy*.html").Order(StringComparer.Ordinal))
            rows.Add(Path.GetFileName(f));
        return rows;
    }

    /// <summary>The keys in a notice's list of stored settings (each in a code element of its item).</summary>
    private static SortedSet<string> NoticeKeys(string notice = "privacy.html")
    {
        var html = File.ReadAllText(Path.Combine(HostFixtures.RepoAssetsDir, "pages", notice));
        var list = Regex.Match(html, "<ul id=\"stored-settings\">(.*?)</ul>", RegexOptions.Singleline);
        Assert.True(list.Success, notice + " has a list of the stored settings (ul id=\"stored-settings\")");
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        foreach (Match item in Regex.Matches(list.Groups[1].Value, "<li><code>([^<]+)</code>"))
            keys.Add(item.Groups[1].Value);
        return keys;
    }

    private static List<string> Sources(string under) =>
        Directory.GetFiles(Path.Combine(Repo, "src", under), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .ToList();

    /// <summary>
    /// Every key the game's code writes: the first argument of each stored-settings write in src/Game, a
    /// quoted text or a text constant of the game's or the engine's (its own type's, or another type's by
    /// name; one constant may name another). A key the scan cannot tell is a failure of its own.
    /// </summary>
    private static SortedSet<string> WrittenKeys(List<string> unknown)
    {
        var files = Sources("Game");
        // "Type.Name" -> what the constant is set to, the type being the one declared last above it
        var constants = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var f in files.Concat(Sources("Engine")))
        {
            string type = "";
            foreach (var line in File.ReadAllLines(f))
            {
                var declared = Regex.Match(line, @"\b(?:class|struct|record)\s+(\w+)");
                if (declared.Success) type = declared.Groups[1].Value;
                var c = Regex.Match(line, @"const\s+string\s+(\w+)\s*=\s*([^;]+);");
                if (c.Success) constants[type + "." + c.Groups[1].Value] = c.Groups[2].Value.Trim();
            }
        }
        string? Resolve(string expression, string type, int depth)
        {
            var literal = Regex.Match(expression, @"^""([^""]*)""$");
            if (literal.Success) return literal.Groups[1].Value;
            if (depth > 4 || !Regex.IsMatch(expression, @"^[\w.]+$")) return null;
            var qualified = expression.Contains('.') ? string.Join(".", expression.Split('.')[^2..]) : type + "." + expression;
            return constants.TryGetValue(qualified, out var value) ? Resolve(value, qualified.Split('.')[0], depth + 1) : null;
        }
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var f in files)
        {
            var lines = File.ReadAllLines(f);
            string type = "";
            for (int n = 0; n < lines.Length; n++)
            {
                var declared = Regex.Match(lines[n], @"\b(?:class|struct|record)\s+(\w+)");
                if (declared.Success) type = declared.Groups[1].Value;
                foreach (Match w in Regex.Matches(lines[n], @"Settings\.(?:SetInt|SetString)\(\s*([^,]+?)\s*,"))
                {
                    var arg = w.Groups[1].Value;
                    if (Resolve(arg, type, 0) is { } key) keys.Add(key);
                    else unknown.Add($"{Path.GetRelativePath(Repo, f)}:{n + 1}: the key {arg} (write it as a text or a constant)");
                }
            }
        }
        return keys;
    }

    [Theory]
    [MemberData(nameof(Notices))]
    public void The_notice_lists_exactly_the_keys_the_game_writes(string notice)
    {
        var unknown = new List<string>();
        var written = WrittenKeys(unknown);
        Assert.True(unknown.Count == 0, string.Join("\n", unknown));
        Assert.Contains("GDPR", written);
        Assert.Equal(written, NoticeKeys(notice));
    }

    // The whole game from a first launch (the fly-in seen whole, the alien dressed), then the menu's sound
    // switched off and the grown-ups' corner's volumes set: every key the settings file holds is named in every notice.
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
        // and the grown-ups' corner's two volumes
        var corner = Path.Combine(HostFixtures.RepoAssetsDir, "..", "tests", "scripts", "grown-ups-corner.txt");
        using (var g = new AlienBox.Tests.Game.GameRun(data.Path, corner, "--scene", "MainMenu"))
        {
            while (g.Host.Status == HostStatus.Running && g.Host.Frames < 60 * 60) g.Step();
            Assert.True(g.Host.Status == HostStatus.ScriptEnded, g.Host.Failure);
        }
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(data.Path, SettingsStore.FileName)));
        var written = doc.RootElement.EnumerateObject().Select(p => p.Name).ToHashSet(StringComparer.Ordinal);
        Assert.Superset(new HashSet<string>
        {
            "GDPR", "Sound", AlienBox.Game.scene_1.IntroSeenKey, AlienBox.Game.Outfit.Key,
            AlienBox.Game.SoundLevels.MusicKey, AlienBox.Game.SoundLevels.EffectsKey,
        }, written);
        foreach (var notice in Notices()) Assert.Subset(NoticeKeys(notice), written);
    }
}

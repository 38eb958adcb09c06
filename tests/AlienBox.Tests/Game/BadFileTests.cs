using AlienBox.Engine.Hosting;
using System.Text.RegularExpressions;
using AlienBox.Engine;
using AlienBox.Tests.Fixtures;

namespace AlienBox.Tests.Game;

/// <summary>
/// The real assets with one file broken: the program stops before the game starts with "file:line: message"
/// and exit code 2, never a stack trace, whatever kind of file it is.
/// </summary>
public class BadFileTests
{
    /// <summary>
    /// A kind of file, the file, the line of it to break and what it becomes (null: the whole file is replaced by
    /// <paramref name="with"/>), and what the message must name. The line reported is the broken one.
    /// </summary>
    public static TheoryData<string, string, string?, string, string> Cases() => new()
    {
        { "scene syntax", "scenes/Splash.yaml", "    position: [0, 6, 0]", "    position: [0, 6, 0]]", "" },
        { "scene, a value of the wrong shape", "scenes/Splash.yaml", "    position: [0, 6, 0]", "    position: [0, 6 0]", "list of 3 numbers" },
        { "scene, unknown component", "scenes/Splash.yaml", "      - type: Animator", "      - type: Animatr", "Animatr" },
        { "scene, unknown field", "scenes/Splash.yaml", "        sortingOrder: 5", "        sortingOrdr: 5", "sortingOrdr" },
        { "scene, unknown sprite", "scenes/Splash.yaml", "        sprite: logo_badge", "        sprite: logo_badg", "logo_badg" },
        { "scene, unknown object", "scenes/Consent.yaml", "        target: Policy", "        target: Polcy", "Polcy" },
        { "scene, wrong type of value", "scenes/Splash.yaml", "        sortingOrder: 5", "        sortingOrder: five", "five" },
        { "prefab", "prefabs/LoadingCanvas.yaml", "      - type: FadeScreen", "      - type: FadeScren", "FadeScren" },
        { "sprite", "sprites/star.svg", null, "<svg xmlns=\"http://www.w3.org/2000/svg\" wid", "" },
        { "sprite, broken below its root", "sprites/star.svg", null, "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"48\" height=\"48\">\n  <path d=\"M0 0\">\n</svg>\n", "malformed" },
        { "sprite, no size", "sprites/star.svg", null, "<svg xmlns=\"http://www.w3.org/2000/svg\">\n  <path d=\"M0 0\"/>\n</svg>\n", "" },
        { "sound", "sounds/click.yaml", "  - wave: sine", "  - wave: sinus", "sinus" },
        { "animation", "animations/alien_bob.yaml", "    property: LocalPosition", "    property: localPositon", "localPositon" },
        { "sprite collection", "sprites/collections/ui.yaml", "sprites: [play_up, play_down,", "sprites: [play_upp, play_down,", "play_upp" },
        { "materials", "materials.yaml", "BoxPink:     { color: \"#FF5FA2\" }", "BoxPink:     { color: \"#FF5FA\" }", "#FF5FA" },
        { "build list", "scenes/build.yaml", "  - { name: MainMenu, file: MainMenu.yaml }", "  - { name: MainMenu, file: MainMenus.yaml }", "MainMenus.yaml" },
        { "config", "config.yaml", "terms: pages/terms.html", "terms: [pages/terms.html", "never closed" },
        { "config, unknown key", "config.yaml", "terms: pages/terms.html", "term: pages/terms.html", "'term'" },
        { "scene holding binary data", "scenes/MainMenu.yaml", "  - name: Main Camera", "  - name: Main\u0000Camera", "binary" },
        { "sound recipe that is not text", "sounds/click.yaml", null, "\u0000\u0001garbage", "binary" },
    };

    /// <summary>A copy of the real assets in <paramref name="into"/> with <paramref name="file"/> broken (the start of a line replaced); returns the folder and the line broken.</summary>
    internal static (string Assets, int Line) Broken(TempFolder into, string file, string? line, string with)
    {
        var dir = into.In("assets");
        HostFixtures.CopyTree(HostFixtures.RepoAssetsDir, dir);
        var path = Path.Combine(dir, file);
        if (line == null)
        {
            File.WriteAllText(path, with);
            return (dir, 0);
        }
        var lines = File.ReadAllLines(path);
        // the first line that starts with the given text: that start is broken, the rest stays
        int at = Array.FindIndex(lines, l => l.StartsWith(line, StringComparison.Ordinal));
        Assert.True(at >= 0, $"{file} has no line starting \"{line}\"");
        lines[at] = with + lines[at][line.Length..];
        File.WriteAllLines(path, lines);
        return (dir, at + 1);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_broken_file_stops_the_start_with_its_file_line_and_reason(string what, string file, string? line, string with, string names)
    {
        using var folder = new TempFolder("bad-file");
        var (assets, brokenLine) = Broken(folder, file, line, with);
        var data = folder.Folder("data");
        var err = new StringWriter();
        int code = HeadlessProgram.Run(new GameOptions { AssetsDir = assets, DataDir = data, Frames = 5 }, HostFixtures.Game, err);
        var message = err.ToString().TrimEnd();
        Assert.True(code == ExitCodes.BadInput, $"{what}: exit {code}: {message}");
        Assert.DoesNotContain("\n", message);
        Assert.DoesNotContain("   at ", message);
        var m = Regex.Match(message, @"^(.+?):(\d+): (.+)$");
        Assert.True(m.Success, $"{what}: not file:line: message: {message}");
        Assert.EndsWith(Path.GetFileName(file), m.Groups[1].Value, StringComparison.Ordinal);
        if (brokenLine > 0) Assert.Equal(brokenLine, int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture));
        else Assert.True(int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture) >= 1, message);
        Assert.Contains(names, m.Groups[3].Value, StringComparison.Ordinal);
        // the start stopped before any scene was built: nothing of the game ran
        Assert.False(File.Exists(Path.Combine(data, SettingsStore.FileName)));
    }
}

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
        { "scene, an unboxing row naming no object of the scene", "scenes/Unboxing.yaml", "            holder: Part3", "            holder: Prat3", "no object named \"Prat3\"" },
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
        // a file made to exhaust the reader: refused at its line, or as a whole, in a moment
        { "scene nested 25,000 deep", "scenes/Splash.yaml", null, "scene: Splash\nobjects: " + Deep, "nested too deep" },
        { "scene far larger than any real one", "scenes/Splash.yaml", null, "scene: Splash\nobjects: []\n# " + new string('x', 5 << 20), "too large" },
        { "scene holding a text of 5 MB", "scenes/Splash.yaml", null, "scene: Splash\nobjects:\n  - name: \"" + new string('x', 5 << 20) + "\"\n", "too large" },
        { "sprite of 100,000 nested groups", "sprites/star.svg", null, Svg(DataMutationTests.Repeat("<g>", 100_000) + DataMutationTests.Repeat("</g>", 100_000)), "nested too deep" },
        // a sprite draws only what it holds
        { "sprite with a picture from a folder above", "sprites/star.svg", null, Svg("\n<image href=\"../../../../../../etc/hostname\" width=\"9\" height=\"9\"/>"), "the picture refers outside the assets folder" },
        { "sprite with a picture by an absolute name", "sprites/star.svg", null, Svg("\n<image xlink:href=\"/etc/hostname\" width=\"9\" height=\"9\"/>"), "the picture refers outside the assets folder" },
        { "sprite with a picture at a file: address", "sprites/star.svg", null, Svg("\n<image href=\"file:///etc/hostname\" width=\"9\" height=\"9\"/>"), "the picture refers outside the assets folder" },
        { "sprite with a fill from another file", "sprites/star.svg", null, Svg("\n<rect width=\"9\" height=\"9\" style=\"fill: url('/tmp/x.svg#g')\"/>"), "the picture refers outside the assets folder" },
        { "sprite with an entity naming a file", "sprites/star.svg", null, "<!DOCTYPE svg [<!ENTITY x SYSTEM \"file:///etc/passwd\">]>\n" + Svg("<text>&x;</text>"), "DOCTYPE" },
        { "font that is not one", "fonts/Quicksand-Bold.ttf", null, "not a font at all, just some words", "not a font this game can read" },
        // a number that sizes memory or work, beyond what any scene needs
        { "particles by the billion a second", "scenes/Assemble.yaml", "        emissionRate: 7", "        emissionRate: 2000000000", "ParticleSystem.emissionRate must be within 0 .. 10000" },
        { "a burst of a billion particles", "scenes/Assemble.yaml", "        bursts: [{ time: 0, count: 45 }]", "        bursts: [{ time: 0, count: 2000000000 }]", "bursts[0].count must be within 0 .. 10000" },
    };

    /// <summary>A picture around <paramref name="inside"/>.</summary>
    private static string Svg(string inside) =>
        "<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" width=\"48\" height=\"48\">" + inside + "</svg>\n";

    private static readonly string Deep = DataMutationTests.Repeat("[", 25_000) + DataMutationTests.Repeat("]", 25_000);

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
        // "file:line: reason", or "file: reason" for what concerns the whole file
        var m = Regex.Match(message, @"^([^:]+?)(?::(\d+))?: (.+)$");
        Assert.True(m.Success, $"{what}: not file:line: message: {message}");
        Assert.EndsWith(Path.GetFileName(file), m.Groups[1].Value, StringComparison.Ordinal);
        if (brokenLine > 0) Assert.Equal(brokenLine.ToString(System.Globalization.CultureInfo.InvariantCulture), m.Groups[2].Value);
        Assert.Contains(names, m.Groups[3].Value, StringComparison.Ordinal);
        // the start stopped before any scene was built: nothing of the game ran
        Assert.False(File.Exists(Path.Combine(data, SettingsStore.FileName)));
    }

    /// <summary>
    /// Files that pass every check of their own and break what game code or a button names: the start stops at the
    /// file and line that would have failed in play (the kind, the file, the start of the line, what it becomes, the
    /// file the message names, what it says).
    /// </summary>
    public static TheoryData<string, string, string, string, string, string> NamedByCode() => new()
    {
        { "the loading panel's prefab renamed", "prefabs/LoadingCanvas.yaml", "prefab: LoadingCanvas", "prefab: LoadingPanel", "Gallery.yaml", "Gallary spawns the prefab \"LoadingCanvas\", and no prefab file holds it" },
        { "the loading panel without its fading", "prefabs/LoadingCanvas.yaml", "      - type: FadeScreen", "      - type: AudioSource", "LoadingCanvas.yaml", "needs a FadeScreen on \"LoadingCanvas\"" },
        { "the loading panel's panel renamed", "prefabs/LoadingCanvas.yaml", "      - name: Panel", "      - name: Panels", "LoadingCanvas.yaml", "needs its child \"Panel/LoadingImg\"" },
        { "the loading panel's alien renamed", "prefabs/LoadingCanvas.yaml", "              - name: Image", "              - name: Alien", "LoadingCanvas.yaml", "needs its child \"Panel/LoadingImg/Image\"" },
        { "the build list without the menu", "scenes/build.yaml", "  - { name: MainMenu, file: MainMenu.yaml }", "", "Assemble.yaml", "loads the scene \"MainMenu\", and the build list (build.yaml) does not hold it" },
        { "the build list without the gallery", "scenes/build.yaml", "  - { name: Gallery, file: Gallery.yaml }", "", "Assemble.yaml", "loads the scene \"Gallery\"" },
        { "the consent's way on misspelt", "scenes/Consent.yaml", "        MainMenuSceneName: MainMenu", "        MainMenuSceneName: MainMenus", "Consent.yaml", "Policy.MainMenuSceneName names the scene \"MainMenus\"" },
        { "a button without its target", "scenes/Consent.yaml", "        targetObject: Policy", "        buttonDownSpriteId: -1", "Consent.yaml", "sends 'LetsPlay' and its 'targetObject' is not set" },
        { "a button's message misspelt", "scenes/Consent.yaml", "        messageName: LetsPlay", "        messageName: LetsPlai", "Consent.yaml", "sends 'LetsPlai' to \"Policy\", and nothing there receives it" },
        { "a click relay's message misspelt", "scenes/Unboxing.yaml", "                            ActionUpMethodCall: bt1", "                            ActionUpMethodCall: bt9", "Unboxing.yaml", "sends 'bt9' to \"scene_1\", and nothing there receives it" },
    };

    [Theory]
    [MemberData(nameof(NamedByCode))]
    public void What_code_and_buttons_name_is_checked_at_the_start(string what, string file, string line, string with, string reported, string says)
    {
        using var folder = new TempFolder("named-by-code");
        var (assets, _) = Broken(folder, file, line, with);
        var err = new StringWriter();
        int code = HeadlessProgram.Run(new GameOptions { AssetsDir = assets, DataDir = folder.Folder("data"), Frames = 5 }, HostFixtures.Game, err);
        var message = err.ToString().TrimEnd();
        Assert.True(code == ExitCodes.BadInput, $"{what}: exit {code}: {message}");
        var m = Regex.Match(message, @"^(.+?):(\d+): (.+)$");
        Assert.True(m.Success, $"{what}: not file:line: message: {message}");
        Assert.EndsWith(reported, m.Groups[1].Value, StringComparison.Ordinal);
        Assert.Contains(says, m.Groups[3].Value, StringComparison.Ordinal);
    }
}

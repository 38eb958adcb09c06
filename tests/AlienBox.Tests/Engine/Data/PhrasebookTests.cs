/*
 * Checks the translated strings from file to screen: loading and validating the per-language YAML,
 * picking a language at launch, switching it in play and fitting each text in the bundled font.
 * Tests of the strings alone load a Phrasebook from a folder, either a temporary one or the
 * repository's. Tests of the running game start from LoadConsent, which returns a World with the
 * consent scene loaded, and reach the static calls (SceneObject, Phrases, LanguageSwitch) within
 * World.Use(). A chosen language is kept in the data folder, so each world gets a folder of its
 * own unless the test is about remembering.
 */
using System.Reflection;
using AlienBox.Desktop;
using AlienBox.Engine;
using AlienBox.Engine.Hosting;
using AlienBox.Game;
using AlienBox.Tests.Fixtures;
using SkiaSharp;
using Xunit;

namespace AlienBox.Tests.Engine.Data;

public class PhrasebookTests
{
    /// <summary>
    /// Passed to LoadAll, because scene files name their component types and these are the
    /// assemblies to find them in. Each is reached through a type it holds.
    /// </summary>
    private static readonly Assembly[] GameAssemblies = { typeof(World).Assembly, typeof(LanguageSwitch).Assembly };
    private static readonly string Strings = Path.Combine(HostFixtures.RepoAssetsDir, "strings");

    [Theory]
    // a translation that lacks a key, has one English lacks, drops a placeholder, or no English at all
    [InlineData("en.yaml", "language: \"English\"\na: \"Hi {n}\"\nb: \"Bye\"\n", "de.yaml", "language: \"Deutsch\"\na: \"Hallo {n}\"\n", "de.yaml:1: 'b' is missing (the English is at en.yaml:3)")]
    [InlineData("en.yaml", "language: \"English\"\na: \"Hi\"\n", "de.yaml", "language: \"Deutsch\"\na: \"Hallo\"\nc: \"Extra\"\n", "de.yaml:3: 'c' is not among the English strings")]
    [InlineData("en.yaml", "language: \"English\"\na: \"Hi {n}\"\n", "fr.yaml", "language: \"Français\"\na: \"Salut\"\n", "fr.yaml:2: 'a' must hold the placeholders {n}")]
    [InlineData("de.yaml", "language: \"Deutsch\"\n", "fr.yaml", "language: \"Français\"\n", "en.yaml: the English strings are missing")]
    [InlineData("en.yaml", "language: \"English\"\na: \"\"\n", "de.yaml", "language: \"Deutsch\"\n", "en.yaml:2: 'a' has no text")]
    [InlineData("en.yaml", "language: \"English\"\n", "deu.yaml", "language: \"Deutsch\"\n", "two-letter code")]
    public void A_broken_strings_file_is_named_with_its_line(string f1, string t1, string f2, string t2, string expected)
    {
        using var tmp = new TempFolder("strings");
        tmp.Write(f1, t1);
        tmp.Write(f2, t2);
        var e = Assert.Throws<AssetError>(() => new Phrasebook().Load(tmp.Path));
        // The message carries the full path, so the temporary folder is cut off to leave
        // "de.yaml:1: ..." wherever the test runs. Contains is used because the last case expects
        // only a fragment.
        Assert.Contains(expected, e.Message.Replace(tmp.Path + Path.DirectorySeparatorChar, "", StringComparison.Ordinal));
    }

    [Fact]
    public void A_scene_text_that_names_no_string_stops_the_load_at_its_line()
    {
        using var tmp = new TempFolder("assets");
        // The whole asset tree is copied so that the repository's scene stays untouched and the
        // edit below is the only difference from assets that load.
        HostFixtures.CopyTree(HostFixtures.RepoAssetsDir, tmp.Path);
        var consent = tmp.In("scenes/Consent.yaml");
        var text = File.ReadAllText(consent);
        // The line is the count of line breaks before the text, plus one. If the scene no longer
        // holds that text, IndexOf gives -1 and the slice throws, so the test cannot go on with a
        // wrong line.
        int line = text[..text.IndexOf("text: consent.terms", StringComparison.Ordinal)].Count(c => c == '\n') + 1;
        File.WriteAllText(consent, text.Replace("text: consent.terms", "text: \"Terms\"", StringComparison.Ordinal));
        using var w = new World(new WorldOptions { AssetsDir = tmp.Path });
        var e = Assert.Throws<AssetError>(() => w.Assets.LoadAll(tmp.Path, GameAssemblies));
        Assert.Contains($"Consent.yaml:{line}: TextSprite.text \"Terms\" names no string", e.Message);
    }

    [Theory]
    [InlineData("de_DE.UTF-8", null, null, "de")]
    [InlineData("en_US.UTF-8", "fr_FR.UTF-8", null, "fr")]      // LC_MESSAGES before LANG
    [InlineData("en_US.UTF-8", "fr_FR", "pt_BR.UTF-8", "pt")]  // LC_ALL before both
    [InlineData("C", null, null, null)]
    [InlineData(null, null, null, null)]
    [InlineData("es", null, null, "es")]
    public void The_system_language_comes_from_the_locale_variables(string? lang, string? messages, string? all, string? expected)
    {
        // An unset variable is held as null, and a name outside these three also reads as null.
        // With all three set, as in the third case, LC_ALL gives "pt"; the value "C" names no
        // language and gives null.
        var vars = new Dictionary<string, string?> { ["LANG"] = lang, ["LC_MESSAGES"] = messages, ["LC_ALL"] = all };
        Assert.Equal(expected, SystemLanguage.FromVariables(n => vars.GetValueOrDefault(n)));
    }

    /// <summary>
    /// The caller owns the returned world and must dispose it. Use() ends before the return, so
    /// callers enter it again for static calls. The system language is passed in, which keeps the
    /// result independent of the machine running the tests.
    /// </summary>
    private static World LoadConsent(string? systemLanguage, string dataDir)
    {
        var w = new World(new WorldOptions { AssetsDir = HostFixtures.RepoAssetsDir, DataDir = dataDir, SystemLanguage = systemLanguage });
        using (w.Use())
        {
            w.Assets.LoadAll(HostFixtures.RepoAssetsDir, GameAssemblies);
            w.Scenes.LoadNow(w.Scenes.IndexOf("GDPR Consent Quendle"));
        }
        return w;
    }

    /// <summary>
    /// Reads the text as shown, after translation, and not the key in the scene file. It enters the
    /// world itself, so it works both inside and outside a caller's own Use().
    /// </summary>
    private static string Heading(World w)
    {
        using (w.Use()) return SceneObject.Named("Heading").Get<TextSprite>().shownText;
    }

    [Fact]
    public void A_first_launch_speaks_the_systems_language_and_the_chosen_one_is_remembered()
    {
        using var tmp = new TempFolder("lang");
        // a German system: the consent screen greets in German; an unknown one in English
        using (var de = LoadConsent("de", tmp.Folder("a"))) Assert.Equal("Hallo, liebe Eltern!", Heading(de));
        using (var xx = LoadConsent("ja", tmp.Folder("b"))) Assert.Equal("Hello, grown-ups!", Heading(xx));
        // a grown-up picks French in the corner: shown at once, and still French at the next launch on the German system
        var data = tmp.Folder("c");
        // The first world is disposed before the second opens on the same folder, so the second
        // starts from what the first left on disk.
        using (var first = LoadConsent("de", data))
        using (first.Use())
        {
            Assert.True(LanguageSwitch.Choose("fr"));
            Assert.Equal("Bonjour, les grands !", Heading(first));
            // An unknown code is refused with false and leaves the French choice standing.
            Assert.False(LanguageSwitch.Choose("xx"));
            Assert.Equal("fr", Phrases.Language);
        }
        // The system language is "de" again, so French here shows that a remembered choice goes
        // before the system's.
        using (var again = LoadConsent("de", data)) Assert.Equal("Bonjour, les grands !", Heading(again));
        Assert.Contains("\"Language\"", File.ReadAllText(Path.Combine(data, SettingsStore.FileName)));
    }

    [Fact]
    public void The_corner_row_goes_round_every_language()
    {
        using var tmp = new TempFolder("lang");
        using var w = LoadConsent(null, tmp.Folder("d"));
        using (w.Use())
        {
            var seen = new List<string>();
            // With no system language the game starts in English, so five steps pass through the
            // four others and end where they began.
            for (int i = 0; i < 5; i++) seen.Add(LanguageSwitch.Next());
            Assert.Equal(new[] { "de", "es", "fr", "pt", "en" }, seen);
        }
    }

    [Fact]
    public void A_page_opens_in_the_language_shown()
    {
        using var tmp = new TempFolder("lang");
        using var w = LoadConsent("pt", tmp.Folder("e"));
        using (w.Use())
        {
            var page = "file://" + Path.Combine(HostFixtures.RepoAssetsDir, "pages", "privacy.html");
            Assert.True(w.Web.Open(page));
            // The Portuguese page is found by putting the code before the extension: privacy.html
            // becomes privacy.pt.html. The last entry of Opened is the latest page.
            Assert.EndsWith("privacy.pt.html", w.Web.Opened[^1]);
            // The same address now opens the plain file, since the English page carries no code in
            // its name.
            Phrases.Use("en");
            Assert.True(w.Web.Open(page));
            Assert.EndsWith("privacy.html", w.Web.Opened[^1]);
        }
    }

    [Fact]
    public void The_bundled_font_has_every_letter_of_every_language()
    {
        var book = new Phrasebook();
        book.Load(Strings);
        using var raster = TextRaster.FromFile(Path.Combine(HostFixtures.RepoAssetsDir, "fonts", "Quicksand-Bold.ttf"));
        using var font = new SKFont(raster.Typeface, 40f);
        var missing = new List<string>();
        foreach (var lang in book.Languages)
            foreach (var (key, text) in book.All(lang))
            {
                // Line breaks are taken out first because they are not letters to draw and would
                // count as missing. Glyph 0 is what a font gives for a character it lacks.
                var glyphs = font.GetGlyphs(text.Replace("\n", "", StringComparison.Ordinal));
                for (int i = 0; i < glyphs.Length; i++)
                    if (glyphs[i] == 0) missing.Add($"{lang}.yaml {key}: '{text}'");
                Assert.True(raster.Measure(text, 40f).X > 0f, $"{lang} {key} lays out to nothing");
            }
        // A text lacking several letters is added once for each, so repeats are dropped.
        // Collecting before asserting names the gaps of every language in one run.
        Assert.Empty(missing.Distinct());
    }

    // from the label's left edge (x -430 on the corner's card) to 10 px short of the row's first button
    private const float CornerLabelSpace = 196f;

    /// <summary>
    /// Each row is one place where a string is drawn, so the advert titles have two: size 64 in 872
    /// pixels and size 34 in 420. Most widths are a box less its margins, as 300 - 2 * 24 = 252 for
    /// a consent button. They are typed here and not read from the scenes, so a change of layout
    /// must be repeated here, and a new string is checked only once it has a row.
    /// </summary>
    public static TheoryData<string, float, float> Spaces()
    {
        // the key (or its prefix), the letter size it is drawn at and the width it has, in logical pixels
        var d = new TheoryData<string, float, float>();
        // intro captions: words over a 790-pixel ribbon, clear of its round ends
        foreach (var k in new[] { "caption_intro", "caption_0", "caption_1", "caption_2", "caption_3", "caption_4", "caption_5" }) d.Add(k, 44f, 790f - 2 * 48f);
        // the parts: a 420-pixel ribbon
        foreach (var k in new[] { "caption_hair", "caption_face", "caption_arms", "caption_body", "caption_legs", "caption_ears" }) d.Add(k, 54f, 420f - 2 * 40f);
        // the consent card (760 wide) and its two pill buttons (300 wide)
        d.Add("consent.hello", 64f, 760f - 2 * 30f);
        foreach (var k in new[] { "consent.line1", "consent.line2", "consent.line3" }) d.Add(k, 34f, 760f - 2 * 16f);
        d.Add("consent.privacy", 34f, 300f - 2 * 24f);
        d.Add("consent.terms", 34f, 300f - 2 * 24f);
        // the gate: its question line and back button (the widest question, 9 + 9 = 18?)
        d.Add("gate.title", 40f, 700f);
        d.Add("gate.question", 40f, 700f);
        d.Add("gate.back", 34f, 220f - 2 * 16f);
        // the clue note's lines: the paper (740 wide)
        foreach (var k in new[] { "note.1", "note.2", "note.3", "note.4", "note.5" }) d.Add(k, 42f, 740f - 2 * 40f);
        // the advert card: title and text across the card, the banner's title and text in their boxes
        foreach (var k in new[] { "ads.1.title", "ads.2.title", "ads.3.title" }) { d.Add(k, 64f, 920f - 48f); d.Add(k, 34f, 420f); }
        foreach (var k in new[] { "ads.1.text", "ads.2.text", "ads.3.text", "ads.default.text" }) { d.Add(k, 34f, 920f - 48f); d.Add(k, 26f, 660f); }
        d.Add("ads.label", 28f, 250f - 24f);
        d.Add("ads.tag", 28f, 72f - 12f);
        d.Add("ads.message", 30f, 920f - 330f);
        d.Add("ads.video", 30f, 920f - 330f);
        // the grown-ups' corner: its heading, the rows' labels up to the row's first button, each language's
        // own name between the language row's arrows, and the start-over button's three words on its pill
        d.Add("corner.title", 46f, 800f);
        foreach (var k in new[] { "corner.music", "corner.effects", "corner.language" }) d.Add(k, 38f, CornerLabelSpace);
        d.Add(Phrasebook.NameKey, 40f, 420f - 2 * 16f);
        foreach (var k in new[] { "corner.startOver", "corner.sure", "corner.done" }) d.Add(k, 34f, 380f - 2 * 24f);
        return d;
    }

    [Theory]
    [MemberData(nameof(Spaces))]
    public void Every_string_fits_its_space_in_every_language(string key, float fontSize, float width)
    {
        var book = new Phrasebook();
        book.Load(Strings);
        // Checked first so that a renamed or removed key fails under its own name, before any
        // lookup.
        Assert.True(book.Has(key), key);
        using var raster = TextRaster.FromFile(Path.Combine(HostFixtures.RepoAssetsDir, "fonts", "Quicksand-Bold.ttf"));
        var wide = new List<string>();
        foreach (var lang in book.Languages)
        {
            // Placeholders get the widest values they are tested with, since measuring "{typed}"
            // itself would give a false width. Texts without placeholders pass through unchanged.
            var text = book.In(lang, key).Replace("{a}", "9", StringComparison.Ordinal).Replace("{b}", "9", StringComparison.Ordinal).Replace("{typed}", "18?", StringComparison.Ordinal);
            var w = raster.Measure(text, fontSize).X;
            // A text exactly as wide as its space still fits. Failures are gathered so that one
            // run lists each language that is too wide.
            if (w > width) wide.Add(FormattableString.Invariant($"{lang}: '{text}' is {w:0} px, {width:0} px wide"));
        }
        Assert.True(wide.Count == 0, string.Join("; ", wide));
    }
}

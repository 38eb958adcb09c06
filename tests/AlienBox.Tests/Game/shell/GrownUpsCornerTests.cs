/*
 * Plays the grown-ups' corner by tapping its buttons and checks the result in the mixed sound, in
 * the words on screen, in the log and in the settings file. Menu starts a run and waits out the
 * slide-in, OpenCorner answers the gate, and Stored reads the file from disk. A second run on the
 * same folder plays the next launch, after the first has been disposed. Layout, at the end,
 * measures rectangles on the logical screen for the test of the buttons' sizes and places.
 */
using System.Numerics;
using System.Text.Json;
using AlienBox.Engine;
using AlienBox.Engine.Hosting;
using AlienBox.Game;
using AlienBox.Tests.Fixtures;

namespace AlienBox.Tests.Game.shell;

/// <summary>The grown-ups' corner of the main menu, behind the parental gate, played through the real input path.</summary>
public class GrownUpsCornerTests
{
    private static string Script => Path.Combine(HostFixtures.RepoAssetsDir, "..", "tests", "scripts", "grown-ups-corner.txt");
    private static string LanguageScript => Path.Combine(HostFixtures.RepoAssetsDir, "..", "tests", "scripts", "grown-ups-language.txt");

    /// <summary>
    /// Starting at the menu passes over the splash and the consent. Settings a test wants must be
    /// in the folder before this is called, and the caller disposes the run.
    /// </summary>
    private static GameRun Menu(string data)
    {
        var g = new GameRun(data, null, "--scene", "MainMenu");
        Assert.True(g.RunUntilScene("MainMenu", 30));
        g.Step(90); // the menu has slid in
        return g;
    }

    /// <summary>
    /// The element is cloned because its document is disposed on return. A missing key gives the
    /// default element, whose ValueKind is Undefined; the start-over test relies on that, while
    /// GetInt32 on it throws.
    /// </summary>
    private static JsonElement Stored(string data, string key)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, SettingsStore.FileName)));
        return doc.RootElement.TryGetProperty(key, out var v) ? v.Clone() : default;
    }

    /// <summary>The level of the music alone, over one whole loop, in dBFS.</summary>
    private static double MusicDb(GameRun g)
    {
        var music = SoundManager.instance!.musicSource!;
        // Only the music is left audible, so the figure is not touched by whatever else plays.
        // Afterwards every source is unmuted, whatever it was before the call.
        foreach (var s in g.World.Audio.Sources) s.mute = s != music;
        g.World.Step(); // the engine's frame itself: it runs on after a script has ended
        // One whole loop holds the same sound wherever it begins, so two measurements can be
        // compared.
        var db = MixMeter.Db(MixMeter.Rms(MixMeter.Mix(g.World, music.clip!.length)));
        foreach (var s in g.World.Audio.Sources) s.mute = false;
        return db;
    }

    /// <summary>The level of an effect alone, over one whole loop of the flying friend's hum on the effects source, in dBFS.</summary>
    private static double EffectsDb(GameRun g)
    {
        var efx = SoundManager.instance!.efxSource!;
        var hum = SoundManager.instance.FlyObject!;
        foreach (var s in g.World.Audio.Sources) s.mute = s != efx;
        efx.clip = hum;
        efx.loop = true;
        // With the source itself at full, the difference between two measurements comes from the
        // effects level that was set.
        efx.volume = 1f;
        efx.Play();
        g.World.Step();
        // The first tenth of a second is mixed and thrown away, so the start of the sound stays
        // out of the figure.
        MixMeter.Mix(g.World, 0.1);
        var db = MixMeter.Db(MixMeter.Rms(MixMeter.Mix(g.World, hum.length)));
        efx.Stop();
        foreach (var s in g.World.Audio.Sources) s.mute = false;
        return db;
    }

    /// <summary>The gate passed with its answer, tapped on its keys.</summary>
    private static void OpenCorner(GameRun g)
    {
        g.Tap("GrownUps");
        var gate = g.Find("ParentalGate").Get<ParentalGate>();
        Assert.True(gate.IsAsking);
        g.Tap("Digit" + gate.Answer / 10, 2);
        g.Tap("Digit" + gate.Answer % 10, 2);
        Assert.True(g.Find("Corner").Get<GrownUpsCorner>().IsOpen);
    }

    [Fact]
    public void The_volumes_a_grown_up_sets_are_stored_heard_in_the_mix_and_kept_at_the_next_launch()
    {
        // Levels of a run without stored settings, where both volumes are full. They are the
        // reference: the clips' own loudness cancels out in the differences below.
        double musicFull, effectsFull;
        using (var data = new TempFolder("game-data"))
        using (var fresh = Menu(data.Path))
        {
            musicFull = MusicDb(fresh);
            effectsFull = EffectsDb(fresh);
        }

        using var kept = new TempFolder("game-data");
        using (var g = new GameRun(kept.Path, Script, "--scene", "MainMenu"))
        {
            while (g.Host.Status == HostStatus.Running && g.Host.Frames < 60 * 60) g.Step();
            Assert.True(g.Host.Status == HostStatus.ScriptEnded, g.Host.Failure);
            Assert.Equal(70, Stored(kept.Path, SoundLevels.MusicKey).GetInt32());
            Assert.Equal(50, Stored(kept.Path, SoundLevels.EffectsKey).GetInt32());
            // A volume of 0.7 changes the level by 20 log10(0.7), about -3.1 dB, and 0.5 by about
            // -6.0 dB; the comparison is made to one decimal.
            Assert.Equal(20 * Math.Log10(0.7), MusicDb(g) - musicFull, 1);
            Assert.Equal(20 * Math.Log10(0.5), EffectsDb(g) - effectsFull, 1);
        }

        // No script here: the levels can only come from the settings file.
        using (var g = Menu(kept.Path))
        {
            Assert.Equal(20 * Math.Log10(0.7), MusicDb(g) - musicFull, 1);
            Assert.Equal(20 * Math.Log10(0.5), EffectsDb(g) - effectsFull, 1);
            // the menu's sound switch still silences everything, and brings the set levels back
            g.Tap("Sound", 40);
            MixMeter.Mix(g.World, 0.02);
            Assert.Equal(0, MixMeter.Peak(MixMeter.Mix(g.World, 0.5)));
            g.Tap("Sound", 40);
            Assert.False(g.World.Audio.Muted);
            Assert.Equal(20 * Math.Log10(0.7), MusicDb(g) - musicFull, 1);
            Assert.DoesNotContain(g.Log, GameLog.IsFault);
        }
    }

    [Fact]
    public void The_levels_stop_at_nothing_and_at_full_and_each_step_is_ten_percent()
    {
        using var data = new TempFolder("game-data");
        using var g = Menu(data.Path);
        OpenCorner(g);
        // Ten taps go from 100 to 0 percent and two more push against the end. If those were
        // counted below zero, the one tap up that follows would not reach 10 percent.
        for (int i = 0; i < 12; i++) g.Tap("MusicDown", 2);
        Assert.Equal(0f, Speakers.MusicVolume);
        Assert.Equal("0 %", g.Find("MusicLevel").Get<CanvasText>().text);
        g.Tap("MusicUp", 2);
        Assert.Equal(0.1f, Speakers.MusicVolume, 4);
        for (int i = 0; i < 3; i++) g.Tap("EffectsUp", 2);
        Assert.Equal(1f, Speakers.EffectsVolume);
        Assert.Equal(10, Stored(data.Path, SoundLevels.MusicKey).GetInt32());
        Assert.Equal(100, Stored(data.Path, SoundLevels.EffectsKey).GetInt32());
        // A step of the bar counts as lit when its alpha is over 0.5; at 10 percent just one is.
        var lit = g.Find("Corner").Get<GrownUpsCorner>().musicBar.Count(step => step.color.a > 0.5f);
        Assert.Equal(1, lit);
    }

    [Fact]
    public void The_corner_is_behind_the_gate_and_covers_the_menu_while_it_is_open()
    {
        using var data = new TempFolder("game-data");
        using var g = Menu(data.Path);
        var corner = g.Find("Corner").Get<GrownUpsCorner>();
        var gate = g.Find("ParentalGate").Get<ParentalGate>();
        g.Tap("GrownUps");
        Assert.True(gate.IsAsking);
        // a child's wrong answer opens nothing and asks again; the play button behind the gate reaches nothing
        int wrong = gate.Answer == 11 ? 12 : 11;
        // The wrong answer is 11, or 12 when 11 is right, so it has two digits and cannot match by
        // chance.
        g.Tap("Digit" + wrong / 10, 2);
        g.Tap("Digit" + wrong % 10, 2);
        Assert.False(corner.IsOpen);
        Assert.True(gate.IsAsking);
        g.Tap("Play");
        Assert.Equal("MainMenu", g.Scene);
        g.Tap("GateClose");
        Assert.False(gate.IsAsking);

        OpenCorner(g);
        // Play and Sound belong to the menu under the open corner; if a tap went through, the
        // scene or the mute would show it after the 30 frames.
        g.Tap("Play");
        g.Tap("Sound");
        g.Step(30);
        Assert.Equal("MainMenu", g.Scene);
        Assert.False(g.World.Audio.Muted);
        g.Tap("Privacy");
        // Assert.Single returns the matching line and fails on a second one, so the page was
        // opened once.
        Assert.EndsWith("/assets/pages/privacy.html", Assert.Single(g.Log, l => l.StartsWith("Open URL: ", StringComparison.Ordinal)));
        g.Tap("CornerClose");
        Assert.False(corner.IsOpen);
        g.Tap("Play", 1);
        Assert.True(g.RunUntilScene("scene_1", 30));
    }

    [Fact]
    public void On_a_computer_that_cannot_open_pages_the_privacy_notice_opens_in_the_game_s_page_view_over_the_corner()
    {
        using var data = new TempFolder("game-data");
        using var g = Menu(data.Path);
        // Refusing to start a process sends the page to the game's own view; this has to be set
        // before Privacy is tapped.
        g.World.Web.StartProcess = _ => false; // no opener installed
        OpenCorner(g);
        g.Tap("Privacy");
        var view = g.Find("PageView").Get<PageView>();
        Assert.True(view.IsShowing);
        Assert.Contains("Privacy notice", view.body!.text);
        g.Tap("PageClose");
        Assert.False(view.IsShowing);
        Assert.True(g.Find("Corner").Get<GrownUpsCorner>().IsOpen);
        Assert.DoesNotContain(g.Log, GameLog.IsFault);
    }

    [Fact]
    public void A_child_hammering_one_key_never_gets_past_the_gate()
    {
        // a five-year-old taps the same key over and over: each pair of taps answers a fresh sum, and a sum
        // whose answer is that key twice (5 + 6 = 11 and "1", "1") would let the child in; no other key
        // twice is a sum of two numbers from 5 to 9
        using var data = new TempFolder("game-data");
        using var g = Menu(data.Path);
        var gate = g.Find("ParentalGate").Get<ParentalGate>();
        g.Tap("GrownUps");
        // Of the 25 ordered pairs of numbers from 5 to 9, two add up to 11 (5 + 6 and 6 + 5).
        // Drawn evenly, that would come up about five times in 60 tries, so the loop is long
        // enough to meet it.
        for (int pair = 1; pair <= 60; pair++)
        {
            g.Tap("Digit1", 2);
            g.Tap("Digit1", 2);
            // The wait that follows is the rest in frames at 60 a second, plus one because the
            // cast drops a fraction. Without it the next pair could fall into the rest.
            Assert.True(gate.IsAsking, $"the key 1 tapped {pair} times twice opened the gate");
            // the rest after a wrong answer passes, and the next pair answers the next sum
            g.Step((int)(ParentalGate.WrongRestSeconds * 60) + 1);
        }
        Assert.False(g.Find("Corner").Get<GrownUpsCorner>().IsOpen);
    }

    [Fact]
    public void Start_over_wants_a_second_tap_then_forgets_the_outfit_and_the_consent_and_keeps_the_volumes()
    {
        using var data = new TempFolder("game-data");
        // Written before the launch. The consent and the outfit are what a start-over removes; the
        // sound switch and the volume must outlive it.
        File.WriteAllText(Path.Combine(data.Path, SettingsStore.FileName),
            "{\"GDPR\": 1, \"Sound\": 1, \"MusicVolume\": 40, \"Outfit\": \"1|crown 2\"}");
        using (var g = Menu(data.Path))
        {
            Assert.True(g.Find("Child Alien").IsShownInScene);
            OpenCorner(g);
            var label = g.Find("StartOver").Transform.Child("Label").Object.Get<CanvasText>();
            g.Tap("StartOver");
            Assert.Equal("Tap again: sure?", label.shownText);
            // The outfit is still in the file: the first tap only asks.
            Assert.Equal("1|crown 2", Stored(data.Path, Outfit.Key).GetString());
            // left alone, it forgets the first tap
            g.Step((int)(GrownUpsCorner.ConfirmSeconds * 60) + 10);
            // The wait was ConfirmSeconds plus 10 frames. With the first tap forgotten, the next
            // one asks again, and only the one after it confirms.
            Assert.Equal("Start over", label.shownText);
            g.Tap("StartOver");
            g.Tap("StartOver");
            Assert.Equal("Done: a fresh start", label.shownText);
            // Undefined means the key is gone from the file; a stored null would read as Null.
            Assert.Equal(JsonValueKind.Undefined, Stored(data.Path, Outfit.Key).ValueKind);
            Assert.Equal(JsonValueKind.Undefined, Stored(data.Path, "GDPR").ValueKind);
            Assert.Equal(40, Stored(data.Path, SoundLevels.MusicKey).GetInt32());
            Assert.Equal(1, Stored(data.Path, SoundButtonKey).GetInt32());
            Assert.False(g.Find("Child Alien").IsShownInScene);
            Assert.Single(g.Log, l => l.StartsWith("Start over: ", StringComparison.Ordinal));
        }
        // the next launch asks for the grown-ups' notice again
        using (var g = new GameRun(data.Path))
            Assert.True(g.RunUntilScene("GDPR Consent Quendle", 400), g.Scene);
    }

    private static int LanguageLines(GameRun g) => g.Log.Count(l => l.StartsWith("Language: ", StringComparison.Ordinal));

    [Fact]
    public void The_language_a_grown_up_picks_shows_at_once_goes_round_both_ways_and_is_kept_at_the_next_launch()
    {
        using var data = new TempFolder("game-data");
        // English to begin with, whatever this computer's own language
        File.WriteAllText(Path.Combine(data.Path, SettingsStore.FileName), "{\"GDPR\": 1, \"Language\": \"en\"}");
        using (var g = new GameRun(data.Path, LanguageScript, "--scene", "MainMenu"))
        {
            while (g.Host.Status == HostStatus.Running && g.Host.Frames < 60 * 60) g.Step();
            Assert.True(g.Host.Status == HostStatus.ScriptEnded, g.Host.Failure);
            // the start's own line, then one for each of the three taps (a quick one too)
            Assert.Equal(1 + 3, LanguageLines(g));
            Assert.Equal("pt", Stored(data.Path, LanguageSwitch.Key).GetString());
            Assert.DoesNotContain(g.Log, GameLog.IsFault);
        }
        using (var g = Menu(data.Path))
        {
            Assert.Equal("pt", Phrases.Language);
            OpenCorner(g);
            Assert.Equal("Português", g.Find("LanguageName").Get<CanvasText>().shownText);
            // on from the last language round to the first; two quick taps are two steps, each once
            g.Tap("LanguageNext", 0);
            // From "pt", the last, the first tap wraps to the start of the list and the second
            // moves on to "de". If the quick taps were merged or doubled, the language or the
            // number of lines would differ.
            g.Tap("LanguageNext", 2);
            Assert.Equal("de", Phrases.Language);
            Assert.Equal("Für Erwachsene", g.Find("Heading").Get<CanvasText>().shownText);
            Assert.Equal(1 + 2, LanguageLines(g));
            Assert.Equal("de", Stored(data.Path, LanguageSwitch.Key).GetString());
        }
    }

    private const string SoundButtonKey = SoundSwitch.Key;

    /// <summary>
    /// The columns are a label, the JSON text put in as the music level, the volume expected and
    /// whether the log mentions it. 75 lies between the steps and becomes 80 percent, 137 is cut to
    /// full and -5 to nothing. A word falls back to full with a line in the log, a flag also to
    /// full but without one.
    /// </summary>
    public static TheoryData<string, string, float, bool> StoredLevels() => new()
    {
        { "none", "", 1f, false },
        { "a level", "40", 0.4f, false },
        { "nothing", "0", 0f, false },
        { "between the steps", "75", 0.8f, true },
        { "above full", "137", 1f, true },
        { "below nothing", "-5", 0f, true },
        { "a word", "\"loud\"", 1f, true },
        { "a flag (reads as none)", "true", 1f, false },
    };

    [Theory]
    [MemberData(nameof(StoredLevels))]
    public void A_stored_level_that_is_no_level_is_read_as_the_nearest_one_and_said_once(string what, string json, float level, bool said)
    {
        using var data = new TempFolder("game-data");
        // The text goes in as it is, so a word brings its own quotes. "40" gives {"GDPR": 1,
        // "MusicVolume": 40}; an empty text leaves the key out.
        var value = json.Length == 0 ? "" : ", \"" + SoundLevels.MusicKey + "\": " + json;
        File.WriteAllText(Path.Combine(data.Path, SettingsStore.FileName), "{\"GDPR\": 1" + value + "}");
        using var g = Menu(data.Path);
        Assert.True(Math.Abs(level - Speakers.MusicVolume) < 1e-4f, $"{what}: {Speakers.MusicVolume}");
        Assert.Equal(1f, Speakers.EffectsVolume);
        Assert.Equal(said ? 1 : 0, g.Log.Count(l => l.StartsWith("Sound levels: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_grown_ups_button_and_the_corner_s_targets_are_large_on_screen_and_clear_of_the_banner_and_the_menu_s_buttons()
    {
        using var data = new TempFolder("game-data");
        using var g = Menu(data.Path);
        var button = Layout.OnScreen(g.Find("GrownUps"));
        Layout.AssertTarget("GrownUps", button);
        foreach (var name in new[] { "Play", "Sound", "Title", "Alien-1", "Alien-2", "Alien-3" })
            Layout.AssertApart("GrownUps", button, name, Layout.OnScreen(g.Find(name)));

        OpenCorner(g);
        var targets = new[] { "MusicDown", "MusicUp", "EffectsDown", "EffectsUp", "LanguagePrevious", "LanguageNext", "StartOver", "Privacy", "CornerClose" };
        var rects = targets.ToDictionary(t => t, t => g.Find(t).Get<Image>().screenRect);
        foreach (var (name, rect) in rects)
        {
            Layout.AssertTarget(name, rect);
            foreach (var (other, otherRect) in rects)
                if (other != name) Layout.AssertApart(name, rect, other, otherRect);
        }
        // the rows' words keep clear of every button: their spaces are the ones the strings are measured against
        var card = g.Find("CornerPanel").Transform.Child("Card");
        foreach (var name in new[] { "Heading", "Music/Label", "Music/MusicLevel", "Effects/Label", "Effects/EffectsLevel", "Language/Label", "Language/LanguageName" })
        {
            var rect = card.Child(name).Object.Get<CanvasText>().screenRect;
            // y grows upwards from the bottom, so the banner begins at 720 - 60 = 660.
            Assert.True(rect.yMax <= 720 - Layout.Banner, $"{name} at {rect} is under the banner");
            foreach (var (other, otherRect) in rects) Layout.AssertApart(name, rect, other, otherRect);
        }
    }
}

/// <summary>Where things are on the logical screen (1280 x 720, origin bottom-left), and the rules a child's target keeps.</summary>
internal static class Layout
{
    /// <summary>The advertising banner is the top 60 px.</summary>
    public const float Banner = 60f;

    /// <summary>The screen rectangle of an object's renderers, through the camera that draws it.</summary>
    public static ScreenRect OnScreen(SceneObject o)
    {
        var found = new List<Renderer>();
        o.GetAllBelow(found);
        var cam = o.OwnerWorld.Cameras.CameraFor(o) ?? Cameras.Main!;
        // Starting from the opposite extremes, the first point sets both corners. An object
        // without renderers leaves them as they are and gives a negative width, so the object
        // measured needs something drawn.
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        foreach (var r in found)
        {
            var b = r.bounds;
            // Two opposite corners are enough only while the camera does not turn the box on the
            // screen.
            foreach (var c in new[] { b.min, b.max })
            {
                var p = cam.WorldToScreenPoint(c);
                lo = Vector2.Min(lo, new Vector2(p.X, p.Y));
                hi = Vector2.Max(hi, new Vector2(p.X, p.Y));
            }
        }
        return new ScreenRect(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y);
    }

    /// <summary>At least 64 px across, whole on the screen and below the banner.</summary>
    public static void AssertTarget(string name, ScreenRect r)
    {
        Assert.True(r.width >= 64 && r.height >= 64, $"{name} is only {r.width:0} x {r.height:0} px");
        Assert.True(r.x >= 0 && r.xMax <= 1280 && r.y >= 0 && r.yMax <= 720 - Banner, $"{name} at {r} is off screen or under the banner");
    }

    public static void AssertApart(string name, ScreenRect a, string other, ScreenRect b)
    {
        // Rectangles overlap only when they do so on both axes. The comparisons are strict, so one
        // ending at x = 100 and another starting at 100 are apart.
        bool overlap = a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;
        Assert.False(overlap, $"{name} at {a} overlaps {other} at {b}");
    }
}

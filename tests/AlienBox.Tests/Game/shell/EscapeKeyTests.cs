/*
 * Checks that Escape closes the topmost panel alone and has the same effects as that panel's close
 * button. The theory plays whole scripts from a text file and reads the outcome from the host's
 * status; the other tests feed the key themselves and advance frame by frame. A fed key takes
 * effect in a later Step, so the checks of a panel come after one. Where a page must open inside
 * the game, StartProcess is first made to return false.
 */
using AlienBox.Engine;
using AlienBox.Engine.Hosting;
using AlienBox.Game;
using AlienBox.Tests.Fixtures;

namespace AlienBox.Tests.Game.shell;

/// <summary>
/// The Escape key closes the panel open on top, as that panel's way back does, through the real input path:
/// the key step of a script, or the input feed.
/// </summary>
public class EscapeKeyTests
{
    private const string Consent = "GDPR Consent Quendle";
    // headless runs are seeded with 0: the gate's first sum is 7 + 6
    private const string MenuCorner = "expect-scene MainMenu 5|wait 1.2|tap GrownUps|wait 0.3|tap Digit1|tap Digit3|expect CornerPanel active";

    /// <summary>
    /// Each row gives a label, the scene to start in, whether the opener is refused, and the steps
    /// joined by "|". Several rows press Escape once more with nothing open and then use a button,
    /// to show that the extra press neither leaves the scene nor blocks the taps. In the row for a
    /// wrong answer the sum is 13 and the keys make 11.
    /// </summary>
    [Theory]
    [InlineData("nothing open on the menu", "MainMenu", false,
        "expect-scene MainMenu 5|wait 1.2|key escape|frames 3|expect-scene MainMenu 0|expect Gate inactive|expect CornerPanel inactive|expect Page inactive|tap GrownUps|wait 0.3|expect Gate active")]
    [InlineData("nothing open on the consent screen", Consent, false,
        "expect-scene \"" + Consent + "\" 5|key escape|key escape|frames 3|expect-scene \"" + Consent + "\" 0|expect Gate inactive|expect Page inactive|tap LetPlay|expect-scene MainMenu 3")]
    [InlineData("the gate on the consent screen", Consent, false,
        "expect-scene \"" + Consent + "\" 5|tap PrivacyPolicy|wait 0.3|expect Gate active|key escape|expect Gate inactive|expect Page inactive|key escape|frames 3|expect-scene \"" + Consent + "\" 0|tap TermsAndCondition|wait 0.3|expect Gate active")]
    [InlineData("the gate resting after a wrong answer", "MainMenu", false,
        "expect-scene MainMenu 5|wait 1.2|tap GrownUps|wait 0.3|tap Digit1|tap Digit1|expect Gate active|key escape|expect Gate inactive|expect CornerPanel inactive")]
    [InlineData("the corner", "MainMenu", false,
        MenuCorner + "|key escape|expect CornerPanel inactive|key escape|frames 3|expect-scene MainMenu 0|tap Play|expect-scene scene_1 3")]
    [InlineData("two panels, two Escapes: the page view over the corner", "MainMenu", true,
        MenuCorner + "|tap Privacy|wait 0.3|expect Page active|key escape|expect Page inactive|expect CornerPanel active|key escape|expect CornerPanel inactive|expect Gate inactive")]
    [InlineData("the page view on the consent screen", Consent, true,
        "expect-scene \"" + Consent + "\" 5|tap PrivacyPolicy|wait 0.3|tap Digit1|tap Digit3|expect Page active|key escape|expect Page inactive|expect Gate inactive|tap LetPlay|expect-scene MainMenu 3")]
    public void Escape_closes_the_panel_on_top_and_only_that_one(string what, string scene, bool noOpener, string steps)
    {
        using var folder = new TempFolder("escape");
        var script = Path.Combine(folder.Path, "escape.txt");
        // The script holds one step per line: "key escape|frames 3" becomes two lines.
        File.WriteAllText(script, steps.Replace('|', '\n'));
        using var g = new GameRun(null, script, "--scene", scene);
        if (noOpener) g.World.Web.StartProcess = _ => false; // the pages open in the game's own view
        while (g.Host.Status == HostStatus.Running && g.Host.Frames < 60 * 60) g.Step();
        // The loop gives up after 3600 frames. A script still running then, or stopped by a failed
        // step, has another status than ScriptEnded and fails here with its label.
        Assert.True(g.Host.Status == HostStatus.ScriptEnded, what + ": " + g.Host.Failure);
    }

    /// <summary>
    /// Gives a run on the main menu with the corner already open; the caller disposes it.
    /// </summary>
    private static GameRun CornerOpen(bool noOpener = false)
    {
        var g = new GameRun(null, null, "--scene", "MainMenu");
        if (noOpener) g.World.Web.StartProcess = _ => false;
        Assert.True(g.RunUntilScene("MainMenu", 30));
        g.Step(90);
        g.Tap("GrownUps");
        var gate = g.Find("ParentalGate").Get<ParentalGate>();
        // The answer is read from the gate, so no sum is assumed: 13 gives 13 / 10 = 1 and 13 % 10
        // = 3. It must have two digits, as sums of two numbers from 5 to 9 do (10 to 18).
        g.Tap("Digit" + gate.Answer / 10, 2);
        g.Tap("Digit" + gate.Answer % 10, 2);
        Assert.True(g.Find("Corner").Get<GrownUpsCorner>().IsOpen);
        return g;
    }

    /// <summary>The clips a source plays over the next frames.</summary>
    private static List<string> Played(GameRun g, AudioSource source, int frames)
    {
        // Each name is kept once, in the order first heard, so a clip that lasts over several
        // frames does not count twice. Stepping comes before looking: input fed before the call
        // takes effect in here.
        var clips = new List<string>();
        for (int f = 0; f < frames; f++)
        {
            g.Step();
            for (int i = 0; i < source.ShotCount; i++)
                if (!clips.Contains(source.Shots[i].Clip.Name)) clips.Add(source.Shots[i].Clip.Name);
        }
        return clips;
    }

    [Theory]
    [InlineData("ParentalGate", "GateClose")]
    [InlineData("PageView", "PageClose")]
    public void Escape_sounds_and_logs_as_the_way_back_does(string owner, string back)
    {
        (List<string> Sounds, List<string> Lines) Close(bool byKey)
        {
            using var g = new GameRun(null, null, "--scene", Consent);
            g.World.Web.StartProcess = _ => false;
            Assert.True(g.RunUntilScene(Consent, 30));
            g.Step(30);
            g.Tap("PrivacyPolicy");
            // Behind the privacy button the gate comes first; only the page view's row has to
            // answer it.
            if (owner == "PageView")
            {
                var gate = g.Find("ParentalGate").Get<ParentalGate>();
                g.Tap("Digit" + gate.Answer / 10, 2);
                g.Tap("Digit" + gate.Answer % 10, 30);
                Assert.True(g.Find("PageView").Get<PageView>().IsShowing);
            }
            var source = g.Find(owner).Get<AudioSource>();
            // Lines logged while opening are left out of the comparison.
            int logged = g.Log.Count;
            if (byKey) g.World.Input.Feed.PressKey(Key.Escape);
            else
            {
                var p = g.Host.ScreenPointOf(g.Find(back))!.Value;
                // The pointer first rests on the button, then presses. The release is left for the
                // first frame of Played, just as the key is, so both closes are heard from the
                // same point.
                g.Host.SetMouse(p, false); g.Step();
                g.Host.SetMouse(p, true); g.Step();
                g.Host.SetMouse(p, false);
            }
            var sounds = Played(g, source, 3);
            Assert.False(g.Find(back).IsShownInScene);
            return (sounds, g.Log.Skip(logged).ToList());
        }

        var tapped = Close(byKey: false);
        var keyed = Close(byKey: true);
        // Without this, two silent closes would compare as equal.
        Assert.NotEmpty(tapped.Sounds);
        Assert.Equal(tapped.Sounds, keyed.Sounds);
        Assert.Equal(tapped.Lines, keyed.Lines);
    }

    [Fact]
    public void Two_Escapes_fed_before_one_frame_close_the_page_view_then_the_corner_a_frame_apart()
    {
        using var g = CornerOpen(noOpener: true);
        g.Tap("Privacy");
        var view = g.Find("PageView").Get<PageView>();
        var corner = g.Find("Corner").Get<GrownUpsCorner>();
        Assert.True(view.IsShowing);
        g.World.Input.Feed.PressKey(Key.Escape);
        g.World.Input.Feed.PressKey(Key.Escape);
        g.Step();
        // One Step has used only the first press; had it used both, the corner would be closed by
        // now as well.
        Assert.False(view.IsShowing);
        Assert.True(corner.IsOpen);
        g.Step();
        Assert.False(corner.IsOpen);
        // the menu behind takes taps again
        g.Tap("Play", 1);
        Assert.True(g.RunUntilScene("scene_1", 30));
    }

    [Fact]
    public void Escape_drops_a_pending_start_over_and_forgets_nothing()
    {
        using var g = CornerOpen();
        // A value that a start-over would remove, so that its survival can be checked at the end.
        StoredSettings.SetInt("GDPR", 1);
        var corner = g.Find("Corner").Get<GrownUpsCorner>();
        g.Tap("StartOver", 2);
        Assert.Equal("corner.sure", corner.startOverLabel!.text);
        g.World.Input.Feed.PressKey(Key.Escape);
        g.Step(2);
        Assert.False(corner.IsOpen);
        // opened again at once, the first tap asks again: the confirmation went with the panel
        g.Tap("GrownUps");
        var gate = g.Find("ParentalGate").Get<ParentalGate>();
        g.Tap("Digit" + gate.Answer / 10, 2);
        g.Tap("Digit" + gate.Answer % 10, 2);
        Assert.True(corner.IsOpen);
        // Had the first tap still counted, this one would confirm it: the label would change and
        // the consent would be gone.
        g.Tap("StartOver", 2);
        Assert.Equal("corner.sure", corner.startOverLabel!.text);
        Assert.Equal(1, StoredSettings.GetInt("GDPR"));
        Assert.DoesNotContain(g.Log, l => l.StartsWith("Start over:", StringComparison.Ordinal));
    }
}

using AlienBox.Engine;
using AlienBox.Engine.Hosting;
using AlienBox.Finishers;
using AlienBox.Tests.Fixtures;
using AlienBox.Tests.Game;

namespace AlienBox.Tests.Finishers;

/// <summary>
/// Each play scene's finisher, on the real game: from the scene's start, and from states a child leaves a
/// scene in (set up through the real input path, as a script would), it plays to the scene's end, its end
/// state checked, and leads on to the next scene.
/// </summary>
public sealed class FinisherTests
{
    /// <summary>Plays the finisher of the loaded scene for at most the given seconds; returns the run and the frames it took.</summary>
    private static (FinisherRun Run, int Frames) Finish(GameRun g, int seed, float seconds = 600)
    {
        var f = GameFinishers.All().Make(g.Scene) ?? throw new InvalidOperationException("no finisher for " + g.Scene);
        f.Attach(g.World, new System.Random(seed));
        f.SceneEntered();
        var run = new FinisherRun(f, g.World, f.Play(), null);
        int frames = 0;
        while (!run.Done && frames < seconds * 60)
        {
            run.BeforeFrame();
            g.Host.Frame(Clock.HeadlessFrameTicks);
            run.AfterFrame();
            frames++;
        }
        return (run, frames);
    }

    /// <summary>Plays script lines (real input) in the run, as a child's own play before the finisher takes over.</summary>
    private static void Play(GameRun g, string lines)
    {
        var script = ScriptRunner.Parse("set-up", lines, g.World);
        script.SkipPastLog();
        for (int i = 0; i < 60 * 120 && !script.Done; i++)
        {
            script.BeforeFrame();
            g.Host.Frame(Clock.HeadlessFrameTicks);
            script.AfterFrame();
        }
        Assert.True(script.Finished, script.Failure ?? "the set-up did not end");
    }

    private static void AssertReached(GameRun g, (FinisherRun Run, int Frames) r, string next)
    {
        Assert.True(r.Run.Finished, $"{r.Run.Failure ?? "not done"} (in {r.Run.Stage}, waiting for {r.Run.WaitingFor}, after {r.Frames / 60} s)");
        Assert.Equal(next, g.Scene);
    }

    [Theory]
    [InlineData("GDPR Consent Quendle", "MainMenu", 1)]
    [InlineData("scene_1", "Assemble", 1)]
    [InlineData("scene_1", "Assemble", 2)]
    [InlineData("Assemble", "Gallery", 1)]
    [InlineData("Gallery", "MainMenu", 1)]
    [InlineData("Gallery", "MainMenu", 2)]
    public void Each_play_scene_is_played_from_its_start_to_its_end(string scene, string next, int seed)
    {
        using var g = new GameRun(null, null, "--scene", scene);
        var r = Finish(g, seed);
        AssertReached(g, r, next);
        // the stages where a bout may begin (the consent screen has none: its bout begins at its start)
        if (scene != ConsentFinisher.SceneName) Assert.True(r.Run.Rests > 2, "the finisher hardly rested, so bouts could not begin inside the scene");
    }

    // The count of the gallery is both the categories dressed and, after the first press of next, the note's 3:
    // a doll left with three categories on is dressed on, not taken for the note.
    [Fact]
    public void A_gallery_left_with_three_categories_dressed_is_dressed_on_and_its_items_checked()
    {
        using var g = new GameRun(null, null, "--scene", "Gallery");
        Play(g, "wait 0.5\ntap Cat1\nwait 0.3\ntap Item2\nwait 0.3\ntap Cat2\nwait 0.3\ntap Item1\nwait 0.3\ntap Cat3\nwait 0.3\ntap Item4\nwait 0.3\n");
        Assert.Equal(3, g.Find("Gallary").Get<AlienBox.Game.Gallary>().count);
        AssertReached(g, Finish(g, 3), "MainMenu");
    }

    [Fact]
    public void An_assembly_left_with_two_parts_on_the_doll_is_finished()
    {
        using var g = new GameRun(null, null, "--scene", "Assemble");
        Play(g, "wait 1\ndrag-to Body player\nwait 1.2\ndrag-to Legs player\nwait 1.2\n");
        AssertReached(g, Finish(g, 1), "Gallery");
    }

    // What a poke may open on the consent screen: the grown-ups' gate, even with a digit typed. The finisher
    // answers it or backs out (seeded), then plays.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_consent_screen_with_the_gate_open_and_a_digit_typed_ends_at_the_menu(int seed)
    {
        using var g = new GameRun(null, null, "--scene", "GDPR Consent Quendle");
        Play(g, "wait 0.5\ntap PrivacyPolicy\nwait 0.5\nexpect Gate active\ntap Digit1\n");
        Assert.True(g.Find("ParentalGate").Get<AlienBox.Game.ParentalGate>().IsAsking);
        AssertReached(g, Finish(g, seed), "MainMenu");
    }

    [Fact]
    public void An_unboxing_left_at_the_end_of_its_lower_stage_is_finished_with_all_twelve_on_their_bars()
    {
        using var g = new GameRun(null, null, "--scene", "scene_1");
        LowerStageShortcut.AttachTo(g.World);
        // the fly-in, the cover, the first turn and the first lock, as the scripted path plays them
        var script = File.ReadAllText(Path.Combine(HostFixtures.RepoAssetsDir, "..", "tests", "scripts", "unboxing.txt"));
        var upTo = script[..(script.IndexOf("send scene_1 LowerStageDone", StringComparison.Ordinal) + "send scene_1 LowerStageDone".Length)];
        Play(g, upTo);
        AssertReached(g, Finish(g, 1), "Assemble");
    }

    // The program itself (as `dotnet run --project src/Desktop -- --random-play N` runs it) hands the play
    // scenes to the game's finishers.
    [Fact]
    public void The_programs_random_play_plays_each_play_scene_on_with_its_finisher()
    {
        using var temp = new TempFolder("program-random-play");
        var r = AlienBox.Tests.Desktop.Program.Run(["--random-play", "5", "--events", "900", "--assets", HostFixtures.RepoAssetsDir, "--data-dir", temp.Path], null, 120_000);
        var summary = r.Stdout.TrimEnd().Split('\n')[^1];
        Assert.StartsWith("random play: seed 5: 900 events", summary);
        foreach (var scene in new[] { "scene_1", "Assemble", "Gallery" })
            Assert.Matches($"finisher runs [0-9]+ \\([^)]*{scene} [1-9]", summary);
    }
}

using AlienBox.Engine.Hosting;
using System.Reflection;
using AlienBox.Engine;
using AlienBox.Finishers;
using AlienBox.Tests.Fixtures;
using AlienBox.Tests.Game;

namespace AlienBox.Tests.Engine.Scripting;

/// <summary>A child let loose: seeded random gestures in every scene, the scripted paths checked after each bout.</summary>
public sealed class RandomPlayTests : IDisposable
{
    private static readonly string FixtureDir = Path.Combine(HostFixtures.Dir, "RandomPlay");
    private static readonly string GameList = Path.GetFullPath(Path.Combine(HostFixtures.RepoAssetsDir, "..", "tests", "scripts", "playthrough.list"));
    private static readonly Assembly[] FixtureComponents = [typeof(HostFixtures).Assembly];

    // the data folders of each test's plays, every play in a fresh one
    private readonly TempFolder _temp = new("random-play");
    private int _plays;

    public void Dispose() => _temp.Dispose();

    private RandomPlayResult Play(int seed, int events, bool fixture = false, bool finishers = false)
    {
        var o = new GameOptions
        {
            AssetsDir = fixture ? Path.Combine(FixtureDir, "assets") : HostFixtures.RepoAssetsDir,
            DataDir = _temp.In("play-" + ++_plays),
        };
        var list = PlaythroughList.Load(fixture ? Path.Combine(FixtureDir, "scripts", "playthrough.list") : GameList);
        return new RandomPlay(o, list, seed, events, fixture ? FixtureComponents : HostFixtures.Game, finishers ? GameFinishers.All() : null).Run();
    }

    // After every bout in a play scene its finisher plays on from where the bout left it to the scene's end
    // and checks the end state; the other scenes are loaded again and their scripted path played.
    [Fact]
    public void The_game_holds_up_to_a_short_run_in_every_scene()
    {
        var r = Play(7, 2500, finishers: true);
        Assert.True(r.Failures.Count == 0, string.Join("\n", r.Failures));
        Assert.True(r.PlaythroughReachedMenu);
        Assert.True(r.PlaythroughPokes > 0);
        using (var g = new GameRun())
            foreach (var scene in g.World.Scenes.BuildList)
                Assert.True(r.EventsByScene.ContainsKey(scene.Name), $"no bout in {scene.Name}: {r.Summary()}");
        Assert.Equal(Enum.GetValues<Gesture>().Length, r.Gestures.Count);
        foreach (var scene in new[] { "scene_1", "Assemble", "Gallery" })
            Assert.True(r.FinisherRunsByScene.GetValueOrDefault(scene) >= 2, $"few finisher runs in {scene}: {r.Summary()}");
        Assert.Equal(r.FinisherRuns, r.FinisherRunsPassed);
        Assert.True(r.LeadIns >= r.FinisherRuns - 1, r.Summary());
        Assert.True(r.PathsPassed >= 4, r.Summary());
        Assert.Contains($"finisher runs {r.FinisherRuns} (", r.Summary());
    }

    // Seed 13's pokes open the grown-ups' gate on the consent screen, over the play button the script taps
    // next: the consent screen's finisher puts it away first, so the poke is not why the playthrough fails.
    [Fact]
    public void A_gate_a_poke_opened_is_put_away_before_the_script_goes_on()
    {
        var r = Play(13, 150, finishers: true);
        Assert.Equal(1, r.PokesPutAway);
        Assert.True(r.PlaythroughReachedMenu, r.Summary());
        var without = Play(13, 150);
        Assert.False(without.PlaythroughReachedMenu, without.Summary());
    }

    [Fact]
    public void The_same_seed_plays_the_same_game_and_another_seed_another()
    {
        var a = Play(11, 600);
        var b = Play(11, 600);
        var c = Play(12, 600);
        Assert.Equal((a.Frames, a.Bouts, a.PathsPassed), (b.Frames, b.Bouts, b.PathsPassed));
        Assert.Equal(a.EventsByScene, b.EventsByScene);
        Assert.Equal(a.Gestures, b.Gestures);
        Assert.NotEqual((a.Frames, a.EventsByScene.GetValueOrDefault("MainMenu")), (c.Frames, c.EventsByScene.GetValueOrDefault("MainMenu")));
    }

    // The fixture's trap faults at every fifth press and jams the way on when held: the player must find
    // both, say where, and the seed and event must bring each back.
    [Fact]
    public void A_fault_and_a_soft_lock_are_found_with_their_seed_and_event_and_that_pair_replays_them()
    {
        var r = Play(3, 1500, fixture: true);
        var fault = r.Failures.FirstOrDefault(f => f.Reason.Contains("the trap snapped", StringComparison.Ordinal));
        var jam = r.Failures.FirstOrDefault(f => f.Reason.StartsWith("soft lock in Pen", StringComparison.Ordinal));
        Assert.True(fault != null && jam != null, string.Join("\n", r.Failures));
        Assert.Contains("tour.txt:4: timed out after 2 s waiting for scene Yard", jam!.Reason); // the way on no longer leads on
        Assert.Contains($"seed 3 event {fault!.Event}: ", fault.ToString());
        Assert.EndsWith($"(replay: --random-play 3 --events {fault.Event})", fault.ToString());

        foreach (var found in new[] { fault, jam })
        {
            var replay = Play(3, found.Event, fixture: true);
            Assert.Equal(found, replay.Failures.Last(f => f.Reason == found.Reason));
            var before = Play(3, found.Event - 1, fixture: true);
            Assert.DoesNotContain(found, before.Failures);
        }
    }

    // The yard's crate stands behind a board: a gesture aimed at it is counted, not made.
    [Fact]
    public void A_gesture_aimed_at_what_a_child_cannot_see_is_counted_by_scene_and_object_instead()
    {
        var r = Play(5, 600, fixture: true);
        var yard = r.HiddenTargets.GetValueOrDefault("Yard");
        Assert.True(yard != null && yard.GetValueOrDefault("Crate") > 0, r.Summary());
        Assert.Equal(["Crate"], yard!.Keys); // the way on and the trap are in plain sight
        Assert.Equal(0, r.HiddenTargetsIn("Pen"));
        Assert.Contains($"Yard hidden targets {yard["Crate"]} (Crate {yard["Crate"]}); ", r.Summary());
        Assert.Contains("Pen hidden targets 0; ", r.Summary());
    }

    [Fact]
    public void The_command_prints_each_failure_and_a_summary_and_exits_1_or_0()
    {
        var o = CommandLine.Parse(["--headless", "--random-play", "3", "--events", "400",
            "--assets", Path.Combine(FixtureDir, "assets"), "--playthrough", Path.Combine(FixtureDir, "scripts", "playthrough.list")]);
        var output = new StringWriter();
        Assert.Equal(ExitCodes.ScriptFailed, HeadlessProgram.RandomPlayCommand(o, FixtureComponents, output, new StringWriter()));
        var lines = output.ToString().TrimEnd().Split('\n');
        Assert.StartsWith("random play failed: seed 3 event ", lines[0]);
        Assert.StartsWith("random play: seed 3: 400 events", lines[^1]);

        var clean = CommandLine.Parse(["--random-play", "5", "--events", "300", "--assets", HostFixtures.RepoAssetsDir]);
        output = new StringWriter();
        Assert.Equal(ExitCodes.Ok, HeadlessProgram.RandomPlayCommand(clean, HostFixtures.Game, output, new StringWriter()));
        Assert.Contains("0 failures", output.ToString());
    }
}

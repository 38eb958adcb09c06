using AlienBox.Engine.Hosting;
using AlienBox.Finishers;
using AlienBox.Tests.Fixtures;
using Xunit.Abstractions;

namespace AlienBox.Tests.Finishers;

/// <summary>
/// The faults children found by hand in the play scenes, put back one at a time (<see cref="PlantedFaults"/>):
/// random play with the finishers finds each on the default seeds, 1 to 5, and says after how many gestures.
/// One class a fault, so that the four run side by side.
/// </summary>
public abstract class PlantedFaultTest(ITestOutputHelper output, string fault, params string[] says) : IDisposable
{
    private static readonly string GameList = Path.GetFullPath(Path.Combine(HostFixtures.RepoAssetsDir, "..", "tests", "scripts", "playthrough.list"));
    private readonly TempFolder _temp = new("planted-" + fault);

    public void Dispose()
    {
        _temp.Dispose();
        GC.SuppressFinalize(this);
    }

    private bool Names(RandomPlayFailure f) => says.Any(m => f.Reason.Contains(m, StringComparison.Ordinal));

    private int _plays;

    /// <summary>Random play of the game with the fault planted, until it finds the fault (or has made <paramref name="events"/> gestures).</summary>
    protected RandomPlayResult Play(int seed, int events, bool stopAtIt = true)
    {
        var assets = _assets ??= PlantedFaults.Assets(_temp, fault);
        var play = new RandomPlay(new GameOptions { AssetsDir = assets, DataDir = _temp.In($"play-{++_plays}") }, PlaythroughList.Load(GameList), seed, events,
            HostFixtures.Components, GameFinishers.All())
        {
            // other faults the game may still have do not stop the search for this one
            MaxFailures = int.MaxValue,
            StopAt = stopAtIt ? Names : null,
        };
        return play.Run();
    }

    private string? _assets;

    protected RandomPlayFailure? Found(RandomPlayResult r) => r.Failures.FirstOrDefault(Names);

    [Fact]
    public void Random_play_finds_it_on_each_default_seed()
    {
        foreach (int seed in new[] { 1, 2, 3, 4, 5 })
        {
            var r = Play(seed, 20000);
            var found = Found(r);
            Assert.True(found != null, $"{fault} not found on seed {seed}: {r.Summary()}");
            output.WriteLine($"{fault}: seed {seed}: found at event {found.Event}: {found.Reason}");
            // the pair replays it
            Assert.EndsWith($"(replay: --random-play {seed} --events {found.Event})", found.ToString());
        }
    }
}

public sealed class WrongPackTest(ITestOutputHelper output)
    : PlantedFaultTest(output, PlantedFaults.WrongPack, "cut open on the turntable without coming forward", "the cut opened pack", "the cut went to another", "is on Side-Bar 0 times");

public sealed class LostScissorsTest(ITestOutputHelper output)
    : PlantedFaultTest(output, PlantedFaults.LostScissors, "the scissors do not come to")
{
    // The soft lock names the stage and what the finisher waited for; its seed and event bring it back.
    [Fact]
    public void Its_seed_and_event_replay_the_soft_lock()
    {
        var found = Found(Play(5, 20000))!;
        Assert.Matches("^soft lock in scene_1: after a bout, the finisher could not go on in the (lower|upper) stage, (pack|box) [1-6] in front, waiting for ", found.Reason);
        Assert.Equal(found, Found(Play(5, found.Event, stopAtIt: false)));
    }
}

public sealed class NarrowWindowTest(ITestOutputHelper output)
    : PlantedFaultTest(output, PlantedFaults.NarrowWindow, "a brisk turn of the box through the first locker's window");

public sealed class GrowsForGoodTest(ITestOutputHelper output)
    : PlantedFaultTest(output, PlantedFaults.GrowsForGood, "is not back at its own size");

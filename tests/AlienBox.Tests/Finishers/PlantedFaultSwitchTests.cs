using System.Numerics;
using AlienBox.Engine;
using AlienBox.Engine.Hosting;
using AlienBox.Game;
using AlienBox.Tests.Fixtures;

namespace AlienBox.Tests.Finishers;

/// <summary>
/// Each planted fault brings its fault back on the game as it is now: the same child's play, by real input,
/// shows the fault with the fault planted and not without it.
/// </summary>
public sealed class PlantedFaultSwitchTests : IDisposable
{
    private readonly TempFolder _temp = new("planted-switch");

    public void Dispose() => _temp.Dispose();

    private int _copies;

    // the unboxing up to the lower turntable, as its scripts play it
    private const string ToLowerStage = """
        wait 28.5
        tap "Surprise Box Cover"
        wait 2
        turn "Surprise Box" -10 until yaw "Surprise Box" 88 92
        turn "Surprise Box" -10 until yaw "Surprise Box" 180 182
        expect Locker active 15
        send scene_1 Move
        wait 5
        turn Rotater 4 until log "p1" max 20
        wait 0.3
        tap p1
        expect-log "bt1" 1
        """;

    public static TheoryData<string, string, string> Plays => new()
    {
        // a tap on pack 2 while pack 1 comes forward: the cut opens pack 2
        { PlantedFaults.WrongPack, "scene_1", ToLowerStage + "\nwait 0.3\ntap p2\nwait 1.5\ndrag scisor -300 0 0.5\nwait 5\n" },
        // the scissors dragged 400 px the wrong way
        { PlantedFaults.LostScissors, "scene_1", ToLowerStage + "\nwait 1.8\ndrag scisor 400 0 0.5\nwait 1\n" },
        // the box turned at nine degrees a frame through the first locker's window
        { PlantedFaults.NarrowWindow, "scene_1", "wait 28.5\ntap \"Surprise Box Cover\"\nwait 2\nturn \"Surprise Box\" -10 until yaw \"Surprise Box\" 150 160\ndrag \"Surprise Box\" -400 0 0.11\nwait 3\n" },
        // a quick flick off the hair button: pressed and gone 150 px within a frame or two
        { PlantedFaults.GrowsForGood, "Gallery", "wait 0.5\ndrag Cat1 150 0 0.02\nwait 1\n" },
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void The_planted_fault_shows_where_the_game_as_it_is_has_none(string fault, string scene, string play)
    {
        Assert.Null(Fault(fault, scene, play, planted: false));
        Assert.NotNull(Fault(fault, scene, play, planted: true));
    }

    /// <summary>Plays the lines in the scene and says what of the fault shows, or null.</summary>
    private string? Fault(string fault, string scene, string play, bool planted)
    {
        var assets = planted ? PlantedFaults.Assets(_temp, fault, "copy-" + ++_copies) : HostFixtures.RepoAssetsDir;
        var o = new GameOptions { AssetsDir = assets, DataDir = _temp.In(fault + (planted ? "-planted" : "-plain")), Headless = true, Scene = scene };
        using var host = new GameHost(o, HostFixtures.Components);
        var world = host.World;
        using var scope = world.Use();
        LowerStageShortcut.AttachTo(world);
        var own = scene == "Gallery" ? SceneObject.Named("Cat1").Transform.LocalScale : default;
        var script = ScriptRunner.Parse(fault, play, world);
        for (int i = 0; i < 60 * 120 && !script.Done; i++)
        {
            script.BeforeFrame();
            host.Frame(Clock.HeadlessFrameTicks);
            script.AfterFrame();
        }
        Assert.True(script.Finished, script.Failure);
        var s = SceneObject.Named(scene == "Gallery" ? "Gallary" : "scene_1");
        switch (fault)
        {
            case PlantedFaults.WrongPack:
            {
                var packs = s.Get<scene_1>().packs;
                bool topOff(int i) => SceneObject.Named(packs[i].top).Transform.Parent?.Object.Name != packs[i].holder;
                return topOff(1) && !topOff(0) ? "the cut opened pack 2 while pack 1 was in front" : null;
            }
            case PlantedFaults.LostScissors:
                return host.ScreenPointOf(SceneObject.Named("scisor")) == null ? "the scissors lie off the screen" : null;
            case PlantedFaults.NarrowWindow:
                return !s.Get<scene_1>().Locker!.IsShownInScene ? "the turn went through the window and the locker stayed shut" : null;
            default:
            {
                var cat = SceneObject.Named("Cat1");
                float grown = cat.Transform.LocalScale.X / own.X;
                return Math.Abs(grown - 1f) < 1e-4f ? null : $"Cat1 stays {grown} times its size";
            }
        }
    }
}

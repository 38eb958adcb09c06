using AlienBox.Engine.Hosting;
using AlienBox.Engine;
using AlienBox.Tests.Fixtures;

namespace AlienBox.Tests.Game;

/// <summary>Playing the game again and again without closing it leaves nothing behind.</summary>
public class OverTimeTests
{
    [Fact]
    public void Playthroughs_in_a_row_in_one_world_end_in_the_menu_with_the_same_live_objects()
    {
        var listPath = Path.GetFullPath(Path.Combine(HostFixtures.RepoAssetsDir, "..", "tests", "scripts", "playthrough.list"));
        var list = PlaythroughList.Load(listPath);
        using var g = new GameRun(null, null, "--playthrough", listPath);
        var counts = new List<int>();
        string menu = "";
        for (int round = 0; round < 3; round++)
        {
            // the way home's advertisement is watched to its end before the next go
            g.Host.RunUntil(() => g.World.Ads.Current == null, 60 * 60);
            var pt = round == 0 ? g.Host.Playthrough! : new Playthrough(list, g.World, fromScene: menu);
            for (int f = 0; f < 60 * 60 * 15 && !pt.Done; f++) // the whole unboxing alone plays some six minutes
            {
                if (round > 0) pt.BeforeFrame();
                g.Host.Frame(Clock.HeadlessFrameTicks); // the host's own run is over after the first round: frame by frame
                if (round > 0) pt.AfterFrame();
            }
            Assert.True(pt.Finished, $"round {round + 1}: {pt.Failure}");
            if (round == 0) menu = g.Scene;
            Assert.Equal(menu, g.Scene);
            counts.Add(g.World.Objects.All.Count(o => o.IsAlive));
        }
        Assert.Equal("MainMenu", menu);
        Assert.Equal(counts[1], counts[2]);
        Assert.Equal(0, g.World.FaultCount);
    }
}

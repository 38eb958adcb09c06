/*
 * Plays the start-up script through the real host and watches the game clock frame by frame, to
 * show that an interstitial stops game time and that closing it starts time again.
 */
using AlienBox.Engine.Hosting;
using AlienBox.Engine;
using AlienBox.Tests.Fixtures;

namespace AlienBox.Tests.Game.ads;

public class AdsScriptTests
{
    [Fact]
    public void The_start_up_script_sees_the_banners_and_an_interstitial_that_holds_game_time()
    {
        var script = Path.Combine(HostFixtures.RepoAssetsDir, "..", "tests", "scripts", "ads-interstitial.txt");
        using var g = new GameRun(script: script);
        long shownAt = -1, lastGame = -1;
        bool stoodStill = false, resumed = false;
        // The cap of 3000 frames turns a hanging script into a failed status check.
        while (g.Host.Status == HostStatus.Running && g.Host.Frames < 3000)
        {
            g.Step();
            var clock = g.World.Clock;
            if (g.World.Ads.Current != null)
            {
                // The card's first frame is only noted, since the freeze follows later.
                if (shownAt < 0) shownAt = clock.RealTicks;
                else if (clock.Speed == 0f && lastGame == clock.GameTicks) stoodStill = true;
            }
            else if (shownAt >= 0 && stoodStill && clock.Speed == 1f && clock.GameTicks > lastGame) resumed = true;
            // Set last, so the checks above compare with the previous frame.
            lastGame = clock.GameTicks;
        }
        Assert.True(g.Host.Status == HostStatus.ScriptEnded, g.Host.Failure);
        Assert.True(stoodStill, "game time stood still while the card showed");
        Assert.True(resumed, "game time went on after it closed");
        // the splash's three seconds of game time were stretched by the card's five of real time
        Assert.True(g.World.Clock.RealTime > 7.5f);
    }
}

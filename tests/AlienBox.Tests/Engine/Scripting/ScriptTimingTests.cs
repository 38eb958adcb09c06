using AlienBox.Engine.Hosting;
using AlienBox.Engine;
using AlienBox.Tests.Fixtures;

namespace AlienBox.Tests.Engine.Scripting;

/// <summary>The steps that need no screen, on a world built in code.</summary>
public class ScriptTimingTests
{
    private static int Drive(TestWorld tw, ScriptRunner r, int max = 5000)
    {
        int frames = 0;
        while (!r.Done && frames < max)
        {
            r.BeforeFrame();
            tw.World.Step();
            r.AfterFrame();
            frames++;
        }
        return frames;
    }

    [Fact]
    public void WaitsAndFramesCountWholeFramesAndExpectLogMovesItsCursor()
    {
        using var tw = new TestWorld();
        new SceneObject("Ticker").Add<HostFixtureTicker>();
        var r = ScriptRunner.Parse("t.txt", """
            frames 10
            wait 1
            expect-log "tick"
            expect-log "tick"
            expect-log "tick"
            expect-log "tick" 0.1
            """, tw.World);
        Drive(tw, r);
        // frames 10 + wait 1 s = 70 frames; the start line and "tick 30" are already there, "tick 60" too;
        // the third match needs no more frames; a fourth "tick" (90) comes 20 frames later than 0.1 s allows
        Assert.Equal("t.txt:6: timed out after 0.1 s waiting for a log line with \"tick\"", r.Failure);
        Assert.Equal(70 + 6, tw.World.Clock.FrameCount);
        Assert.Contains(r.Failure, tw.Log);
    }

    [Fact]
    public void WaitCountsGameTimeAndTimeOutsCountRealTime()
    {
        // at half speed a wait of 0.5 s of game time takes a whole second of frames
        using (var tw = new TestWorld())
        {
            tw.World.Clock.Speed = 0.5f;
            var r = ScriptRunner.Parse("t.txt", "wait 0.5\nexpect-scene Test 0\n", tw.World);
            Assert.Equal(60, Drive(tw, r));
            Assert.True(r.Finished, r.Failure);
        }
        // with game time held, a time-out still runs out on real time
        using (var tw = new TestWorld())
        {
            tw.World.Clock.Speed = 0f;
            var r = ScriptRunner.Parse("t.txt", "expect-log \"never\" 0.5\n", tw.World);
            Assert.Equal(30, Drive(tw, r));
            Assert.Equal("t.txt:1: timed out after 0.5 s waiting for a log line with \"never\"", r.Failure);
            Assert.Equal(0f, tw.World.Clock.Time);
        }
    }

    [Fact]
    public void InstantStepsTakeNoFrame()
    {
        using var tw = new TestWorld();
        var g = new SceneObject("Shy");
        g.Add<HostFixtureReceiver>();
        var r = ScriptRunner.Parse("t.txt", "expect Shy active\nsend Shy Add int:2\nsend Shy Add int:3\nsend Shy Ping \"a b\"\nexpect-log \"total 5\" 0\n", tw.World);
        r.BeforeFrame();
        Assert.True(r.Finished, r.Failure);
        Assert.Equal(0, tw.World.Clock.FrameCount);
        Assert.Contains("Ping a b", tw.Log);
    }
}

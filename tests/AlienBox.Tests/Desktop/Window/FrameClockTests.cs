using AlienBox.Desktop;

namespace AlienBox.Tests.Desktop;

public class FrameClockTests
{
    // each frame's window: F focused, f not focused, m minimised (and not focused); expected: . runs, H holds
    [Theory]
    [InlineData("ffff", false, "....")]      // a window that never had focus (a virtual screen) runs on
    [InlineData("FfFF", false, ".H..")]      // focus lost, then back
    [InlineData("fmff", false, ".H..")]      // minimised holds even without focus ever
    [InlineData("FmfF", false, ".HH.")]
    [InlineData("FfmF", true, "....")]       // --no-pause never holds
    public void The_game_holds_while_the_window_is_away_and_comes_back_with_a_plain_frame(string window, bool noPause, string expected)
    {
        var clock = new FrameClock(noPause);
        var seen = new char[window.Length];
        bool wasHeld = false;
        for (int i = 0; i < window.Length; i++)
        {
            clock.Tick();
            bool changed = clock.UpdateHold(focused: window[i] == 'F', minimized: window[i] == 'm');
            Assert.Equal(wasHeld != clock.Held, changed);
            if (wasHeld && !clock.Held) Assert.Equal(FrameClock.PlainFrameSeconds, clock.Delta);
            wasHeld = clock.Held;
            seen[i] = clock.Held ? 'H' : '.';
        }
        Assert.Equal(expected, new string(seen));
    }

    [Fact]
    public void A_stall_gives_the_game_at_most_the_longest_frame()
    {
        var clock = new FrameClock(false);
        Thread.Sleep(150);
        clock.Tick();
        Assert.True(clock.Measured >= 0.15, $"measured {clock.Measured}");
        Assert.Equal(FrameClock.MaxFrameSeconds, clock.Delta);
        clock.Restart();
        clock.Tick();
        Assert.True(clock.Delta < 0.05, $"after a restart {clock.Delta}");
    }
}

using AlienBox.Engine.Hosting;
using System.Numerics;
using AlienBox.Engine;
using AlienBox.Tests.Fixtures;

namespace AlienBox.Tests.Engine.Scripting;

// the tests' namespace AlienBox.Tests.Engine.Input would otherwise hide the engine's Input
using Input = AlienBox.Engine.Input;

/// <summary>What the game's input saw, frame by frame, while a pointer step ran.</summary>
public sealed class ScriptPointerTests : IDisposable
{
    // each test's own script and data folder
    private readonly TempFolder _temp = new("script-pointer");

    public void Dispose() => _temp.Dispose();

    private sealed class WindowStandIn : IScriptHost
    {
        public int Drawn;
        public readonly List<(string path, int drawn)> Saved = new();
        public bool CanScreenshot => true;
        public void SaveScreenshot(string path) => Saved.Add((path, Drawn));
    }

    private GameHost Host(string script, IScriptHost? window = null) => new(new GameOptions
    {
        Headless = true,
        AssetsDir = HostFixtures.AssetsDir,
        DataDir = _temp.In("data"),
        Script = _temp.Write("case.txt", script),
    }, [typeof(HostFixtures).Assembly], window);

    /// <summary>Runs the script to its end; the pointer as the game saw it in each frame.</summary>
    private static List<(Vector2 pos, bool down)> Seen(GameHost host, int max = 600)
    {
        var seen = new List<(Vector2, bool)>();
        for (int i = 0; i < max && host.Status == HostStatus.Running; i++)
        {
            host.Frame(Clock.HeadlessFrameTicks);
            seen.Add((host.World.Input.PointerPosition, host.World.Input.IsHeld(0)));
        }
        return seen;
    }

    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, saw {actual}");

    [Fact]
    public void SwipeGoes60PixelsThroughTheCentreIn015Seconds()
    {
        using var host = Host("swipe SwipePad down\n");
        var c = host.ScreenPointOf(host.Find("SwipePad")!)!.Value;
        var seen = Seen(host);
        // a frame arriving, the press, 9 moves (0.15 s), the release
        Assert.Equal(12, seen.Count);
        Assert.Equal((c + new Vector2(0, 30), false), seen[0]);
        Assert.Equal((c + new Vector2(0, 30), true), seen[1]);
        Near(c + new Vector2(0, 30 - 60f / 9), seen[2].pos);
        Assert.Equal((c - new Vector2(0, 30), true), seen[10]);
        Assert.Equal((c - new Vector2(0, 30), false), seen[11]);
        Assert.Equal(1, host.Log.Lines.Count(l => l == "OnSwipDown"));
    }

    // A longer, slower swipe the other way: 200 px over 0.5 s, still through the centre, a move a frame.
    [Fact]
    public void SwipeTakesItsLengthAndTime()
    {
        using var host = Host("swipe SwipePad up 200 0.5\n");
        var c = host.ScreenPointOf(host.Find("SwipePad")!)!.Value;
        var seen = Seen(host);
        // a frame arriving, the press, 30 moves (0.5 s), the release
        Assert.Equal(33, seen.Count);
        Assert.Equal((c - new Vector2(0, 100), true), seen[1]);
        Near(c - new Vector2(0, 100 - 200f / 30), seen[2].pos);
        Near(c, seen[16].pos);
        Assert.Equal((c + new Vector2(0, 100), false), seen[32]);
        Assert.Equal(0, host.Log.Lines.Count(l => l == "OnSwipDown"));
    }

    [Fact]
    public void ATapIsAPressFrameAndAReleaseFrameWhetherItsHalvesComeApartOrTogether()
    {
        // same-frame feeds the press and the release before one frame; the input layer shows the release a frame later
        (List<(Vector2, bool)> seen, string[] lines, Vector2 c) Play(string script)
        {
            using var host = Host(script);
            var c = host.ScreenPointOf(host.Find("Button")!)!.Value;
            var seen = Seen(host);
            Assert.Equal(HostStatus.ScriptEnded, host.Status);
            return (seen, host.Log.Lines.Where(l => l.StartsWith("Button ", StringComparison.Ordinal)).ToArray(), c);
        }
        var apart = Play("tap Button\ntap Button\n");
        var together = Play("tap Button same-frame\ntap Button same-frame\n");
        var c = together.c;
        Assert.Equal([(c, false), (c, true), (c, false), (c, true), (c, false)], together.seen);
        Assert.Equal(apart.seen, together.seen);
        Assert.Equal(4, together.lines.Length);
        Assert.Equal(apart.lines, together.lines);
    }

    [Fact]
    public void DragEndsExactlyDxDyAwayAfterItsTime()
    {
        using var host = Host("drag Dial 30 -40 0.1\n");
        var c = host.ScreenPointOf(host.Find("Dial")!)!.Value;
        var seen = Seen(host);
        Assert.Equal(1 + 1 + 6 + 1, seen.Count);
        Assert.Equal((c, true), seen[1]);
        Near(c + new Vector2(5, -40f / 6), seen[2].pos);
        Assert.Equal((c + new Vector2(30, -40), true), seen[7]);
        Assert.Equal((c + new Vector2(30, -40), false), seen[8]);
    }

    [Fact]
    public void CircleStarts60PixelsRightAndTurnsCounterClockwise()
    {
        using var host = Host("circle Dial 90 until log \"never\" max 0.1\n");
        var c = host.ScreenPointOf(host.Find("Dial")!)!.Value;
        var seen = Seen(host);
        Assert.True(host.Status == HostStatus.ScriptFailed, host.Failure);
        Assert.Equal((c + new Vector2(60, 0), true), seen[1]);
        Near(c + new Vector2(0, 60), seen[2].pos);   // up first: counter-clockwise on a y-up screen
        Near(c + new Vector2(-60, 0), seen[3].pos);
        Near(c + new Vector2(0, -60), seen[4].pos);
        // a failed step lets go of the pointer: a host that runs on sees the release
        host.Frame(Clock.HeadlessFrameTicks);
        Assert.False(host.World.Input.IsHeld(0));
    }

    [Fact]
    public void AScreenshotIsSavedAfterTheFrameIsDrawn()
    {
        var window = new WindowStandIn();
        using var host = Host("screenshot first.png\nframes 2\nscreenshot later.png\n", window);
        for (int i = 0; i < 10 && host.Status == HostStatus.Running; i++) host.Frame(Clock.HeadlessFrameTicks, () => window.Drawn++);
        Assert.Equal(HostStatus.ScriptEnded, host.Status);
        Assert.Equal([("first.png", 1), ("later.png", 3)], window.Saved);
    }
}

using AlienBox.Engine.Hosting;
using System.Globalization;
using System.Text.RegularExpressions;
using AlienBox.Engine;
using AlienBox.Tests.Fixtures;

namespace AlienBox.Tests.Engine.Scripting;

/// <summary>Scripts run headless on the host's fixture scenes, through the real input path.</summary>
public sealed partial class ScriptRunTests : IDisposable
{
    // each test's own files: its scripts and data folders
    private readonly TempFolder _temp = new("script-run");

    public void Dispose() => _temp.Dispose();

    private static HostFixtures.Run RunAllSteps(string? dataDir = null) =>
        HostFixtures.Headless(new GameOptions { Script = HostFixtures.Script("host-all-steps.txt"), Seed = 3, DataDir = dataDir });

    private static List<int> Frames(string log, string what) =>
        [.. Regex.Matches(log, Regex.Escape(what) + @" \(frame (\d+)\)").Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture))];

    private static List<float> Yaws(string log) =>
        [.. YawLine().Matches(log).Select(m => float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture))];

    [GeneratedRegex(@"Dial released at yaw (\d+)")]
    private static partial Regex YawLine();

    [Fact]
    public void OneScriptUsesEveryHeadlessStepAndEachPointerStepHasItsEffect()
    {
        using var run = RunAllSteps();
        Assert.True(run.ExitCode == 0, run.Error + "\n" + run.Log);
        Assert.Equal("", run.Error);
        var log = run.Log;

        // tap: press and release in consecutive frames; press / frames 2 / release: three frames apart;
        // drag-to presses the button and releases it (over the dial) to the button
        var pressed = Frames(log, "Button pressed");
        var released = Frames(log, "Button released");
        Assert.Equal(3, pressed.Count);
        Assert.Equal(3, released.Count);
        Assert.Equal(pressed[0] + 1, released[0]);
        Assert.Equal(pressed[1] + 3, released[1]);
        Assert.True(released[2] - pressed[2] >= 15, "drag-to moves over 0.25 s");

        // the dial turned with the pointer: 50 degrees for the drag, then into the window of the turn
        var yaws = Yaws(log);
        Assert.Equal(2, yaws.Count);
        Assert.InRange(yaws[0], 49f, 51f);
        Assert.InRange(yaws[1], 81f, 99f);

        Assert.Contains("Lock opened", log);
        Assert.Single(Regex.Matches(log, "OnSwipDown"));
        Assert.Contains("Ping hello there", log);
        Assert.Contains("total 5", log);
        Assert.Single(Frames(log, "Pair pressed"));
        Assert.Contains("GoNext", log);
        Assert.Contains("Loaded scene HostFixtureB", log);
        Assert.Contains("welcome start", log);
        // the same lines reach the log file of the data directory
        Assert.Equal(log, File.ReadAllText(Path.Combine(run.DataDir, "alienbox.log")));
    }

    [Fact]
    public void TheSameScriptAndSeedGiveTheSameLogByteForByte()
    {
        // the same fresh data directory for both, so that nothing but the run itself can differ
        var dir = _temp.In("data");
        using var a = RunAllSteps(dir);
        Directory.Delete(dir, true);
        using var b = RunAllSteps(dir);
        Assert.Equal(0, a.ExitCode);
        Assert.True(a.Log.Length > 200);
        Assert.Equal(a.Log, b.Log);
    }

    [Theory]
    [InlineData("tap Nobody", "Nobody not found")]
    [InlineData("send Nobody Ping", "Nobody not found")]
    [InlineData("tap Hidden", "Hidden is not on screen")]
    [InlineData("tap Behind", "Behind is not on screen")]
    [InlineData("drag FarRight 10 0", "FarRight is not on screen")]
    [InlineData("drag-to Button FarRight", "FarRight is not on screen")]
    // what a child could not see is not pressed: the pointer steps check as `expect NAME visible` does
    [InlineData("tap Shielded", "Shielded is hidden: \"Shield\" is drawn over it")]
    [InlineData("swipe Shielded up", "Shielded is hidden: \"Shield\" is drawn over it")]
    [InlineData("expect Shielded visible", "Shielded is hidden: \"Shield\" is drawn over it")]
    [InlineData("expect Shielded visible 0.2", "timed out after 0.2 s waiting for Shielded to be visible: Shielded is hidden: \"Shield\" is drawn over it")]
    [InlineData("expect Hidden active 0.1", "timed out after 0.1 s waiting for Hidden to be active: Hidden is inactive, expected active")]
    [InlineData("expect Hidden visible", "Hidden is hidden: it is inactive")]
    [InlineData("expect Button near Dial", "Button is 187 px from Dial, expected within 40 px")]
    [InlineData("expect Button near Dial 40 0.2", "timed out after 0.2 s: Button is 187 px from Dial, expected within 40 px")]
    [InlineData("expect Button says \"Go\"", "Button shows no text")]
    [InlineData("expect-log \"never\" 0.2", "timed out after 0.2 s waiting for a log line with \"never\"")]
    [InlineData("turn Dial 1 until log \"never\" max 0.2", "timed out after 0.2 s: turn Dial until log \"never\"")]
    [InlineData("circle Lock 1 until yaw Lock 90 100 max 0.1", "timed out after 0.1 s: circle Lock until yaw Lock 90 100 (yaw is 0)")]
    [InlineData("expect-scene Nowhere 0.1", "timed out after 0.1 s waiting for scene Nowhere (the loaded scene is HostFixtureA)")]
    [InlineData("tap Twin", "Twin is ambiguous: 2 objects bear that name and 2 of them are active")]
    [InlineData("expect Button inactive", "Button is active, expected inactive")]
    [InlineData("screenshot shot.png", "screenshot needs a window: this run is headless")]
    public void AFailingStepExits1WithFileLineAndItsKind(string step, string reason)
    {
        var script = _temp.Write("case.txt", "frames 1\n" + step + "\nframes 1\n");
        using var run = HostFixtures.Headless(new GameOptions { Script = script });
        Assert.Equal(1, run.ExitCode);
        Assert.Equal($"{script}:2: {reason}", run.Error.TrimEnd());
        Assert.Contains($"{script}:2: {reason}", run.Log);
    }

    [Fact]
    public void ASyntaxErrorStopsBeforeAnyFrameWithExitCode2()
    {
        var script = _temp.Write("case.txt", "frames 1\ntap Button\nhop Button\n");
        using var run = HostFixtures.Headless(new GameOptions { Script = script });
        Assert.Equal(2, run.ExitCode);
        Assert.Equal($"{script}:3: unknown step \"hop\"", run.Error.TrimEnd());
        Assert.DoesNotContain("Loaded scene", run.Log);
    }

    [Theory]
    // a fault the script does not name fails it at the step that was running, with the fault's own words
    [InlineData("send Button NoSuchOperation\nframes 2\n", 1)]
    // a fault in the frame of the last step still fails it
    [InlineData("send Button NoSuchOperation\n", 1)]
    // a script that expects the fault passes, whether it looks for it before or after
    [InlineData("send Button NoSuchOperation\nexpect-log \"has no receiver\"\n", 0)]
    [InlineData("expect-log \"Loaded scene\"\nsend Button NoSuchOperation\nframes 1\nexpect-log \"NoSuchOperation\"\n", 0)]
    public void AFaultTheGameLogsFailsTheScriptUnlessItIsExpected(string steps, int exit)
    {
        var script = _temp.Write("case.txt", "frames 1\n" + steps);
        using var run = HostFixtures.Headless(new GameOptions { Script = script });
        Assert.True(exit == run.ExitCode, run.Error + run.Log);
        Assert.Contains(GameLog.FaultMarker + "Send NoSuchOperation has no receiver on \"Button\"", run.Log);
        if (exit == 1)
            Assert.Equal($"{script}:2: the game logged a fault: Send NoSuchOperation has no receiver on \"Button\"", run.Error.TrimEnd());
    }
}

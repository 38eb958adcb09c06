using System.Text.RegularExpressions;
using AlienBox.Engine;
using AlienBox.Engine.Hosting;
using AlienBox.Tests.Fixtures;

namespace AlienBox.Tests.Game;

/// <summary>
/// A touchpad's quick tap brings its press and its release before one frame. Every button and tap relay the
/// scripted game presses (the menus, the gate, the unboxing's packs and boxes, the gallery) must answer such a
/// tap as it answers a tap held over a frame: the scripts played with every tap made that way still pass.
/// </summary>
public sealed class SameFrameTapTests : IDisposable
{
    // each test's own script
    private readonly TempFolder _temp = new("same-frame-taps");

    public void Dispose() => _temp.Dispose();

    private static readonly Regex Tap = new("^(\\s*tap\\s+(?:\"(?:\\\\.|[^\"])*\"|[^\\s#]+))(.*)$");

    [Theory]
    [InlineData("whole-game.txt")]
    [InlineData("page-gate-menu-play.txt")]
    public void Every_tap_of_a_scripted_run_answers_when_its_press_and_release_come_before_one_frame(string script)
    {
        var lines = File.ReadAllLines(Path.Combine(HostFixtures.RepoAssetsDir, "..", "tests", "scripts", script));
        int taps = 0;
        var quick = Array.ConvertAll(lines, l =>
        {
            var m = Tap.Match(l);
            if (!m.Success) return l;
            taps++;
            return m.Groups[1].Value + " same-frame" + m.Groups[2].Value;
        });
        Assert.NotEqual(0, taps);
        using var run = HostFixtures.Headless(new GameOptions
        {
            Script = _temp.Write(script, string.Join('\n', quick) + "\n"),
            AssetsDir = HostFixtures.RepoAssetsDir,
            Headless = true,
        });
        Assert.True(run.ExitCode == 0, run.Error);
        Assert.DoesNotContain(GameLog.FaultMarker, run.Log);
    }
}

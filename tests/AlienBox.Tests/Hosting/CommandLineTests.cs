/*
 * Checks that CommandLine.Parse turns an argument array into typed options, fills in defaults for
 * what is left out and throws CommandLineError on bad input. The rejected cases run twice, through
 * the parser and then through HeadlessProgram.Main, so the message and the exit code are tested on
 * the same arguments.
 */
using AlienBox.Engine;

namespace AlienBox.Tests.Hosting;

public class CommandLineTests
{
    [Fact]
    public void EveryOptionIsRead()
    {
        // "a b.txt" is one array element, so its space must survive, and -7 must be taken as the
        // seed's value despite its leading dash.
        var o = CommandLine.Parse([
            "--headless", "--scene", "Gallery", "--script", "a b.txt", "--frames", "300", "--data-dir", "/tmp/d",
            "--log", "x.log", "--screenshot", "s.png", "--record-audio", "r.wav", "--seed", "-7", "--window", "800x450",
            "--fullscreen", "--mute", "--no-pause", "--verbose", "--assets", "../assets",
        ]);
        Assert.True(o.Headless);
        Assert.Equal("Gallery", o.Scene);
        Assert.Equal("a b.txt", o.Script);
        Assert.Equal(300, o.Frames);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal("x.log", o.LogFile);
        Assert.Equal("s.png", o.Screenshot);
        Assert.Equal("r.wav", o.RecordAudio);
        Assert.Equal(-7, o.Seed);
        Assert.Equal((800, 450), (o.WindowWidth, o.WindowHeight));
        Assert.True(o.Fullscreen && o.Mute && o.NoPause && o.Verbose);
        Assert.Equal("../assets", o.AssetsDir);
    }

    [Fact]
    public void NoOptionsOpensTheWindowWithDefaults()
    {
        var o = CommandLine.Parse([]);
        Assert.False(o.Headless);
        Assert.Null(o.Scene);
        Assert.Null(o.Frames);
        // Scene and Frames stay null when omitted, but an omitted seed reads the same as --seed 0.
        Assert.Equal(0, o.Seed);
        Assert.Equal((1280, 720), (o.WindowWidth, o.WindowHeight));
        Assert.Equal(12, CommandLine.Parse(["--seed=12"]).Seed);
    }

    /// <summary>
    /// "--scene --headless" proves a following option is not swallowed as the value. -5 is refused
    /// for frames though seeds may be negative, and 0x720 has the right shape but a zero width.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option --bogus")]
    [InlineData("--scene", "--scene needs a scene name")]
    [InlineData("--scene --headless", "--scene needs a scene name")]
    [InlineData("--frames ten", "--frames needs a whole number")]
    [InlineData("--frames -5", "--frames needs a whole number")]
    [InlineData("--seed 1.5", "--seed needs a whole number")]
    [InlineData("--window 1280", "--window needs a size like 1280x720")]
    [InlineData("--window 0x720", "--window needs a size like 1280x720")]
    [InlineData("--seed 1 --seed 2", "--seed is given twice")]
    [InlineData("scene_1", "unexpected argument \"scene_1\"")]
    [InlineData("--headless=yes", "--headless takes no value")]
    public void BadOptionsAreOneLineErrorsWithExitCode2(string line, string expected)
    {
        // Splitting at every space means no value in these rows can contain one.
        var args = line.Split(' ');
        var e = Assert.Throws<CommandLineError>(() => CommandLine.Parse(args));
        Assert.Contains(expected, e.Message);
        Assert.DoesNotContain('\n', e.Message);

        var err = new StringWriter();
        Assert.Equal(2, HeadlessProgram.Main(args, null, err));
        // TrimEnd drops the final newline, which would otherwise add an empty third entry to the
        // split.
        var lines = err.ToString().TrimEnd().Split('\n');
        Assert.Equal(2, lines.Length);
        Assert.Contains(expected, lines[0]);
        Assert.StartsWith("usage: ", lines[1]);
    }
}

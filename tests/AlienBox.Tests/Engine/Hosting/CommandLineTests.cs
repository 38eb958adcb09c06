/*
 * Checks how command-line arguments become options, which defaults stand when none are given, and
 * which arguments are refused. CommandLine.Parse reads the arguments and throws CommandLineError
 * on a bad one. WithRunSeed is a separate step after it, settling the seed from what was or was
 * not given. HeadlessProgram.Main meets the same errors and turns them into two lines of text and
 * exit code 2.
 */
using AlienBox.Engine.Hosting;
using AlienBox.Engine;

namespace AlienBox.Tests.Engine.Hosting;

public class CommandLineTests
{
    [Fact]
    public void EveryOptionIsRead()
    {
        // Written as an array because "a b.txt" holds a space that splitting a line would break.
        // The seed -7 is taken as a value despite its dash, whereas "--headless" after "--scene"
        // counts as a missing value.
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
    public void Random_play_takes_its_seed_its_events_and_a_playthrough_list()
    {
        var o = CommandLine.Parse(["--headless", "--random-play", "-3", "--events", "500", "--playthrough", "p.list"]);
        Assert.Equal((-3, 500, "p.list"), (o.RandomPlay, o.Events, o.Playthrough));
        Assert.Null(CommandLine.Parse(["--random-play", "4"]).Events); // the default count is the command's
    }

    [Fact]
    public void NoOptionsOpensTheWindowWithDefaults()
    {
        var o = CommandLine.Parse([]);
        Assert.False(o.Headless);
        Assert.Null(o.Scene);
        Assert.Null(o.Frames);
        // A seed not given stays null and is not 0, which lets WithRunSeed tell it from an
        // explicit "--seed 0".
        Assert.Null(o.Seed);
        Assert.Equal((1280, 720), (o.WindowWidth, o.WindowHeight));
        // A value may also be joined to its option with an equals sign.
        Assert.Equal(12, CommandLine.Parse(["--seed=12"]).Seed);
    }

    [Theory]
    [InlineData("", 4242, true)]                          // a player's launch: a seed of its own, logged
    [InlineData("--window 800x450 --mute", 4242, true)]
    [InlineData("--headless", 0, false)]                  // headless and scripted runs replay
    [InlineData("--script s.txt", 0, false)]
    [InlineData("--headless --script s.txt", 0, false)]
    [InlineData("--seed 5", 5, false)]                    // a given seed wins, 0 included
    [InlineData("--seed 0", 0, false)]
    [InlineData("--headless --seed -3", -3, false)]
    public void The_run_seed_is_given_fixed_or_fresh(string line, int seed, bool fresh)
    {
        // Splitting an empty string gives one empty argument, not none, so the plain launch needs
        // its own branch.
        string[] args = line.Length == 0 ? [] : line.Split(' ');
        // The source of fresh seeds is passed in, so 4242 in the result shows that it was used and
        // any other number that it was not.
        var o = CommandLine.Parse(args).WithRunSeed(() => 4242);
        Assert.Equal(seed, o.Seed);
        Assert.Equal(fresh, o.FreshSeed);
    }

    [Fact]
    public void Fresh_seeds_differ_from_launch_to_launch_and_from_the_fixed_one()
    {
        // Default options are neither headless nor scripted and hold no seed, so each call draws a
        // fresh one from the real source.
        var seeds = Enumerable.Range(0, 4).Select(_ => new GameOptions().WithRunSeed().Seed).ToList();
        // 0 is the fixed seed of headless and scripted runs, so a fresh one must differ from it.
        // The cast also fails if a seed was left null.
        Assert.DoesNotContain(0, seeds.Cast<int>());
        // Only two different values among four are asked for, since random draws may repeat.
        Assert.True(seeds.Distinct().Count() > 1, string.Join(", ", seeds));
    }

    /// <summary>
    /// Some cases need a valid partner to reach the error they are about: "--events -5" comes with
    /// "--random-play 1", or it could be refused for lacking that option. "0x720" has the right
    /// form and is refused for its zero side.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option --bogus")]
    [InlineData("--scene", "--scene needs a scene name")]
    [InlineData("--scene --headless", "--scene needs a scene name")]
    [InlineData("--frames ten", "--frames needs a whole number")]
    [InlineData("--install --uninstall", "--install and --uninstall cannot be given together")]
    [InlineData("--install --headless", "--install is given alone")]
    [InlineData("--uninstall --script s.txt", "--uninstall is given alone")]
    [InlineData("--frames -5", "--frames needs a whole number")]
    [InlineData("--seed 1.5", "--seed needs a whole number")]
    [InlineData("--window 1280", "--window needs a size like 1280x720")]
    [InlineData("--window 0x720", "--window needs a size like 1280x720")]
    [InlineData("--seed 1 --seed 2", "--seed is given twice")]
    [InlineData("scene_1", "unexpected argument \"scene_1\"")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--random-play one", "--random-play needs a whole number")]
    [InlineData("--random-play 1 --events -5", "--events needs a whole number")]
    [InlineData("--events 500", "--events needs --random-play")]
    [InlineData("--random-play 1 --script s.txt", "--random-play cannot be given with --script")]
    [InlineData("--random-play 1 --seed 2", "--random-play cannot be given with --seed")]
    [InlineData("--random-play 1 --frames 9", "--random-play cannot be given with --frames")]
    [InlineData("--script s.txt --playthrough p.list", "--script and --playthrough cannot be given together")]
    public void BadOptionsAreOneLineErrorsWithExitCode2(string line, string expected)
    {
        var args = line.Split(' ');
        var e = Assert.Throws<CommandLineError>(() => CommandLine.Parse(args));
        Assert.Contains(expected, e.Message);
        Assert.DoesNotContain('\n', e.Message);

        var err = new StringWriter();
        // The same arguments go through the whole program, to show that the error ends as an exit
        // code and not as an exception.
        Assert.Equal(2, HeadlessProgram.Main(args, null, err));
        // The final line break is trimmed first, or the split would count an empty third line. The
        // error comes first and the usage second.
        var lines = err.ToString().TrimEnd().Split('\n');
        Assert.Equal(2, lines.Length);
        Assert.Contains(expected, lines[0]);
        Assert.StartsWith("usage: ", lines[1]);
    }
}

/*
 * Checks the host that runs the game without a window, from the choice of scene to the exit code.
 * Some tests build a GameHost and step it themselves to look at the world between frames. The
 * others use HostFixtures.Headless, which carries out a whole run and gives its exit code, error
 * text and log. Most use the small fixture scenes; a few load the repository's assets to cover the
 * real game. In the runs here 0 is a normal end, 1 a script cut short and 2 a start that failed.
 */
using AlienBox.Engine.Hosting;
using System.Text.RegularExpressions;
using AlienBox.Engine;
using AlienBox.Tests.Fixtures;

namespace AlienBox.Tests.Engine.Hosting;

public sealed class HostTests : IDisposable
{
    // each test's own files: a data folder, broken assets, a recording, a script
    private readonly TempFolder _temp = new("host");

    /// <summary>
    /// xUnit makes a new instance for each test case and disposes it afterwards, so no two cases
    /// share a folder.
    /// </summary>
    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// A null scene leaves the choice to the build list. The data folder lies inside the temporary
    /// one, which keeps settings saved by one test out of the next.
    /// </summary>
    private GameOptions Fixture(string? scene = null) => new()
    {
        Headless = true,
        Scene = scene,
        AssetsDir = HostFixtures.AssetsDir,
        DataDir = _temp.In("data"),
    };

    /// <summary>
    /// Passed to each host on the fixture scenes, because a host finds components only in the
    /// engine's assembly and in those it is given.
    /// </summary>
    private static readonly System.Reflection.Assembly[] Tests = [typeof(HostFixtures).Assembly];

    [Fact]
    public void WithoutSceneTheFirstSceneOfTheBuildListIsLoadedBeforeAnyFrame()
    {
        using var host = new GameHost(Fixture(), Tests);
        Assert.Equal("HostFixtureA", host.World.Scenes.ActiveScene.Name);
        // The constructor has loaded the scene but run no frame; frames pass only through Step.
        Assert.Equal(0, host.World.Clock.FrameCount);
        Assert.Equal(HostStatus.Running, host.Step(3));
        Assert.Equal(3, host.Frames);
        Assert.NotNull(host.Find("Dial"));
        Assert.NotNull(host.ScreenPointOf(host.Find("Dial")!));
        // An object that is not on the screen has no point, so callers must allow for null.
        Assert.Null(host.ScreenPointOf(host.Find("Hidden")!));
    }

    [Fact]
    public void SceneOptionRunsTheFirstSceneOneFrameThenLoadsTheNamedOne()
    {
        using var host = new GameHost(Fixture("HostFixtureB"), Tests);
        Assert.Equal("HostFixtureB", host.World.Scenes.ActiveScene.Name);
        // The world's clock counts the one frame the first scene ran during start-up, while the
        // host's own count begins after it and is still 0.
        Assert.Equal(1, host.World.Clock.FrameCount);
        Assert.Equal(0, host.Frames);
        var lines = host.LogLines.ToList();
        int s = lines.IndexOf("survivor awake in HostFixtureA"), a = lines.IndexOf("Loaded scene HostFixtureA"), b = lines.IndexOf("Loaded scene HostFixtureB");
        // IndexOf gives -1 for a missing line, so s >= 0 with s < a < b proves that all three
        // lines are there as well as in order.
        Assert.True(s >= 0 && s < a && a < b, string.Join("\n", lines));
        Assert.True(host.Find("Survivor")!.IsShownInScene); // made by the first scene, alive in the second
        Assert.Null(host.Find("Dial"));
    }

    [Fact]
    public void The_host_knows_only_the_components_it_is_given_beside_the_engine_s()
    {
        // the game's assembly is loaded in this process, but a host not given it does not go looking for it
        var repo = new GameOptions { Headless = true, AssetsDir = HostFixtures.RepoAssetsDir, DataDir = Fixture().DataDir };
        // The options are the same as for the host built below, so the missing game assembly is
        // the only cause of this error.
        var e = Assert.Throws<AssetError>(() => new GameHost(repo));
        Assert.Contains("unknown component type", e.Message);
        using var host = new GameHost(repo, HostFixtures.Game);
        Assert.Equal([typeof(World).Assembly, AlienBox.Game.GameAssembly.Assembly], host.Assemblies);
    }

    [Theory]
    [InlineData("scene", "alienbox: --scene Nowhere: no scene of that name in the build list")]
    [InlineData("assets", "alienbox: --assets /nonexistent/assets: no such folder")]
    [InlineData("script", "/nonexistent/script.txt:0: cannot read the script: ")]
    public void ABadStartExits2WithOneLine(string what, string expected)
    {
        var o = what switch
        {
            "scene" => new GameOptions { Scene = "Nowhere" },
            "assets" => new GameOptions { AssetsDir = "/nonexistent/assets" },
            _ => new GameOptions { Script = "/nonexistent/script.txt" },
        };
        using var run = HostFixtures.Headless(o);
        Assert.Equal(2, run.ExitCode);
        Assert.StartsWith(expected, run.Error);
        // " at " begins the lines of a .NET stack trace, so its absence shows that only the
        // message was printed.
        Assert.DoesNotContain(" at ", run.Error);
    }

    [Fact]
    public void ABrokenDataFileExits2WithFileLineMessageAndNoStackTrace()
    {
        var assets = _temp.In("assets");
        Directory.CreateDirectory(Path.Combine(assets, "scenes"));
        // The build list must name the broken scene, as its first entry is what a run without a
        // scene option loads.
        File.WriteAllText(Path.Combine(assets, "scenes", "build.yaml"), "scenes:\n  - { name: Broken, file: Broken.yaml }\n");
        File.WriteAllText(Path.Combine(assets, "scenes", "Broken.yaml"),
            "scene: Broken\nobjects:\n  - name: Thing\n    components:\n      - type: NoSuchComponentAnywhere\n");
        using var run = HostFixtures.Headless(new GameOptions { AssetsDir = assets, Frames = 10 });
        Assert.Equal(2, run.ExitCode);
        var err = run.Error.TrimEnd();
        Assert.DoesNotContain("\n", err);
        Assert.DoesNotContain(" at ", err);
        // The path is matched greedily up to "Broken.yaml", so a colon within it, as after a drive
        // letter, does no harm. The expected line is 5: scene, objects, name, components, then the
        // type that is unknown.
        var m = Regex.Match(err, @"^(.*Broken\.yaml):(\d+): (.+)$");
        Assert.True(m.Success, err);
        Assert.Equal("5", m.Groups[2].Value);
        Assert.Contains("NoSuchComponentAnywhere", m.Groups[3].Value);
    }

    [Fact]
    public void ARunStopsWhenTheGameAsksToQuit()
    {
        // No frame limit is given, so it is the scene's own request that ends the run.
        using var run = HostFixtures.Headless(new GameOptions { Scene = "HostFixtureQuit" });
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("quitting at frame 20", run.Log);
    }

    [Fact]
    public void FramesStopsTheRunAndAnUnfinishedScriptFails()
    {
        using var ok = HostFixtures.Headless(new GameOptions { Frames = 120 });
        Assert.Equal(0, ok.ExitCode);
        // The log has tick 120 but not 180, so the run reached its limit and did not go on for
        // another 60 frames.
        Assert.Contains("tick 120", ok.Log);
        Assert.DoesNotContain("tick 180", ok.Log);

        var script = _temp.Write("case.txt", "frames 2\nwait 10\n");
        using var cut = HostFixtures.Headless(new GameOptions { Frames = 30, Script = script });
        Assert.Equal(1, cut.ExitCode);
        Assert.Equal($"{script}:2: the run stopped after 30 frames (--frames) before the script ended", cut.Error.TrimEnd());
    }

    [Fact]
    public void RecordAudioWritesOneFrameOfSoundPerFrame()
    {
        var dir = _temp.Path;
        var wav = Path.Combine(dir, "out.wav");
        using var run = HostFixtures.Headless(new GameOptions { Frames = 60, RecordAudio = wav });
        Assert.Equal(0, run.ExitCode);
        // The size follows from the frames: 60 of them at 735 samples make 44100, each sample 4
        // bytes, which is 176400 and with the 44-byte header 176444.
        var bytes = File.ReadAllBytes(wav);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(44 + 44100 * 4, bytes.Length); // 60 frames of 1/60 s, 16-bit stereo
    }

    [Fact]
    public void TheRealGameRuns300FramesHeadless()
    {
        using var run = HostFixtures.Headless(new GameOptions { AssetsDir = HostFixtures.RepoAssetsDir, Frames = 300 });
        // Written with Assert.True so that a failure shows the run's error text and not just two
        // exit codes.
        Assert.True(run.ExitCode == 0, run.Error);
        Assert.Equal("", run.Error);
        Assert.Contains("Loaded scene", run.Log);
    }
}

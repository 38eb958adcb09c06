/*
 * Runs playthrough lists and input scripts through the headless game and checks exit codes, logs
 * and error texts. Two tests play the real assets from start to end, one checks how
 * PlaythroughList cuts a script into a path for each scene, and one feeds in broken lists. The
 * broken lists are written by TempList into a folder that belongs to the test and is removed by
 * Dispose.
 */
using AlienBox.Engine.Hosting;
using AlienBox.Engine;
using AlienBox.Tests.Fixtures;

namespace AlienBox.Tests.Engine.Scripting;

/// <summary>
/// xUnit makes a new instance for each test case and disposes it afterwards, so the cases can reuse
/// the same file names without meeting each other's files.
/// </summary>
public sealed class PlaythroughTests : IDisposable
{
    private static readonly string FixtureDir = Path.Combine(HostFixtures.Dir, "RandomPlay");

    // each test's own list and scripts
    private readonly TempFolder _temp = new("playthrough");

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Writes the scripts as s0.txt, s1.txt and so on, in argument order, beside play.list, and
    /// returns the path of the list. The list text refers to them by those names.
    /// </summary>
    private string TempList(string text, params string[] scripts)
    {
        var dir = _temp.Path;
        for (int i = 0; i < scripts.Length; i++) File.WriteAllText(Path.Combine(dir, $"s{i}.txt"), scripts[i]);
        var list = Path.Combine(dir, "play.list");
        File.WriteAllText(list, text);
        return list;
    }

    [Fact]
    public void The_whole_playthrough_list_plays_to_its_end()
    {
        var list = Path.GetFullPath(Path.Combine(HostFixtures.RepoAssetsDir, "..", "tests", "scripts", "playthrough.list"));
        using var run = HostFixtures.Headless(new GameOptions { AssetsDir = HostFixtures.RepoAssetsDir, Playthrough = list });
        // The error text and the log form the failure message, since the exit code alone would not
        // tell which script stopped.
        Assert.True(run.ExitCode == 0, run.Error + run.Log);
        // Exit code 0 is not enough here: the last log line must also show that the run ended back
        // in the menu.
        Assert.EndsWith("Loaded scene MainMenu", run.Log.TrimEnd().Split('\n')[^1].TrimEnd());
    }

    [Fact]
    public void The_whole_game_is_one_script_of_real_input_from_a_first_launch_to_the_menu()
    {
        var script = Path.GetFullPath(Path.Combine(HostFixtures.RepoAssetsDir, "..", "tests", "scripts", "whole-game.txt"));
        // a player's input only: no message sent past the input path
        Assert.DoesNotContain(File.ReadAllLines(script), l => l.TrimStart().StartsWith("send ", StringComparison.Ordinal));
        using var run = HostFixtures.Headless(new GameOptions { AssetsDir = HostFixtures.RepoAssetsDir, Script = script });
        Assert.True(run.ExitCode == 0, run.Error);
        // Reduces the log to the scene names in loading order, so that a skipped, repeated or
        // extra scene fails the comparison below.
        var scenes = run.Log.Split('\n').Select(l => l.TrimEnd()).Where(l => l.StartsWith("Loaded scene ", StringComparison.Ordinal))
            .Select(l => l["Loaded scene ".Length..]).ToArray();
        Assert.Equal(new[] { "Splash", "GDPR Consent Quendle", "MainMenu", "scene_1", "Assemble", "Gallery", "MainMenu" }, scenes);
        // A fault can be logged while the script still runs to its end with exit code 0, so the
        // log is searched for the marker separately.
        Assert.DoesNotContain(GameLog.FaultMarker, run.Log);
    }

    [Fact]
    public void Each_scene_s_path_runs_from_its_expect_scene_to_the_next_with_the_tap_that_leaves_it()
    {
        var list = PlaythroughList.Load(Path.Combine(FixtureDir, "scripts", "playthrough.list"));
        Assert.Equal(["Pen", "Yard"], list.Paths.Keys.Order());
        var pen = list.Paths["Pen"];
        Assert.Equal(("Yard", "Go", 2, 4), (pen.NextScene, pen.WayOn, pen.FirstLine, pen.LastLine));
        Assert.Equal(("Pen", "Back"), (list.Paths["Yard"].NextScene, list.Paths["Yard"].WayOn));
        // the cut keeps the script's line numbers, so that a failure points into the file
        Assert.Equal(["", "expect-scene Pen 2", "tap Go", "expect-scene Yard 2", "", "", ""], pen.Text.Split('\n'));
    }

    [Theory]
    [InlineData("s0.txt Nowhere\n", "play.list:1: no scene Nowhere in the build list")]
    [InlineData("\n# nothing\n", "play.list:1: the playthrough list names no script")]
    [InlineData("missing.txt\n", "play.list:1: cannot read the script missing.txt")]
    [InlineData("s0.txt Pen extra\n", "play.list:1: a playthrough line is a script and at most the scene it starts in")]
    [InlineData("s1.txt\n", "s1.txt:1: ")]
    [InlineData("\"s0.txt Pen\n", "play.list:1: a quote is not closed")]
    public void A_bad_list_stops_the_run_with_file_line_and_exit_2(string text, string expected)
    {
        // s0.txt is a valid script, so the cases that use it fail because of the list itself.
        // s1.txt starts with hop, which is rejected, and that error must name the script and not
        // the list.
        var list = TempList(text, "expect-scene Pen 1\n", "hop Go\n");
        // The fixture's assets supply the build list that scene names are checked against: Pen is
        // in it and Nowhere is not.
        using var run = HostFixtures.Headless(new GameOptions { AssetsDir = Path.Combine(FixtureDir, "assets"), Playthrough = list });
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(expected, run.Error);
    }
}

/*
 * Starts the game on a data folder whose settings or log entry is broken, unreadable or not a
 * regular file, and checks what the player sees, what the log says and what is left on disk.
 * Unusable content goes through AssertFirstLaunchReplaces, which plays the consent and then
 * launches again on the same folder. Entries that are not files must stay as they were while the
 * game still reaches its scenes. The bad entry is put in the folder before the GameRun is created.
 */
using System.Text;
using System.Text.Json;
using AlienBox.Engine;
using AlienBox.Engine.Hosting;
using AlienBox.Tests.Fixtures;

namespace AlienBox.Tests.Game.shell;

/// <summary>What a family's machine may hold in place of the stored settings, played from the splash.</summary>
public class BadSettingsTests
{
    private const string Consent = "GDPR Consent Quendle";

    public static TheoryData<string, byte[], bool> BadFiles()
    {
        // The padding is whitespace and the 11 bytes of JSON start 20 from the end, so the whole
        // is valid JSON with the consent given. Were it read despite its size, the game would skip
        // the consent screen and the row would fail.
        var huge = new byte[SettingsStore.MaxBytes + 100];
        Array.Fill(huge, (byte)' ');
        Encoding.ASCII.GetBytes("{\"GDPR\": 1}").CopyTo(huge, huge.Length - 20);
        // A fixed seed gives the same bytes in each run, and neither 0 nor 0xFF can begin a JSON
        // text, so the content cannot parse by chance.
        var binary = new byte[512];
        new System.Random(7).NextBytes(binary);
        binary[0] = 0; binary[1] = 0xFF;
        // the third column: the log says so once (a broken file; a value of another kind, which reads as missing)
        return new TheoryData<string, byte[], bool>
        {
            { "empty", Array.Empty<byte>(), true },
            { "truncated", Encoding.UTF8.GetBytes("{\n  \"GDPR\": 1,\n  \"Sou"), true },
            { "binary", binary, true },
            { "consent as text", Encoding.UTF8.GetBytes("{\"GDPR\": \"1\"}"), true },
            { "consent as a flag", Encoding.UTF8.GetBytes("{\"GDPR\": true}"), true },
            { "consent in a list", Encoding.UTF8.GetBytes("{\"GDPR\": [1]}"), true },
            { "a list, not an object", Encoding.UTF8.GetBytes("[{\"GDPR\": 1}]"), true },
            // well-formed, but no settings file is a megabyte: it is not read at all
            { "over a megabyte", huge, true },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_starts_a_first_launch_and_the_consent_replaces_it(string what, byte[] content, bool reported)
    {
        using var data = new TempFolder("game-data");
        var dir = data.Path;
        var file = Path.Combine(dir, SettingsStore.FileName);
        File.WriteAllBytes(file, content);
        AssertFirstLaunchReplaces(dir, what, reported);
    }

    [Fact]
    public void An_unreadable_file_starts_a_first_launch_and_the_consent_replaces_it()
    {
        // a link to itself cannot be read, whoever runs the game (a file without read permission is no bar to root)
        using var data = new TempFolder("game-data");
        var dir = data.Path;
        // The target is a bare name, resolved in the link's own folder, so the link leads back to
        // itself and opening it fails.
        File.CreateSymbolicLink(Path.Combine(dir, SettingsStore.FileName), SettingsStore.FileName);
        AssertFirstLaunchReplaces(dir, "unreadable", true);
    }

    private static void AssertFirstLaunchReplaces(string dir, string what, bool reported)
    {
        // The run is disposed before the file is read and before the second launch opens the same
        // folder.
        using (var g = new GameRun(dir))
        {
            Assert.True(g.RunUntilScene(Consent, 400), what + ": " + g.Scene);
            // The count is exact: a repeated report fails as well as a missing one.
            Assert.Equal(reported ? 1 : 0, g.Log.Count(l => l.StartsWith("Stored settings: ", StringComparison.Ordinal)));
            g.Step(30);
            g.Tap("LetPlay");
            Assert.True(g.RunUntilScene("MainMenu", 300), what + ": " + g.Scene);
            Assert.DoesNotContain(g.Log, l => l.Contains("cannot be written", StringComparison.Ordinal));
        }
        var file = Path.Combine(dir, SettingsStore.FileName);
        // No link target means a regular file now stands where the self-link was; writing through
        // the link could not have done that.
        Assert.Null(new FileInfo(file).LinkTarget);
        // GetInt32 throws on text, a flag or a list, so this also proves that the old value's kind
        // is gone.
        using (var doc = JsonDocument.Parse(File.ReadAllText(file)))
            Assert.Equal(1, doc.RootElement.GetProperty("GDPR").GetInt32());
        Assert.DoesNotContain(Directory.GetFiles(dir), f => f.EndsWith(".tmp", StringComparison.Ordinal));

        // the next launch reads what the consent wrote: straight to the menu
        using var next = new GameRun(dir);
        Assert.True(next.RunUntilScene("MainMenu", 400), what + ", the next launch: " + next.Scene);
    }

    /// <summary>What may stand in the settings file's place and must never be opened: a named pipe (opening it waits for a writer), a device (it never ends).</summary>
    public static TheoryData<string, string> NotFiles() => new()
    {
        { "a named pipe", "is a named pipe, not a file" },
        { "a link to /dev/zero", "is a device, not a file" },
        { "a link to /dev/null", "is a device, not a file" },
    };

    [Theory]
    [MemberData(nameof(NotFiles))]
    public void Something_that_is_not_a_file_in_its_place_is_never_opened_and_the_game_plays_without_storing(string what, string said)
    {
        // On other systems the test returns here and counts as passed.
        if (!HostileFiles.Unix) return;
        using var data = new TempFolder("game-data");
        var dir = data.Path;
        var file = Path.Combine(dir, SettingsStore.FileName);
        // The row's name doubles as data: cutting "a link to " from "a link to /dev/zero" leaves
        // the target "/dev/zero".
        if (what == "a named pipe") HostileFiles.Pipe(file);
        else File.CreateSymbolicLink(file, what["a link to ".Length..]);
        // Opening the pipe or reading /dev/zero to its end would block for good, so the play runs
        // under a limit of 30 seconds and a hang becomes a failed assertion.
        bool played = AlienBox.Tests.Game.DataMutationTests.Within(TimeSpan.FromSeconds(30), () =>
        {
            using var g = new GameRun(dir);
            Assert.True(g.RunUntilScene(Consent, 400), g.Scene);
            g.Step(30);
            g.Tap("LetPlay");
            Assert.True(g.RunUntilScene("MainMenu", 300), g.Scene);
            var lines = g.Log.Where(l => l.StartsWith("Stored settings: ", StringComparison.Ordinal)).ToList();
            Assert.Single(lines);
            Assert.Contains(said + ": left alone, and nothing is stored this run", lines[0], StringComparison.Ordinal);
            Assert.DoesNotContain(g.Log, GameLog.IsFault);
        });
        Assert.True(played, what + ": the start hung");
        // still there as it was, nothing beside it
        Assert.Equal(what == "a named pipe" ? FileKind.Pipe : FileKind.Link, FileKinds.Of(file, followLinks: false));
        Assert.DoesNotContain(Directory.GetFiles(dir), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    /// <summary>The log of the data folder: what stands in its place is left alone, and a link is never written through.</summary>
    public static TheoryData<string> NotLogs() => new() { "a named pipe", "a link to a file of someone's", "a folder" };

    [Theory]
    [MemberData(nameof(NotLogs))]
    public void The_log_is_never_written_into_what_stands_in_its_place(string what)
    {
        if (!HostileFiles.Unix) return;
        using var data = new TempFolder("game-data");
        var dir = data.Path;
        var log = Path.Combine(dir, "alienbox.log");
        var theirs = Path.Combine(dir, "theirs.txt");
        // Only the link row leads to this file; in the other two it is a bystander.
        File.WriteAllText(theirs, "someone's own");
        switch (what)
        {
            case "a named pipe": HostileFiles.Pipe(log); break;
            case "a folder": Directory.CreateDirectory(log); break;
            default: File.CreateSymbolicLink(log, theirs); break;
        }
        bool played = AlienBox.Tests.Game.DataMutationTests.Within(TimeSpan.FromSeconds(30), () =>
        {
            using var g = new GameRun(dir);
            Assert.True(g.RunUntilScene(Consent, 400), g.Scene);
            // The kind of entry is named between the two checked ends and is not compared, so one
            // check serves the three rows.
            Assert.Single(g.Log, l => l.StartsWith("the log file " + log + " is ", StringComparison.Ordinal) && l.EndsWith(": left alone, and the log is not written there", StringComparison.Ordinal));
        });
        Assert.True(played, what + ": the start hung");
        Assert.Equal("someone's own", File.ReadAllText(theirs));
    }

    [Fact]
    public void A_directory_in_the_files_place_is_left_alone_and_the_game_plays_without_storing()
    {
        using var data = new TempFolder("game-data");
        var dir = data.Path;
        var inPlace = Path.Combine(dir, SettingsStore.FileName);
        Directory.CreateDirectory(inPlace);
        // A file inside makes a deleted, replaced or emptied folder show in the checks at the end.
        File.WriteAllText(Path.Combine(inPlace, "keep.txt"), "someone's own");
        using (var g = new GameRun(dir))
        {
            Assert.True(g.RunUntilScene(Consent, 400), g.Scene);
            g.Step(30);
            g.Tap("LetPlay");
            Assert.True(g.RunUntilScene("MainMenu", 300), g.Scene);
            g.Step(90);
            g.Tap("Play");
            Assert.True(g.RunUntilScene("scene_1", 300), g.Scene);
            // Counted after the consent and the move into scene_1, so a report repeated along the
            // way would fail here.
            var said = g.Log.Where(l => l.StartsWith("Stored settings: ", StringComparison.Ordinal)).ToList();
            Assert.Single(said);
            Assert.Contains("is a folder", said[0], StringComparison.Ordinal);
            Assert.DoesNotContain(g.Log, GameLog.IsFault);
        }
        // The listing holds files and folders alike, so anything stored inside the folder would
        // show too.
        Assert.Equal(new[] { "keep.txt" }, Directory.GetFileSystemEntries(inPlace).Select(Path.GetFileName));
        Assert.Equal("someone's own", File.ReadAllText(Path.Combine(inPlace, "keep.txt")));
        Assert.DoesNotContain(Directory.GetFiles(dir), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }
}

/*
 * Runs the game host, the exit-code mapping and the built program against files, folders, fonts
 * and disks that are unusable, and checks the exit code and the text each run leaves on its error
 * output. Cases come from theory tables whose first strings are plain descriptions; a switch in
 * the test or in a helper turns each into a real file, pipe, path or exception. Some cases run in
 * this process through Headless or a GameHost, while those where a crash or a kill matters go
 * through DesktopProgram or a child process. Everything a case creates lies in its own temporary
 * folder, except the filled disk and fixed system paths such as /dev/zero.
 */
using AlienBox.Engine;
using AlienBox.Engine.Hosting;
using AlienBox.Tests.Fixtures;
using AlienBox.Tests.Game;
using DesktopProgram = AlienBox.Tests.Desktop.Program;

namespace AlienBox.Tests.Engine.Hosting;

/// <summary>
/// A hostile machine around the program: a full disk, pipes and devices where files belong, a data folder that is
/// no folder, what each way of ending prints. Every case ends in a defined exit code and at most a line a problem,
/// never a stack trace or a hang.
/// </summary>
public sealed class HostileMachineTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and each theory row and disposes it
    /// afterwards. So every case starts with an empty folder, and names such as "data" or
    /// "steps.txt" can be used again without clashing.
    /// </summary>
    private readonly TempFolder _tmp = new("hostile");
    public void Dispose() => _tmp.Dispose();

    /// <summary>
    /// The limit for a single run, both for those in this process (through Within) and, turned into
    /// milliseconds, for runs of the real program. A read that blocks on a pipe thus becomes a
    /// failed assertion and does not stall the whole test run.
    /// </summary>
    private static readonly TimeSpan Hang = TimeSpan.FromSeconds(30);

    /// <summary>A headless run on the real assets for a few frames, ended within <see cref="Hang"/>.</summary>
    private static (int Code, string Error) Headless(GameOptions o)
    {
        // Only what the caller left null is filled in, and it is filled into the caller's own
        // object. Options passed in should therefore be made for one run.
        o.AssetsDir ??= HostFixtures.RepoAssetsDir;
        o.Frames ??= 3;
        var err = new StringWriter();
        // Overwritten by the run's result. If the run does not finish in time, the assertion below
        // fails first, so -1 is not returned for a hang.
        int code = -1;
        Assert.True(DataMutationTests.Within(Hang, () => code = HeadlessProgram.Run(o, HostFixtures.Game, err)), "the run did not end");
        // Trimming takes off the final line break, so a caller can test for "one line at most" by
        // looking for any "\n" in what is left.
        return (code, err.ToString().TrimEnd());
    }

    // ---- scripts and lists

    public static TheoryData<string, string, string> NotScripts() => new()
    {
        // the option, what stands there, what the one line says after the name
        { "--script", "/dev/zero", "cannot read the script: not a regular file (a device)" },
        { "--script", "a named pipe", "cannot read the script: not a regular file (a named pipe)" },
        { "--script", "a folder", "cannot read the script: not a regular file (a folder)" },
        { "--script", "11 MB of steps", "cannot read the script: too large (more than 10 MB)" },
        { "--playthrough", "/dev/zero", "cannot read the playthrough list: not a regular file (a device)" },
        { "--playthrough", "a named pipe", "cannot read the playthrough list: not a regular file (a named pipe)" },
        { "--playthrough", "a list naming a pipe", "cannot read the script pipe.txt: not a regular file (a named pipe)" },
    };

    [Theory]
    [MemberData(nameof(NotScripts))]
    public void A_script_or_list_that_is_no_plain_file_of_sane_size_is_refused_with_its_name(string option, string what, string says)
    {
        if (!HostileFiles.Unix) return;
        // Turns the row's description into a path that exists. "frames 1\n" is 9 bytes and 11 <<
        // 17 is 1,441,792 repeats, so that script is 12,976,128 bytes: every step is well formed
        // and only its size is over the limit. The last arm serves the list that names a pipe; the
        // pipe is put beside the list under the bare name the list uses.
        string path = what switch
        {
            "/dev/zero" => "/dev/zero",
            "a named pipe" => Pipe("steps.txt"),
            "a folder" => Directory.CreateDirectory(_tmp.In("steps")).FullName,
            "11 MB of steps" => Write("steps.txt", string.Concat(Enumerable.Repeat("frames 1\n", 11 << 17))),
            _ => Write("list.txt", "pipe.txt\n", then: () => Pipe("pipe.txt")),
        };
        var o = new GameOptions { DataDir = _tmp.In("data") };
        if (option == "--script") o.Script = path; else o.Playthrough = path;
        var (code, error) = Headless(o);
        Assert.Equal(ExitCodes.BadInput, code);
        Assert.DoesNotContain("\n", error);
        // The line has to open with the path given on the command line. For a list naming a pipe
        // that is the path of the list, while the pipe's name comes later, in the reason.
        Assert.StartsWith(path + ":", error, StringComparison.Ordinal);
        Assert.EndsWith(says, error, StringComparison.Ordinal);
    }

    private string Pipe(string name)
    {
        HostileFiles.Pipe(_tmp.In(name));
        return _tmp.In(name);
    }

    /// <summary>
    /// The optional action runs once the text is written and before the path is returned. It lets a
    /// switch arm create a second file and still be a single expression.
    /// </summary>
    private string Write(string name, string text, Action? then = null)
    {
        File.WriteAllText(_tmp.In(name), text);
        then?.Invoke();
        return _tmp.In(name);
    }

    // ---- the data folder

    public static TheoryData<string, string> NotDataFolders() => new()
    {
        { "a file", "is a file, not a folder" },
        { "/", "is the root of the file system, not a folder of the game's own" },
        { "/proc", "cannot be written" },
        { "/dev/null", "is a device, not a folder" },
    };

    private string DataFolder(string what)
    {
        // Apart from "a file", the descriptions are themselves the paths to use. Only that one
        // needs something made for it, and its text is compared later to show the file was left
        // alone.
        if (what != "a file") return what;
        File.WriteAllText(_tmp.In("data"), "a file where the folder should be");
        return _tmp.In("data");
    }

    [Theory]
    [MemberData(nameof(NotDataFolders))]
    public void A_tool_run_asked_for_a_data_folder_that_is_no_writable_folder_and_stops_with_one_line(string what, string says)
    {
        if (!HostileFiles.Unix) return;
        var dir = DataFolder(what);
        // Tried without a script and with one, since both kinds of run have to refuse the folder
        // in the same way. The script itself is valid, so the folder is the only thing that can be
        // at fault.
        foreach (var script in new string?[] { null, _tmp.Write("two-frames.txt", "frames 2\n") })
        {
            var (code, error) = Headless(new GameOptions { DataDir = dir, Script = script });
            Assert.Equal(ExitCodes.BadInput, code);
            // Only the start of the error is compared, cut to the expected length, so more words
            // may follow the reason on the same line. Math.Min keeps the slice within range when
            // the error is shorter, and Equal then shows both texts.
            Assert.Equal($"alienbox: --data-dir {dir} {says}", error[..Math.Min(error.Length, $"alienbox: --data-dir {dir} {says}".Length)]);
            Assert.DoesNotContain("\n", error);
        }
    }

    [Theory]
    [MemberData(nameof(NotDataFolders))]
    public void A_players_launch_with_a_data_folder_that_is_no_writable_folder_plays_without_storing_and_says_so_once(string what, string says)
    {
        if (!HostileFiles.Unix) return;
        var dir = DataFolder(what);
        // the window's launch, without its window: the host is the same
        using var host = new GameHost(new GameOptions { DataDir = dir, AssetsDir = HostFixtures.RepoAssetsDir, Seed = 1 }, HostFixtures.Game);
        // The same folders that end a tool run with BadInput must leave this host running after 60
        // frames. The difference lies in the options: this launch does not set Headless.
        Assert.Equal(HostStatus.Running, host.Step(60));
        Assert.Null(host.World.Options.DataDir);
        var said = Assert.Single(host.LogLines, l => l.StartsWith("--data-dir " + dir, StringComparison.Ordinal));
        Assert.Contains(says, said, StringComparison.Ordinal);
        Assert.EndsWith(": the game plays without storing anything", said, StringComparison.Ordinal);
        // StoredSettings is static, so it is called inside the scope of World.Use, and the value
        // is then read back from this host's own Settings. With DataDir now null, this shows that
        // settings still work for the session though nothing is stored.
        using (host.World.Use()) StoredSettings.SetInt("GDPR", 1);
        Assert.Equal(1, host.World.Settings.GetInt("GDPR"));
        if (what == "a file") Assert.Equal("a file where the folder should be", File.ReadAllText(dir));
    }

    // ---- a full disk

    [FullDiskFact]
    public void On_a_full_disk_the_log_and_the_recording_stop_with_one_line_each_and_the_run_ends_as_its_own()
    {
        // the real thing: a tmpfs filled to the last byte, under the data folder and the recording
        using var disk = HostileFiles.FullDisk.Make(out var why) ?? throw new InvalidOperationException(why);
        var r = DesktopProgram.Run(["--headless", "--assets", HostFixtures.RepoAssetsDir, "--frames", "240",
            "--data-dir", Path.Combine(disk.Path, "data"), "--record-audio", Path.Combine(disk.Path, "sound.wav")]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        var lines = r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines, l => l.StartsWith("alienbox: the log file ", StringComparison.Ordinal) && l.Contains("cannot be written any more", StringComparison.Ordinal));
        Assert.Single(lines, l => l.StartsWith("alienbox: the recording ", StringComparison.Ordinal) && l.Contains("stopped", StringComparison.Ordinal));
        // Together with the two Single checks above this rules out a third line: one for the log,
        // one for the recording and nothing else, although the run goes on for 240 frames.
        Assert.Equal(2, lines.Length);
        Assert.DoesNotContain("   at ", r.Stderr);

        // a script run on it keeps its own exit code too
        var script = _tmp.Write("thirty-frames.txt", "frames 30\n");
        // Only the exit code is checked here.
        var s = DesktopProgram.Run(["--headless", "--assets", HostFixtures.RepoAssetsDir, "--script", script, "--data-dir", Path.Combine(disk.Path, "data")]);
        Assert.True(s.ExitCode == 0, $"exit {s.ExitCode}: {s.Stderr}");
    }

    /// <summary>A disk that fills after <see cref="Room"/> bytes: the write path of a full disk, wherever the tests run.</summary>
    private sealed class FillingStream(int room) : MemoryStream
    {
        public int Room { get; } = room;
        public override void Write(byte[] buffer, int offset, int count)
        {
            // A write that does not fit is refused whole, before a byte of it is stored. Length
            // therefore stops at the last write that fitted and shows exactly what was kept.
            if (Position + count > Room) throw new IOException("No space left on device");
            base.Write(buffer, offset, count);
        }
        /// <summary>
        /// Sends span writes through the array overload, so that both kinds of write meet the same
        /// limit.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);
        /// <summary>
        /// Catches growth that went past the two Write overrides, for example through SetLength or
        /// WriteByte.
        /// </summary>
        public override void Flush() { if (Length > Room) throw new IOException("No space left on device"); }
    }

    [Fact]
    public void A_recording_that_fills_the_disk_stops_once_quietly_and_keeps_what_it_wrote()
    {
        // Room for the 44-byte WAV header and 4000 bytes of sound. A buffer of 1000 16-bit samples
        // takes 2000 bytes, so two of the ten buffers fit and the rest do not.
        var disk = new FillingStream(44 + 4000);
        var why = new List<string>();
        // The stream is left open because its Length is read after the writer is disposed, and a
        // closed MemoryStream throws there. Each failure reported adds a message to the list, so a
        // second report from a later Write, Flush or Dispose would show.
        var w = new WavWriter(disk, leaveOpen: true) { Failed = why.Add };
        var samples = new short[1000];
        for (int i = 0; i < 10; i++) w.Write(samples);
        w.Flush();
        w.Dispose();
        Assert.True(w.Stopped);
        Assert.Equal(new[] { "No space left on device" }, why);
        Assert.Equal(44 + 4000, disk.Length);
        // without a handler a failure is the caller's
        var strict = new WavWriter(new FillingStream(100), leaveOpen: true);
        // 100 bytes hold the header but not the 2000 bytes of samples. Only the Write stands
        // inside Throws, so constructing the writer has to succeed.
        Assert.Throws<IOException>(() => strict.Write(samples));
    }

    [Fact]
    public void Killing_the_game_while_it_stores_its_settings_leaves_the_old_file_or_the_new_never_half_of_one()
    {
        if (!HostileFiles.Unix) return;
        // the sound switch flipped as fast as the script can send: a settings write every step
        var script = Write("toggles.txt", string.Concat(Enumerable.Repeat("send Sound Toggle\n", 50_000)));
        var data = _tmp.In("data");
        Directory.CreateDirectory(data);
        // A valid file to start from. Its GDPR value is looked for after every kill, which shows
        // that a rewrite carries over the settings it did not change. The folder is kept between
        // rounds, so each child starts from what the last kill left.
        File.WriteAllText(Path.Combine(data, SettingsStore.FileName), "{\"GDPR\": 1}");
        // A fixed seed gives the same series of delays in each test run; the exact moment of a
        // kill still depends on the machine.
        var random = new System.Random(22);
        int stored = 0;
        for (int kill = 0; kill < 6; kill++)
        {
            var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            // .NET takes its temporary folder from TMPDIR on Unix, so whatever a killed child
            // leaves there goes away with this test's folder.
            psi.Environment["TMPDIR"] = _tmp.Folder("child-temp");
            foreach (var a in new[] { DesktopProgram.Dll, "--headless", "--assets", HostFixtures.RepoAssetsDir, "--scene", "MainMenu", "--script", script, "--data-dir", data })
                psi.ArgumentList.Add(a);
            using var p = System.Diagnostics.Process.Start(psi)!;
            // killed somewhere in the middle of the writes
            var settings = Path.Combine(data, SettingsStore.FileName);
            var before = File.ReadAllText(settings);
            // Waits until the settings differ from what was read after the start, for at most 20
            // seconds or until the child exits. Without the wait a kill could fall in the
            // start-up, before any write. The polling is a check as well: ReadAllText throws if
            // the file is missing, even for a moment.
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
            while (File.ReadAllText(settings) == before && DateTime.UtcNow < deadline && !p.HasExited) Thread.Sleep(5);
            // Up to 149 ms more, so that the kills fall at different points of the writes.
            Thread.Sleep(random.Next(0, 150));
            p.Kill(entireProcessTree: true);
            // The child has to be gone before the file is read, or it could still be changing it.
            p.WaitForExit();
            // the file that stands is a whole one: the old or the new
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(settings));
            Assert.Equal(1, doc.RootElement.GetProperty("GDPR").GetInt32());
            // The key is absent as long as no toggle has been stored, which is a valid outcome
            // too: the old file. Rounds where it is present are counted, so that the test cannot
            // pass on old files alone.
            if (doc.RootElement.TryGetProperty(SoundKey, out var sound)) { Assert.InRange(sound.GetInt32(), 0, 1); stored++; }
        }
        Assert.True(stored > 0, "no kill fell after a write");
        // the next launch reads it and clears what the killed writes left
        using var next = new GameHost(new GameOptions { Headless = true, AssetsDir = HostFixtures.RepoAssetsDir, DataDir = data }, HostFixtures.Game);
        next.Step(5);
        Assert.DoesNotContain(next.LogLines, l => l.Contains("corrupt", StringComparison.Ordinal));
        // A write cut short may leave a temporary file beside the settings; after the next launch
        // and five frames none may remain.
        Assert.DoesNotContain(Directory.GetFiles(data), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    private const string SoundKey = "Sound";

    // ---- the real program, where a crash would show as its exit code

    public static TheoryData<string, string> RealProgram() => new()
    {
        { "a scene nested 25,000 deep", "nested too deep" },
        { "the build list a named pipe", "build.yaml: not a regular file (a named pipe)" },
        { "a sprite drawing a file from outside", "the picture refers outside the assets folder" },
        { "a script that is /dev/zero", "/dev/zero:0: cannot read the script: not a regular file (a device)" },
    };

    [Theory]
    [MemberData(nameof(RealProgram))]
    public void The_program_refuses_with_exit_2_and_one_line_where_it_once_crashed_or_hung(string what, string says)
    {
        if (!HostileFiles.Unix) return;
        // The cases damage the assets, so each works on its own copy and the repository's folder
        // stays as it is.
        var assets = HostFixtures.CopyTree(HostFixtures.RepoAssetsDir, _tmp.In("assets"));
        var args = new List<string> { "--headless", "--frames", "3", "--assets", assets, "--data-dir", _tmp.In("data") };
        switch (what)
        {
            case "a scene nested 25,000 deep":
                // The brackets balance, so the nesting depth is what the reader has to object to.
                // Running out of stack cannot be caught in .NET and would end the test process
                // too, hence the real program.
                File.WriteAllText(Path.Combine(assets, "scenes", "Splash.yaml"), "scene: Splash\nobjects: " + DataMutationTests.Repeat("[", 25_000) + DataMutationTests.Repeat("]", 25_000) + "\n");
                break;
            case "the build list a named pipe":
                // The pipe needs the name, so the regular file has to go first.
                File.Delete(Path.Combine(assets, "scenes", "build.yaml"));
                HostileFiles.Pipe(Path.Combine(assets, "scenes", "build.yaml"));
                break;
            case "a sprite drawing a file from outside":
                // Counted from the sprites folder, the first ".." leads to the assets folder and
                // the next two lead above it, so the reference points outside.
                File.WriteAllText(Path.Combine(assets, "sprites", "star.svg"), "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"9\" height=\"9\"><image href=\"../../../etc/hostname\"/></svg>");
                break;
            default:
                // Here the assets stay whole, and the script is the one thing wrong.
                args.AddRange(["--script", "/dev/zero"]);
                break;
        }
        var r = DesktopProgram.Run(args, timeoutMs: (int)Hang.TotalMilliseconds);
        Assert.True(r.ExitCode == ExitCodes.BadInput, $"{what}: exit {r.ExitCode}: {r.Stderr}");
        var line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(says, line, StringComparison.Ordinal);
    }

    [AlienBox.Tests.Desktop.Window.WindowFact]
    public void A_windowed_launch_with_a_broken_font_stops_as_bad_input_before_its_window_shows()
    {
        var assets = HostFixtures.CopyTree(HostFixtures.RepoAssetsDir, _tmp.In("assets"));
        var font = Path.Combine(assets, "fonts", AlienBox.Desktop.DesktopWindow.FontFile);
        // Keeps the first 4000 bytes, so the file still begins like a font but ends too early. The
        // slice would throw if the font were shorter than that.
        File.WriteAllBytes(font, File.ReadAllBytes(font)[..4000]);
        var r = DesktopProgram.Run(["--assets", assets, "--frames", "3", "--mute", "--data-dir", _tmp.In("data")], timeoutMs: (int)Hang.TotalMilliseconds);
        Assert.True(r.ExitCode == ExitCodes.BadInput, $"exit {r.ExitCode}: {r.Stderr}");
        var line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith(font + ": not a font this game can read", line, StringComparison.Ordinal);
    }

    // ---- one mapping from what ended a run to its exit code and its line

    public static TheoryData<string, int, string> Endings() => new()
    {
        { "a broken data file", ExitCodes.BadInput, "scenes/A.yaml:3: unknown component 'X'" },
        { "a broken data file, inside a task", ExitCodes.BadInput, "scenes/A.yaml:3: unknown component 'X'" },
        { "a broken script", ExitCodes.BadInput, "s.txt:2: unknown step 'jump'" },
        { "a bad option", ExitCodes.BadInput, "alienbox: --frames needs a whole number" },
        { "a file that cannot be written", ExitCodes.BadInput, "alienbox: Disk full" },
        { "no permission", ExitCodes.BadInput, "alienbox: Access denied" },
        { "a data folder that is none", ExitCodes.BadInput, "alienbox: --data-dir /proc cannot be written" },
        { "a fault of the engine", ExitCodes.InternalError, "alienbox: internal error: InvalidOperationException: the engine broke over two lines (the details are in " },
        { "a fault inside a reflective call", ExitCodes.InternalError, "alienbox: internal error: NullReferenceException: " },
    };

    /// <summary>
    /// Builds the exception for each row of Endings. Two rows wrap the real cause, in an
    /// AggregateException and a TargetInvocationException, and the expected lines name the inner
    /// one, so the report has to unwrap both. The engine fault has a line break in its message,
    /// which has to come out as a space.
    /// </summary>
    private static Exception Ending(string what) => what switch
    {
        "a broken data file" => new AssetError("scenes/A.yaml", 3, "unknown component 'X'"),
        "a broken data file, inside a task" => new AggregateException(new AssetError("scenes/A.yaml", 3, "unknown component 'X'")),
        "a broken script" => new ScriptError("s.txt", 2, "unknown step 'jump'"),
        "a bad option" => new CommandLineError("--frames needs a whole number"),
        "a file that cannot be written" => new IOException("Disk full"),
        "no permission" => new UnauthorizedAccessException("Access denied"),
        "a data folder that is none" => new DataFolderError("--data-dir /proc cannot be written"),
        "a fault of the engine" => new InvalidOperationException("the engine broke\nover two lines"),
#pragma warning disable CA2201 // the fault a broken component throws, as the guarded call site receives it
        _ => new System.Reflection.TargetInvocationException(new NullReferenceException()),
#pragma warning restore CA2201
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Every_ending_has_its_exit_code_and_its_one_line(string what, int code, string starts)
    {
        using var log = new GameLog();
        // Without a log file the line for an internal error would have no path to name, and the
        // check further down looks for this one.
        log.AddFile(_tmp.In("run.log"));
        var err = new StringWriter();
        Assert.Equal(code, ExitCodes.Report(Ending(what), err, log));
        var text = err.ToString();
        Assert.StartsWith(starts, text, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", text);
        // a bad option adds the usage; everything else is one line
        Assert.Equal(what == "a bad option" ? 2 : 1, text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        if (code == ExitCodes.InternalError)
        {
            // the line names the log, and the log holds the whole exception for whoever looks
            Assert.Contains(_tmp.In("run.log"), text, StringComparison.Ordinal);
            // Two rows of Endings give InternalError, so two cases are enough. The log has the
            // type with its namespace, where the console line has the short name.
            var type = what == "a fault of the engine" ? "System.InvalidOperationException: the engine broke over two lines" : "System.NullReferenceException";
            Assert.Contains(log.Lines, l => l.StartsWith(GameLog.FaultMarker + "internal error: " + type, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Whatever_escapes_a_program_is_reported_and_never_reaches_the_console_as_a_trace()
    {
        var err = new StringWriter();
        // Guard returns the body's own result, or turns an exception into a code and a line. No
        // log is passed here, so the line ends after the message, with no mention of where the
        // details are.
        Assert.Equal(ExitCodes.InternalError, ExitCodes.Guard(() => throw new InvalidOperationException("escaped"), err));
        Assert.Equal("alienbox: internal error: InvalidOperationException: escaped", err.ToString().TrimEnd());
        // The assignment inside the call gives this run a fresh writer, so the next check sees
        // only its line and not the one before.
        Assert.Equal(ExitCodes.BadInput, ExitCodes.Guard(() => throw new AssetError("a.yaml", 1, "broken"), err = new StringWriter()));
        Assert.Equal("a.yaml:1: broken", err.ToString().TrimEnd());
        Assert.Equal(7, ExitCodes.Guard(() => 7, new StringWriter()));
    }
}

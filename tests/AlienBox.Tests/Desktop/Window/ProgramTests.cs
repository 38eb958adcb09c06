/*
 * Runs the desktop program with command-line switches and judges it by its exit code, its output
 * and the files it leaves behind. Each test gives it a temporary folder as --data-dir, so no state
 * carries over between tests, and --frames, so that the run ends by itself. Exit code 0 is a
 * completed run, 2 a broken data file and 3 a missing display. Tests that need a window are marked
 * WindowFact or ask Display.Available first; the others run headless or with the display variables
 * emptied.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using AlienBox.Desktop;
using AlienBox.Tests.Fixtures;
using SkiaSharp;

namespace AlienBox.Tests.Desktop.Window;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these windows never compete with
/// those of the other "Window" tests.
/// </summary>
[Collection("Window")]
public class ProgramTests
{
    [WindowFact]
    public void The_program_opens_its_window_on_the_splash_and_saves_the_last_frame()
    {
        using var folder = new TempFolder("splash");
        var dir = folder.Path;
        var shot = Path.Combine(dir, "shot.png");
        var r = Program.Run(["--assets", Program.RepoAssets(), "--frames", "20", "--screenshot", shot, "--data-dir", dir, "--mute"]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.DoesNotContain("INFO:", r.Stdout + r.Stderr); // raylib keeps quiet without --verbose
        using var bmp = SKBitmap.Decode(shot);
        Assert.Equal(1280, bmp.Width);
        Assert.Equal(720, bmp.Height);
        // the splash's lilac at the top left (below the advertising banner), and a picture (many colours) in the middle
        var corner = bmp.GetPixel(4, 70);
        // Each channel may be off by up to 7: red 0xE9 (233) passes from 226 to 240.
        Assert.True(Math.Abs(corner.Red - 0xE9) < 8 && Math.Abs(corner.Green - 0xE0) < 8 && Math.Abs(corner.Blue - 0xFF) < 8, $"corner is {corner}");
        var colours = new HashSet<uint>();
        // Samples 60 rows of 114 points. The shift drops the lowest four bits of the packed
        // colour, which are blue's, so shades that differ only there count as one.
        for (int y = 200; y < 560; y += 6)
        for (int x = 300; x < 980; x += 6)
            colours.Add((uint)bmp.GetPixel(x, y) >> 4);
        Assert.True(colours.Count > 40, $"only {colours.Count} colours: nothing drawn?");
    }

    [WindowFact]
    public void A_windowed_launch_without_a_seed_takes_a_fresh_one_and_logs_it()
    {
        var seeds = new List<int>();
        for (int i = 0; i < 2; i++)
        {
            using var folder = new TempFolder("seed");
            var dir = folder.Path;
            var log = Path.Combine(dir, "run.log");
            var r = Program.Run(["--assets", Program.RepoAssets(), "--frames", "3", "--log", log, "--data-dir", dir, "--mute"]);
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
            // Single also fails when the seed is logged twice. The rest of the line must be a bare
            // integer, or the parse below throws.
            var line = Assert.Single(File.ReadAllLines(log), l => l.StartsWith("seed ", StringComparison.Ordinal));
            seeds.Add(int.Parse(line["seed ".Length..], System.Globalization.CultureInfo.InvariantCulture));
        }
        // Two runs are needed: a constant seed other than 0 would pass the first check and fail
        // only the second.
        Assert.DoesNotContain(0, seeds);
        Assert.NotEqual(seeds[0], seeds[1]);
    }

    [WindowFact]
    public void The_recorded_sound_plays_the_clip_and_is_silent_after_it_ends()
    {
        using var folder = new TempFolder("wav");
        var dir = folder.Path;
        var wav = Path.Combine(dir, "out.wav");
        // --mute must not reach the recording: the loudness check below would fail if it did.
        var r = Program.Run(["--assets", Program.FixtureAssets, "--scene", "Chime", "--frames", "90", "--record-audio", wav, "--data-dir", dir, "--mute"]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        var (rate, channels, samples) = Wav.Read(wav);
        Assert.Equal(44100, rate);
        Assert.Equal(2, channels);
        // The samples interleave two channels, hence the 2: 1.5 s is 132300 samples, and 132300 /
        // 2 / 44100 = 1.5.
        double seconds = samples.Length / 2.0 / rate;
        Assert.InRange(seconds, 1.3, 2.5); // 90 frames of about 1/60 s
        // the 0.6 s chime: loud while it plays, then nothing
        Assert.True(Wav.Rms(samples, rate, 0.05, 0.5) > 1000, "silent where the clip plays");
        // Starts 0.2 s after the clip's end to leave room for a late start, and runs to the
        // measured length because that varies from run to run.
        Assert.True(Wav.Rms(samples, rate, 0.8, seconds) < 2, "sound after the clip ended");
    }

    [Fact]
    public void A_headless_run_loads_no_native_library()
    {
        using var folder = new TempFolder("headless");
        var dir = folder.Path;
        // LD_DEBUG=libs makes the glibc loader write each library it looks for and initialises to
        // stderr, so a loaded library shows up there by name.
        var r = Program.Run(["--headless", "--assets", Program.RepoAssets(), "--frames", "30", "--data-dir", dir],
            new Dictionary<string, string> { ["LD_DEBUG"] = "libs" });
        // The loader trace is long, so the message keeps only its last 2000 characters; Math.Min
        // keeps the index valid when there are fewer.
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr[^Math.Min(2000, r.Stderr.Length)..]}");
        if (!r.Stderr.Contains("calling init", StringComparison.Ordinal)) return; // no glibc loader trace on this system
        foreach (var lib in new[] { "libraylib", "libSkiaSharp", "libGL", "libasound", "libpulse", "libX11", "libXi" })
            Assert.DoesNotContain(lib, r.Stderr);
    }

    [Theory]
    [InlineData("scenes/Bad.yaml", "scene: Bad\nobjects:\n  - name: X\n    components:\n      - type: NoSuchThing\n", "Bad.yaml:5:")]
    [InlineData("config.yaml", "privacyPolicy: pages/privacy.html\nterms: [pages/terms.html\n", "config.yaml:2:")]
    public void A_broken_data_file_stops_the_windowed_program_before_its_window_shows(string file, string text, string where)
    {
        using var folder = new TempFolder("broken");
        var dir = folder.Path;
        var assets = Path.Combine(dir, "assets");
        Directory.CreateDirectory(Path.Combine(assets, "scenes"));
        File.WriteAllText(Path.Combine(assets, "scenes", "build.yaml"), "scenes:\n  - { name: Bad, file: Bad.yaml }\n");
        File.WriteAllText(Path.Combine(assets, "scenes", "Bad.yaml"), "scene: Bad\nobjects:\n  - name: X\n");
        // Must be written last: in the first case it replaces the Bad.yaml written just above, in
        // the second it adds a config beside a scene that stays as it was.
        File.WriteAllText(Path.Combine(assets, file), text);
        // the same answer with a display or without one
        if (Display.Available(out _))
        {
            // The variable turns on the "startup:" lines. Finding data-checked among them proves
            // that they are on, without which the missing first-frame would mean nothing.
            var r = Program.Run(["--assets", assets, "--frames", "5", "--data-dir", dir, "--mute"], new Dictionary<string, string> { [StartupReport.Variable] = "1" });
            Assert.Equal(2, r.ExitCode);
            Assert.Contains(where, r.Stderr);
            Assert.DoesNotContain("   at ", r.Stderr); // no stack trace
            // the window opened hidden and was never shown: no first frame
            Assert.Contains("startup: data-checked", r.Stdout);
            Assert.DoesNotContain("startup: first-frame", r.Stdout);
        }
        if (!OperatingSystem.IsLinux()) return;
        // With no display either, the code must still be 2 and not 3: the broken file is reported
        // ahead of the missing display.
        var none = Program.Run(["--assets", assets, "--frames", "5", "--data-dir", dir, "--mute"], new Dictionary<string, string> { ["DISPLAY"] = "", ["WAYLAND_DISPLAY"] = "" });
        Assert.Equal(2, none.ExitCode);
        Assert.Contains(where, none.Stderr);
    }

    [Fact]
    public void Without_a_display_the_windowed_program_says_so_and_does_not_crash()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var folder = new TempFolder("nodisplay");
        var dir = folder.Path;
        var r = Program.Run(["--frames", "5", "--data-dir", dir, "--mute"], new Dictionary<string, string> { ["DISPLAY"] = "", ["WAYLAND_DISPLAY"] = "" });
        Assert.Equal(3, r.ExitCode);
        Assert.Contains("no display", r.Stderr);
    }
}

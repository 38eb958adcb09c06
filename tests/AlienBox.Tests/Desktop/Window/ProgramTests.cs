using System.Diagnostics;
using System.Runtime.CompilerServices;
using AlienBox.Desktop;
using SkiaSharp;

namespace AlienBox.Tests.Desktop;

/// <summary>Runs the real program (AlienBox.dll) in a child process, as a player or CI would.</summary>
internal static class Program
{
    public static string Dll => typeof(DesktopProgram).Assembly.Location;

    /// <summary>The repository's assets folder, found from this source file (the tests are built from the repository).</summary>
    public static string RepoAssets([CallerFilePath] string here = "")
    {
        for (var d = new DirectoryInfo(Path.GetDirectoryName(here)!); d != null; d = d.Parent)
        {
            var a = Path.Combine(d.FullName, "assets");
            if (File.Exists(Path.Combine(a, "scenes", "build.yaml"))) return a;
        }
        throw new DirectoryNotFoundException("the repository's assets folder was not found above " + here);
    }

    public static string FixtureAssets => Path.Combine(AppContext.BaseDirectory, "Desktop", "Fixtures", "assets");

    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    public static Result Run(IEnumerable<string> args, IDictionary<string, string>? env = null, int timeoutMs = 60000)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null) foreach (var kv in env) psi.Environment[kv.Key] = kv.Value;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(true);
            throw new TimeoutException($"the program did not end within {timeoutMs} ms: {string.Join(' ', args)}");
        }
        return new Result(p.ExitCode, output.Result, err.Result);
    }

    public static string TempDir(string name)
    {
        var d = Path.Combine(Path.GetTempPath(), "alienbox-desktop-tests", name + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(d);
        return d;
    }
}

[Collection("Window")]
public class ProgramTests
{
    [WindowFact]
    public void The_program_opens_its_window_on_the_splash_and_saves_the_last_frame()
    {
        var dir = Program.TempDir("splash");
        var shot = Path.Combine(dir, "shot.png");
        var r = Program.Run(["--assets", Program.RepoAssets(), "--frames", "20", "--screenshot", shot, "--data-dir", dir, "--mute"]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.DoesNotContain("INFO:", r.Stdout + r.Stderr); // raylib keeps quiet without --verbose
        using var bmp = SKBitmap.Decode(shot);
        Assert.Equal(1280, bmp.Width);
        Assert.Equal(720, bmp.Height);
        // the splash's lilac at the top left (below the advertising banner), and a picture (many colours) in the middle
        var corner = bmp.GetPixel(4, 70);
        Assert.True(Math.Abs(corner.Red - 0xE9) < 8 && Math.Abs(corner.Green - 0xE0) < 8 && Math.Abs(corner.Blue - 0xFF) < 8, $"corner is {corner}");
        var colours = new HashSet<uint>();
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
            var dir = Program.TempDir("seed");
            var log = Path.Combine(dir, "run.log");
            var r = Program.Run(["--assets", Program.RepoAssets(), "--frames", "3", "--log", log, "--data-dir", dir, "--mute"]);
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
            var line = Assert.Single(File.ReadAllLines(log), l => l.StartsWith("seed ", StringComparison.Ordinal));
            seeds.Add(int.Parse(line["seed ".Length..], System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.DoesNotContain(0, seeds);
        Assert.NotEqual(seeds[0], seeds[1]);
    }

    [WindowFact]
    public void The_recorded_sound_plays_the_clip_and_is_silent_after_it_ends()
    {
        var dir = Program.TempDir("wav");
        var wav = Path.Combine(dir, "out.wav");
        var r = Program.Run(["--assets", Program.FixtureAssets, "--scene", "Chime", "--frames", "90", "--record-audio", wav, "--data-dir", dir, "--mute"]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        var (rate, channels, samples) = Wav.Read(wav);
        Assert.Equal(44100, rate);
        Assert.Equal(2, channels);
        double seconds = samples.Length / 2.0 / rate;
        Assert.InRange(seconds, 1.3, 2.5); // 90 frames of about 1/60 s
        // the 0.6 s chime: loud while it plays, then nothing
        Assert.True(Wav.Rms(samples, rate, 0.05, 0.5) > 1000, "silent where the clip plays");
        Assert.True(Wav.Rms(samples, rate, 0.8, seconds) < 2, "sound after the clip ended");
    }

    [Fact]
    public void A_headless_run_loads_no_native_library()
    {
        var dir = Program.TempDir("headless");
        var r = Program.Run(["--headless", "--assets", Program.RepoAssets(), "--frames", "30", "--data-dir", dir],
            new Dictionary<string, string> { ["LD_DEBUG"] = "libs" });
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr[^Math.Min(2000, r.Stderr.Length)..]}");
        if (!r.Stderr.Contains("calling init", StringComparison.Ordinal)) return; // no glibc loader trace on this system
        foreach (var lib in new[] { "libraylib", "libSkiaSharp", "libGL", "libasound", "libpulse", "libX11" })
            Assert.DoesNotContain(lib, r.Stderr);
    }

    [Theory]
    [InlineData("scenes/Bad.yaml", "scene: Bad\nobjects:\n  - name: X\n    components:\n      - type: NoSuchThing\n", "Bad.yaml:5:")]
    [InlineData("config.yaml", "privacyPolicy: pages/privacy.html\nterms: [pages/terms.html\n", "config.yaml:2:")]
    public void A_broken_data_file_stops_the_windowed_program_before_its_window_shows(string file, string text, string where)
    {
        var dir = Program.TempDir("broken");
        var assets = Path.Combine(dir, "assets");
        Directory.CreateDirectory(Path.Combine(assets, "scenes"));
        File.WriteAllText(Path.Combine(assets, "scenes", "build.yaml"), "scenes:\n  - { name: Bad, file: Bad.yaml }\n");
        File.WriteAllText(Path.Combine(assets, "scenes", "Bad.yaml"), "scene: Bad\nobjects:\n  - name: X\n");
        File.WriteAllText(Path.Combine(assets, file), text);
        // the same answer with a display or without one
        if (Display.Available(out _))
        {
            var r = Program.Run(["--assets", assets, "--frames", "5", "--data-dir", dir, "--mute"], new Dictionary<string, string> { [StartupReport.Variable] = "1" });
            Assert.Equal(2, r.ExitCode);
            Assert.Contains(where, r.Stderr);
            Assert.DoesNotContain("   at ", r.Stderr); // no stack trace
            // the window opened hidden and was never shown: no first frame
            Assert.Contains("startup: data-checked", r.Stdout);
            Assert.DoesNotContain("startup: first-frame", r.Stdout);
        }
        if (!OperatingSystem.IsLinux()) return;
        var none = Program.Run(["--assets", assets, "--frames", "5", "--data-dir", dir, "--mute"], new Dictionary<string, string> { ["DISPLAY"] = "", ["WAYLAND_DISPLAY"] = "" });
        Assert.Equal(2, none.ExitCode);
        Assert.Contains(where, none.Stderr);
    }

    [Fact]
    public void Without_a_display_the_windowed_program_says_so_and_does_not_crash()
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = Program.TempDir("nodisplay");
        var r = Program.Run(["--frames", "5", "--data-dir", dir, "--mute"], new Dictionary<string, string> { ["DISPLAY"] = "", ["WAYLAND_DISPLAY"] = "" });
        Assert.Equal(3, r.ExitCode);
        Assert.Contains("no display", r.Stderr);
    }
}

/// <summary>Reads the 16-bit PCM WAV files the program writes.</summary>
internal static class Wav
{
    public static (int rate, int channels, short[] samples) Read(string path)
    {
        var b = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        int pos = 12, rate = 0, channels = 0;
        while (pos + 8 <= b.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(b, pos, 4);
            int size = BitConverter.ToInt32(b, pos + 4);
            if (id == "fmt ")
            {
                channels = BitConverter.ToInt16(b, pos + 10);
                rate = BitConverter.ToInt32(b, pos + 12);
                Assert.Equal(16, BitConverter.ToInt16(b, pos + 22));
            }
            else if (id == "data")
            {
                size = Math.Min(size, b.Length - pos - 8);
                var s = new short[size / 2];
                Buffer.BlockCopy(b, pos + 8, s, 0, s.Length * 2);
                return (rate, channels, s);
            }
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException(path + ": no data chunk");
    }

    /// <summary>Root mean square of interleaved stereo between two times in seconds.</summary>
    public static double Rms(ReadOnlySpan<short> s, int rate, double from, double to)
    {
        int a = Math.Clamp((int)(from * rate) * 2, 0, s.Length), b = Math.Clamp((int)(to * rate) * 2, 0, s.Length);
        if (b <= a) return 0;
        double sum = 0;
        for (int i = a; i < b; i++) sum += (double)s[i] * s[i];
        return Math.Sqrt(sum / (b - a));
    }
}

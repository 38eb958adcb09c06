using System.Diagnostics;
using System.Runtime;
using System.Runtime.InteropServices;
using AlienBox.Desktop;
using AlienBox.Engine;
using AlienBox.Tests.Desktop.Window;
using AlienBox.Tests.Fixtures;

namespace AlienBox.Tests.Desktop.Sound;

/// <summary>Needs PulseAudio's server and its recorder (Debian's pulseaudio and pulseaudio-utils; .ci/run installs them).</summary>
public sealed class SoundServerFactAttribute : FactAttribute
{
    public SoundServerFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "the sound server test runs on Linux";
        else if (!Display.Has("pulseaudio") || !Display.Has("parec")) Skip = "needs pulseaudio and parec (apt-get install pulseaudio pulseaudio-utils)";
    }
}

/// <summary>A private PulseAudio server with one null sink, and a recorder on that sink's monitor.</summary>
internal sealed class NullSinkServer : IDisposable
{
    private readonly Process _server;
    private Process? _recorder;
    private MemoryStream? _recorded;
    private Task? _copy;
    private readonly TempFolder _folder = new("pulse");
    public string Dir => _folder.Path;
    public string Socket => Path.Combine(Dir, "native");
    public string Address => "unix:" + Socket;

    public NullSinkServer()
    {
        var psi = new ProcessStartInfo("pulseaudio") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[]
        {
            "-n", "--daemonize=no", "--exit-idle-time=-1", "--disable-shm=yes", "--use-pid-file=no", "--log-target=stderr", "--log-level=error",
            "-L", "module-null-sink sink_name=alienbox_null rate=44100 format=s16le channels=2",
            "-L", $"module-native-protocol-unix socket={Socket} auth-anonymous=1",
        }) psi.ArgumentList.Add(a);
        Env(psi);
        try { _server = Process.Start(psi)!; }
        catch
        {
            _folder.Dispose();
            throw;
        }
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        _server.BeginOutputReadLine();
        var until = Environment.TickCount64 + 10000;
        while (!File.Exists(Socket) && Environment.TickCount64 < until && !_server.HasExited) Thread.Sleep(20);
        if (!File.Exists(Socket))
        {
            Dispose();
            throw new InvalidOperationException("the PulseAudio server did not start");
        }
    }

    private void Env(ProcessStartInfo psi)
    {
        psi.Environment["HOME"] = Dir;
        psi.Environment["XDG_RUNTIME_DIR"] = Dir;
        psi.Environment["PULSE_RUNTIME_PATH"] = Path.Combine(Dir, "run");
        psi.Environment["PULSE_STATE_PATH"] = Path.Combine(Dir, "state");
        psi.Environment["TMPDIR"] = Dir;
    }

    public void StartRecording()
    {
        var psi = new ProcessStartInfo("parec") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--server=" + Address, "-d", "alienbox_null.monitor", "--raw", "--format=s16le", "--rate=44100", "--channels=2", "--latency-msec=20" })
            psi.ArgumentList.Add(a);
        Env(psi);
        _recorder = Process.Start(psi)!;
        // room for half a minute up front: growing the buffer while the clip plays would start a collection
        _recorded = new MemoryStream(44100 * 4 * 30);
        _copy = _recorder.StandardOutput.BaseStream.CopyToAsync(_recorded);
        _recorder.BeginErrorReadLine();
    }

    public short[] StopRecording()
    {
        _recorder!.Kill();
        _recorder.WaitForExit(5000);
        _copy!.Wait(5000);
        var b = _recorded!.ToArray();
        var s = new short[b.Length / 2];
        Buffer.BlockCopy(b, 0, s, 0, s.Length * 2);
        return s;
    }

    public void Dispose()
    {
        try { if (_recorder is { HasExited: false }) _recorder.Kill(); } catch (InvalidOperationException) { }
        try { if (!_server.HasExited) _server.Kill(); } catch (InvalidOperationException) { }
        _server.WaitForExit(5000);
        _recorder?.Dispose();
        _server.Dispose();
        _folder.Dispose();
    }
}

[Collection("Window")]
public class SoundDeviceTests
{
    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", SetLastError = true)]
    private static extern int unsetenv(string name);

    [SoundServerFact]
    public void A_clip_played_through_the_device_reaches_the_sound_server_whole_and_without_gaps()
    {
        // real time: a machine busy enough to keep the device's thread or the sound server from running for a
        // few milliseconds makes a gap by chance, and the clip is played again (a gap that comes from the way
        // the game feeds the device comes every time)
        for (int play = 1; ; play++)
        {
            try
            {
                PlayTheClipOnce();
                return;
            }
            catch (Xunit.Sdk.XunitException) when (play < 5)
            {
            }
        }
    }

    private static void PlayTheClipOnce()
    {
        using var server = new NullSinkServer();
        server.StartRecording();
        var wav = Path.Combine(server.Dir, "fed.wav");
        var clip = SoundRecipes.Load(Path.Combine(Program.FixtureAssets, "sounds", "chime.yaml"));
        // the sound library reads the server's address from the process environment
        Assert.Equal(0, setenv("PULSE_SERVER", server.Address, 1));
        Environment.SetEnvironmentVariable("PULSE_SERVER", server.Address);
        try
        {
            using var t = new TestWorld();
            var source = new SceneObject("Speaker").Add<AudioSource>();
            source.clip = clip;
            using (var sound = new SoundOut(new WorldMixer(t.World), true, wav, t.World.Log))
            {
                Assert.True(sound.HasDevice, "the sound server was not found: " + string.Join(" | ", t.Log));
                // the device's thread calls into managed code, so a collection of this test host's garbage (other
                // tests', the recorder's) holds it long enough for the server to play a gap, the more so on a busy
                // machine: no collection while the clip plays
                bool noCollection = GC.TryStartNoGCRegion(32L << 20);
                try
                {
                    var clock = Stopwatch.StartNew();
                    double last = 0, playAt = -1;
                    // real time, as the window's loop runs: frames of the measured time, the device pulling sound;
                    // the clip starts once the device has begun to play (a sound server takes a moment to start a stream)
                    while (clock.Elapsed.TotalSeconds < 10 && (playAt < 0 || clock.Elapsed.TotalSeconds < playAt + clip.length + 0.5))
                    {
                        double now = clock.Elapsed.TotalSeconds, dt = now - last;
                        last = now;
                        if (playAt < 0 && sound.DeviceRequestFrames > 0 && sound.FramesOut > 44100 / 10) { source.Play(); playAt = now; }
                        t.World.Step(Clock.ToTicks((float)dt));
                        sound.Pump(dt);
                        Thread.Sleep(8);
                    }
                    Assert.True(playAt >= 0, "the device never asked for sound");
                }
                finally
                {
                    if (noCollection && GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();
                }
                Assert.Equal(0, sound.Underruns);
            }
            Thread.Sleep(300);
        }
        finally
        {
            _ = unsetenv("PULSE_SERVER");
            Environment.SetEnvironmentVariable("PULSE_SERVER", null);
        }
        var received = server.StopRecording();
        var (_, _, fed) = Wav.Read(wav);
        if (Environment.GetEnvironmentVariable("ALIENBOX_TEST_SHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(wav, Path.Combine(keep, "fed.wav"), true);
            var bytes = new byte[received.Length * 2];
            Buffer.BlockCopy(received, 0, bytes, 0, bytes.Length);
            File.WriteAllBytes(Path.Combine(keep, "received.raw"), bytes);
        }

        // what was fed holds the clip...
        int fedStart = FirstSound(fed);
        Assert.True(fedStart >= 0, "the mixer fed only silence");
        int clipSamples = (int)(clip.length * 44100) * 2;
        // ...and the sink received it sample for sample, in one piece
        int recStart = FirstSound(received);
        Assert.True(recStart >= 0, $"the sound server received only silence ({received.Length / 2} frames)");
        Assert.True(recStart + clipSamples <= received.Length, "the recording ends inside the clip");
        // the device path may scale the level (the server's stream volume), so compare shapes: the received
        // sound must match the fed one over the whole clip at one offset (a gap or a repeat would shift the rest)
        int frames = clipSamples / 2;
        double best = -1;
        for (int off = -256; off <= 256; off++)
        {
            int r0 = recStart + off * 2;
            if (r0 < 0 || r0 + clipSamples > received.Length) continue;
            double sab = 0, saa = 0, sbb = 0;
            for (int i = 0; i < frames; i++)
            {
                double x = fed[fedStart + i * 2], y = received[r0 + i * 2];
                sab += x * y; saa += x * x; sbb += y * y;
            }
            if (saa > 0 && sbb > 0) best = Math.Max(best, sab / Math.Sqrt(saa * sbb));
        }
        Assert.True(best > 0.995, $"the received sound does not match what was fed (correlation {best:0.0000})");
        // and no stretch of silence where the clip sounds
        int silentRun = 0, longestSilence = 0;
        for (int i = 0; i < clipSamples; i++)
        {
            bool gap = received[recStart + i] == 0 && Math.Abs((int)fed[fedStart + i]) > 200;
            silentRun = gap ? silentRun + 1 : 0;
            longestSilence = Math.Max(longestSilence, silentRun);
        }
        Assert.True(longestSilence < 16, $"a gap of {longestSilence / 2} silent frames inside the clip");
    }

    private static int FirstSound(short[] s)
    {
        for (int i = 0; i < s.Length; i++) if (Math.Abs((int)s[i]) > 300) return i & ~1;
        return -1;
    }
}

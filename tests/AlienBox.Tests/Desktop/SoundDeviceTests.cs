/*
 * Plays a clip through the real sound output into a private PulseAudio server and checks that what
 * arrives equals what was fed. NullSinkServer starts the server in its own folder and records the
 * null sink's monitor into memory. The test points this process at that server, steps the world in
 * real time, and has SoundOut also write the fed samples to a WAV file. The order matters: the
 * recorder runs before the device opens, the server's address is set before SoundOut is created,
 * and SoundOut is disposed before the WAV file is read. Both sample arrays are then lined up at
 * their first loud frame and compared.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using AlienBox.Desktop;
using AlienBox.Engine;

namespace AlienBox.Tests.Desktop;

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
    /// <summary>
    /// Filled in the background by _copy, so its content is complete only once that task has ended.
    /// </summary>
    private MemoryStream? _recorded;
    private Task? _copy;
    public string Dir { get; }
    public string Socket => Path.Combine(Dir, "native");
    public string Address => "unix:" + Socket;

    public NullSinkServer()
    {
        Dir = Program.TempDir("pulse");
        var psi = new ProcessStartInfo("pulseaudio") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // With -n the server loads no default script, only the two modules named here. It stays in
        // the foreground, so killing the child process ends it, and the idle time of -1 keeps it
        // up while no client is connected.
        foreach (var a in new[]
        {
            "-n", "--daemonize=no", "--exit-idle-time=-1", "--disable-shm=yes", "--use-pid-file=no", "--log-target=stderr", "--log-level=error",
            "-L", "module-null-sink sink_name=alienbox_null rate=44100 format=s16le channels=2",
            "-L", $"module-native-protocol-unix socket={Socket} auth-anonymous=1",
        }) psi.ArgumentList.Add(a);
        Env(psi);
        _server = Process.Start(psi)!;
        // Both output pipes are drained and their text dropped; a full pipe would block the
        // server.
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        _server.BeginOutputReadLine();
        // The socket file appearing is the sign that clients can connect. The wait ends after ten
        // seconds, or earlier if the server exits.
        var until = Environment.TickCount64 + 10000;
        while (!File.Exists(Socket) && Environment.TickCount64 < until && !_server.HasExited) Thread.Sleep(20);
        if (!File.Exists(Socket)) throw new InvalidOperationException("the PulseAudio server did not start");
    }

    /// <summary>
    /// Server and recorder get the same private folders, which keeps them away from the settings
    /// and the running server of the user's own session.
    /// </summary>
    private void Env(ProcessStartInfo psi)
    {
        psi.Environment["HOME"] = Dir;
        psi.Environment["XDG_RUNTIME_DIR"] = Dir;
        psi.Environment["PULSE_RUNTIME_PATH"] = Path.Combine(Dir, "run");
        psi.Environment["PULSE_STATE_PATH"] = Path.Combine(Dir, "state");
    }

    public void StartRecording()
    {
        var psi = new ProcessStartInfo("parec") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--server=" + Address, "-d", "alienbox_null.monitor", "--raw", "--format=s16le", "--rate=44100", "--channels=2", "--latency-msec=20" })
            psi.ArgumentList.Add(a);
        Env(psi);
        _recorder = Process.Start(psi)!;
        _recorded = new MemoryStream();
        // The copy runs until the recorder's end of the pipe closes, which happens when
        // StopRecording kills it.
        _copy = _recorder.StandardOutput.BaseStream.CopyToAsync(_recorded);
        _recorder.BeginErrorReadLine();
    }

    public short[] StopRecording()
    {
        // Needs StartRecording first. Killing the recorder closes its pipe, which lets the copy
        // finish; only then is the buffer read.
        _recorder!.Kill();
        _recorder.WaitForExit(5000);
        _copy!.Wait(5000);
        var b = _recorded!.ToArray();
        // The division drops an odd last byte, since the recorder can be killed in the middle of a
        // sample. BlockCopy counts in bytes, hence the doubled length.
        var s = new short[b.Length / 2];
        Buffer.BlockCopy(b, 0, s, 0, s.Length * 2);
        return s;
    }

    public void Dispose()
    {
        // The recorder is null if recording never started and has already exited after
        // StopRecording. The catch covers a process that ends between the check and the kill.
        try { if (_recorder is { HasExited: false }) _recorder.Kill(); } catch (InvalidOperationException) { }
        try { if (!_server.HasExited) _server.Kill(); } catch (InvalidOperationException) { }
        _server.WaitForExit(5000);
        _recorder?.Dispose();
        _server.Dispose();
    }
}

[Collection("Window")]
public class SoundDeviceTests
{
    /// <summary>
    /// On Unix .NET keeps its own copy of the environment, so Environment.SetEnvironmentVariable
    /// does not reach native code. The test therefore sets and clears the variable in both places.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", SetLastError = true)]
    private static extern int unsetenv(string name);

    [SoundServerFact]
    public void A_clip_played_through_the_device_reaches_the_sound_server_whole_and_without_gaps()
    {
        using var server = new NullSinkServer();
        server.StartRecording();
        var wav = Path.Combine(server.Dir, "fed.wav");
        var clip = SoundRecipes.Load(Path.Combine(Program.FixtureAssets, "sounds", "chime.yaml"));
        // the sound library reads the server's address from the process environment
        setenv("PULSE_SERVER", server.Address, 1);
        Environment.SetEnvironmentVariable("PULSE_SERVER", server.Address);
        try
        {
            using var t = new TestWorld();
            var source = new GameObject("Speaker").AddComponent<AudioSource>();
            source.clip = clip;
            using (var sound = new SoundOut(new WorldMixer(t.World), true, wav, t.World.Log))
            {
                Assert.True(sound.HasDevice, "the sound server was not found: " + string.Join(" | ", t.Log));
                var clock = Stopwatch.StartNew();
                double last = 0;
                bool started = false;
                // real time, as the window's loop runs: frames of the measured time, the device pulling sound
                while (clock.Elapsed.TotalSeconds < 1.6)
                {
                    double now = clock.Elapsed.TotalSeconds, dt = now - last;
                    last = now;
                    // Playing starts after a quarter of a second, so the device is already
                    // running, and about 1.35 seconds of the loop are left for the clip.
                    if (!started && now > 0.25) { source.Play(); started = true; }
                    t.World.Step(Clock.ToTicks((float)dt));
                    sound.Pump(dt);
                    Thread.Sleep(8);
                }
                Assert.Equal(0, sound.Underruns);
            }
            // Leaves time for the last samples to pass through the server to the recorder before
            // it is killed.
            Thread.Sleep(300);
        }
        finally
        {
            unsetenv("PULSE_SERVER");
            Environment.SetEnvironmentVariable("PULSE_SERVER", null);
        }
        var received = server.StopRecording();
        var (_, _, fed) = Wav.Read(wav);

        // what was fed holds the clip...
        int fedStart = FirstSound(fed);
        Assert.True(fedStart >= 0, "the mixer fed only silence");
        // Whole frames times two channels: a clip of 0.5 s gives 22050 frames, so 44100 samples.
        int clipSamples = (int)(clip.length * 44100) * 2;
        // ...and the sink received it sample for sample, in one piece
        int recStart = FirstSound(received);
        Assert.True(recStart >= 0, $"the sound server received only silence ({received.Length / 2} frames)");
        Assert.True(recStart + clipSamples <= received.Length, "the recording ends inside the clip");
        int mismatched = 0, silentRun = 0, longestSilence = 0;
        for (int i = 0; i < clipSamples; i++)
        {
            short a = fed[fedStart + i], b = received[recStart + i];
            if (Math.Abs(a - b) > 64) mismatched++;
            // Counts exact zeros in a row in the recording. The limit of 64 samples is 32 stereo
            // frames, about 0.7 ms.
            silentRun = b == 0 ? silentRun + 1 : 0;
            longestSilence = Math.Max(longestSilence, silentRun);
        }
        Assert.True(mismatched < clipSamples / 100, $"{mismatched} of {clipSamples} samples differ from what was fed");
        Assert.True(longestSilence < 64, $"a gap of {longestSilence / 2} silent frames inside the clip");
    }

    private static int FirstSound(short[] s)
    {
        // Clearing the lowest bit steps back to the left sample of the frame, so 7 becomes 6 and
        // the channels stay paired. The cast to int matters because Math.Abs of the smallest short
        // would overflow.
        for (int i = 0; i < s.Length; i++) if (Math.Abs((int)s[i]) > 300) return i & ~1;
        return -1;
    }
}

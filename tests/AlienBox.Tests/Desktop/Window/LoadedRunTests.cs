using System.Diagnostics;
using AlienBox.Desktop;
using AlienBox.Tests.Fixtures;
using Xunit.Abstractions;

namespace AlienBox.Tests.Desktop.Window;

/// <summary>
/// The whole game played in its window on a machine whose every core is busy with another job: the scripts
/// wait for what the game shows, never a fixed time for an animation that counts frames (the unboxing's and
/// the gallery's 2D zooms step once a frame), so a slower machine is only slower. It runs in the window
/// collection, so that no other window test shares the load; quiet, the playthrough takes some five minutes.
/// </summary>
[Collection("Window")]
public sealed class LoadedRunTests(ITestOutputHelper output)
{
    /// <summary>Busy loops on every core until disposed, as other jobs would keep them: two a core, so that the game gets a third of one.</summary>
    private sealed class BusyCores : IDisposable
    {
        public static int Threads => 2 * Environment.ProcessorCount;
        private volatile bool _stop;
        private readonly List<Thread> _threads = new();
        public long Spins;

        public BusyCores()
        {
            for (int i = 0; i < Threads; i++)
            {
                var t = new Thread(() =>
                {
                    long n = 0;
                    while (!_stop) n++;
                    Interlocked.Add(ref Spins, n);
                }) { IsBackground = true, Name = "busy core " + i };
                t.Start();
                _threads.Add(t);
            }
        }

        public void Dispose()
        {
            _stop = true;
            foreach (var t in _threads) t.Join();
        }
    }

    [WindowFact]
    public void The_windowed_playthrough_passes_with_every_core_busy()
    {
        using var temp = new TempFolder("loaded-run");
        var script = Path.Combine(Program.RepoAssets(), "..", "tests", "scripts", "whole-game.txt");
        var clock = Stopwatch.StartNew();
        Program.Result r;
        using (var busy = new BusyCores())
        {
            r = Program.Run(["--assets", Program.RepoAssets(), "--script", script, "--mute", "--data-dir", temp.Path],
                new Dictionary<string, string> { [StartupReport.Variable] = "1" }, 1_800_000);
        }
        var slowest = r.Stdout.Split('\n').FirstOrDefault(l => l.StartsWith("startup: slowest-frame", StringComparison.Ordinal)) ?? "no slowest frame reported";
        output.WriteLine($"{Environment.ProcessorCount} cores kept busy by {BusyCores.Threads} loops; the run took {clock.Elapsed.TotalSeconds:0} s; {slowest}");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
    }
}

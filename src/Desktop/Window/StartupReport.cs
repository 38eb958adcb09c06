using System.Diagnostics;
using System.Globalization;

namespace AlienBox.Desktop;

/// <summary>
/// Start-up and memory figures on standard output, for the benchmark: "startup: WHAT MS ms" at each step of
/// the start (from process start), the slowest frame of each scene once it has run a second (its loading
/// and first pictures behind it), and the peak memory at the end. Silent unless <see cref="Variable"/> is 1.
/// </summary>
public sealed class StartupReport
{
    /// <summary>With this environment variable set to 1, the figures go to standard output.</summary>
    public const string Variable = "ALIENBOX_REPORT_STARTUP";

    private long _sceneSince = Stopwatch.GetTimestamp();
    private string _scene = "";
    private double _slowest;
    private string _slowestIn = "";
    private bool _firstFrame = true;

    private StartupReport(bool on) => On = on;

    /// <summary>The report the environment asks for (off unless <see cref="Variable"/> is 1).</summary>
    public static StartupReport FromEnvironment() => new(Environment.GetEnvironmentVariable(Variable) == "1");

    public bool On { get; }

    /// <summary>Says that a step of the start is reached, with the time since the process started.</summary>
    public void Reached(string what)
    {
        if (!On) return;
        var ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.Out.WriteLine(FormattableString.Invariant($"startup: {what} {ms:0.0} ms"));
        Console.Out.Flush();
    }

    /// <summary>A scene is shown from now; its first second does not count toward the slowest frame.</summary>
    public void SceneShown(string name)
    {
        _scene = name;
        _sceneSince = Stopwatch.GetTimestamp();
    }

    /// <summary>
    /// A frame took <paramref name="seconds"/> since the one that began at <paramref name="frameBefore"/>:
    /// the slowest so far once the scene has run a second. The game's first frame (its loading) does not count.
    /// </summary>
    public void FrameTook(double seconds, long frameBefore)
    {
        if (_firstFrame) { _firstFrame = false; return; }
        if (!On || (frameBefore - _sceneSince) / (double)Stopwatch.Frequency <= 1.0 || seconds <= _slowest) return;
        _slowest = seconds;
        _slowestIn = _scene;
    }

    /// <summary>The slowest frame after each scene's first second.</summary>
    public void SlowestFrame()
    {
        if (On) Console.Out.WriteLine(FormattableString.Invariant($"startup: slowest-frame {_slowest * 1000:0.0} ms in {_slowestIn} (after the first second of each scene)"));
    }

    /// <summary>The process's peak resident memory and the managed heap's size.</summary>
    public void Memory()
    {
        if (!On) return;
        Reached("peak-memory-kb " + PeakMemoryKb().ToString(CultureInfo.InvariantCulture));
        Reached("managed-heap-kb " + (GC.GetGCMemoryInfo().HeapSizeBytes / 1024).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The process's peak resident memory (VmHWM) in kB, or -1 where it cannot be read.</summary>
    public static long PeakMemoryKb()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
                var digits = new string(line.Where(char.IsDigit).ToArray());
                return long.Parse(digits, CultureInfo.InvariantCulture);
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return -1;
    }
}

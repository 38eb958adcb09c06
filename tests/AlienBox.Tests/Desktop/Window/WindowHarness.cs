using System.Collections.Concurrent;
using AlienBox.Desktop;

namespace AlienBox.Tests.Desktop.Window;

/// <summary>
/// Tests that need a real window under a display (CI: Xvfb). Where there is none, they are skipped
/// and say why.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!Display.Available(out var why)) Skip = "needs a display: " + why;
    }
}

public static class Display
{
    public static bool Available(out string why)
    {
        why = "";
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        var d = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(d))
        {
            why = "DISPLAY is not set (run the tests under xvfb-run, as .ci/run does)";
            return false;
        }
        // ":99" or ":99.0" is served by /tmp/.X11-unix/X99
        var colon = d.LastIndexOf(':');
        if (colon >= 0 && (colon == 0 || d.StartsWith(':') || d.StartsWith("unix", StringComparison.Ordinal)))
        {
            var num = d[(colon + 1)..].Split('.')[0];
            if (!File.Exists("/tmp/.X11-unix/X" + num))
            {
                why = $"no X server answers on DISPLAY={d}";
                return false;
            }
        }
        return true;
    }

    public static bool Has(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, tool))) return true;
        return false;
    }
}

/// <summary>The window tests run one at a time: they share the one window of the run.</summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class OneWindowAtATime { }

/// <summary>
/// One window for the whole test run, on a thread of its own (a GL context stays on the thread that
/// made it); tests hand it work and wait.
/// </summary>
public static class WindowThread
{
    private static readonly BlockingCollection<Action> Work = new();
    private static readonly Lazy<Thread> Runner = new(() =>
    {
        var t = new Thread(() => { foreach (var a in Work.GetConsumingEnumerable()) a(); }) { IsBackground = true, Name = "test window" };
        t.Start();
        return t;
    });
    private static DesktopWindow? _window;

    /// <summary>Runs the action with the window (opened on first use, 1280x720 at the start of each use).</summary>
    public static T Run<T>(Func<DesktopWindow, T> action)
    {
        _ = Runner.Value;
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Work.Add(() =>
        {
            try
            {
                _window ??= new DesktopWindow(new WindowSettings { Title = "AlienBox tests", TargetFps = 0 });
                if (_window.Box.WindowWidth != 1280 || _window.Box.WindowHeight != 720) _window.Resize(1280, 720);
                done.SetResult(action(_window));
            }
            catch (Exception e) { done.SetException(e); }
        });
        return done.Task.GetAwaiter().GetResult();
    }

    public static void Run(Action<DesktopWindow> action) => Run(w => { action(w); return 0; });
}

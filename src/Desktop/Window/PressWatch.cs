using System.Diagnostics;
using System.Numerics;
using AlienBox.Engine;

namespace AlienBox.Desktop;

/// <summary>A press or a release of the primary button as the window system reported it.</summary>
/// <param name="Down">A press (true) or a release.</param>
/// <param name="Window">Where the pointer was, in window pixels from the top-left (as Raylib reports the mouse).</param>
/// <param name="Ticks">When it was heard, on the <see cref="Stopwatch"/> clock.</param>
internal readonly record struct ButtonEdge(bool Down, Vector2 Window, long Ticks);

/// <summary>
/// Hears the primary button's presses and releases from the window system itself, beside Raylib. Raylib
/// keeps only each button's state at each poll, so a press and a release that both arrive between two polls
/// (a touchpad's tap, a few milliseconds long) leave no trace in it; a watch keeps every one, in order.
/// A watch hears only presses that land on the game's window, and the release of each.
/// </summary>
internal interface IPressWatch : IDisposable
{
    /// <summary>False once the watch has stopped hearing (its connection to the window system broke).</summary>
    bool Alive { get; }

    /// <summary>Moves the edges heard since the last take into <paramref name="into"/>, oldest first; how many.</summary>
    int Take(Span<ButtonEdge> into);

    /// <summary>
    /// Returns once every event the window system sent before this call has been heard (or after a short
    /// time-out), so that what Raylib's last poll saw is in the watch too.
    /// </summary>
    void CatchUp();
}

/// <summary>
/// The edges a watch has heard and the game has not taken yet: a small ring, safe across threads. A release
/// is kept only after a kept press (a press that began off the window ends off the game's books too).
/// </summary>
internal sealed class EdgeQueue
{
    /// <summary>Edges kept at most; beyond that the oldest go (a game that stopped taking them).</summary>
    public const int Capacity = 64;

    private readonly ButtonEdge[] _ring = new ButtonEdge[Capacity];
    private readonly Lock _lock = new();
    private int _first, _count;
    private volatile bool _held;

    /// <summary>True from a kept press until its release.</summary>
    public bool Held => _held;

    /// <summary>A press on the window (a second press before a release only moves nothing: it is dropped).</summary>
    public void Press(Vector2 window, long ticks)
    {
        if (_held) return;
        _held = true;
        Add(new ButtonEdge(true, window, ticks));
    }

    /// <summary>A release, kept when it ends a kept press.</summary>
    public void Release(Vector2 window, long ticks)
    {
        if (!_held) return;
        _held = false;
        Add(new ButtonEdge(false, window, ticks));
    }

    private void Add(in ButtonEdge e)
    {
        lock (_lock)
        {
            if (_count == Capacity) { _first = (_first + 1) % Capacity; _count--; }
            _ring[(_first + _count) % Capacity] = e;
            _count++;
        }
    }

    public int Take(Span<ButtonEdge> into)
    {
        lock (_lock)
        {
            int n = Math.Min(_count, into.Length);
            for (int i = 0; i < n; i++) into[i] = _ring[(_first + i) % Capacity];
            _first = (_first + n) % Capacity;
            _count -= n;
            return n;
        }
    }
}

/// <summary>Starts the watch this system has for the game's window.</summary>
internal static class PressWatch
{
    /// <summary>
    /// The watch for the window Raylib opened, or null where there is none (the reason goes to the log):
    /// XInput2 on X11, the window's message procedure on Windows, a local event monitor on macOS.
    /// </summary>
    public static IPressWatch? Start(nint windowHandle, GameLog? log)
    {
        try
        {
            IPressWatch? watch = null;
            string? why;
            if (OperatingSystem.IsLinux()) watch = X11PressWatch.Start(out why);
            else if (OperatingSystem.IsWindows()) watch = WindowsPressWatch.Start(windowHandle, out why);
            else if (OperatingSystem.IsMacOS()) watch = MacPressWatch.Start(windowHandle, out why);
            else why = "this system has no press watch";
            if (watch == null) log?.Write($"window: quick taps may be lost ({why})");
            return watch;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            log?.Write($"window: quick taps may be lost ({e.Message})");
            return null;
        }
    }
}

using System.Diagnostics;

namespace AlienBox.Desktop;

/// <summary>
/// The windowed loop's time: each frame is given the real time measured since the one before, clamped
/// after a stall. While the window has lost focus or is minimised the game holds (a window that has never
/// had focus, as on a virtual screen without a window manager, runs on, and so does every window with
/// --no-pause); the first frame back, and the game's very first, are plain sixtieths of a second.
/// </summary>
internal sealed class FrameClock
{
    /// <summary>The longest frame time the game is given after a stall (100 ms).</summary>
    public const double MaxFrameSeconds = 0.1;
    /// <summary>The time of a plain frame at 60 frames a second.</summary>
    public const double PlainFrameSeconds = 1.0 / 60.0;

    private readonly bool _neverHold;
    private long _last = Stopwatch.GetTimestamp();
    private bool _everFocused;

    /// <param name="neverHold">True with --no-pause: the game runs on whatever the window's state.</param>
    public FrameClock(bool neverHold) => _neverHold = neverHold;

    /// <summary>When the frame before this one began (a timestamp of <see cref="Stopwatch"/>).</summary>
    public long FrameBefore { get; private set; }
    /// <summary>The real seconds between the last two <see cref="Tick"/>s, unclamped.</summary>
    public double Measured { get; private set; }
    /// <summary>The seconds this frame gives the game.</summary>
    public double Delta { get; private set; }
    /// <summary>True while the game holds (the window is away).</summary>
    public bool Held { get; private set; }

    /// <summary>Starts a frame: measures the time since the last one.</summary>
    public void Tick()
    {
        long now = Stopwatch.GetTimestamp();
        FrameBefore = _last;
        Measured = (now - _last) / (double)Stopwatch.Frequency;
        Delta = Math.Clamp(Measured, 0.0, MaxFrameSeconds);
        _last = now;
    }

    /// <summary>
    /// Whether the game holds this frame, from the window's state; true when that changed since the last
    /// frame (the sound pauses or resumes with it).
    /// </summary>
    public bool UpdateHold(bool focused, bool minimized)
    {
        _everFocused |= focused;
        bool hold = !_neverHold && ((_everFocused && !focused) || minimized);
        if (hold == Held) return false;
        Held = hold;
        // the time spent away is not game time: the first frame back is a plain one
        if (!hold) Delta = PlainFrameSeconds;
        return true;
    }

    /// <summary>Gives this frame a plain sixtieth of a second (the game's first frame, whatever loading took).</summary>
    public void PlainFrame() => Delta = PlainFrameSeconds;

    /// <summary>Measures the next frame from now: the time until now (a new scene's pictures) was loading, not game time.</summary>
    public void Restart() => _last = Stopwatch.GetTimestamp();
}

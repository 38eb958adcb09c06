using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;

namespace AlienBox.Desktop;

/// <summary>
/// The press watch on Windows: the game's window gets a message procedure of the watch's in front of its
/// own (the window handle is Raylib's). Every message still goes on to the window's procedure unchanged;
/// the left button's down and up messages are heard on the way, with the place they carry. They arrive on
/// the window's thread inside Raylib's poll, in the order the window gets them, so nothing is ever behind.
/// </summary>
internal sealed unsafe class WindowsPressWatch : IPressWatch
{
    // the messages' numbers (winuser.h)
    internal const uint LeftDownMessage = 0x0201, LeftUpMessage = 0x0202, LeftDoubleMessage = 0x0203;
    private const int ProcedureSlot = -4;

    // one game window per process: the procedure finds its watch here
    private static WindowsPressWatch? s_current;
    private static nint s_previous;

    private readonly nint _window;
    private readonly EdgeQueue _queue = new();
    private bool _disposed;

    public bool Alive => !_disposed;

    private WindowsPressWatch(nint window) => _window = window;

    /// <summary>The watch in front of the window's procedure; null with the reason where it cannot be put there.</summary>
    public static WindowsPressWatch? Start(nint window, out string? why)
    {
        if (window == 0) { why = "no window handle"; return null; }
        if (s_current != null) { why = "a window already has a press watch"; return null; }
        if (!Native.Load(out why)) return null;
        var watch = new WindowsPressWatch(window);
        s_current = watch;
        var previous = Native.SetSlot(window, ProcedureSlot, (nint)(delegate* unmanaged<nint, uint, nint, nint, nint>)&Procedure);
        if (previous == 0)
        {
            s_current = null;
            why = "the window's message procedure cannot be reached";
            return null;
        }
        s_previous = previous;
        return watch;
    }

    public int Take(Span<ButtonEdge> into) => _queue.Take(into);

    /// <summary>Nothing to wait for: the messages are heard inside the poll that Raylib makes.</summary>
    public void CatchUp() { }

    /// <summary>
    /// A window message as a button edge: the left button's down (a double click's second down too) or up,
    /// at the client-area point the message carries (two signed 16-bit numbers, x low); false for any other.
    /// </summary>
    internal static bool Translate(uint message, nint lParam, out bool down, out Vector2 at)
    {
        down = message is LeftDownMessage or LeftDoubleMessage;
        at = new Vector2((short)(lParam & 0xFFFF), (short)((lParam >> 16) & 0xFFFF));
        return down || message == LeftUpMessage;
    }

    [UnmanagedCallersOnly]
    private static nint Procedure(nint window, uint message, nint wParam, nint lParam)
    {
        var watch = s_current;
        if (watch is { _disposed: false } && window == watch._window && Translate(message, lParam, out var down, out var at))
        {
            long ticks = Stopwatch.GetTimestamp();
            if (down) watch._queue.Press(at, ticks);
            else watch._queue.Release(at, ticks);
        }
        return Native.CallPrevious(s_previous, window, message, wParam, lParam);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // the window's own procedure goes back in front, unless something has since put itself there
        // (whoever followed calls through to the watch's procedure, which then only passes messages on)
        if (Native.GetSlot(_window, ProcedureSlot) != (nint)(delegate* unmanaged<nint, uint, nint, nint, nint>)&Procedure) return;
        Native.SetSlot(_window, ProcedureSlot, s_previous);
        s_current = null;
    }

    /// <summary>The entry points the watch uses, looked up in user32.</summary>
    private static class Native
    {
        public static delegate* unmanaged<nint, int, nint, nint> SetSlot;
        public static delegate* unmanaged<nint, int, nint> GetSlot;
        public static delegate* unmanaged<nint, nint, uint, nint, nint, nint> CallPrevious;

        public static bool Load(out string? why)
        {
            why = null;
            if (SetSlot != null) return true;
            if (!NativeLibrary.TryLoad("user32.dll", out var user32)) { why = "user32.dll cannot be loaded"; return false; }
            if (!NativeLibrary.TryGetExport(user32, "SetWindowLongPtrW", out var set)
                || !NativeLibrary.TryGetExport(user32, "GetWindowLongPtrW", out var get)
                || !NativeLibrary.TryGetExport(user32, "CallWindowProcW", out var call))
            {
                why = "user32.dll lacks the window procedure calls";
                return false;
            }
            GetSlot = (delegate* unmanaged<nint, int, nint>)get;
            CallPrevious = (delegate* unmanaged<nint, nint, uint, nint, nint, nint>)call;
            SetSlot = (delegate* unmanaged<nint, int, nint, nint>)set;
            return true;
        }
    }
}

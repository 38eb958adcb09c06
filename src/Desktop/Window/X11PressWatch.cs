using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;

namespace AlienBox.Desktop;

/// <summary>
/// The press watch on X11. It opens a second connection to the X server and listens, on a thread of its
/// own, for XInput2's raw button events on the root window: the server sends them to every client that asks,
/// whatever window the pointer is on, and they take nothing from the events Raylib's window gets. At a
/// press of the primary button the thread asks the server where the pointer is, down the window tree to the
/// window under it: the press counts when that window is this process's own (its _NET_WM_PID says so;
/// Raylib's window handle on Linux is GLFW's record, not the X window), at the pointer's place in it; the
/// release of a counted press counts wherever it happens. Raw events number the buttons as the device does:
/// the pointer's button map (a left hand's) makes them the window's.
/// libX11 and libXi are loaded when the watch starts (GLFW, inside Raylib, has loaded and set up the same
/// ones), so a headless run never touches them.
/// </summary>
internal sealed unsafe class X11PressWatch : IPressWatch
{
    // the wire's numbers (X11/X.h, X11/extensions/XI2.h)
    private const int GenericEventType = 35;
    private const int MappingNotifyType = 34, PointerMappingChanged = 2;
    private const int RawPressType = 15, RawReleaseType = 16;
    private const int AllMasterDevices = 1;
    private const int EventBytes = 192;          // the event union: 24 longs
    private const int PrimaryButton = 1;
    private const nuint CardinalType = 6;        // the predefined atom of 32-bit numbers
    private const short PollIn = 0x1, PollError = 0x8, PollHangUp = 0x10;
    private static readonly TimeSpan CatchUpLimit = TimeSpan.FromMilliseconds(20);

    // the window system's faults on this connection (a window gone from under the pointer between two
    // questions) are the watch's to ignore; faults on any other connection go to the handler that was there
    private static nint s_display;
    private static delegate* unmanaged<nint, byte*, int> s_previousHandler;

    private readonly nint _display;
    private readonly nuint _root;
    private readonly nuint _pidAtom;
    private readonly int _opcode;
    private readonly int _connection;
    private readonly int _wakeRead, _wakeWrite;
    private readonly EdgeQueue _queue = new();
    private readonly Thread _thread;
    private readonly object _catchUp = new();
    private long _catchUpWanted, _catchUpDone;
    private volatile bool _stopping, _alive = true;
    private bool _disposed;
    // the window found to be ours at the first press on it
    private nuint _window;
    // the pointer's button map (a left hand's swaps 1 and 3): raw events carry the device's own numbers
    private readonly byte[] _buttons = new byte[256];
    private int _buttonCount;

    public bool Alive => _alive;

    private X11PressWatch(nint display, nuint root, int opcode, nuint pidAtom, int wakeRead, int wakeWrite)
    {
        _display = display;
        _root = root;
        _opcode = opcode;
        _pidAtom = pidAtom;
        _connection = Native.ConnectionNumber(display);
        _wakeRead = wakeRead;
        _wakeWrite = wakeWrite;
        _thread = new Thread(Listen) { IsBackground = true, Name = "press watch" };
    }

    /// <summary>The watch, listening; null with the reason where the X server or its libraries cannot give one.</summary>
    public static X11PressWatch? Start(out string? why)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) { why = "no X display"; return null; }
        if (!Native.Load(out why)) return null;
        var display = Native.OpenDisplay(null);
        if (display == 0) { why = "the X server refused a second connection"; return null; }
        int opcode, firstEvent, firstError;
        int major = 2, minor = 2;
        fixed (byte* name = "XInputExtension\0"u8)
        {
            if (Native.QueryExtension(display, name, &opcode, &firstEvent, &firstError) == 0)
            {
                Native.CloseDisplay(display);
                why = "the X server has no XInput extension";
                return null;
            }
        }
        if (Native.QueryInputVersion(display, &major, &minor) != 0 || major < 2)
        {
            Native.CloseDisplay(display);
            why = "the X server's XInput is older than version 2";
            return null;
        }
        int* pipe = stackalloc int[2];
        if (Native.Pipe(pipe) != 0)
        {
            Native.CloseDisplay(display);
            why = "no pipe to wake the watch with";
            return null;
        }
        nuint pidAtom;
        fixed (byte* name = "_NET_WM_PID\0"u8) pidAtom = Native.InternAtom(display, name, 0);
        var root = Native.DefaultRootWindow(display);

        s_display = display;
        var previous = Native.SetErrorHandler(&OnError);
        if ((nint)previous != (nint)(delegate* unmanaged<nint, byte*, int>)&OnError) s_previousHandler = previous;

        // the raw press and release of every master pointer (a slave's would come twice)
        byte* bits = stackalloc byte[4];
        new Span<byte>(bits, 4).Clear();
        bits[RawPressType >> 3] |= (byte)(1 << (RawPressType & 7));
        bits[RawReleaseType >> 3] |= (byte)(1 << (RawReleaseType & 7));
        var mask = new EventMaskArg { DeviceId = AllMasterDevices, Length = 4, Bits = bits };
        Native.SelectInputEvents(display, root, &mask, 1);
        Native.Sync(display, 0);

        var watch = new X11PressWatch(display, root, opcode, pidAtom, pipe[0], pipe[1]);
        watch.ReadButtonMap();
        watch._thread.Start();
        why = null;
        return watch;
    }

    public int Take(Span<ButtonEdge> into) => _queue.Take(into);

    public void CatchUp()
    {
        if (!_alive) return;
        long wanted;
        lock (_catchUp) wanted = ++_catchUpWanted;
        Wake();
        var deadline = Stopwatch.GetTimestamp() + (long)(CatchUpLimit.TotalSeconds * Stopwatch.Frequency);
        lock (_catchUp)
        {
            while (_catchUpDone < wanted && _alive)
            {
                var left = deadline - Stopwatch.GetTimestamp();
                if (left <= 0 || !Monitor.Wait(_catchUp, TimeSpan.FromSeconds(left / (double)Stopwatch.Frequency))) break;
            }
        }
    }

    private void Wake()
    {
        byte one = 1;
        Native.Write(_wakeWrite, &one, 1);
    }

    private void Listen()
    {
        byte* ev = stackalloc byte[EventBytes];
        byte* drain = stackalloc byte[64];
        var waits = stackalloc PollEntry[2];
        int failures = 0;
        try
        {
            while (!_stopping)
            {
                HearPending(ev);
                long wanted;
                lock (_catchUp) wanted = _catchUpWanted;
                if (wanted > _catchUpDone)
                {
                    // a round trip: every event the server sent before it has arrived
                    Native.Sync(_display, 0);
                    HearPending(ev);
                    lock (_catchUp)
                    {
                        _catchUpDone = wanted;
                        Monitor.PulseAll(_catchUp);
                    }
                }
                waits[0] = new PollEntry { Fd = _connection, Events = PollIn };
                waits[1] = new PollEntry { Fd = _wakeRead, Events = PollIn };
                if (Native.Poll(waits, 2, -1) < 0)
                {
                    // interrupted by a signal; a poll that keeps failing ends the watch
                    if (++failures > 100) break;
                    continue;
                }
                failures = 0;
                if ((waits[1].Returned & PollIn) != 0) Native.Read(_wakeRead, drain, 64);
                if ((waits[0].Returned & (PollError | PollHangUp)) != 0) break; // the server went away
            }
        }
        finally
        {
            _alive = false;
            lock (_catchUp) Monitor.PulseAll(_catchUp);
        }
    }

    private void HearPending(byte* ev)
    {
        while (Native.Pending(_display) > 0)
        {
            Native.NextEvent(_display, ev);
            Hear(ev);
        }
    }

    private void ReadButtonMap()
    {
        fixed (byte* map = _buttons) _buttonCount = Math.Clamp(Native.GetPointerMapping(_display, map, _buttons.Length), 0, _buttons.Length);
    }

    /// <summary>The button a device's button is, after the pointer's map (0: switched off).</summary>
    private int Mapped(int deviceButton) =>
        deviceButton >= 1 && deviceButton <= _buttonCount ? _buttons[deviceButton - 1] : deviceButton;

    // the event union read as XGenericEventCookie, its data as XIRawEvent (64-bit layouts); a change of the
    // button map comes as XMappingEvent, to every client
    private void Hear(byte* ev)
    {
        if (*(int*)ev == MappingNotifyType && *(int*)(ev + 40) == PointerMappingChanged) { ReadButtonMap(); return; }
        if (*(int*)ev != GenericEventType || *(int*)(ev + 32) != _opcode) return;
        if (Native.GetEventData(_display, ev) == 0) return;
        try
        {
            int type = *(int*)(ev + 36);
            byte* raw = *(byte**)(ev + 48);
            if (raw == null || Mapped(*(int*)(raw + 56)) != PrimaryButton) return;
            long ticks = Stopwatch.GetTimestamp();
            if (type == RawPressType)
            {
                if (!_queue.Held && UnderPointer(out var at)) _queue.Press(at, ticks);
            }
            else if (type == RawReleaseType && _queue.Held)
            {
                _queue.Release(PointerIn(_window), ticks);
            }
        }
        finally { Native.FreeEventData(_display, ev); }
    }

    /// <summary>True when the window under the pointer is ours; the pointer's place in it.</summary>
    private bool UnderPointer(out Vector2 at)
    {
        nuint w = _root, root, child;
        int rx, ry, wx = 0, wy = 0;
        uint keys;
        at = default;
        for (int depth = 0; ; depth++)
        {
            if (depth == 32 || Native.QueryPointer(_display, w, &root, &child, &rx, &ry, &wx, &wy, &keys) == 0) return false;
            if (child == 0) break;
            w = child;
        }
        if (w != _window)
        {
            if (_window != 0 || !OwnedHere(w)) return false;
            _window = w;
        }
        at = new Vector2(wx, wy);
        return true;
    }

    private Vector2 PointerIn(nuint window)
    {
        nuint root, child;
        int rx, ry, wx = 0, wy = 0;
        uint keys;
        Native.QueryPointer(_display, window, &root, &child, &rx, &ry, &wx, &wy, &keys);
        return new Vector2(wx, wy);
    }

    /// <summary>True when the window says it belongs to this process.</summary>
    private bool OwnedHere(nuint window)
    {
        nuint type, count, after;
        int format;
        byte* data = null;
        int status = Native.GetWindowProperty(_display, window, _pidAtom, 0, 1, 0, CardinalType, &type, &format, &count, &after, &data);
        try
        {
            // a property of 32-bit format comes as C longs
            return status == 0 && data != null && format == 32 && count >= 1 && *(long*)data == Environment.ProcessId;
        }
        finally
        {
            if (data != null) Native.Free(data);
        }
    }

    [UnmanagedCallersOnly]
    private static int OnError(nint display, byte* error)
    {
        if (display == s_display) return 0;
        var previous = s_previousHandler;
        return previous != null ? previous(display, error) : 0;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _stopping = true;
        Wake();
        if (!_thread.Join(TimeSpan.FromSeconds(1))) return; // a thread stuck in the server's hands: leave the connection to it
        Native.CloseDisplay(_display);
        Native.Close(_wakeRead);
        Native.Close(_wakeWrite);
        if (s_display == _display) s_display = 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMaskArg
    {
        public int DeviceId;
        public int Length;
        public byte* Bits;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct PollEntry
    {
        public int Fd;
        public short Events;
        public short Returned;
    }

    /// <summary>The entry points the watch uses, looked up in libX11, libXi and the C library.</summary>
    private static class Native
    {
        public static delegate* unmanaged<byte*, nint> OpenDisplay;
        public static delegate* unmanaged<nint, int> CloseDisplay;
        public static delegate* unmanaged<nint, nuint> DefaultRootWindow;
        public static delegate* unmanaged<nint, int> ConnectionNumber;
        public static delegate* unmanaged<nint, byte*, int*, int*, int*, int> QueryExtension;
        public static delegate* unmanaged<nint, int*, int*, int> QueryInputVersion;
        public static delegate* unmanaged<nint, nuint, EventMaskArg*, int, int> SelectInputEvents;
        public static delegate* unmanaged<nint, int, int> Sync;
        public static delegate* unmanaged<nint, int> Pending;
        public static delegate* unmanaged<nint, byte*, int> NextEvent;
        public static delegate* unmanaged<nint, byte*, int> GetEventData;
        public static delegate* unmanaged<nint, byte*, void> FreeEventData;
        public static delegate* unmanaged<nint, nuint, nuint*, nuint*, int*, int*, int*, int*, uint*, int> QueryPointer;
        public static delegate* unmanaged<nint, byte*, int, nuint> InternAtom;
        public static delegate* unmanaged<nint, byte*, int, int> GetPointerMapping;
        public static delegate* unmanaged<nint, nuint, nuint, nint, nint, int, nuint, nuint*, int*, nuint*, nuint*, byte**, int> GetWindowProperty;
        public static delegate* unmanaged<void*, int> Free;
        public static delegate* unmanaged<delegate* unmanaged<nint, byte*, int>, delegate* unmanaged<nint, byte*, int>> SetErrorHandler;
        public static delegate* unmanaged<int*, int> Pipe;
        public static delegate* unmanaged<PollEntry*, nuint, int, int> Poll;
        public static delegate* unmanaged<int, byte*, nuint, nint> Read;
        public static delegate* unmanaged<int, byte*, nuint, nint> Write;
        public static delegate* unmanaged<int, int> Close;

        private static bool _loaded;

        public static bool Load(out string? why)
        {
            why = null;
            if (_loaded) return true;
            if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) { why = "libX11.so.6 is not installed"; return false; }
            if (!NativeLibrary.TryLoad("libXi.so.6", out var xi)) { why = "libXi.so.6 is not installed"; return false; }
            if (!NativeLibrary.TryLoad("libc.so.6", out var libc)) { why = "no C library"; return false; }
            nint Get(nint lib, string name)
            {
                if (!NativeLibrary.TryGetExport(lib, name, out var f)) throw new EntryPointNotFoundException(name + " is missing");
                return f;
            }
            OpenDisplay = (delegate* unmanaged<byte*, nint>)Get(x11, "XOpenDisplay");
            CloseDisplay = (delegate* unmanaged<nint, int>)Get(x11, "XCloseDisplay");
            DefaultRootWindow = (delegate* unmanaged<nint, nuint>)Get(x11, "XDefaultRootWindow");
            ConnectionNumber = (delegate* unmanaged<nint, int>)Get(x11, "XConnectionNumber");
            QueryExtension = (delegate* unmanaged<nint, byte*, int*, int*, int*, int>)Get(x11, "XQueryExtension");
            QueryInputVersion = (delegate* unmanaged<nint, int*, int*, int>)Get(xi, "XIQueryVersion");
            SelectInputEvents = (delegate* unmanaged<nint, nuint, EventMaskArg*, int, int>)Get(xi, "XISelectEvents");
            Sync = (delegate* unmanaged<nint, int, int>)Get(x11, "XSync");
            Pending = (delegate* unmanaged<nint, int>)Get(x11, "XPending");
            NextEvent = (delegate* unmanaged<nint, byte*, int>)Get(x11, "XNextEvent");
            GetEventData = (delegate* unmanaged<nint, byte*, int>)Get(x11, "XGetEventData");
            FreeEventData = (delegate* unmanaged<nint, byte*, void>)Get(x11, "XFreeEventData");
            QueryPointer = (delegate* unmanaged<nint, nuint, nuint*, nuint*, int*, int*, int*, int*, uint*, int>)Get(x11, "XQueryPointer");
            InternAtom = (delegate* unmanaged<nint, byte*, int, nuint>)Get(x11, "XInternAtom");
            GetPointerMapping = (delegate* unmanaged<nint, byte*, int, int>)Get(x11, "XGetPointerMapping");
            GetWindowProperty = (delegate* unmanaged<nint, nuint, nuint, nint, nint, int, nuint, nuint*, int*, nuint*, nuint*, byte**, int>)Get(x11, "XGetWindowProperty");
            Free = (delegate* unmanaged<void*, int>)Get(x11, "XFree");
            SetErrorHandler = (delegate* unmanaged<delegate* unmanaged<nint, byte*, int>, delegate* unmanaged<nint, byte*, int>>)Get(x11, "XSetErrorHandler");
            Pipe = (delegate* unmanaged<int*, int>)Get(libc, "pipe");
            Poll = (delegate* unmanaged<PollEntry*, nuint, int, int>)Get(libc, "poll");
            Read = (delegate* unmanaged<int, byte*, nuint, nint>)Get(libc, "read");
            Write = (delegate* unmanaged<int, byte*, nuint, nint>)Get(libc, "write");
            Close = (delegate* unmanaged<int, int>)Get(libc, "close");
            _loaded = true;
            return true;
        }
    }
}

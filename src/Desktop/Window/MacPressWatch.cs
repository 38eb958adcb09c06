using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;

namespace AlienBox.Desktop;

/// <summary>
/// The press watch on macOS: a local event monitor of the application (AppKit's, through the Objective-C
/// runtime) hears the left button's down and up events before they are handed on, unchanged, to the window
/// (the window is Raylib's). They arrive on the main thread inside Raylib's poll, in order, so nothing is
/// ever behind. A down counts when it lands in the game window's content area.
/// </summary>
internal sealed unsafe class MacPressWatch : IPressWatch
{
    // AppKit's numbers: the event types and the mask bits of the two events heard
    internal const long LeftDownType = 1, LeftUpType = 2;
    private const ulong HeardMask = (1UL << (int)LeftDownType) | (1UL << (int)LeftUpType);
    private const int GlobalBlock = 1 << 28;

    private static MacPressWatch? s_current;

    private readonly nint _window;
    private readonly EdgeQueue _queue = new();
    private readonly Block* _handler;
    private nint _monitor;
    private bool _disposed;

    public bool Alive => !_disposed;

    private MacPressWatch(nint window, Block* handler)
    {
        _window = window;
        _handler = handler;
    }

    /// <summary>The watch, its monitor added; null with the reason where the runtime cannot give one.</summary>
    public static MacPressWatch? Start(nint window, out string? why)
    {
        if (window == 0) { why = "no window handle"; return null; }
        if (s_current != null) { why = "a window already has a press watch"; return null; }
        if (!Native.Load(out why)) return null;
        // the handler as a block literal that lives as long as the watch (a global block is never copied)
        var descriptor = (BlockDescriptor*)NativeMemory.AllocZeroed((nuint)sizeof(BlockDescriptor));
        descriptor->Size = (nuint)sizeof(Block);
        var block = (Block*)NativeMemory.AllocZeroed((nuint)sizeof(Block));
        block->Kind = Native.GlobalBlockKind;
        block->Flags = GlobalBlock;
        block->Invoke = (nint)(delegate* unmanaged<Block*, nint, nint>)&Heard;
        block->Descriptor = descriptor;
        var watch = new MacPressWatch(window, block);
        s_current = watch;
        var monitor = Native.SendMaskBlock(Native.Class("NSEvent"), Native.Selector("addLocalMonitorForEventsMatchingMask:handler:"), HeardMask, (nint)block);
        if (monitor == 0)
        {
            s_current = null;
            NativeMemory.Free(block);
            NativeMemory.Free(descriptor);
            why = "AppKit refused the event monitor";
            return null;
        }
        watch._monitor = Native.Send(monitor, Native.Selector("retain"));
        return watch;
    }

    public int Take(Span<ButtonEdge> into) => _queue.Take(into);

    /// <summary>Nothing to wait for: the events are heard inside the poll that Raylib makes.</summary>
    public void CatchUp() { }

    /// <summary>
    /// An AppKit event as a button edge: the left button's down inside the content area, or its up, at the
    /// place in window pixels from the top-left (AppKit counts from the bottom-left); false for any other.
    /// </summary>
    internal static bool Translate(long type, double x, double y, Vector2 contentSize, out bool down, out Vector2 at)
    {
        down = type == LeftDownType;
        at = new Vector2((float)x, contentSize.Y - (float)y);
        if (down) return at.X >= 0 && at.Y >= 0 && at.X < contentSize.X && at.Y < contentSize.Y; // not the title bar
        return type == LeftUpType;
    }

    [UnmanagedCallersOnly]
    private static nint Heard(Block* block, nint nsEvent)
    {
        var watch = s_current;
        if (watch is { _disposed: false } && nsEvent != 0)
        {
            long type = (long)Native.SendWord(nsEvent, Native.TypeSelector);
            bool mine = Native.Send(nsEvent, Native.WindowSelector) == watch._window;
            var p = Native.SendPoint(nsEvent, Native.PlaceSelector);
            // Raylib's window size is its content area's, in the same points as the event
            var size = new Vector2(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
            if (Translate(type, p.X, p.Y, size, out var down, out var at))
            {
                long ticks = Stopwatch.GetTimestamp();
                if (down) { if (mine) watch._queue.Press(at, ticks); }
                else watch._queue.Release(at, ticks);
            }
        }
        return nsEvent; // handed on unchanged
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_monitor != 0)
        {
            Native.SendObject(Native.Class("NSEvent"), Native.Selector("removeMonitor:"), _monitor);
            Native.Send(_monitor, Native.Selector("release"));
            _monitor = 0;
        }
        s_current = null;
        // the block stays: AppKit may still hold a reference to it until its monitor is gone for good
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Block
    {
        public nint Kind;
        public int Flags;
        public int Reserved;
        public nint Invoke;
        public BlockDescriptor* Descriptor;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct BlockDescriptor
    {
        public nuint Reserved;
        public nuint Size;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MacPoint
    {
        public double X, Y;
    }

    /// <summary>The Objective-C runtime's entry points, and the selectors the handler sends.</summary>
    private static class Native
    {
        public static nint GlobalBlockKind;
        public static nint TypeSelector, WindowSelector, PlaceSelector;
        private static delegate* unmanaged<byte*, nint> s_class;
        private static delegate* unmanaged<byte*, nint> s_selector;
        private static nint s_send;

        public static bool Load(out string? why)
        {
            why = null;
            if (s_send != 0) return true;
            if (!NativeLibrary.TryLoad("/usr/lib/libobjc.A.dylib", out var objc)) { why = "the Objective-C runtime cannot be loaded"; return false; }
            if (!NativeLibrary.TryLoad("/usr/lib/libSystem.B.dylib", out var system)
                || !NativeLibrary.TryGetExport(system, "_NSConcreteGlobalBlock", out GlobalBlockKind)) { why = "the block runtime cannot be found"; return false; }
            if (!NativeLibrary.TryGetExport(objc, "objc_getClass", out var cls)
                || !NativeLibrary.TryGetExport(objc, "sel_registerName", out var sel)
                || !NativeLibrary.TryGetExport(objc, "objc_msgSend", out var send)) { why = "the Objective-C runtime lacks its calls"; return false; }
            s_class = (delegate* unmanaged<byte*, nint>)cls;
            s_selector = (delegate* unmanaged<byte*, nint>)sel;
            s_send = send;
            TypeSelector = Selector("type");
            WindowSelector = Selector("window");
            PlaceSelector = Selector("locationInWindow");
            return true;
        }

        public static nint Class(string name) => Named(name, s_class);
        public static nint Selector(string name) => Named(name, s_selector);

        private static nint Named(string name, delegate* unmanaged<byte*, nint> look)
        {
            var bytes = new byte[name.Length + 1];
            for (int i = 0; i < name.Length; i++) bytes[i] = (byte)name[i];
            fixed (byte* p = bytes) return look(p);
        }

        // the one message-send entry, called with the argument and result types of each message
        public static nint Send(nint target, nint selector) => ((delegate* unmanaged<nint, nint, nint>)s_send)(target, selector);
        public static nuint SendWord(nint target, nint selector) => ((delegate* unmanaged<nint, nint, nuint>)s_send)(target, selector);
        public static MacPoint SendPoint(nint target, nint selector) => ((delegate* unmanaged<nint, nint, MacPoint>)s_send)(target, selector);
        public static void SendObject(nint target, nint selector, nint arg) => ((delegate* unmanaged<nint, nint, nint, void>)s_send)(target, selector, arg);
        public static nint SendMaskBlock(nint target, nint selector, ulong mask, nint block) =>
            ((delegate* unmanaged<nint, nint, ulong, nint, nint>)s_send)(target, selector, mask, block);
    }
}

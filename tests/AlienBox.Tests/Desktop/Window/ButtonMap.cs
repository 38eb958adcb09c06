using System.Runtime.InteropServices;

namespace AlienBox.Tests.Desktop.Window;

/// <summary>The X server's pointer button map, for the left-hand case (Xlib's calls, loaded on first use).</summary>
internal static partial class ButtonMap
{
    [DllImport("libX11.so.6", EntryPoint = "XOpenDisplay")]
    private static extern nint Open(nint name);

    [DllImport("libX11.so.6", EntryPoint = "XCloseDisplay")]
    private static extern int Close(nint display);

    [DllImport("libX11.so.6", EntryPoint = "XGetPointerMapping")]
    private static extern int Read(nint display, [Out] byte[] map, int count);

    [DllImport("libX11.so.6", EntryPoint = "XSetPointerMapping")]
    private static extern int Write(nint display, byte[] map, int count);

    /// <summary>Swaps buttons 1 and 3; the map as it was.</summary>
    public static byte[] Swap()
    {
        var map = Get();
        var swapped = (byte[])map.Clone();
        (swapped[0], swapped[2]) = (map[2], map[0]);
        Set(swapped);
        return map;
    }

    public static byte[] Get()
    {
        var d = Open(0);
        Assert.NotEqual(0, d);
        var map = new byte[256];
        int n = Read(d, map, map.Length);
        _ = Close(d);
        return map[..n];
    }

    public static void Set(byte[] map)
    {
        var d = Open(0);
        Assert.NotEqual(0, d);
        // busy (1) while a button is down: try again a moment later
        int status = Write(d, map, map.Length);
        for (int i = 0; i < 50 && status == 1; i++)
        {
            Thread.Sleep(20);
            status = Write(d, map, map.Length);
        }
        _ = Close(d);
        Assert.Equal(0, status);
    }
}

using System.Diagnostics;
using System.Globalization;

namespace AlienBox.Tests.Desktop.Window;

/// <summary>Runs xdotool against the test window while the window runs its frames.</summary>
internal static class XPointer
{
    /// <summary>
    /// Starts xdotool with the actions after the window's title search (so "%1" is the window), runs frames
    /// until it has ended and a little after, so that the last click is answered; the frames it ran.
    /// </summary>
    public static int Drive(Action frame, IEnumerable<string> actions, int tailMs = 700, int timeoutMs = 30000)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[] { "search", "--sync", "--name", "^AlienBox tests$" }) psi.ArgumentList.Add(a);
        foreach (var a in actions) psi.ArgumentList.Add(a);
        frame();
        using var xdo = Process.Start(psi)!;
        var clock = Stopwatch.StartNew();
        long endedAt = -1;
        int frames = 1;
        while (clock.ElapsedMilliseconds < timeoutMs)
        {
            frame();
            frames++;
            if (endedAt < 0 && xdo.HasExited) endedAt = clock.ElapsedMilliseconds;
            if (endedAt >= 0 && clock.ElapsedMilliseconds - endedAt > tailMs) break;
            Thread.Sleep(2);
        }
        Assert.True(xdo.HasExited, "xdotool did not finish: " + xdo.StandardError.ReadToEnd());
        return frames;
    }

    public static string Px(float v) => ((int)v).ToString(CultureInfo.InvariantCulture);
}

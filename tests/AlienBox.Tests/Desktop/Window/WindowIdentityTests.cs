/*
 * Starts the game as a separate process on an X display and checks what the X server reports for
 * its window. The attribute skips the test where there is no Linux, display or command-line tool
 * to ask with. The test polls through Tool until xdotool finds the window and xprop returns icon
 * data, then compares the title and the icon's pixels with a fresh rasterisation of the same SVG.
 * The process is ended in a finally block, so a failed assertion does not leave a game running.
 */
using System.Diagnostics;
using System.Globalization;
using AlienBox.Desktop;
using AlienBox.Tests.Fixtures;

namespace AlienBox.Tests.Desktop.Window;

/// <summary>Needs a display, xdotool and xprop (Debian's xdotool and x11-utils; .ci/run installs them).</summary>
public sealed class XpropFactAttribute : FactAttribute
{
    /// <summary>
    /// The first condition that fails gives the reason, so the display is looked at on Linux alone,
    /// and PATH is searched once a display is there.
    /// </summary>
    public XpropFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "reads the window's properties from the X server";
        else if (!Display.Available(out var why)) Skip = "needs a display: " + why;
        else if (!Display.Has("xdotool") || !Display.Has("xprop")) Skip = "needs xdotool and xprop (apt-get install xdotool x11-utils)";
    }
}

/// <summary>What the window system shows of the game: its title and its icon.</summary>
[Collection("Window")]
public class WindowIdentityTests
{
    /// <summary>
    /// Returns what the tool wrote to standard output, or an empty string when it ran longer than
    /// 10 seconds and was killed.
    /// </summary>
    private static string Tool(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the tool runs. A tool blocked on a full pipe would not
        // exit, and the wait below would run into its timeout.
        var output = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(10_000)) { p.Kill(); return ""; }
        return output.Result;
    }

    [XpropFact]
    public void The_window_is_titled_AlienBox_and_carries_the_game_s_own_icon()
    {
        using var folder = new TempFolder("identity");
        var dir = folder.Path;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["TMPDIR"] = folder.Folder("tmp");
        foreach (var a in new[] { Program.Dll, "--assets", Program.RepoAssets(), "--frames", "1200", "--data-dir", dir, "--mute", "--no-pause" })
            psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        _ = game.StandardOutput.ReadToEndAsync();
        var err = game.StandardError.ReadToEndAsync();
        try
        {
            // the window, found by its exact title; then its icon, set once the game's data is in
            string id = "", icon = "";
            var clock = Stopwatch.StartNew();
            while (clock.ElapsedMilliseconds < 15_000 && !game.HasExited)
            {
                if (id.Length == 0) id = Tool("xdotool", "search", "--name", "^AlienBox$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
                // The id is kept once found, but the icon is read again in each round because it
                // is set later than the title. A comma appears once xprop lists numbers.
                if (id.Length > 0)
                {
                    icon = Tool("xprop", "-id", id, "-f", "_NET_WM_ICON", "32c", " $0+", "_NET_WM_ICON");
                    if (icon.Contains(',', StringComparison.Ordinal)) break;
                }
                Thread.Sleep(100);
            }
            // The error text is read after the process has exited, since its Result waits for the
            // end of the stream.
            Assert.True(id.Length > 0, "no window titled AlienBox: " + (game.HasExited ? err.Result : "still running"));
            Assert.Contains("\"AlienBox\"", Tool("xprop", "-id", id, "_NET_WM_NAME"));

            // width, height, then one ARGB value a pixel: the icon drawn from the game's SVG
            var values = icon[(icon.IndexOf(')', StringComparison.Ordinal) + 1)..]
                .Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
                .Select(v => uint.Parse(v, CultureInfo.InvariantCulture)).ToArray();
            Assert.True(values.Length >= 2, "no icon on the window: " + icon);
            int w = (int)values[0], h = (int)values[1];
            Assert.Equal((DesktopWindow.IconPixels, DesktopWindow.IconPixels), (w, h));
            Assert.Equal(2 + w * h, values.Length);
            var expected = SvgRaster.Rasterise(Path.Combine(Program.RepoAssets(), DesktopWindow.IconFile), w, h, null);
            int off = 0, opaque = 0;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    // Pixels follow the two size values row by row: with w = 64, pixel (3, 1) is
                    // values[2 + 64 + 3].
                    uint argb = values[2 + y * w + x];
                    var (r, g, b, a) = expected.At(x, y);
                    if (a > 200) opaque++;
                    // Alpha is compared everywhere, colour where the pixel is nearly opaque. The
                    // largest channel difference counts, and up to 8 is accepted.
                    int d = Math.Abs((int)(argb >> 24) - a);
                    if (a > 200) d = Math.Max(d, Math.Max(Math.Abs((int)((argb >> 16) & 255) - r), Math.Max(Math.Abs((int)((argb >> 8) & 255) - g), Math.Abs((int)(argb & 255) - b))));
                    if (d > 8) off++;
                }
            Assert.True(opaque > w * h / 2, "the icon is mostly transparent");
            Assert.True(off == 0, $"{off} icon pixels differ from the game's icon.svg");
        }
        finally
        {
            if (!game.HasExited) game.Kill(true);
            game.WaitForExit(5000);
        }
    }
}

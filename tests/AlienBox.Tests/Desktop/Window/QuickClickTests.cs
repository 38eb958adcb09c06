using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using AlienBox.Desktop;
using AlienBox.Engine;
using AlienBox.Game;
using AlienBox.Tests.Engine;
using AlienBox.Tests.Game;

namespace AlienBox.Tests.Desktop;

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

[Collection("Window")]
public class QuickClickTests
{
    [XdotoolFact]
    public void Clicks_with_no_time_between_press_and_release_on_the_menu_s_sound_button_are_each_answered_once()
    {
        using var run = new GameRun(null, null, "--scene", "MainMenu");
        run.Step(5);
        var sound = run.Find("Sound");
        int answered = 0;
        sound.Get<SpriteButton>().ButtonPressedEvent += _ => answered++;
        var at = run.Host.ScreenPointOf(sound)!.Value;
        WindowThread.Run(w =>
        {
            var last = Stopwatch.GetTimestamp();
            void Frame()
            {
                var now = Stopwatch.GetTimestamp();
                var dt = Math.Min(0.1, (now - last) / (double)Stopwatch.Frequency);
                last = now;
                w.FeedPointer(run.World);
                run.Host.Frame(Clock.ToTicks((float)dt));
                w.DrawFrame(run.World);
            }
            var p = w.LogicalToWindow(at);
            // a touchpad's tap: press and release sent at once; the button is ready again 0.45 s after a press
            var quick = new List<string> { "mousemove", "--window", "%1", XPointer.Px(p.X), XPointer.Px(p.Y), "sleep", "0.3" };
            for (int i = 0; i < 10; i++) quick.AddRange(["mousedown", "1", "mouseup", "1", "sleep", "0.6"]);
            XPointer.Drive(Frame, quick);
            int quickAnswered = answered;
            // a click held a tenth of a second, which the window library sees as well: answered once, not twice
            var slow = new List<string>();
            for (int i = 0; i < 3; i++) slow.AddRange(["mousedown", "1", "sleep", "0.1", "mouseup", "1", "sleep", "0.6"]);
            XPointer.Drive(Frame, slow);
            Assert.Equal((10, 3), (quickAnswered, answered - quickAnswered));
        });
    }

    [XdotoolFact]
    public void A_quick_click_beside_the_window_is_no_press_and_one_on_the_letterboxed_picture_lands_where_it_was_made()
    {
        using var t = new TestWorld();
        Scenes.PerspectiveCamera(new Vector3(0, 0, -10));
        var canvas = new SceneObject("Canvas");
        canvas.Add<Canvas>();
        var g = new SceneObject("Button");
        g.Transform.SetParent(canvas.Transform, false);
        var img = g.Add<Image>();
        img.anchor = new Vector2(0.8f, 0.3f); // off the centre, so that a wrong mapping misses it
        img.size = new Vector2(120, 90);
        var button = g.Add<Button>();
        var counter = new SceneObject("Receiver").Add<ClickCounter>();
        button.target = counter.Object;
        button.method = nameof(ClickCounter.Pressed);
        var probe = new SceneObject("Probe").Add<InputProbe>();
        var centre = t.World.UI.GetScreenRect(img).center;
        WindowThread.Run(w =>
        {
            // 1000 x 720 at the screen's left: the picture has bars above and below, the screen's right is no window
            w.Resize(1000, 720);
            try
            {
                var p = w.LogicalToWindow(centre);
                XPointer.Drive(() => { w.FeedPointer(t.World); t.World.Step(); w.DrawFrame(t.World); },
                [
                    "mousemove", "1100", "360", "sleep", "0.2", "mousedown", "1", "mouseup", "1", "sleep", "0.3",
                    "mousemove", "--window", "%1", XPointer.Px(p.X), XPointer.Px(p.Y), "sleep", "0.2", "mousedown", "1", "mouseup", "1",
                ]);
            }
            finally { w.Resize(1280, 720); }
        });
        Assert.Equal(1, probe.Frames.Count(f => f.Down));
        Assert.Equal(1, counter.clicks);
    }

    [XdotoolFact]
    public void With_the_buttons_swapped_for_a_left_hand_a_quick_click_of_the_primary_button_is_a_press_and_one_of_the_other_is_not()
    {
        using var t = new TestWorld();
        var probe = new SceneObject("Probe").Add<InputProbe>();
        WindowThread.Run(w =>
        {
            var original = ButtonMap.Swap();
            try
            {
                // the device's button 3 is now the primary one, its button 1 the secondary: each clicks a place of its own
                XPointer.Drive(() => { w.FeedPointer(t.World); t.World.Step(); w.DrawFrame(t.World); },
                [
                    "mousemove", "--window", "%1", "300", "200", "sleep", "0.3", "mousedown", "1", "mouseup", "1", "sleep", "0.3",
                    "mousemove", "--window", "%1", "900", "500", "sleep", "0.3", "mousedown", "3", "mouseup", "3",
                ]);
            }
            finally { ButtonMap.Set(original); }
        });
        Assert.Equal([new Vector2(900, 220)], probe.Frames.Where(f => f.Down).Select(f => f.Pos));
    }
}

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
        Close(d);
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
        Close(d);
        Assert.Equal(0, status);
    }
}

using System.Diagnostics;
using System.Numerics;
using AlienBox.Desktop;
using AlienBox.Engine;

namespace AlienBox.Tests.Desktop.Window;

/// <summary>Needs a display and xdotool (Debian's xdotool; .ci/run installs it).</summary>
public sealed class XdotoolFactAttribute : FactAttribute
{
    public XdotoolFactAttribute()
    {
        if (!Display.Available(out var why)) Skip = "needs a display: " + why;
        else if (OperatingSystem.IsLinux() && !Display.Has("xdotool")) Skip = "needs xdotool (apt-get install xdotool)";
        else if (!OperatingSystem.IsLinux()) Skip = "drives the X pointer with xdotool";
    }
}

/// <summary>Counts the clicks a canvas button sends it.</summary>
public sealed class ClickCounter : Behaviour
{
    public int clicks;
    public void Pressed() => clicks++;
}

[Collection("Window")]
public class ClickTests
{
    /// <summary>
    /// A real click from the X server (xdotool: press, hold for a tenth of a second, release) at the
    /// button's place on screen, the window running its frames meanwhile; true once the button was clicked.
    /// </summary>
    private static bool ClickReaches(DesktopWindow w, TestWorld t, Button button, ClickCounter counter)
    {
        var rect = UISystem.GetScreenRect(button.GetOrNull<Image>()!);
        int before = counter.clicks;
        return ClickAt(w, t, rect.center, () => counter.clicks != before) && counter.clicks == before + 1;
    }

    /// <summary>A real click at a logical screen point; true once the condition holds.</summary>
    private static bool ClickAt(DesktopWindow w, TestWorld t, Vector2 logical, Func<bool> seen)
    {
        var at = w.LogicalToWindow(logical);
        Process? xdo = null;
        var clock = Stopwatch.StartNew();
        try
        {
            while (clock.ElapsedMilliseconds < 8000 && !seen())
            {
                w.FeedPointer(t.World);
                t.World.Step();
                w.DrawFrame(t.World);
                if (xdo == null && clock.ElapsedMilliseconds > 100)
                {
                    var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true };
                    foreach (var a in new[]
                    {
                        "search", "--sync", "--name", "^AlienBox tests$",
                        "mousemove", "--window", "%1", ((int)at.X).ToString(), ((int)at.Y).ToString(),
                        "sleep", "0.1", "mousedown", "1", "sleep", "0.1", "mouseup", "1",
                    }) psi.ArgumentList.Add(a);
                    xdo = Process.Start(psi);
                }
                Thread.Sleep(5);
            }
            return seen();
        }
        finally
        {
            xdo?.WaitForExit(5000);
            xdo?.Dispose();
        }
    }

    [XdotoolFact]
    public void A_real_click_in_the_window_reaches_a_canvas_button_also_when_the_picture_is_letterboxed()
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
        img.color = new AlienBox.Engine.Color(0.22f, 0.85f, 0.54f, 1f);
        var button = g.Add<Button>();
        var counter = new SceneObject("Receiver").Add<ClickCounter>();
        button.target = counter.Object;
        button.method = nameof(ClickCounter.Pressed);

        WindowThread.Run(w =>
        {
            Assert.True(ClickReaches(w, t, button, counter), "a click at the button in a 1280x720 window was not seen");
            w.Resize(1000, 720); // 1000 x 562.5 picture with bars above and below
            Assert.True(ClickReaches(w, t, button, counter), "a click at the button in a letterboxed window was not seen");
            w.Resize(1280, 720);
            // release the pointer for whoever uses the window next
            w.FeedPointer(t.World);
        });
        Assert.Equal(2, counter.clicks);
    }

    [XdotoolFact]
    public void A_real_click_on_the_close_button_closes_an_advertisement_card()
    {
        using var t = new TestWorld();
        Scenes.PerspectiveCamera(new Vector3(0, 0, -10));
        var ads = t.World.Ads;
        ads.UseSettings(new AdsSettings { ShowSeconds = 30f, CloseButtonAfter = 0f });
        bool closed = false;
        Assert.True(ads.Show(AdKind.Interstitial, SupportedAdvertisers.Admob, _ => closed = true));
        var (x, y, cw, ch) = AdsLayer.CloseButtonRect;
        WindowThread.Run(w =>
        {
            w.Renderer.Overlay.Fill = AdsOverlay.Fill;
            try { Assert.True(ClickAt(w, t, new Vector2(x + cw / 2, y + ch / 2), () => ads.Current == null), "the card stayed up after a click on its close button"); }
            finally { w.Renderer.Overlay.Fill = null; w.FeedPointer(t.World); }
        });
        t.Step(2);
        Assert.True(closed, "the close callback did not come");
    }
}

/*
 * Clicks with the X server's own pointer, through xdotool, and counts what the game makes of it.
 * WindowThread.Run hands over the window, and XPointer.Drive keeps calling a frame callback while
 * the commands play. Each frame feeds the pointer to the world, then steps it, then draws; fed
 * after the step, a click would be seen a frame late. Tests that change the window's size or the
 * button mapping put it back in a finally block, since later tests depend on both.
 */
using System.Diagnostics;
using System.Numerics;
using AlienBox.Desktop;
using AlienBox.Engine;
using AlienBox.Game;
using AlienBox.Tests.Engine.Input;
using AlienBox.Tests.Game;

namespace AlienBox.Tests.Desktop.Window;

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
                // Real time drives the game, so that the button's wait passes while xdotool
                // sleeps. A stall counts as 0.1 s at most: after half a second the game still
                // moves on by a tenth.
                var dt = Math.Min(0.1, (now - last) / (double)Stopwatch.Frequency);
                last = now;
                w.FeedPointer(run.World);
                run.Host.Frame(Clock.ToTicks((float)dt));
                w.DrawFrame(run.World);
            }
            var p = w.LogicalToWindow(at);
            // a touchpad's tap: press and release sent at once; the button is ready again 0.45 s after a press
            var quick = new List<string> { "mousemove", "--window", "%1", XPointer.Px(p.X), XPointer.Px(p.Y), "sleep", "0.3" };
            // No sleep between press and release, so both can fall between two polls. The 0.6 s
            // after them outlasts the button's 0.45 s wait; a shorter pause would lose clicks for
            // a reason not tested here.
            for (int i = 0; i < 10; i++) quick.AddRange(["mousedown", "1", "mouseup", "1", "sleep", "0.6"]);
            XPointer.Drive(Frame, quick);
            // Kept apart so that a lost quick click cannot be hidden by a slow one answered twice:
            // a total of 13 has to split into 10 and 3.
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
        var centre = UISystem.GetScreenRect(img).center;
        WindowThread.Run(w =>
        {
            // 1000 x 720 at the screen's left: the picture has bars above and below, the screen's right is no window
            w.Resize(1000, 720);
            try
            {
                // Must follow the resize, because the mapping depends on the window's size: at
                // 1000 x 720 the scale is 1000 / 1280 and the top bar 78.75, so logical (1280, 0)
                // lies at window (1000, 641.25).
                var p = w.LogicalToWindow(centre);
                // The first move has no --window, so it counts in screen pixels: x = 1100 is 100
                // px right of the window's edge.
                XPointer.Drive(() => { w.FeedPointer(t.World); t.World.Step(); w.DrawFrame(t.World); },
                [
                    "mousemove", "1100", "360", "sleep", "0.2", "mousedown", "1", "mouseup", "1", "sleep", "0.3",
                    "mousemove", "--window", "%1", XPointer.Px(p.X), XPointer.Px(p.Y), "sleep", "0.2", "mousedown", "1", "mouseup", "1",
                ]);
            }
            finally { w.Resize(1280, 720); }
        });
        // One press from two clicks shows that the one outside was ignored; the receiver's count
        // then shows that the other hit the button.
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
            // Swap returns the mapping it replaced. Left swapped after a failure, button 1 would
            // no longer be the primary one for later tests.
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
        // The place tells which button was heard: window (900, 500) is logical y 720 - 500 = 220,
        // while button 1's click would have shown up at (300, 520).
        Assert.Equal([new Vector2(900, 220)], probe.Frames.Where(f => f.Down).Select(f => f.Pos));
    }
}

using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using AlienBox.Desktop;
using AlienBox.Engine;
using AlienBox.Game;
using AlienBox.Tests.Game.unboxing;

namespace AlienBox.Tests.Desktop.Window;

/// <summary>
/// The unboxing's gestures made with the X server's own pointer (xdotool), the window running the real
/// scene's frames meanwhile: the desktop's whole input path, from the window system to the game.
/// </summary>
[Collection("Window")]
public class RealPointerGestureTests
{
    /// <summary>
    /// Runs the world's frames in the window while xdotool plays <paramref name="gesture"/> (its commands
    /// after the window is found); true once <paramref name="done"/> holds.
    /// </summary>
    private static bool Play(DesktopWindow w, World world, List<string> gesture, Func<bool> done)
    {
        Process? xdo = null;
        var clock = Stopwatch.StartNew();
        try
        {
            while (clock.ElapsedMilliseconds < 20000 && !done())
            {
                w.FeedPointer(world);
                world.Step(Clock.HeadlessFrameTicks);
                w.DrawFrame(world);
                if (xdo == null && clock.ElapsedMilliseconds > 200)
                {
                    var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true };
                    foreach (var a in new[] { "search", "--sync", "--name", "^AlienBox tests$" }) psi.ArgumentList.Add(a);
                    foreach (var a in gesture) psi.ArgumentList.Add(a);
                    xdo = Process.Start(psi);
                }
                if (xdo != null && xdo.HasExited && clock.ElapsedMilliseconds > 200)
                {
                    // the gesture is over: a few more frames for what it set going (an ease into a window)
                    for (int i = 0; i < 40 && !done(); i++)
                    {
                        w.FeedPointer(world);
                        world.Step(Clock.HeadlessFrameTicks);
                        w.DrawFrame(world);
                    }
                    break;
                }
            }
            return done();
        }
        finally
        {
            xdo?.WaitForExit(5000);
            xdo?.Dispose();
            w.FeedPointer(world);
        }
    }

    private static string N(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    /// <summary>A stroke: to a window point, press, moves of (dx, dy) every <paramref name="gap"/> seconds, release.</summary>
    private static void Stroke(List<string> into, Vector2 at, Vector2 step, int moves, float gap)
    {
        into.AddRange(new[] { "mousemove", "--window", "%1", N(at.X), N(at.Y), "sleep", "0.05", "mousedown", "1" });
        for (int i = 0; i < moves; i++)
            into.AddRange(new[] { "sleep", gap.ToString("0.###", CultureInfo.InvariantCulture), "mousemove_relative", "--", N(step.X), N(step.Y) });
        into.AddRange(new[] { "sleep", "0.02", "mouseup", "1", "sleep", "0.1" });
    }

    [XdotoolFact]
    public void Brisk_real_drags_across_the_box_open_the_first_locker_with_the_box_at_181()
    {
        using var s = new UnboxingStage(UnboxingStage.At.FirstTurn);
        var box = s.Find("Surprise Box");
        var c = s.G.Host.ScreenPointOf(box)!.Value;
        var controller = s.Find("scene_1").Get<scene_1>();
        var opened = WindowThread.Run(w =>
        {
            // up to sixteen flicks of 160 px in a tenth of a second each, right to left across the box
            var gesture = new List<string>();
            var from = w.LogicalToWindow(c + new Vector2(80, 0));
            for (int i = 0; i < 16; i++) Stroke(gesture, from, new Vector2(-40, 0), 4, 0.025f);
            return Play(w, s.World, gesture, () => !controller.lockchk);
        });
        Assert.True(opened, $"the first locker did not open; the box is at {box.Transform.Angles.Y:0.#}\n{s.LogText}");
        Assert.Equal(181f, box.Transform.Angles.Y, 0.01f);
        Assert.Equal(0, s.Faults);
    }

    [XdotoolFact]
    public void A_real_swipe_down_a_drum_that_ends_far_below_it_turns_that_drum()
    {
        using var s = new UnboxingStage(UnboxingStage.At.Drums);
        var drums = s.Find("Locker 123").Get<SwipeThree>();
        var face = s.Find("Dial2").Transform.Child("Wheel/Face 1").Object;
        var (min, max) = Drawn.Rect(Drawn.Points(s.World, face, 1f));
        var top = new Vector2((min.X + max.X) / 2, max.Y - 10);
        bool turned = WindowThread.Run(w =>
        {
            // 200 px down in 0.15 s from the drum's top: released some 100 px below the drum
            var gesture = new List<string>();
            Stroke(gesture, w.LogicalToWindow(top), new Vector2(0, 40), 5, 0.03f);
            return Play(w, s.World, gesture, () => drums.currentIndexDial2 != 1);
        });
        Assert.True(turned, $"the drum did not turn\n{s.LogText}");
        Assert.Equal(2, drums.currentIndexDial2);
        Assert.Equal(1, drums.currentIndexDial1);
        Assert.Equal(1, drums.currentIndexDial3);
        Assert.DoesNotContain("Swiping Down", s.G.Log);
        Assert.Equal(0, s.Faults);
    }
}

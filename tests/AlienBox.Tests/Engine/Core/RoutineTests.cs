/*
 * Checks when routines run, wait and stop, counted in frames of a TestWorld. Waiter's iterators
 * add a letter or word with Clock.Frame to Marks, so an entry such as "b181" tells both the step
 * reached and its frame. StartRoutine runs a routine up to its first yield at once; t.Step then
 * advances the frames in which waits end. Sixty frames make one second here, which gives the
 * expected numbers.
 */
using System.Numerics;
using AlienBox.Engine;

namespace AlienBox.Tests.Engine.Core;

public class RoutineTests
{
    private sealed class Waiter : Behaviour
    {
        public readonly List<string> Marks = new();
        public IEnumerator<Wait> Seq(float s)
        {
            Marks.Add("a" + Clock.Frame);
            yield return Wait.Seconds(s);
            Marks.Add("b" + Clock.Frame);
            yield return Wait.Frame;
            Marks.Add("c" + Clock.Frame);
        }
        /// <summary>
        /// The yield hands control to Inner, and "after" is added only once Inner has run to its
        /// end.
        /// </summary>
        public IEnumerator<Wait> Outer()
        {
            Marks.Add("outer");
            yield return Wait.For(Inner());
            Marks.Add("after" + Clock.Frame);
        }
        private IEnumerator<Wait> Inner()
        {
            yield return Wait.Frame;
            Marks.Add("inner" + Clock.Frame);
        }
        public IEnumerator<Wait> Real()
        {
            yield return Wait.Realtime(0.5f);
            Marks.Add("real" + Clock.Frame);
        }
    }

    [Fact]
    public void Waits_resume_in_the_first_pass_past_their_time()
    {
        using var t = new TestWorld();
        var w = new SceneObject("w").Add<Waiter>();
        t.Step(1); // frame 1
        w.StartRoutine(w.Seq(3f)); // started outside a frame: first step at once
        Assert.Equal(new[] { "a1" }, w.Marks);
        // Ends on frame 180, when 179 frames or just under 3 s have passed, so the wait must still
        // hold.
        t.Step(179);
        Assert.Equal(new[] { "a1" }, w.Marks);
        t.Step(1); // frame 181: 180 frames later exactly 3 s
        Assert.Equal(new[] { "a1", "b181" }, w.Marks);
        t.Step(1);
        Assert.Equal(new[] { "a1", "b181", "c182" }, w.Marks);
    }

    [Fact]
    public void Nested_routines_resume_their_parent_in_the_same_pass()
    {
        using var t = new TestWorld();
        var w = new SceneObject("w").Add<Waiter>();
        w.StartRoutine(w.Outer());
        t.Step(1);
        Assert.Equal(new[] { "outer", "inner1", "after1" }, w.Marks);
    }

    [Fact]
    public void Time_scale_zero_holds_game_waits_but_not_real_ones()
    {
        using var t = new TestWorld();
        var w = new SceneObject("w").Add<Waiter>();
        Clock.Scale = 0;
        w.StartRoutine(w.Seq(0.1f));
        w.StartRoutine(w.Real());
        t.Step(100);
        // The real wait of 0.5 s ends after 30 frames although game time stands still; Seq stays
        // at its first mark.
        Assert.Equal(new[] { "a0", "real30" }, w.Marks);
        Clock.Scale = 1;
        // Game time starts to count only now: 0.1 s is 6 frames, so the wait begun at frame 0 ends
        // at 100 + 6 = 106.
        t.Step(6);
        Assert.Contains("b106", w.Marks);
    }

    [Fact]
    public void Deactivating_stops_routines_and_by_name_routines_stop_by_name()
    {
        using var t = new TestWorld();
        var w = new SceneObject("w").Add<Waiter>();
        w.StartRoutine("Seq", 1f);
        w.Object.Hide();
        w.Object.Show();
        // The 1 s wait would have ended by frame 60, so a missing "b" mark shows that Show does
        // not revive what Hide stopped.
        t.Step(120);
        Assert.Equal(new[] { "a0" }, w.Marks);
        w.StartRoutine("Seq", 1f);
        w.StopRoutine("Seq");
        t.Step(120);
        // The second start leaves "a120" at once, before StopRoutine ends it; no "b" follows.
        Assert.Equal(new[] { "a0", "a120" }, w.Marks);
    }

    private sealed class Loose : Behaviour { }

    [Fact]
    public void Destroying_a_plain_instance_ends_it_without_harm_to_the_frame()
    {
        using var t = new TestWorld();
        // Made with new rather than Add, so the component sits on no SceneObject when it is
        // destroyed.
        var plain = new Loose();
        Component.Destroy(plain);
        Component.Destroy(plain); // a second destroy does nothing
        t.Step(2);
        Assert.False(plain.IsAlive);
    }
}

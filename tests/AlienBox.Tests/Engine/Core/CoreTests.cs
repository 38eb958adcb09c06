/*
 * Checks the engine's transforms, timed routines, messages, fault reports and log through their
 * public calls. Tests that build scene objects open a TestWorld first and dispose it at the end,
 * since objects, clock and log lines are then read back through that world. Step(n) drives n
 * frames from frame 0, and the expected numbers rest on sixty frames to the second. Small
 * Behaviour classes nested in the tests record what reached them, in order, so one list comparison
 * proves content, order and count together.
 */
using System.Numerics;
using AlienBox.Engine;

namespace AlienBox.Tests.Engine;

public class TransformTests
{
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]     // a quarter turn about y brings forward to the right
    [InlineData(90, 0, 0, 0, -1, 0)]    // a quarter turn about x tips forward down
    [InlineData(0, 0, 90, 0, 0, 1)]     // z turns do not move forward
    public void Euler_angles_turn_forward_as_the_game_expects(float x, float y, float z, float fx, float fy, float fz)
    {
        // UnitZ is forward here, so a turn about z leaves it unmoved while a quarter turn about x
        // sends it to -y. Comparing to four decimals absorbs the rounding of sine and cosine.
        var f = Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(x, y, z));
        Assert.Equal(fx, f.X, 4); Assert.Equal(fy, f.Y, 4); Assert.Equal(fz, f.Z, 4);
    }

    /// <summary>
    /// The x values all lie within 90 degrees of zero, counting 350 as -10. Beyond that, two
    /// triples describe one rotation: (100, 0, 0) equals (80, 180, 180), and a correct read-back
    /// could differ from what was set.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 200, 5)]
    [InlineData(0, 270, 0)]
    [InlineData(45, 0, 300)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z)
    {
        using var t = new TestWorld();
        var g = new SceneObject("g");
        g.Transform.LocalAngles = new Vector3(x, y, z);
        var e = g.Transform.LocalAngles;
        Assert.Equal(x, e.X, 2); Assert.Equal(y, e.Y, 2); Assert.Equal(z, e.Z, 2);
    }

    [Fact]
    public void Euler_order_is_z_then_x_then_y()
    {
        var q = MathUtil.Euler(30, 40, 50);
        // Concatenate applies its first argument first, so this nesting turns about z, then x,
        // then y.
        var manual = Quaternion.Concatenate(Quaternion.Concatenate(
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 50 * MathUtil.Deg2Rad),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30 * MathUtil.Deg2Rad)),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, 40 * MathUtil.Deg2Rad));
        var v = new Vector3(0.3f, 0.5f, 0.7f);
        var a = Vector3.Transform(v, q);
        // The same three turns made one at a time on the vector, so the expected order does not
        // hang on how quaternions are multiplied.
        var b = Vector3.Transform(Vector3.Transform(Vector3.Transform(v, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 50 * MathUtil.Deg2Rad)), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30 * MathUtil.Deg2Rad)), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 40 * MathUtil.Deg2Rad));
        Assert.True(Vector3.Distance(a, b) < 1e-4f);
        Assert.True(Vector3.Distance(a, Vector3.Transform(v, manual)) < 1e-4f);
    }

    [Fact]
    public void Reparenting_keeps_the_world_position_and_children_follow_parents()
    {
        using var t = new TestWorld();
        var p = new SceneObject("p");
        p.Transform.Position = new Vector3(1, 2, 3);
        p.Transform.LocalAngles = new Vector3(0, 90, 0);
        p.Transform.LocalScale = new Vector3(2, 2, 2);
        var c = new SceneObject("c");
        // Set while c has no parent. Under p the offset (4, -2, -3), turned back by 90 degrees and
        // halved, becomes the local position (1.5, -1, 2), so both the turn and the scale must be
        // undone for the world position to hold.
        c.Transform.Position = new Vector3(5, 0, 0);
        c.Transform.SetParent(p.Transform);
        Assert.True(Vector3.Distance(new Vector3(5, 0, 0), c.Transform.Position) < 1e-4f);
        // The parent moves in world space, so the child rises by exactly 1; the parent's scale of
        // 2 must not double it.
        p.Transform.Position += new Vector3(0, 1, 0);
        Assert.True(Vector3.Distance(new Vector3(5, 1, 0), c.Transform.Position) < 1e-4f);
        c.Transform.DetachFromParent();
        Assert.Null(c.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(5, 1, 0), c.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void Turning_about_a_world_axis_keeps_the_position()
    {
        using var t = new TestWorld();
        var g = new SceneObject("g");
        // Placed off the origin on purpose: a turn that orbited the world axis would carry the
        // object to (0, 0, -3).
        g.Transform.Position = new Vector3(3, 0, 0);
        g.Transform.RotateAroundWorldAxis(Vector3.UnitY, 90);
        Assert.Equal(new Vector3(3, 0, 0), g.Transform.Position);
        Assert.Equal(90f, g.Transform.Angles.Y, 3);
    }
}

public class RoutineTests
{
    /// <summary>
    /// Each mark carries the frame number in which it was made, so a resume one frame early or late
    /// changes the text and fails the comparison.
    /// </summary>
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
        public IEnumerator<Wait> Outer()
        {
            Marks.Add("outer");
            // Outer goes on only once Inner has run to its end.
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
        // Reaches frame 180, which is 179 frames after the start and one short of 3 seconds, so
        // nothing new may be marked yet.
        t.Step(179);
        Assert.Equal(new[] { "a1" }, w.Marks);
        t.Step(1); // frame 181: 180 frames later exactly 3 s
        Assert.Equal(new[] { "a1", "b181" }, w.Marks);
        // Wait.Frame resumes in the very next frame, 182, not later in the pass that reached it.
        t.Step(1);
        Assert.Equal(new[] { "a1", "b181", "c182" }, w.Marks);
    }

    [Fact]
    public void Nested_routines_resume_their_parent_in_the_same_pass()
    {
        using var t = new TestWorld();
        var w = new SceneObject("w").Add<Waiter>();
        // Inner also takes its first step at once, in frame 0. Its one-frame wait therefore ends
        // in frame 1, and Outer must resume in that pass; a parent resumed a pass later would mark
        // after2.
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
        // Frames are still counted at scale 0. The real wait of 0.5 s ends at frame 30, while the
        // game wait of 0.1 s has made no progress after 100 frames.
        Assert.Equal(new[] { "a0", "real30" }, w.Marks);
        Clock.Scale = 1;
        // Six frames at scale 1 make up the whole 0.1 s, so the game wait ends at frame 106.
        t.Step(6);
        Assert.Contains("b106", w.Marks);
    }

    [Fact]
    public void Deactivating_stops_routines_and_by_name_routines_stop_by_name()
    {
        using var t = new TestWorld();
        var w = new SceneObject("w").Add<Waiter>();
        // The routine is found by its method name, with 1f passed as its argument. Its first step
        // runs at once and marks a0.
        w.StartRoutine("Seq", 1f);
        w.Object.Hide();
        w.Object.Show();
        // Two seconds pass, twice the wait, so a routine that Show had brought back would have
        // marked b by now.
        t.Step(120);
        Assert.Equal(new[] { "a0" }, w.Marks);
        // Started in frame 120, hence a120. Stopping it by name before its second is up must keep
        // the later marks away.
        w.StartRoutine("Seq", 1f);
        w.StopRoutine("Seq");
        t.Step(120);
        Assert.Equal(new[] { "a0", "a120" }, w.Marks);
    }

    private sealed class Loose : Behaviour { }

    [Fact]
    public void Destroying_a_plain_instance_ends_it_without_harm_to_the_frame()
    {
        using var t = new TestWorld();
        // Created directly and never added to a scene object, so destroying it must work without
        // an owner.
        var plain = new Loose();
        Component.Destroy(plain);
        Component.Destroy(plain); // a second destroy does nothing
        // Frames run after the destroy, so that work left over for the instance would show up
        // here.
        t.Step(2);
        Assert.False(plain.IsAlive);
    }
}

public class MessageTests
{
    private class Receiver : Behaviour
    {
        public readonly List<string> Got = new();
        public void Plain() => Got.Add("plain");
        public void Number(int n) => Got.Add("int " + n);
        /// <summary>
        /// The invariant culture keeps the text at 0.5 on machines that write a decimal comma.
        /// </summary>
        public void Amount(float f) => Got.Add("float " + f.ToString(System.Globalization.CultureInfo.InvariantCulture));
        public void Named(string s) => Got.Add("text " + s);
        public void At(Transform t) => Got.Add("at " + t.Object.Name);
        public int Counted() { Got.Add("counted"); return 3; }
        [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "A message operation: the message bus finds it on the component instance, by name")]
        public void Fail() => throw new InvalidOperationException("broken on purpose");
        public virtual void Turn() => Got.Add("base turn");
    }

    private sealed class Derived : Receiver
    {
        public override void Turn() => Got.Add("derived turn");
    }

    [Fact]
    public void A_message_reaches_each_shape_of_operation_with_its_argument_converted()
    {
        using var t = new TestWorld();
        var g = new SceneObject("Target");
        // Derived declares only Turn itself, so the other messages also prove that inherited
        // operations are found.
        var r = g.Add<Derived>();
        g.Send("Plain");
        g.Send("Number", 4);
        g.Send("Amount", 2);       // a whole number reaches a float operation
        g.Send("Amount", 0.5f);
        g.Send("Named", "hi");
        g.Send("At", g);           // an object reaches an operation on its transform
        g.Send("Counted");         // a value returned is dropped
        g.Send("Turn");            // the override runs
        Assert.Equal(new[] { "plain", "int 4", "float 2", "float 0.5", "text hi", "at Target", "counted", "derived turn" }, r.Got);
    }

    [Fact]
    public void A_failing_operation_is_reported_with_its_own_exception_and_the_game_goes_on()
    {
        using var t = new TestWorld();
        var g = new SceneObject("Target");
        var r = g.Add<Receiver>();
        g.Send("Fail");
        // Sent to the same receiver after the failure: its mark shows that a throwing operation
        // neither escapes from Send nor disables the component.
        g.Send("Plain");
        Assert.Equal(1, t.World.FaultCount);
        // The line must name the operation and the exception thrown inside it, not a wrapper
        // around that exception.
        Assert.Contains(t.Log, l => l.Contains("Receiver.Fail failed: InvalidOperationException: broken on purpose", StringComparison.Ordinal));
        Assert.Equal(new[] { "plain" }, r.Got);
    }
}

public class GuardTests
{
    // reaches every frame for what it is told to, through the required look-ups
    private sealed class Reacher : Behaviour
    {
        public string Target = "Nowhere";
        public string Path = "";
        public bool Reaching = true;

        protected internal override void OnFrame()
        {
            // Ends the frame without any look-up, which gives the test a way to break a run of
            // faults.
            if (!Reaching) return;
            // A path, when set, wins over Target and is looked up below this object's own
            // transform.
            var t = Path.Length > 0 ? Transform.Child(Path) : SceneObject.Named(Target).Transform;
            t.LocalPosition = System.Numerics.Vector3.One;
        }
    }

    [Fact]
    public void A_missing_object_is_named_once_however_many_frames_it_repeats()
    {
        using var t = new TestWorld();
        _ = new SceneObject("Here");
        var r = new SceneObject("Hand").Add<Reacher>();
        var child = new SceneObject("Panel");
        child.Transform.SetParent(r.Transform, false);
        // The same look-up fails in 100 frames, yet only the first failure may write a fault line.
        t.Step(100);
        var faults = t.Log.Where(GameLog.IsFault).ToList();
        Assert.Single(faults);
        Assert.EndsWith("Hand: Reacher.OnFrame failed: no object \"Nowhere\" found", faults[0], StringComparison.Ordinal);

        // a different fault ends the run of repeats: the count, then the new line, naming the path looked up
        r.Path = "Panel/Missing";
        t.Step(1);
        var tail = t.Log.TakeLast(2).ToList();
        // 100 failing frames less the one already written leaves 99.
        Assert.Equal("(the fault above came 99 more times, frame after frame)", tail[0]);
        Assert.EndsWith("failed: no object \"Hand/Panel/Missing\" found", tail[1], StringComparison.Ordinal);

        // the same fault after a pause is written again; a look-up that finds its object names nothing
        r.Reaching = false;
        t.Step(5);
        r.Reaching = true;
        t.Step(1);
        // Counts the faults written, not the frames that failed: the first run of 100, the missing
        // path, and the same path again after the pause.
        Assert.Equal(3, t.World.FaultCount);
        r.Path = "";
        r.Target = "Here";
        t.Step(3);
        Assert.Equal(3, t.World.FaultCount);
    }

    // one step of game code: an optional look-up first (it may miss on purpose), then what it needs
    private sealed class Needs : Behaviour
    {
        /// <summary>
        /// Does nothing until a test sets it, so frames run before that raise no fault.
        /// </summary>
        public Action Step = () => { };
        protected internal override void OnFrame() => Step();
    }

    /// <summary>
    /// Each row holds a label, the step to run and the expected end of the fault line. The steps
    /// are lambdas, so their look-ups run only inside OnFrame, when the test's world and its object
    /// Here exist. The first three begin with an optional look-up that misses.
    /// </summary>
    public static TheoryData<string, Action, string> Steps() => new()
    {
        { "a missing object", () => { _ = SceneObject.Find("Maybe"); SceneObject.Named("Gone").Show(); }, "no object \"Gone\" found" },
        { "a present object without the component asked for", () => { _ = SceneObject.Find("Maybe"); SceneObject.Named("Here").Get<BoxCollider>().Enabled = true; }, "\"Here\" has no BoxCollider" },
        { "a path below an object", () => { _ = SceneObject.Find("Maybe"); SceneObject.Named("Here").Transform.Child("Arm/Hand").LocalScale = System.Numerics.Vector3.One; }, "no object \"Here/Arm/Hand\" found" },
        { "a component on or below an object", () => SceneObject.Named("Here").GetBelow<Camera>().Enabled = false, "\"Here\" has no Camera on it or below it" },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_required_look_up_names_exactly_what_is_missing_whatever_missed_before_it(string what, Action step, string named)
    {
        using var t = new TestWorld();
        _ = new SceneObject("Here");
        var n = new SceneObject("Asker").Add<Needs>();
        n.Step = step;
        t.Step(1);
        var faults = t.Log.Where(GameLog.IsFault).ToList();
        // The label is passed as the message, so a failure tells which row broke.
        Assert.True(faults.Count == 1, what);
        Assert.EndsWith("Asker: Needs.OnFrame failed: " + named, faults[0], StringComparison.Ordinal);
        // A miss in an optional look-up must not leak into the report of the required one that
        // follows.
        Assert.DoesNotContain("Maybe", faults[0], StringComparison.Ordinal);
    }
}

public class GameLogTests
{
    [Fact]
    public void A_reader_behind_trimmed_lines_goes_on_from_the_oldest_kept_line_to_the_end()
    {
        using var log = new GameLog();
        log.SetCapacity(16);
        // The reader owns its position and Next moves it on through the reference. Here it still
        // points at the first line when that line has already been dropped.
        long cursor = 0;
        for (int i = 0; i < 20; i++) log.Write("line " + i);
        // the first 8 lines are gone: the reader picks up at the oldest kept one, in order, up to the end
        var read = new List<string>();
        while (log.Next(ref cursor) is { } line) read.Add(line);
        // Twelve lines remain, 8 to 19, though the capacity is 16: trimming drops lines in a batch
        // rather than one for each line written.
        Assert.Equal(Enumerable.Range(8, 12).Select(i => "line " + i), read);
        // A reader that has caught up stands exactly at Total, so the next line written is the
        // next one it gets.
        Assert.Equal(log.Total, cursor);
        log.Write("line 20");
        Assert.Equal("line 20", log.Next(ref cursor));
        // Null means nothing more to read for now, which is also what ends the loop above.
        Assert.Null(log.Next(ref cursor));
    }
}

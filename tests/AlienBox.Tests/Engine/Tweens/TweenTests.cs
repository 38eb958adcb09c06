/*
 * Runs tweens in a small test world and reads position, angles, scale and alpha after an exact
 * number of frames. A test that needs a scene creates its TestWorld first; objects and tweens made
 * after that join it without being handed it. t.Step(n) advances n frames of 1/60 s, so 60 steps
 * are one second, while t.World.Step takes a length in clock ticks. Many checks come in pairs, one
 * frame before an event and on it, so that an error of a single frame shows. Starting a tween
 * returns a handle, through which the tests configure, watch and end it.
 */
using System.Numerics;
using AlienBox.Engine;

namespace AlienBox.Tests.Engine.Tweens;

public class TweenTests
{
    /// <summary>
    /// Sets the local position; with no parent yet that is the world position too, and a later
    /// SetParent with keepWorld false turns it into the offset from the parent.
    /// </summary>
    private static SceneObject Obj(string name, Vector3 at = default)
    {
        var g = new SceneObject(name);
        g.Transform.LocalPosition = at;
        return g;
    }

    /// <summary>
    /// Allows for float rounding by distance rather than per component. The default of 1e-3 suits
    /// angles in degrees; callers that compare positions pass a tighter bound.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    // ---- timing and end values ----

    public enum Kind { Move, MoveLocal, ScaleTo, RotateLocalTo, RotateTo, FadeTo }

    /// <summary>
    /// A Kind left out of this list is not tested, and one added without its own arm in the
    /// switches below would be taken for FadeTo by their default arm, so these places change
    /// together.
    /// </summary>
    public static TheoryData<Kind> Kinds => new() { Kind.Move, Kind.MoveLocal, Kind.ScaleTo, Kind.RotateLocalTo, Kind.RotateTo, Kind.FadeTo };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_reaches_its_end_value_exactly_at_the_duration(Kind kind)
    {
        using var t = new TestWorld();
        // The parent's offset and its scale of 2 keep world and local values apart: world x 3 is
        // local x (3 - 100) / 2 = -48.5, so a Move that wrote the local position, or the reverse,
        // would fail.
        var parent = Obj("parent", new Vector3(100, 0, 0));
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var g = Obj("g");
        g.Transform.SetParent(parent.Transform, keepWorld: false);
        var sprite = g.Add<SpriteRenderer>();
        var to = new Vector3(3, -1.5f, 7.25f);
        var angles = new Vector3(20, 40, 60);
        int completed = 0;
        // Every arm lasts 3 s and keeps the default ease, so the frame counts below hold for each
        // kind alike.
        var h = kind switch
        {
            Kind.Move => g.Transform.Move(to, 3f),
            Kind.MoveLocal => g.Transform.MoveLocal(to, 3f),
            Kind.ScaleTo => g.Transform.ScaleTo(to, 3f),
            Kind.RotateLocalTo => g.Transform.RotateLocalTo(angles, 3f),
            Kind.RotateTo => g.Transform.RotateTo(angles, 3f),
            _ => sprite.FadeTo(0.25f, 3f),
        };
        h.OnComplete(() => completed++);
        // Reads back the property that the kind drives, as a Vector4 so that one comparison serves
        // vectors and alpha. Alpha goes into the first component with zeros after it, matching
        // end.
        Vector4 Read() => kind switch
        {
            Kind.Move => PooledTween.V4(g.Transform.Position),
            Kind.MoveLocal => PooledTween.V4(g.Transform.LocalPosition),
            Kind.ScaleTo => PooledTween.V4(g.Transform.LocalScale),
            Kind.RotateLocalTo => PooledTween.V4(g.Transform.LocalAngles),
            Kind.RotateTo => PooledTween.V4(g.Transform.Angles),
            _ => new Vector4(sprite.color.a, 0, 0, 0),
        };
        var end = kind switch
        {
            Kind.Move or Kind.MoveLocal or Kind.ScaleTo => PooledTween.V4(to),
            Kind.RotateLocalTo or Kind.RotateTo => PooledTween.V4(angles),
            _ => new Vector4(0.25f, 0, 0, 0),
        };
        // One frame short, at 179/180 of the time, the default curve still lacks about 0.001 of
        // the way, which is enough for the exact NotEqual.
        t.Step(179);
        Assert.True(h.IsActive);
        Assert.NotEqual(end, Read());
        Assert.Equal(0, completed);
        t.Step(1); // 180 frames: exactly 3 s
        // World position goes through the parent's transform and angles through a rotation, so
        // both may come back with rounding. The other kinds must land on the exact end value, not
        // on a curve result close to it.
        if (kind is Kind.RotateLocalTo or Kind.RotateTo or Kind.Move) Assert.True(Vector4.Distance(end, Read()) < 1e-3f, $"{Read()}");
        else Assert.Equal(end, Read());
        Assert.False(h.IsActive);
        Assert.Equal(1, completed);
        // Further frames must not run the handler again, and the ended tween must no longer be
        // counted.
        t.Step(10);
        Assert.Equal(1, completed);
        Assert.Equal(0, t.World.Tweens.Count);
    }

    [Fact]
    public void A_tween_started_during_a_frame_counts_its_time_from_that_frame()
    {
        using var t = new TestWorld();
        var g = Obj("g");
        // Some frames pass first so that the world's time is no longer zero; a tween that counted
        // from zero would be ahead by them.
        t.Step(5);
        var s = g.Add<StartsInUpdate>();
        t.Step(1); // the frame operation starts the tween: no time has passed for it yet
        Assert.Equal(Vector3.Zero, g.Transform.LocalPosition);
        // 59 frames after the starting frame the linear tween is at 59/60, and the 60th brings it
        // to exactly 1.
        t.Step(59);
        Assert.NotEqual(new Vector3(1, 0, 0), g.Transform.LocalPosition);
        t.Step(1);
        Assert.Equal(new Vector3(1, 0, 0), g.Transform.LocalPosition);
        Assert.True(s.Moved);
    }

    private sealed class StartsInUpdate : Behaviour
    {
        public bool Moved;
        protected internal override void OnFrame()
        {
            // OnFrame runs each frame; without this guard every one of them would start another
            // tween on the same property, and the first would not play to its end.
            if (Moved) return;
            Moved = true;
            Transform.MoveLocal(new Vector3(1, 0, 0), 1f).SetEase(Ease.Linear);
        }
    }

    // ---- easing curves ----

    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InSine, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.InQuart, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.9375f)]
    [InlineData(Ease.InQuint, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.96875f)]
    [InlineData(Ease.InExpo, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.5f)]
    [InlineData(Ease.InCirc, 0.1339746f)]
    [InlineData(Ease.OutCirc, 0.8660254f)]
    [InlineData(Ease.InOutCirc, 0.5f)]
    [InlineData(Ease.InBack, -0.0876975f)]
    [InlineData(Ease.OutBack, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f)]
    [InlineData(Ease.InElastic, -0.015625f)]
    [InlineData(Ease.OutElastic, 1.015625f)]
    [InlineData(Ease.InOutElastic, 0.5f)]
    [InlineData(Ease.InBounce, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    [InlineData(Ease.InOutBounce, 0.5f)]
    public void Ease_curves_start_at_0_end_at_1_and_pass_their_midpoint(Ease ease, float mid)
    {
        // The ends must be exact; the midpoint is compared to 5 decimals, since the expected
        // numbers are rounded. InQuad gives 0.5 squared = 0.25, and OutQuad mirrors it as 1 - 0.25
        // = 0.75.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(mid, Easing.Evaluate(ease, 0.5f), 5);
    }

    [Fact]
    public void Every_curve_runs_from_0_to_1_and_the_default_is_exponential_ease_out()
    {
        // Going through the enum itself also covers a curve that has no midpoint row above, such
        // as one added later.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f));
            Assert.Equal(1f, Easing.Evaluate(ease, 1f));
            // continuous near both ends (a wrong constant shows as a jump)
            Assert.True(MathF.Abs(Easing.Evaluate(ease, 1e-5f)) < 0.01f, $"{ease} jumps at 0");
            Assert.True(MathF.Abs(Easing.Evaluate(ease, 0.99999f) - 1f) < 0.01f, $"{ease} jumps at 1");
        }
        using var t = new TestWorld();
        var g = Obj("g");
        g.Transform.MoveLocal(new Vector3(1, 0, 0), 1f);
        // 30 frames are half of the 1 s duration. No ease was set, so x shows the default: OutExpo
        // at 0.5 is 1 - 2^-5 = 0.96875.
        t.Step(30);
        Assert.Equal(Easing.Evaluate(Ease.OutExpo, 0.5f), g.Transform.LocalPosition.X, 5);
    }

    // ---- loops ----

    [Theory]
    [InlineData(LoopType.Restart, 0.4f)]
    [InlineData(LoopType.Yoyo, 0.6f)]
    public void Looping_carries_the_time_left_over_into_the_next_cycle(LoopType type, float expected)
    {
        using var t = new TestWorld();
        var g = Obj("g");
        // A count of -1 loops without end, so the handle must still be active after several
        // cycles.
        var h = g.Transform.MoveLocal(new Vector3(1, 0, 0), 1f).SetEase(Ease.Linear).SetLoops(-1, type);
        const long step = Clock.TicksPerSecond * 7 / 10; // 0.7 s frames: a cycle ends mid-frame
        t.World.Step(step);
        Assert.Equal(0.7f, g.Transform.LocalPosition.X, 5);
        // The 0.4 s past the first end belong to the second cycle: Restart runs from 0 again and
        // gives 0.4, Yoyo runs back from 1 and gives 1 - 0.4 = 0.6.
        t.World.Step(step); // 1.4 s: 0.4 s into the second cycle
        Assert.Equal(expected, g.Transform.LocalPosition.X, 5);
        // One step of 2.1 s passes the cycle ends at 2 s and 3 s together. It stops half way
        // through the fourth cycle, where forward and backward both read 0.5, so one number serves
        // both loop types.
        t.World.Step(step * 3); // 3.5 s: a long frame spans several cycles
        Assert.Equal(0.5f, g.Transform.LocalPosition.X, 5);
        Assert.True(h.IsActive);
    }

    [Theory]
    [InlineData(3, LoopType.Restart, 1f)]
    [InlineData(2, LoopType.Yoyo, 0f)]
    [InlineData(3, LoopType.Yoyo, 1f)]
    public void A_counted_loop_ends_after_its_last_cycle_on_that_cycle_s_end(int loops, LoopType type, float endX)
    {
        using var t = new TestWorld();
        var g = Obj("g");
        int completed = 0;
        var h = g.Transform.MoveLocal(new Vector3(1, 0, 0), 1f).SetEase(Ease.InQuad).SetLoops(loops, type).OnComplete(() => completed++);
        // The loop count means single passes, so a Yoyo there and back is two loops of 1 s. The
        // handler must stay silent at the inner cycle ends and run once, after 60 * loops frames.
        t.Step(60 * loops - 1);
        Assert.True(h.IsActive);
        Assert.Equal(0, completed);
        t.Step(1);
        Assert.False(h.IsActive);
        Assert.Equal(1, completed);
        // Yoyo ends where its last pass leads: an even count at the start value 0, an odd one at
        // 1. Restart ends at 1 whatever the count.
        Assert.Equal(endX, g.Transform.LocalPosition.X);
        if (type == LoopType.Yoyo && loops == 2)
        {
            // the way back retraces the curve: a quarter of the way back in time is 1 - InQuad(0.75)
            var y = Obj("y");
            y.Transform.MoveLocal(new Vector3(1, 0, 0), 1f).SetEase(Ease.InQuad).SetLoops(-1, LoopType.Yoyo);
            // 75 frames are 1.25 s, a quarter into the way back, so the curve is read at 1 - 0.25
            // = 0.75 and x is 0.75 squared = 0.5625. Easing the way back afresh would give 1 -
            // 0.0625 = 0.9375 instead.
            t.Step(75);
            Assert.Equal(Easing.Evaluate(Ease.InQuad, 0.75f), y.Transform.LocalPosition.X, 5);
        }
    }

    // ---- delay and the conflict rule ----

    [Fact]
    public void The_start_value_is_read_when_the_delay_ends()
    {
        using var t = new TestWorld();
        var g = Obj("g");
        var h = g.Transform.MoveLocal(new Vector3(10, 0, 0), 1f).SetDelay(1f).SetEase(Ease.Linear);
        t.Step(30);
        g.Transform.LocalPosition = new Vector3(5, 0, 0); // moved by someone else during the delay
        // 59 frames in all: the delay has one frame left, so the tween must not have written over
        // the new position yet.
        t.Step(29);
        Assert.Equal(new Vector3(5, 0, 0), g.Transform.LocalPosition);
        // Half way from 5 to 10 is 7.5; a start value read when the tween was made, 0, would give
        // 5.
        t.Step(31); // 1.5 s: half way from where it was when the delay ended
        Assert.Equal(7.5f, g.Transform.LocalPosition.X, 4);
        t.Step(30);
        Assert.Equal(new Vector3(10, 0, 0), g.Transform.LocalPosition);
        Assert.False(h.IsActive);
    }

    [Fact]
    public void A_tween_ends_the_earlier_tweens_of_its_property_when_its_delay_ends()
    {
        using var t = new TestWorld();
        var parent = Obj("parent", new Vector3(0, 0, 50));
        var g = Obj("g");
        g.Transform.SetParent(parent.Transform, keepWorld: false);
        var other = Obj("other");
        // Four tweens of 2 s run side by side: one on the property that will be taken over, two on
        // other properties of g, and one on the same property of another object.
        var local = g.Transform.MoveLocal(new Vector3(10, 0, 0), 2f).SetEase(Ease.Linear);
        var turn = g.Transform.RotateLocalTo(new Vector3(0, 90, 0), 2f);
        var grow = g.Transform.ScaleTo(3f, 2f);
        var elsewhere = other.Transform.MoveLocal(new Vector3(1, 1, 1), 2f);
        t.Step(30);
        // Made at frame 30 with a delay of 30 frames, so it takes over at frame 60, when local is
        // half way through its 120 frames.
        var world = g.Transform.Move(new Vector3(0, 5, 50), 1f).SetDelay(0.5f);
        t.Step(29);
        Assert.True(local.IsActive); // still playing while the later tween waits out its delay
        // 10 units over 120 frames, after 59 of them: 590 / 120 = 59 / 12, about 4.917.
        Assert.Equal(59f / 12f, g.Transform.LocalPosition.X, 3);
        t.Step(1);
        Assert.False(local.IsActive); // world and local position are one property
        Assert.True(turn.IsActive);   // other properties and other objects are left alone
        Assert.True(grow.IsActive);
        Assert.True(elsewhere.IsActive);
        t.Step(60);
        Assert.False(world.IsActive);
        // The parent stands at z 50, so world (0, 5, 50) is local (0, 5, 0). x back at 0 also
        // shows that local, which was heading for 10, no longer writes.
        Near(new Vector3(0, 5, 50), g.Transform.Position, 1e-5f);
        Near(new Vector3(0, 5, 0), g.Transform.LocalPosition, 1e-5f);

        // only earlier tweens go: one made later and still in its delay survives the earlier one's start
        var first = g.Transform.MoveLocal(Vector3.Zero, 5f).SetDelay(0.2f);
        var second = g.Transform.MoveLocal(Vector3.One, 1f).SetDelay(1f);
        t.Step(13);
        Assert.True(first.IsActive && second.IsActive);
        t.Step(48);
        Assert.False(first.IsActive);
        Assert.True(second.IsActive);
    }

    [Fact]
    public void Back_to_back_tweens_chained_by_delay_hand_over_without_a_jump()
    {
        using var t = new TestWorld();
        var g = Obj("g");
        g.Transform.MoveLocal(new Vector3(1, 0, 0), 1f);
        var second = g.Transform.MoveLocal(new Vector3(1, 2, 0), 1f).SetDelay(1f).SetEase(Ease.Linear);
        // The order inside that pass matters: the default curve is still short of 1 at frame 59,
        // so a second tween that read its start before the first wrote its end would begin below x
        // 1.
        t.Step(60); // the first ends and the second starts in the same pass, from the first's end
        Assert.Equal(new Vector3(1, 0, 0), g.Transform.LocalPosition);
        // Half of second's way: y is 2 * 0.5 = 1, and x stays at 1 because it both starts and ends
        // there.
        t.Step(30);
        Assert.Equal(new Vector3(1, 1, 0), g.Transform.LocalPosition);
        Assert.True(second.IsActive);
    }

    // ---- pause, kill, stale handles ----

    [Fact]
    public void Pause_all_holds_every_tween_of_the_object_and_play_all_goes_on()
    {
        using var t = new TestWorld();
        var hand = Obj("hand");
        var sprite = hand.Add<SpriteRenderer>();
        var other = Obj("other");
        var move = hand.Transform.MoveLocal(new Vector3(2, 0, 0), 1f).SetEase(Ease.Linear);
        var fade = sprite.FadeTo(0f, 1f).SetEase(Ease.Linear);
        var away = other.Transform.MoveLocal(new Vector3(2, 0, 0), 1f).SetEase(Ease.Linear);
        // A quarter of the duration: x is 2 * 0.25 = 0.5 and alpha 1 - 0.25 = 0.75, the values
        // that must still stand after the pause.
        t.Step(15);
        // Called with the transform, yet the sprite's fade must stop as well: tweens are picked by
        // object, not by the component they drive. A paused tween is not playing but stays active.
        Tween.PauseAll(hand.Transform);
        Assert.False(move.IsPlaying);
        Assert.True(move.IsActive);
        t.Step(100);
        Assert.Equal(0.5f, hand.Transform.LocalPosition.X, 5);
        Assert.Equal(0.75f, sprite.color.a, 5);
        Assert.Equal(new Vector3(2, 0, 0), other.Transform.LocalPosition);
        Assert.False(away.IsActive);
        Tween.PlayAll(hand.Transform);
        // Paused time does not count: 15 + 30 frames make 0.75 of the way, so x is 1.5 and alpha
        // 0.25.
        t.Step(30);
        Assert.Equal(1.5f, hand.Transform.LocalPosition.X, 5);
        Assert.Equal(0.25f, sprite.color.a, 5);

        // sending the hint away: pause, then a new move replaces the paused one
        Tween.PauseAll(hand.Transform);
        // A paused tween gives way to a later one on its property just as a running one does; the
        // fade, on another property, is left as it was.
        var out_ = hand.Transform.MoveLocal(new Vector3(0, -10, 0), 1f);
        t.Step(60);
        Assert.False(move.IsActive);
        Assert.Equal(new Vector3(0, -10, 0), hand.Transform.LocalPosition);
        Assert.False(out_.IsActive);
        Assert.True(fade.IsActive); // still paused

        // Ends paused tweens too, and the count drops at once, with no frame in between.
        Tween.KillAll(hand.Transform);
        Assert.False(fade.IsActive);
        Assert.Equal(0, t.World.Tweens.Count);
    }

    [Fact]
    public void A_stale_handle_does_nothing_to_the_tween_that_reuses_its_slot()
    {
        using var t = new TestWorld();
        var g = Obj("g");
        var old = g.Transform.MoveLocal(new Vector3(1, 0, 0), 0.5f);
        old.Kill();
        Assert.False(old.IsActive);
        t.Step(1); // the slot returns to the pool
        var fresh = g.Transform.MoveLocal(new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear);
        Assert.Same(old.T, fresh.T); // pooled: the same object serves again
        // Each call through the old handle must be ignored and still return a handle to chain on.
        // Were one to reach fresh, it would show below: the delay or the pause would hold x at 0
        // instead of 2 after 30 frames.
        old.SetEase(Ease.InBounce).SetLoops(-1).SetDelay(5f).OnComplete(() => throw new InvalidOperationException()).Pause();
        old.Kill();
        Assert.True(fresh.IsPlaying);
        t.Step(30);
        Assert.Equal(2f, g.Transform.LocalPosition.X, 5);
        t.Step(30);
        Assert.False(fresh.IsActive);
        Assert.Equal(0, t.World.FaultCount);
    }

    // ---- rotations ----

    [Theory]
    [InlineData(1, 350f, 10f)]
    [InlineData(1, 10f, 350f)]
    [InlineData(2, 340f, 20f)]
    [InlineData(1, 100f, 300f)] // 200 degrees one way is 160 the other
    public void Fast_rotation_takes_the_short_way_on_each_axis(int axis, float from, float to)
    {
        using var t = new TestWorld();
        var g = Obj("g");
        // axis follows the vector's index, 1 for y and 2 for z.
        Vector3 V(float a) => axis == 1 ? new Vector3(0, a, 0) : new Vector3(0, 0, a);
        g.Transform.LocalAngles = V(from);
        g.Transform.RotateLocalTo(V(to), 1f).SetEase(Ease.Linear);
        // The signed short way: 350 to 10 is +20, 10 to 350 is -20, and 100 to 300 is -160 rather
        // than +200.
        float span = MathUtil.DeltaAngle(from, to);
        Assert.True(MathF.Abs(span) <= 180f);
        for (int f = 1; f <= 60; f++)
        {
            t.Step(1);
            var e = g.Transform.LocalAngles;
            float a = axis == 1 ? e.Y : e.Z;
            float expected = from + span * f / 60f;
            // expected may leave the range 0 to 360, as 350 + 20 = 370 does, while the angle read
            // back may be 10; DeltaAngle makes the two equal.
            Assert.True(MathF.Abs(MathUtil.DeltaAngle(expected, a)) < 0.01f, $"frame {f}: {a}, expected {expected}");
            // Zero may read as just above 0 or just below 360, so both are accepted; the long way
            // round would pass 180 here.
            if (from == 350f && f == 30) Assert.True(a < 0.01f || a > 359.99f, $"half way from 350 to 10 is 0, not {a}");
        }
    }

    [Fact]
    public void Local_axis_add_turns_about_the_object_s_own_axes_from_where_it_is()
    {
        using var t = new TestWorld();
        var wheel = Obj("wheel");
        // Turned 30 about y first, so that the wheel's own x axis differs from the world's and a
        // turn about the wrong one would show.
        wheel.Transform.LocalAngles = new Vector3(0, 30, 0);
        var h = wheel.Transform.RotateLocalAdd(new Vector3(60, 0, 0), 1f).SetEase(Ease.Linear);
        t.Step(30);
        Near(new Vector3(30, 30, 0), wheel.Transform.LocalAngles);
        t.Step(30);
        Near(new Vector3(60, 30, 0), wheel.Transform.LocalAngles);
        Assert.False(h.IsActive);
        // a second turn adds again (the fast mode would stay at 60)
        wheel.Transform.RotateLocalAdd(new Vector3(60, 0, 0), 1f);
        t.Step(60);
        // With x past 90 the same rotation can read back as a different set of angles, so the
        // rotations themselves are compared. q and -q are one rotation, hence the absolute value;
        // 1 means equal.
        var q = wheel.Transform.LocalRotation;
        var expected = MathUtil.Euler(120, 30, 0);
        Assert.True(MathF.Abs(Quaternion.Dot(q, expected)) > 0.99999f, $"{wheel.Transform.LocalAngles}");
        // about its own x, not the world's: the wheel's axle stays where it was
        Near(Vector3.Transform(Vector3.UnitX, MathUtil.Euler(0, 30, 0)), wheel.Transform.Right);
    }

    // ---- time, destroyed targets, faults ----

    [Fact]
    public void Time_scale_zero_holds_tweens_unless_they_count_real_time()
    {
        using var t = new TestWorld();
        var a = Obj("a");
        var b = Obj("b");
        a.Transform.MoveLocal(new Vector3(1, 0, 0), 1f).SetEase(Ease.Linear);
        var d = Obj("d");
        var delayed = d.Transform.MoveLocal(new Vector3(1, 0, 0), 1f).SetDelay(1f);
        b.Transform.MoveLocal(new Vector3(1, 0, 0), 1f).SetEase(Ease.Linear).SetRealTime();
        t.Step(30);
        Clock.Scale = 0;
        // 120 frames are 2 s of real time, in which b runs from half way to its end while a and
        // the delay of d stand still.
        t.Step(120);
        Assert.Equal(0.5f, a.Transform.LocalPosition.X, 5);
        Assert.Equal(Vector3.Zero, d.Transform.LocalPosition);
        Assert.Equal(new Vector3(1, 0, 0), b.Transform.LocalPosition);
        Clock.Scale = 0.5f;
        // At half speed 30 frames add 0.25 s, which takes a from 0.5 to 0.75.
        t.Step(30);
        Assert.Equal(0.75f, a.Transform.LocalPosition.X, 5);
        Assert.True(delayed.IsActive);
        Assert.Equal(Vector3.Zero, d.Transform.LocalPosition); // 0.75 s of game time: still in its delay
    }

    [Fact]
    public void A_tween_whose_target_is_destroyed_ends_quietly()
    {
        using var t = new TestWorld();
        var g = Obj("g");
        var s = Obj("s").Add<SpriteRenderer>();
        int completed = 0;
        var move = g.Transform.MoveLocal(Vector3.One, 1f).OnComplete(() => completed++);
        var fade = s.FadeTo(0, 1f).OnComplete(() => completed++);
        t.Step(10);
        // Two ways for a target to go: the whole object, and just the sprite component of an
        // object that lives on.
        Component.Destroy(g);
        Component.Destroy(s);
        // Counted after the two Destroy calls, so only lines written while the tweens end would
        // make a difference.
        int lines = t.Log.Count;
        t.Step(100);
        Assert.False(move.IsActive);
        Assert.False(fade.IsActive);
        // An end by destruction is not a completion, so neither handler may run.
        Assert.Equal(0, completed);
        Assert.Equal(lines, t.Log.Count);
        Assert.Equal(0, t.World.FaultCount);
        Assert.Equal(0, t.World.Tweens.Count);
        // starting on a dead target gives a handle that is already over
        Assert.False(g.Transform.MoveLocal(Vector3.Zero, 1f).IsActive);
        // A destroyed transform is still a real reference and gives a finished handle; a null
        // reference must throw.
        Assert.Throws<NullReferenceException>(() => ((Transform)null!).MoveLocal(Vector3.Zero, 1f));
    }

    private sealed class Owner : Behaviour
    {
        public int Done;
        /// <summary>
        /// Finished is passed as a method of this Owner, so the handler carries the component it
        /// belongs to, and the log line can name that component although the tween runs on another
        /// object.
        /// </summary>
        public void Go(Transform target) => target.MoveLocal(Vector3.One, 0.5f).OnComplete(Finished);
        private void Finished() => throw new InvalidOperationException("boom");
        public void Next(Transform target) => target.MoveLocal(Vector3.Zero, 0.5f).OnComplete(() => Done++);
    }

    [Fact]
    public void A_fault_in_a_completion_handler_is_one_log_line_naming_its_owner()
    {
        using var t = new TestWorld();
        var ctrl = Obj("Controller").Add<Owner>();
        var box = Obj("Box");
        var other = Obj("Other");
        // Both tweens last 30 frames, so the exception and the other completion fall in the same
        // pass.
        ctrl.Go(box.Transform);
        ctrl.Next(other.Transform);
        t.Step(30);
        Assert.Equal(1, t.World.FaultCount);
        var line = Assert.Single(t.Log, l => l.Contains("boom"));
        // The line opens with the object and component that own the handler; the tween's target,
        // Box, is named as well.
        Assert.StartsWith(GameLog.FaultMarker + "Controller: Owner.OnComplete", line);
        Assert.Contains("\"Box\"", line);
        Assert.Equal(1, ctrl.Done); // the pass went on
    }

    // ---- the scene-configured tween component ----

    private static TweenAnimation Anim(SceneObject g, Action<TweenAnimation> setup)
    {
        // fields are set before the component is enabled, as the scene loader does
        g.Hide();
        var a = g.Add<TweenAnimation>();
        setup(a);
        g.Show();
        return a;
    }

    [Theory]
    [InlineData(TweenKind.Move)]
    [InlineData(TweenKind.LocalMove)]
    [InlineData(TweenKind.Rotate)]
    [InlineData(TweenKind.LocalRotate)]
    [InlineData(TweenKind.Scale)]
    [InlineData(TweenKind.Fade)]
    public void The_tween_component_plays_each_kind_to_its_end_value(TweenKind kind)
    {
        using var t = new TestWorld();
        // The offset sets world and local position apart: world x 2 is local 2 - 100 = -98, which
        // the last check uses.
        var parent = Obj("parent", new Vector3(100, 0, 0));
        var g = Obj("g");
        g.Transform.SetParent(parent.Transform, keepWorld: false);
        var sprite = g.Add<SpriteRenderer>();
        var end = kind is TweenKind.Rotate or TweenKind.LocalRotate ? new Vector3(10, 20, 30) : new Vector3(2, 3, 4);
        var a = Anim(g, a => { a.kind = kind; a.endValue = end; a.endAlpha = 0.5f; a.duration = 1f; a.ease = Ease.InOutQuad; });
        t.Step(59);
        Assert.True(a.tween.IsActive);
        t.Step(1);
        Assert.False(a.tween.IsActive);
        switch (kind)
        {
            case TweenKind.Move: Near(end, g.Transform.Position, 1e-4f); break;
            case TweenKind.LocalMove: Assert.Equal(end, g.Transform.LocalPosition); break;
            case TweenKind.Rotate: Near(end, g.Transform.Angles); break;
            case TweenKind.LocalRotate: Near(end, g.Transform.LocalAngles); break;
            case TweenKind.Scale: Assert.Equal(end, g.Transform.LocalScale); break;
            default: Assert.Equal(0.5f, sprite.color.a); break;
        }
        if (kind == TweenKind.Move) Near(new Vector3(-98, 3, 4), g.Transform.LocalPosition, 1e-4f); // world, not local
    }

    [Fact]
    public void The_tween_component_honours_delay_ease_loops_and_relative_and_plays_on_enable()
    {
        using var t = new TestWorld();
        var g = Obj("g", new Vector3(1, 2, 3));
        // relative makes endValue an offset: from (1, 2, 3) the tween goes to (1, 3, 3), and Yoyo
        // with 2 loops brings it back.
        var a = Anim(g, a =>
        {
            a.kind = TweenKind.LocalMove; a.endValue = new Vector3(0, 1, 0); a.relative = true;
            a.duration = 2f; a.delay = 0.5f; a.ease = Ease.Linear; a.loops = 2; a.loopType = LoopType.Yoyo;
        });
        t.Step(90); // 0.5 s delay, then 1 s of 2
        Assert.Equal(new Vector3(1, 2.5f, 3), g.Transform.LocalPosition);
        // Frame 150 is 2.5 s, the delay plus one full cycle, which is the turning point.
        t.Step(60);
        Assert.Equal(new Vector3(1, 3, 3), g.Transform.LocalPosition);
        t.Step(120); // and back
        Assert.Equal(new Vector3(1, 2, 3), g.Transform.LocalPosition);
        Assert.False(a.tween.IsActive);

        // enabling again plays again; relative adds to where it is now
        a.loops = 1;
        g.Transform.LocalPosition = new Vector3(5, 5, 5);
        g.Hide();
        g.Show();
        // 30 frames of delay and 120 of the single cycle. The offset is added to (5, 5, 5); a
        // remembered start would end at (1, 3, 3).
        t.Step(150);
        Assert.Equal(new Vector3(5, 6, 5), g.Transform.LocalPosition);
    }

    [Fact]
    public void The_tween_component_plays_pauses_restarts_and_dies_with_its_component()
    {
        using var t = new TestWorld();
        var g = Obj("g");
        var a = Anim(g, a => { a.autoPlay = false; a.kind = TweenKind.LocalMove; a.endValue = new Vector3(4, 0, 0); a.duration = 1f; a.ease = Ease.Linear; });
        t.Step(30);
        Assert.False(a.tween.IsActive); // no autoPlay: nothing until told
        g.Send("Play");           // buttons reach it by message
        // 15 of 60 frames: 4 * 0.25 = 1.
        t.Step(15);
        Assert.Equal(1f, g.Transform.LocalPosition.X, 5);
        a.Pause();
        t.Step(30);
        Assert.Equal(1f, g.Transform.LocalPosition.X, 5);
        // After Pause, Play goes on from 1 rather than starting over, so 15 more frames give 2.
        a.Play();
        t.Step(15);
        Assert.Equal(2f, g.Transform.LocalPosition.X, 5);
        // The start position is written at once, before the next frame.
        a.Restart(); // back to where the play started, and again from there
        Assert.Equal(Vector3.Zero, g.Transform.LocalPosition);
        t.Step(15);
        Assert.Equal(1f, g.Transform.LocalPosition.X, 5);
        // Unlike Restart, Kill leaves the object where it is.
        a.Kill();
        t.Step(30);
        Assert.Equal(1f, g.Transform.LocalPosition.X, 5);
        Assert.Equal(0, t.World.Tweens.Count);

        // After Kill, Play starts a new tween. It is cut off after 6 frames by destroying the
        // component alone; the object lives on, so its position can still be read.
        a.Play();
        t.Step(6);
        Component.Destroy(a);
        // x is read one frame after the removal and must stand still from then on.
        t.Step(1);
        var x = g.Transform.LocalPosition.X;
        t.Step(30);
        Assert.Equal(x, g.Transform.LocalPosition.X);
        Assert.Equal(0, t.World.Tweens.Count);

        // a fade with nothing to fade says so and does nothing
        var bare = Obj("bare");
        // The fault comes on enabling, inside Anim, so no frame has to pass before the log is
        // read.
        Anim(bare, a => a.kind = TweenKind.Fade);
        Assert.Contains(GameLog.FaultMarker + "bare: TweenAnimation has no sprite or image to fade", t.Log);
        Assert.Equal(1, t.World.FaultCount);
    }

    // ---- pooling and allocation ----

    [Fact]
    public void Two_hundred_running_tweens_allocate_nothing_per_frame()
    {
        // The lambda builds its own world, lets it settle and returns only what the measured
        // frames allocated; the setup is not counted.
        Assert.Equal(0, Steady.Least(() =>
        {
            using var t = new TestWorld();
            SceneObject probe = null!;
            for (int i = 0; i < 200; i++)
            {
                var g = Obj("g" + i);
                var s = g.Add<SpriteRenderer>();
                if (i == 0) probe = g;
                // i % 5 spreads the tweens evenly, 40 of each sort. All of them loop without end,
                // so none finishes while measuring.
                _ = ((i % 5) switch
                {
                    0 => g.Transform.MoveLocal(new Vector3(i, 1, 0), 1f).SetLoops(-1, LoopType.Yoyo),
                    1 => g.Transform.Move(new Vector3(0, i, 0), 0.7f).SetLoops(-1).SetEase(Ease.OutBounce),
                    2 => g.Transform.RotateLocalTo(new Vector3(0, 180, 0), 1.3f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutElastic),
                    3 => g.Transform.RotateLocalAdd(new Vector3(0, 90, 0), 0.4f).SetLoops(-1),
                    _ => s.FadeTo(0, 0.9f).SetLoops(-1, LoopType.Yoyo).SetDelay(0.2f),
                });
            }
            // a tween restarted from its completion handler, over and over, reuses the pool
            var looper = Obj("looper");
            int cycles = 0;
            // Declared before it is assigned because the lambda passes itself on. This one
            // delegate serves every cycle, so a restart needs no new one.
            Action again = null!;
            again = () => { cycles++; looper.Transform.ScaleTo(cycles % 2 + 1, 0.05f).OnComplete(again); };
            looper.Transform.ScaleTo(2f, 0.05f).OnComplete(again);

            var clock = t.World.Clock;
            // Advances just the clock and then the tweens, so the rest of a frame stays out of the
            // figure. These 30 frames also get the 0.2 s delays and the first restarts over with
            // before measuring.
            for (int i = 0; i < 30; i++) { clock.Advance(Clock.HeadlessFrameTicks); t.World.Tweens.Advance(); }
            var p0 = probe.Transform.LocalPosition;
            var allocated = Steady.Allocated(() =>
            {
                for (int i = 0; i < 100; i++) { clock.Advance(Clock.HeadlessFrameTicks); t.World.Tweens.Advance(); }
            });
            // The 200 loops plus the looper's one. The next two checks show that work was really
            // done: 130 frames at 3 per restart make about 43 cycles, and the probe has moved.
            Assert.Equal(201, t.World.Tweens.Count);
            Assert.True(cycles > 30, $"{cycles} restarts");
            Assert.NotEqual(p0, probe.Transform.LocalPosition);
            return allocated;
        }));
    }
}

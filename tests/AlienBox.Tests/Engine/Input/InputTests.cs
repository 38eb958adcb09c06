using System.Numerics;
using AlienBox.Engine;
using AlienBox.Tests.Engine.UI;

namespace AlienBox.Tests.Engine.Input;

// the tests' namespace AlienBox.Tests.Engine.Input would otherwise hide the engine's Input
using Input = AlienBox.Engine.Input;

/// <summary>Writes the pointer events its object receives, one line each.</summary>
internal sealed class PointerLog : Behaviour
{
    public List<string> Lines = new();
    public Action<PointerLog>? OnDown;
    protected internal override void OnPress() { Lines.Add("down " + Name); OnDown?.Invoke(this); }
    protected internal override void OnDrag() => Lines.Add("drag " + Name);
    protected internal override void OnRelease() => Lines.Add("up " + Name);
}

public class InputTests
{
    private static readonly Vector2 A = new(100, 200), B = new(140, 210), C = new(600, 300);

    private static InputProbe Probe(TestWorld t)
    {
        var p = new SceneObject("probe").Add<InputProbe>();
        t.Step(); // started, one quiet frame recorded
        p.Frames.Clear();
        return p;
    }

    // ---- the button within frames ----

    [Fact]
    public void Button_edges_come_once_each_and_held_lasts_from_press_to_release()
    {
        using var t = new TestWorld();
        var p = Probe(t);
        var feed = t.World.Input.Feed;
        feed.SetMouse(A, true); t.Step();
        t.Step();
        feed.SetMouse(A, true); t.Step(); // the same state again is no new press
        feed.SetMouse(A, false); t.Step();
        t.Step();
        Assert.Equal(new[] { "DH-", "-H-", "-H-", "--U", "---" }, p.Frames.ConvertAll(f => f.Edges));
    }

    [Fact]
    public void A_press_and_release_between_two_frames_is_seen_over_two_frames()
    {
        using var t = new TestWorld();
        var p = Probe(t);
        var feed = t.World.Input.Feed;
        feed.SetMouse(A, true);
        feed.SetMouse(B, false); // released elsewhere before the frame ran
        t.Step(); t.Step(); t.Step();
        Assert.Equal(new[] { "DH-", "--U", "---" }, p.Frames.ConvertAll(f => f.Edges));
        Assert.Equal(A, p.Frames[0].Pos); // pressed where the press happened
        Assert.Equal(B, p.Frames[1].Pos);

        // and the other way round: a release and a new press while held
        feed.SetMouse(A, true); t.Step();
        feed.SetMouse(A, false); feed.SetMouse(A, true);
        t.Step(); t.Step();
        Assert.Equal(new[] { "DH-", "--U", "DH-" }, p.Frames.GetRange(3, 3).ConvertAll(f => f.Edges));
    }

    [Fact]
    public void Two_quick_clicks_fed_before_two_frames_in_a_row_are_each_seen_once_where_they_were_made()
    {
        // a click whose press and release both came before a frame, and the next click before the next frame:
        // the second waits until the first has been seen released
        using var t = new TestWorld();
        var p = Probe(t);
        var feed = t.World.Input.Feed;
        feed.SetMouse(A, true); feed.SetMouse(A, false); t.Step();
        feed.SetMouse(C, true); feed.SetMouse(C, false); t.Step();
        t.Step(); t.Step(); t.Step();
        Assert.Equal(new[] { "DH-", "--U", "DH-", "--U", "---" }, p.Frames.ConvertAll(f => f.Edges));
        Assert.Equal(new[] { A, A, C, C, C }, p.Frames.ConvertAll(f => f.Pos));
    }

    [Fact]
    public void Edges_are_cleared_at_the_end_of_the_frame()
    {
        using var t = new TestWorld();
        t.World.Input.Feed.SetMouse(A, true);
        t.Step();
        Assert.False(t.World.Input.WasPressed(0));
        Assert.True(t.World.Input.IsHeld(0));
        Assert.False(t.World.Input.IsHeld(1)); // only the primary button exists
    }

    // ---- touches ----

    [Fact]
    public void Touch_phases_follow_each_finger_across_frames_by_id()
    {
        using var t = new TestWorld();
        var p = Probe(t);
        var feed = t.World.Input.Feed;
        feed.TouchDown(3, A); t.Step();
        feed.TouchMove(3, B); feed.TouchDown(7, C); t.Step();
        t.Step();
        feed.TouchUp(3, B); t.Step();
        t.Step();
        feed.TouchDown(4, A); feed.TouchUp(4, A); t.Step(); // a tap inside one frame
        t.Step();
        feed.TouchCancel(7); t.Step();
        t.Step();
        Assert.Equal(new[] { "3B", "3M 7B", "3S 7S", "3E 7S", "7S", "7S 4B", "7S 4E", "7C", "" },
            p.Frames.ConvertAll(f => f.Phases));
        Assert.Equal(B - A, p.Frames[1].Touches[0].DeltaPosition);
        Assert.Equal(Vector2.Zero, p.Frames[1].Touches[1].DeltaPosition); // zero when it goes down
        Assert.Equal(Vector2.Zero, p.Frames[2].Touches[0].DeltaPosition);
    }

    [Fact]
    public void SetTouches_puts_down_moves_and_lifts_fingers_by_the_set_it_is_given()
    {
        using var t = new TestWorld();
        var p = Probe(t);
        var feed = t.World.Input.Feed;
        feed.SetTouches(new[] { new TouchPoint(1, A), new TouchPoint(2, C) }); t.Step();
        feed.SetTouches(new[] { new TouchPoint(2, B) }); t.Step();
        feed.SetTouches(ReadOnlySpan<TouchPoint>.Empty); t.Step();
        Assert.Equal(new[] { "1B 2B", "1E 2M", "2E" }, p.Frames.ConvertAll(f => f.Phases));
        Assert.Equal(A, p.Frames[1].Touches[0].Position); // lifted where it was
        Assert.Throws<ArgumentOutOfRangeException>(() => feed.TouchDown(-1, A));
    }

    [Fact]
    public void The_first_finger_drives_the_mouse_and_the_mouse_makes_no_touch()
    {
        using var t = new TestWorld();
        var p = Probe(t);
        var feed = t.World.Input.Feed;
        feed.SetMouse(C, true); t.Step();
        Assert.Empty(p.Last.Touches);
        feed.SetMouse(C, false); t.Step();
        p.Frames.Clear();

        feed.TouchDown(5, A); t.Step();              // presses the mouse where it is
        feed.TouchDown(6, C); t.Step();              // a second finger neither moves nor presses it
        feed.TouchMove(5, B); t.Step();
        feed.TouchUp(5, B); t.Step();                // the first lifts: the mouse goes up
        feed.TouchMove(6, A); t.Step();              // the second, still down, does not take over
        Assert.Equal(new[] { "DH-", "-H-", "-H-", "--U", "---" }, p.Frames.ConvertAll(f => f.Edges));
        Assert.Equal(new[] { A, A, B, B, B }, p.Frames.ConvertAll(f => f.Pos));

        feed.TouchUp(6, A); t.Step();
        feed.TouchDown(8, C); t.Step();              // a fresh first finger drives it again
        Assert.Equal("DH-", p.Last.Edges);
        Assert.Equal(C, p.Last.Pos);
    }

    [Fact]
    public void With_multi_touch_off_only_the_first_finger_is_reported()
    {
        using var t = new TestWorld();
        var p = Probe(t);
        Input.MultiTouch = false;
        var feed = t.World.Input.Feed;
        feed.TouchDown(2, A); feed.TouchDown(9, C); t.Step();
        feed.TouchMove(9, B); t.Step();
        feed.TouchUp(2, A); t.Step();
        t.Step();
        Assert.Equal(new[] { "2B", "2S", "2E", "" }, p.Frames.ConvertAll(f => f.Phases));
        Assert.Equal(1, t.World.Input.RawTouchCount); // the raw view keeps finger 9
    }

    // ---- the pointer axis ----

    [Fact]
    public void Mouse_X_is_the_frame_movement_in_pixels_times_0_1()
    {
        using var t = new TestWorld();
        var p = Probe(t);
        var feed = t.World.Input.Feed;
        feed.MoveMouse(A); t.Step();                         // the first position known moves nothing
        feed.MoveMouse(A + new Vector2(40, 99)); t.Step();   // y does not count
        t.Step();                                            // still: zero
        feed.MoveMouse(A + new Vector2(10, 0)); feed.MoveMouse(A); t.Step(); // there and back in one frame
        feed.SetMouse(A - new Vector2(20, 0), true); t.Step();
        Assert.Equal(new[] { 0f, 4f, 0f, -4f, -2f }, p.Frames.ConvertAll(f => f.AxisX));

        feed.SetMouse(A, false); t.Step();
        feed.TouchDown(0, C); t.Step();                      // a finger going down is a jump, not a movement
        feed.TouchMove(0, C + new Vector2(-30, 0)); t.Step();
        Assert.Equal(new[] { 0f, -3f }, p.Frames.GetRange(6, 2).ConvertAll(f => f.AxisX));
    }

    // Where a swipe began: the press position stays the point the press began at while it moves, after it
    // ends, and until the next press; a finger's press is the finger's first point.
    [Fact]
    public void The_press_position_is_where_the_current_or_last_press_began()
    {
        using var t = new TestWorld();
        var feed = t.World.Input.Feed;
        var input = t.World.Input;
        feed.MoveMouse(A); t.Step();
        feed.SetMouse(A, true); t.Step();
        Assert.Equal(A, input.PressPosition);
        feed.SetMouse(A + new Vector2(0, -90), true); t.Step();
        feed.SetMouse(A + new Vector2(0, -150), false); t.Step();
        Assert.Equal(A, input.PressPosition);
        feed.MoveMouse(C); t.Step();
        Assert.Equal(A, input.PressPosition);
        feed.TouchDown(0, C + new Vector2(5, 5)); t.Step();
        feed.TouchMove(0, C + new Vector2(5, -60)); t.Step();
        Assert.Equal(C + new Vector2(5, 5), input.PressPosition);
        Assert.Equal(new Vector3(C.X + 5, C.Y + 5, 0), Input.PressPosition);
    }

    [Fact]
    public void An_unknown_axis_reads_zero_and_is_logged_once()
    {
        using var t = new TestWorld();
        Assert.Equal(0f, Input.Axis("Mouse Y"));
        Assert.Equal(0f, Input.Axis("Mouse Y"));
        Assert.Equal(0f, Input.Axis("Horizontal"));
        Assert.Equal(1, t.Log.Count(l => l.Contains("Mouse Y", StringComparison.Ordinal)));
        Assert.Equal(1, t.Log.Count(l => l.Contains("Horizontal", StringComparison.Ordinal)));
    }

    // ---- modal input ----

    [Fact]
    public void A_modal_owner_takes_the_pointer_and_the_game_sees_no_press()
    {
        using var t = new TestWorld();
        var p = Probe(t);
        var input = t.World.Input;
        var feed = input.Feed;
        var ad = new object();
        feed.SetMouse(A, true); t.Step();
        input.PushModal(ad); t.Step();           // the game's press ends there
        Assert.True(input.RawButton);
        feed.SetMouse(A, false); t.Step();
        feed.SetMouse(B, true); feed.TouchDown(1, B); t.Step(); // the owner's press
        Assert.True(input.RawButton);
        Assert.Equal(1, input.RawTouchCount);
        input.PopModal(ad); t.Step();            // still held: it belongs to the owner
        feed.SetMouse(B, false); feed.TouchUp(1, B); t.Step();
        feed.SetMouse(C, true); t.Step();        // a fresh press reaches the game again
        Assert.Equal(new[] { "DH-", "--U", "---", "---", "---", "---", "DH-" }, p.Frames.ConvertAll(f => f.Edges));
        Assert.All(p.Frames.GetRange(1, 5), f => Assert.Empty(f.Touches));
        Assert.All(p.Frames.GetRange(1, 5), f => Assert.Equal(0f, f.AxisX));
        Assert.Null(input.ModalOwner);
    }

    [Fact]
    public void Modal_owners_stack_and_the_pointer_returns_when_the_last_is_gone()
    {
        using var t = new TestWorld();
        var input = t.World.Input;
        object a = "interstitial", b = "video";
        input.PushModal(a); input.PushModal(b); input.PushModal(a);
        input.PopModal(a);
        Assert.Same(b, input.ModalOwner);
        input.PopModal("unknown");
        input.PopModal(b);
        Assert.Null(input.ModalOwner);
        input.Feed.SetMouse(A, true); t.Step();
        Assert.True(input.IsHeld(0));
    }

    // ---- pointer events over colliders ----

    private static Camera MakeCamera(string name, float depth, int mask = Layers.All)
    {
        var g = new SceneObject(name) { Tag = "MainCamera" };
        g.Transform.Position = new Vector3(0, 0, -10);
        var c = g.Add<Camera>();
        c.depth = depth;
        c.cullingMask = mask;
        return c;
    }

    private static PointerLog Box(string name, Vector3 at, List<string>? shared = null, int layer = Layers.Default)
    {
        var g = new SceneObject(name) { Layer = layer };
        g.Transform.Position = at;
        g.Add<BoxCollider>().size = new Vector3(2, 2, 2);
        var log = g.Add<PointerLog>();
        if (shared != null) log.Lines = shared;
        return log;
    }

    private static readonly Vector2 Centre = new(640, 360);

    [Fact]
    public void A_press_goes_to_the_hit_object_drags_every_held_frame_and_is_released_to_it_anywhere()
    {
        using var t = new TestWorld();
        var cam = MakeCamera("cam", 0);
        var lines = new List<string>();
        var box = Box("box", Vector3.Zero, lines);
        var sleeper = box.Object.Add<PointerLog>();  // disabled behaviours hear it too
        sleeper.Lines = lines;
        sleeper.Enabled = false;
        var other = Box("other", new Vector3(4, 0, 0), lines);
        var feed = t.World.Input.Feed;
        t.Step();

        feed.SetMouse(new Vector2(100, 100), true); t.Step();   // a press on nothing
        feed.SetMouse(new Vector2(100, 100), false); t.Step();
        Assert.Empty(lines);

        feed.SetMouse(Centre, true); t.Step();
        t.Step(); t.Step();                                    // held still: drags all the same
        var onOther = cam.WorldToScreenPoint(other.Transform.Position);
        feed.MoveMouse(new Vector2(onOther.X, onOther.Y)); t.Step();
        feed.SetMouse(new Vector2(onOther.X, onOther.Y), false); t.Step();
        t.Step();
        Assert.Equal(new[] { "down box", "down box", "drag box", "drag box", "drag box", "drag box", "drag box", "drag box", "up box", "up box" }, lines);
        Assert.Null(t.World.Pointer.PressedObject);
    }

    [Fact]
    public void A_press_and_release_inside_one_frame_still_makes_a_press_and_a_release()
    {
        using var t = new TestWorld();
        MakeCamera("cam", 0);
        var box = Box("box", Vector3.Zero);
        t.Step();
        t.World.Input.Feed.SetMouse(Centre, true);
        t.World.Input.Feed.SetMouse(Centre, false);
        t.Step(); t.Step();
        Assert.Equal(new[] { "down box", "up box" }, box.Lines);
    }

    [Fact]
    public void The_highest_depth_camera_is_asked_first_on_the_layers_of_its_mask()
    {
        using var t = new TestWorld();
        var low = MakeCamera("low", 0);
        var high = MakeCamera("high", 5, 1 << 8);
        var lines = new List<string>();
        Box("near", Vector3.Zero, lines);
        Box("far", new Vector3(0, 0, 5), lines, layer: 8);
        void Tap() { t.World.Input.Feed.SetMouse(Centre, true); t.Step(); t.World.Input.Feed.SetMouse(Centre, false); t.Step(); }

        Tap();                                  // the high camera sees only "far"
        high.depth = -1; Tap();                 // now the low camera asks first and meets "near"
        high.depth = 5; high.cullingMask = 1 << 9; Tap(); // the high camera sees nothing there: the low one answers
        low.Object.Hide(); Tap(); // nothing sees anything
        Assert.Equal(new[] { "down far", "up far", "down near", "up near", "down near", "up near" }, lines);
    }

    [Fact]
    public void A_canvas_element_that_takes_the_pointer_covers_the_world()
    {
        using var t = new TestWorld();
        MakeCamera("cam", 0);
        var box = Box("box", Vector3.Zero);
        var canvas = new SceneObject("Canvas");
        canvas.Add<Canvas>();
        var bg = new SceneObject("Button");
        bg.Transform.SetParent(canvas.Transform, false);
        bg.Add<CanvasRect>().size = new Vector2(200, 200); // an invisible hit area: its button makes it take the pointer
        var button = bg.Add<Button>();
        var clicks = 0;
        button.clicked += _ => clicks++;
        var feed = t.World.Input.Feed;
        void Tap() { feed.SetMouse(Centre, true); t.Step(); feed.SetMouse(Centre, false); t.Step(); }

        Tap();
        Assert.Equal(1, clicks);
        Assert.Empty(box.Lines);

        button.Enabled = false;                 // a bare rectangle that is no raycast target lets the press through
        Tap();
        Assert.Equal(new[] { "down box", "up box" }, box.Lines);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pressed_object_that_is_deactivated_or_destroyed_gets_nothing_more(bool destroy)
    {
        using var t = new TestWorld();
        MakeCamera("cam", 0);
        var box = Box("box", Vector3.Zero);
        var feed = t.World.Input.Feed;
        t.Step();
        feed.SetMouse(Centre, true); t.Step(); t.Step();
        if (destroy) Component.Destroy(box.Object); else box.Object.Hide();
        t.Step();
        if (!destroy) box.Object.Show(); // back, but the press is no longer its
        t.Step();
        feed.SetMouse(Centre, false); t.Step();
        // a destroy takes effect at the end of the frame: the press drags once more until then
        Assert.Equal(destroy ? new[] { "down box", "drag box", "drag box" } : new[] { "down box", "drag box" }, box.Lines);
    }

    [Fact]
    public void A_fault_in_a_pointer_event_is_logged_and_the_others_still_hear_it()
    {
        using var t = new TestWorld();
        MakeCamera("cam", 0);
        var box = Box("box", Vector3.Zero);
        box.OnDown = _ => throw new InvalidOperationException("broken button");
        var second = box.Object.Add<PointerLog>();
        t.World.Input.Feed.SetMouse(Centre, true); t.Step();
        Assert.Contains(t.Log, l => l.Contains("box: PointerLog.OnPress failed: InvalidOperationException: broken button", StringComparison.Ordinal));
        Assert.Equal(new[] { "down box" }, second.Lines);
    }

    [Fact]
    public void Under_a_modal_owner_the_world_gets_no_press_and_a_held_press_ends()
    {
        using var t = new TestWorld();
        MakeCamera("cam", 0);
        var box = Box("box", Vector3.Zero);
        var feed = t.World.Input.Feed;
        var ad = new object();
        t.Step();
        feed.SetMouse(Centre, true); t.Step();
        t.World.Input.PushModal(ad); t.Step();  // the press ends where the advertisement comes up
        t.Step();
        feed.SetMouse(Centre, false); t.Step();
        feed.SetMouse(Centre, true); t.Step();  // a press on the advertisement
        feed.SetMouse(Centre, false); t.Step();
        Assert.Equal(new[] { "down box", "up box" }, box.Lines);
    }

    // ---- swipes ----

    private static (SwipeGesture gesture, UiMessages log) Gesture(TestWorld t)
    {
        var target = new SceneObject("Locker 123").Add<UiMessages>();
        var g = new SceneObject("Swipe").Add<SwipeGesture>();
        g.target = target.Object;
        t.Step();
        return (g, target);
    }

    private static void Swipe(TestWorld t, Vector2 from, Vector2 travel, int moveFrames, int holdFrames = 0)
    {
        var feed = t.World.Input.Feed;
        feed.SetMouse(from, true); t.Step();
        for (int i = 1; i <= moveFrames; i++) { feed.MoveMouse(from + travel * i / moveFrames); t.Step(); }
        for (int i = 0; i < holdFrames; i++) t.Step();
        feed.SetMouse(from + travel, false); t.Step();
        t.Step();
    }

    [Theory]
    [InlineData(0, -60, "down at 340")]  // the target still finds the pointer where the swipe ended
    [InlineData(0, 60, "up")]
    [InlineData(-60, 0, "left")]
    [InlineData(60, 25, "right")]        // mostly along x
    [InlineData(30, 0, "")]              // too short
    [InlineData(45, -45, "")]            // neither way
    public void A_quick_swipe_sends_the_message_of_its_direction(float dx, float dy, string expected)
    {
        using var t = new TestWorld();
        var (_, log) = Gesture(t);
        Swipe(t, new Vector2(640, 400), new Vector2(dx, dy), moveFrames: 9); // 0.15 s, as scripts swipe
        Assert.Equal(expected, string.Join(",", log.Calls));
    }

    [Fact]
    public void A_swipe_must_travel_its_distance_in_time_but_may_be_held_afterwards()
    {
        using var t = new TestWorld();
        var (gesture, log) = Gesture(t);
        Swipe(t, Centre, new Vector2(0, -60), moveFrames: 60);             // 40 px only after 0.67 s: too slow
        Assert.Empty(log.Calls);
        Swipe(t, Centre, new Vector2(0, -80), moveFrames: 6, holdFrames: 60); // quick, then held
        Assert.Equal(new[] { "down at 280" }, log.Calls);
        Assert.Equal(SwipeDirection.Down, gesture.lastSwipe);
    }

    [Fact]
    public void A_swipe_is_not_sent_while_the_gesture_is_off_its_message_is_empty_or_a_modal_owner_is_up()
    {
        using var t = new TestWorld();
        var (gesture, log) = Gesture(t);
        gesture.Object.Hide();
        Swipe(t, Centre, new Vector2(0, -60), 9);
        gesture.Object.Show();
        gesture.downMessage = "";
        Swipe(t, Centre, new Vector2(0, -60), 9);
        gesture.downMessage = "OnSwipDown";
        t.World.Input.PushModal(log);
        Swipe(t, Centre, new Vector2(0, -60), 9);
        t.World.Input.PopModal(log);
        gesture.target = new SceneObject("mute"); // a target that does not listen is no fault
        Swipe(t, Centre, new Vector2(0, -60), 9);
        Assert.Empty(log.Calls);
        Assert.DoesNotContain(t.Log, l => l.Contains("OnSwipDown", StringComparison.Ordinal));
    }

    // ---- steady frames ----

    [Fact]
    public void Sampling_and_delivering_a_moving_pointer_allocates_nothing()
    {
        Assert.Equal(0, Steady.Least(() =>
        {
            using var t = new TestWorld();
            var w = t.World;
            var g = new SceneObject("swipes");
            g.Add<SwipeGesture>().target = g;
            var feed = w.Input.Feed;
            void Frame(int i)
            {
                feed.SetMouse(new Vector2(i % 700, 300), i % 20 < 10);
                feed.TouchDown(i % 3, new Vector2(i, i % 500));
                if (i % 4 == 0) feed.TouchUp(i % 3, new Vector2(i, 0));
                w.Input.BeginFrame();
                w.Pointer.Deliver();
                _ = Input.TouchCount > 0 ? Input.TouchAt(0) : default;
                w.Input.EndFrame();
            }
            for (int i = 0; i < 1200; i++) Frame(i); // lists reach their size, first look-ups are cached
            return Steady.Allocated(() => { for (int i = 0; i < 1200; i++) Frame(i); });
        }));
    }
}

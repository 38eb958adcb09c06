/*
 * Drives the two lock scenes headless and checks dials, code matching, sounds, hit areas and
 * per-frame allocation. LockRun loads a scene and turns gestures into frames: each pointer state
 * it sets is followed by a Step, and the tests then read component fields, colliders and the log.
 * Tests of the marker and of CompareCode build a small TestWorld by hand instead, where names and
 * positions can be chosen freely. Both kinds of world are disposed at the end of a test, and
 * components such as SoundManager are reached through statics, so a rig has to exist before its
 * helpers are used.
 */
using AlienBox.Engine.Hosting;
using System.Numerics;
using AlienBox.Engine;
using AlienBox.Game;
using AlienBox.Tests.Fixtures;

namespace AlienBox.Tests.Game;

/// <summary>One of the two lock fixture scenes, headless, driven by the pointer as a player would.</summary>
internal sealed class LockRun : IDisposable
{
    public static string AssetsDir => Path.Combine(HostFixtures.Dir, "Locks", "assets");
    public readonly GameRun Run;

    /// <summary>
    /// Two frames run before the constructor returns, so a test's first read or gesture meets a
    /// scene that has already been updated. With a null script the test itself supplies the
    /// pointer.
    /// </summary>
    public LockRun(string scene, string? script = null)
    {
        Run = new GameRun(null, script, "--assets", AssetsDir, "--scene", scene);
        Run.Step(2);
    }

    public World World => Run.World;
    public SceneObject Find(string name) => Run.Find(name);
    /// <summary>
    /// The null-forgiving mark hides a missing component: the caller gets null in spite of the
    /// return type and fails at its first use.
    /// </summary>
    public T Get<T>(string name) where T : class => Find(name).GetOrNull<T>()!;
    public void Step(int n = 1) => Run.Step(n);
    /// <summary>
    /// Whole lines are compared, so a longer line that merely contains the text is not counted.
    /// </summary>
    public int Count(string line) => Run.Log.Count(l => l == line);
    public Vector2 Point(string name) => Run.Host.ScreenPointOf(Find(name)) ?? throw new InvalidOperationException(name + " is not on screen");

    /// <summary>A downward swipe through the object's centre: 60 px in 9 frames (0.15 s), as the script step makes it.</summary>
    public void SwipeDown(string name) => SwipeDown(Point(name));

    /// <summary>
    /// Takes 12 frames: one hovering, one pressing, nine dragging, one releasing. Screen Y grows
    /// upward, so the swipe starts 30 px above the centre and subtracts; at i = 3 it has moved 60 *
    /// 3 / 9 = 20 px. The release is at the last drag position, so it adds no movement.
    /// </summary>
    public void SwipeDown(Vector2 c)
    {
        var from = c + new Vector2(0, 30);
        Run.Host.SetMouse(from, false); Step();
        Run.Host.SetMouse(from, true); Step();
        for (int i = 1; i <= 9; i++) { Run.Host.SetMouse(from - new Vector2(0, 60f * i / 9), true); Step(); }
        Run.Host.SetMouse(c - new Vector2(0, 30), false); Step();
    }

    /// <summary>The effects source's clip after clearing it and running one frame (what the frame played).</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "The rig's helper: it works in the world the rig made current, so it is asked of the rig")]
    public string? Played(Action frame)
    {
        var efx = SoundManager.instance!.efxSource!;
        // Without this, a clip left by an earlier frame would pass for one played now. A null
        // result therefore means the action set no clip.
        efx.clip = null;
        frame();
        return efx.clip?.Name;
    }

    public void Dispose() => Run.Dispose();
}

public class SwipeThreeTests
{
    /// <summary>
    /// Concatenate applies its first argument first, so each step turns the wheel about its own
    /// axes before the resting rotation is applied. Swapping the arguments would turn it about the
    /// parent's axes.
    /// </summary>
    private static Quaternion Steps(Quaternion rest, int n)
    {
        for (int i = 0; i < n; i++) rest = Quaternion.Concatenate(MathUtil.Euler(SwipeThree.WheelStep), rest);
        return rest;
    }

    // within about a tenth of a degree
    private static void AssertSameRotation(Quaternion want, Quaternion got) =>
        Assert.True(MathF.Abs(Quaternion.Dot(want, got)) > 0.9999995f, $"wheel at {MathUtil.ToEuler(got)}, expected {MathUtil.ToEuler(want)}");

    /// <summary>
    /// Indices start at 1 and run to 6, so the expected index is 1 + swipes % 6: 3 swipes give 4, 6
    /// give 1 and 7 give 2.
    /// </summary>
    [Theory]
    [InlineData("Dial1", 3, 4)]
    [InlineData("Dial2", 6, 1)] // 1..6 and round again
    [InlineData("Dial3", 7, 2)]
    public void Each_swipe_turns_its_wheel_one_face_and_steps_its_index_wrapping_after_maxSided(string dial, int swipes, int index)
    {
        using var r = new LockRun("LockOne");
        var lockComp = r.Get<SwipeThree>("Locker 123");
        var wheel = r.Find(dial).Transform.GetChild(0);
        var rest = wheel.LocalRotation;
        // The 36 frames after each swipe are 0.6 s, longer than the half-second lockout, so the
        // next swipe is accepted and the wheel has come to rest before it is compared.
        for (int i = 0; i < swipes; i++) { r.SwipeDown(dial); r.Step(36); }
        int got = dial switch { "Dial1" => lockComp.currentIndexDial1, "Dial2" => lockComp.currentIndexDial2, _ => lockComp.currentIndexDial3 };
        Assert.Equal(index, got);
        AssertSameRotation(Steps(rest, swipes), wheel.LocalRotation);
        // the third dial keeps quiet about the swipe that wraps it
        int wraps = swipes / 6;
        // Seven swipes on Dial3 make 7 / 6 = 1 wrap, so 6 lines are expected. Dial2 wraps as well
        // at its sixth swipe but still logs all 6.
        Assert.Equal(dial == "Dial3" ? swipes - wraps : swipes, r.Count(dial + "Swipe"));
        // the other two dials stay at the first face
        Assert.Equal(index + 2, lockComp.currentIndexDial1 + lockComp.currentIndexDial2 + lockComp.currentIndexDial3);
    }

    /// <summary>
    /// From release to release the gap is the extra steps plus the 12 frames of the second swipe.
    /// The first row gives 1 + 12 = 13 frames and the last 21 + 12 = 33, on either side of the 30
    /// frames that make half a second.
    /// </summary>
    [Theory]
    [InlineData(12, false)] // 0.2 s after the first: ignored
    [InlineData(24, false)] // 0.4 s
    [InlineData(32, true)]  // past the half second
    public void A_second_swipe_within_half_a_second_writes_its_first_line_and_changes_nothing(int gapFrames, bool accepted)
    {
        using var r = new LockRun("LockOne");
        var lockComp = r.Get<SwipeThree>("Locker 123");
        r.SwipeDown("Dial1");
        r.Step(gapFrames - 11); // a swipe takes 11 frames from its press to its release
        r.SwipeDown("Dial1");
        r.Step(40);
        // The index starts at 1, so one accepted swipe leaves 2 and two leave 3. A refused swipe
        // shows only as "2False", without a "Dial1Swipe" line.
        Assert.Equal(accepted ? 3 : 2, lockComp.currentIndexDial1);
        Assert.Equal(accepted ? 0 : 1, r.Count("2False"));
        Assert.Equal(accepted ? 2 : 1, r.Count("Dial1Swipe"));
        // The 40 frames stepped above outlast any lockout, so the flag must be true again whether
        // or not the second swipe counted.
        Assert.True(lockComp.RotateDial);
    }

    [Fact]
    public void A_swipe_let_in_early_by_a_missed_swipes_routine_still_leaves_the_wheel_on_its_face()
    {
        using var r = new LockRun("LockOne");
        var lockComp = r.Get<SwipeThree>("Locker 123");
        var wheel = r.Find("Dial2").Transform.GetChild(0);
        var rest = wheel.LocalRotation;
        // a swipe that hits nothing starts a lockout routine too, and that one ends the next swipe's lockout early
        r.Find("Panel").GetOrNull<BoxCollider>()!.Enabled = false;
        // A bare screen point is used because there is no object to aim at; with the panel's
        // collider off, the swipe finds nothing to turn.
        r.SwipeDown(new Vector2(200, 600));
        Assert.Equal(1, r.Count("2True"));
        // A miss leaves the flag true although its routine is running, which is why the next swipe
        // can be accepted at once.
        Assert.True(lockComp.RotateDial);
        r.Step(1);
        r.SwipeDown("Dial2");  // accepted 13 frames after the miss: its wheel turns for half a second
        Assert.False(lockComp.RotateDial);
        // These 6 frames and the 12 of the next swipe put its release 18 frames after the accepted
        // one, well inside that swipe's own half second. Only the routine of the miss, 31 frames
        // old by then, can have reopened the lock.
        r.Step(6);
        r.SwipeDown("Dial2");  // released 31 frames after the miss, whose routine has let the lock go: accepted mid-turn
        Assert.Equal(0, r.Count("2False"));
        r.Step(40);
        // Both swipes count, 1 to 3, and the wheel must end two whole steps from rest even though
        // the second turn began before the first had finished.
        Assert.Equal(3, lockComp.currentIndexDial2);
        AssertSameRotation(Steps(rest, 2), wheel.LocalRotation);
    }

    [Fact]
    public void The_open_button_is_green_and_answers_only_while_the_code_matches_and_the_match_is_logged_once_per_match()
    {
        using var r = new LockRun("LockOne");
        var lockComp = r.Get<SwipeThree>("Locker 123");
        var open = r.Find("Open");
        var face = r.Find("Inner").GetOrNull<MeshRenderer>()!;
        var innerButton = r.Find("Inner").GetOrNull<SpriteButton>()!;
        // Nothing in the scene receives this message, so the fault line is the evidence that a tap
        // got through the open button.
        const string moved = GameLog.FaultMarker + "Send Move has no receiver on \"scene_1\"";

        Assert.Equal(lockComp.unmatchedColor, face.material.color);
        Assert.False(open.GetOrNull<BoxCollider>()!.Enabled);

        // The fields are set directly and the wheels stay where they are: matching goes by the
        // indices, and one frame is enough for it to be noticed.
        lockComp.currentIndexDial1 = 4; lockComp.currentIndexDial2 = 6; lockComp.currentIndexDial3 = 5;
        r.Step();
        Assert.Equal(lockComp.matchedColor, face.material.color);
        Assert.True(open.GetOrNull<BoxCollider>()!.Enabled);
        Assert.False(innerButton.Enabled);
        Assert.False(r.Find("Inner").GetOrNull<BoxCollider>()!.Enabled);
        // Holding the match for 30 more frames shows that the line is logged on becoming matched,
        // not on each matched frame.
        r.Step(30);
        Assert.Equal(1, r.Count("Code Matched"));
        r.Run.Tap(r.Point("Open"));
        Assert.Equal(1, r.Count(moved));

        // a dial turned away: red, and a tap does nothing (the inner button is gone for good)
        r.SwipeDown("Dial3");
        r.Step(2);
        Assert.Equal(lockComp.unmatchedColor, face.material.color);
        Assert.False(open.GetOrNull<BoxCollider>()!.Enabled);
        // Waits out the turn and the lockout, so that the tap is refused because of the code and
        // not because a dial is still moving.
        r.Step(40);
        r.Run.Tap(r.Point("Open"), 40);
        Assert.Equal(1, r.Count(moved));
        Assert.False(innerButton.Enabled);

        // back to 4-6-5: a second match, logged again
        lockComp.currentIndexDial3 = 5;
        r.Step(3);
        Assert.Equal(2, r.Count("Code Matched"));
        Assert.Equal(lockComp.matchedColor, face.material.color);
    }

    /// <summary>
    /// The code is 4, 6, 5. Row 2, 3, 6 has no dial right and expects the buzzer; row 4, 6, 1 has
    /// two right and expects null, meaning no clip was set.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, true)]
    [InlineData(2, 3, 6, true)]
    [InlineData(4, 1, 1, false)] // one dial right
    [InlineData(1, 6, 1, false)]
    [InlineData(1, 1, 5, false)]
    [InlineData(4, 6, 1, false)] // two right, one wrong
    public void bt_buzzes_only_when_no_dial_shows_its_code_index(int d1, int d2, int d3, bool buzz)
    {
        using var r = new LockRun("LockOne");
        var lockComp = r.Get<SwipeThree>("Locker 123");
        lockComp.currentIndexDial1 = d1; lockComp.currentIndexDial2 = d2; lockComp.currentIndexDial3 = d3;
        // The message is sent straight after the fields are set, with no frame between, so the
        // outcome depends on those values alone.
        var played = r.Played(() => r.Find("Locker 123").Send("bt"));
        Assert.Equal(buzz ? "buzzer" : null, played);
    }

    /// <summary>
    /// The dials start at 1, 1, 1, so none is right. Open's own collider is off until the code
    /// matches, which means the tap at its point is answered by some other collider there.
    /// </summary>
    [Fact]
    public void The_wrong_code_buzzes_through_the_open_button_by_a_real_tap()
    {
        using var r = new LockRun("LockOne");
        Assert.Equal("buzzer", r.Played(() => r.Run.Tap(r.Point("Open"), 2)));
    }
}

public class GameManagerTests
{
    [Fact]
    public void One_code_holder_per_running_game_holding_4_6_5()
    {
        GameManager first, again, other;
        // The first world is disposed before the second is made, so the second lookup happens in a
        // new running game. Both holders stay referenced and can be compared afterwards.
        using (var a = new TestWorld())
        {
            first = GameManager.Instance;
            again = GameManager.Instance;
        }
        using (var b = new TestWorld()) other = GameManager.Instance;
        Assert.Same(first, again);
        Assert.NotSame(first, other);
        Assert.Equal((4, 6, 5), (first.symbol1IndexCM2, first.symbol2IndexCM2, first.symbol3IndexCM2));
    }
}

public class TwoDialLockTests
{
    [Fact]
    public void Circling_a_dial_turns_it_and_plays_the_turn_sound_every_drag_frame_and_the_next_press_picks_up_from_its_angle()
    {
        using var r = new LockRun("LockTwo");
        var dial = r.Find("Big_Dial");
        var turn = dial.GetOrNull<RotateWithMouseX>()!;
        var marker = r.Get<LockTrigger>("Marker");
        var c = r.Point("Big_Dial");
        // A point on a 60 px circle round the dial's centre, measured anticlockwise from the
        // right: At(0) is 60 px to the right and At(90) 60 px above.
        Vector2 At(float deg) => c + 60f * new Vector2(MathF.Cos(deg * MathUtil.Deg2Rad), MathF.Sin(deg * MathUtil.Deg2Rad));

        r.Run.Host.SetMouse(At(0), false); r.Step();
        r.Run.Host.SetMouse(At(0), true); r.Step();
        Assert.True(marker.isBigDialMoving);
        Assert.False(marker.isSmallDialMoving);
        for (int i = 1; i <= 3; i++)
        {
            var p = At(10 * i);
            Assert.Equal("RotateObject", r.Played(() => { r.Run.Host.SetMouse(p, true); r.Step(); }));
        }
        Assert.Equal("RotateObject", r.Played(() => r.Step())); // held still, still a drag frame
        r.Run.Host.SetMouse(At(30), false); r.Step();
        Assert.False(marker.isBigDialMoving);
        // the pointer went 30 degrees anticlockwise; the dial's angle is minus that, read back in 0..360
        Assert.Equal(330f, turn.error, 1);
        Assert.Contains(r.Run.Log, l => l.StartsWith("330", StringComparison.Ordinal) || l.StartsWith("329.9", StringComparison.Ordinal));

        // the next press first sets the dial to minus that angle, each drag frame to that angle minus the pointer's turn
        r.Run.Host.SetMouse(At(30), true); r.Step();
        // Minus 330 read in 0..360 is 30, so the press alone moves the dial. The following drag of
        // 10 degrees then gives 330 - 10 = 320.
        Assert.Equal(30f, dial.Transform.Angles.Z, 1);
        r.Run.Host.SetMouse(At(40), true); r.Step();
        Assert.Equal(320f, dial.Transform.Angles.Z, 1);
        r.Run.Host.SetMouse(At(40), false); r.Step();
        Assert.Equal(320f, turn.error, 1);
    }

    /// <summary>
    /// A marker with its two displays and a message receiver in an otherwise empty world, so a test
    /// can choose which dials count as held and which name passes by.
    /// </summary>
    private sealed class MarkerRig : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so the world is there by the time
        /// the scene objects are created.
        /// </summary>
        public readonly TestWorld T = new();
        public readonly LockTrigger Trigger;
        public readonly SpriteRenderer Big, Small;
        public readonly Receiver Next;
        public readonly Sprite[] Symbols = { new("s1", 10, 10), new("s2", 10, 10), new("s3", 10, 10) };
        private readonly Sprite _start = new("start", 10, 10);

        public MarkerRig()
        {
            var marker = new SceneObject("Marker");
            var box = marker.Add<BoxCollider>();
            box.isTrigger = true;
            marker.Add<KinematicBody>();
            Trigger = marker.Add<LockTrigger>();
            Big = new SceneObject("BigSymbol").Add<SpriteRenderer>();
            Small = new SceneObject("SmallSymbol").Add<SpriteRenderer>();
            // The start sprite's name differs from those of the symbols, so a display that was
            // left alone can be told from one that was set.
            Big.sprite = Small.sprite = _start;
            Next = new SceneObject("LockCode").Add<Receiver>();
            Trigger.symbols = Symbols;
            Trigger.bigDialSymbol = Big;
            Trigger.smallDialSymbol = Small;
            Trigger.NextObj = Next.Object;
            Trigger.nextObjEvent = "Hit";
            T.Step();
        }

        /// <summary>A collider under a parent of that name moves into the marker.</summary>
        public void Pass(string parentName)
        {
            // The number is read from the parent's name, not from the collider's own object. The
            // first step runs with the pair 5 units away and the second at the marker, so the
            // trigger sees an entry instead of an overlap that was there from the start.
            var parent = new SceneObject(parentName);
            parent.Transform.Position = new Vector3(5, 0, 0);
            var hit = new SceneObject("Hit");
            hit.Transform.SetParent(parent.Transform, false);
            hit.Add<BoxCollider>();
            T.Step();
            parent.Transform.Position = Vector3.Zero;
            T.Step();
        }

        public void Dispose() => T.Dispose();
    }

    /// <summary>
    /// Symbol numbers count from 1, so "Symbol (2)" shows s2, the array's second entry. A number
    /// past the three entries leaves the displays alone but still sends the compare message; a name
    /// without a number sends none.
    /// </summary>
    [Theory]
    [InlineData(true, false, "Symbol (2)", "s2", "start", true)]
    [InlineData(false, true, "Symbol (2)", "start", "s2", true)]
    [InlineData(true, true, "Symbol (3)", "s3", "s3", true)]  // both dials held: both displays
    [InlineData(false, false, "Symbol (1)", "start", "start", true)] // no dial held: a compare all the same
    [InlineData(true, true, "Symbol (7)", "start", "start", true)]  // a number beyond the symbols
    [InlineData(true, true, "Big_Dial", "start", "start", false)]  // no number: not a symbol at all
    public void A_symbol_passing_the_marker_shows_on_the_displays_of_the_dials_being_turned(bool big, bool small, string parent, string bigShows, string smallShows, bool compared)
    {
        using var m = new MarkerRig();
        m.Trigger.isBigDialMoving = big;
        m.Trigger.isSmallDialMoving = small;
        m.Pass(parent);
        Assert.Equal(bigShows, m.Big.sprite!.Name);
        Assert.Equal(smallShows, m.Small.sprite!.Name);
        Assert.Equal(compared ? 1 : 0, m.Next.Got.Count);
        Assert.Contains("Hit", m.T.Log);
        Assert.Contains(parent + " : ", m.T.Log);
    }

    /// <summary>
    /// The first bracketed number wins, so "a (4) b (5)" gives 4. Empty brackets, letters and a
    /// minus sign give null, not zero or an exception.
    /// </summary>
    [Theory]
    [InlineData("Symbol (3)", 3)]
    [InlineData("Symbol (12)", 12)]
    [InlineData("a (4) b (5)", 4)]
    [InlineData("Symbol", null)]
    [InlineData("Symbol (x)", null)]
    [InlineData("Symbol ()", null)]
    [InlineData("Symbol (-2)", null)]
    public void The_symbol_number_is_the_bracketed_decimal_of_the_name(string name, int? number) =>
        Assert.Equal(number, LockTrigger.SymbolNumber(name));

    [Theory]
    [InlineData("moon", "fish", true)]
    [InlineData("moon", "leaf", false)] // one symbol right
    [InlineData("star", "fish", false)]
    [InlineData("fish", "moon", false)] // both shown, on the wrong dials
    [InlineData("moon", null, false)]
    public void CompareCode_opens_only_when_both_displays_show_their_symbols(string? bigShown, string? smallShown, bool open)
    {
        using var t = new TestWorld();
        // Each call makes a new sprite, so a right answer can't depend on the display and the code
        // holding the same object.
        Sprite S(string n) => new(n, 10, 10);
        var unlock = new SceneObject("Unlock");
        var col = unlock.Add<BoxCollider>();
        var cube = new SceneObject("Cube");
        cube.Transform.SetParent(unlock.Transform, false);
        var inner = new SceneObject("Inner");
        inner.Transform.SetParent(cube.Transform, false);
        var face = inner.Add<MeshRenderer>();
        var next = new SceneObject("Next").Add<Receiver>();
        var code = new SceneObject("LockCode").Add<LockCodeManager>();
        code.lockSymbolBigDial = S("moon");
        code.lockSymbolSmallDial = S("fish");
        code.bigDialSymbol = new SceneObject("BigSymbol").Add<SpriteRenderer>();
        code.smallDialSymbol = new SceneObject("SmallSymbol").Add<SpriteRenderer>();
        code.BtnUnlock = unlock;
        code.nextObj = next.Object;
        code.nextObjEvent = "Hit";
        // White is neither of the expected colours, so the red found after one step must have been
        // set by the lock code.
        face.material.color = Color.white;
        t.Step();
        Assert.Equal(code.unmatchedColor, face.material.color); // red from the start

        // open first, so that a wrong code has something to close
        code.bigDialSymbol.sprite = S("moon");
        code.smallDialSymbol.sprite = S("fish");
        code.CompareCode();
        code.bigDialSymbol.sprite = bigShown == null ? null : S(bigShown);
        code.smallDialSymbol.sprite = smallShown == null ? null : S(smallShown);
        code.CompareCode();
        Assert.Equal(open ? code.matchedColor : code.unmatchedColor, face.material.color);
        Assert.Equal(open, col.Enabled);
        // The opening compare has already sent one message. A second right code makes it 2, while
        // a wrong one closes the lock without sending and leaves 1.
        Assert.Equal(open ? 2 : 1, next.Got.Count);
    }
}

public class LockScriptTests
{
    [Theory]
    [InlineData("LockOne", "lock-one.txt", "Code Matched")]
    [InlineData("LockTwo", "lock-two.txt", GameLog.FaultMarker + "Send Button_Fun has no receiver on \"scene_1\"")]
    public void The_lock_scripts_open_both_locks_by_real_input(string scene, string script, string once)
    {
        var file = Path.Combine(HostFixtures.RepoAssetsDir, "..", "tests", "scripts", script);
        using var r = new LockRun(scene, file);
        // The limit of 3000 frames, 50 s of play, keeps a script that never finishes from hanging
        // the test; the status would then still be Running and the next assert fails.
        r.Run.Host.RunUntil(() => r.Run.Host.Status != HostStatus.Running, 3000);
        Assert.True(r.Run.Host.Status == HostStatus.ScriptEnded, r.Run.Host.Failure);
        Assert.Equal(1, r.Count(once));
        Assert.DoesNotContain(r.Run.Log, l => l.Contains("failed", StringComparison.Ordinal));
    }
}

/// <summary>What the scripts and a child's finger rely on in the two lock subtrees.</summary>
public class LockWiringTests
{
    [Theory]
    [InlineData(1.15f)] // the first locker view
    [InlineData(3f)]    // the zoom at which the view opens
    public void Every_drum_takes_a_swipe_over_at_least_80_px_with_nothing_in_front(float zoom)
    {
        using var r = new LockRun("LockOne");
        r.Get<FlatCamera>("flatcam").zoomFactor = zoom;
        var cam = r.Get<Camera>("flatcam");
        foreach (var name in new[] { "Dial1", "Dial2", "Dial3" })
        {
            var dial = r.Find(name);
            var box = dial.GetOrNull<BoxCollider>()!.bounds;
            // The height comes from the projected corners of the collider's bounds, so it is the
            // touchable area that is measured and not the drawn drum.
            float tall = cam.WorldToScreenPoint(box.max).Y - cam.WorldToScreenPoint(box.min).Y;
            Assert.True(tall >= 80f, $"{name} is {tall:0} px tall at zoom {zoom}");
            var c = r.Point(name);
            // The probes reach 40 px above and below the centre, the ends of the required 80 px,
            // and also cover the 30 px at which SwipeDown starts and ends.
            foreach (var dy in new[] { -40f, -30f, 0f, 30f, 40f })
                Assert.Same(dial, r.World.Pointer.Pick(c + new Vector2(0, dy))?.Object);
        }
    }

    [Theory]
    [InlineData("Big_Dial")]
    [InlineData("Small_Dial")]
    public void Each_dial_is_over_140_px_across_and_owns_the_whole_circle_the_pointer_runs(string name)
    {
        using var r = new LockRun("LockTwo");
        var cam = r.Get<Camera>("cam2");
        var dial = r.Find(name);
        var box = dial.GetOrNull<MeshCollider>()!.bounds;
        float across = cam.WorldToScreenPoint(box.max).X - cam.WorldToScreenPoint(box.min).X;
        // More than 140 px across means a radius over 70, which leaves at least 10 px beyond the
        // 60 px circle the tests drag along.
        Assert.True(across > 140f, $"{name} is {across:0} px across");
        var c = r.Point(name);
        // Tries 24 points, one each 15 degrees, since a neighbouring collider could cover just one
        // side of the circle.
        for (int deg = 0; deg < 360; deg += 15)
        {
            var p = c + 60f * new Vector2(MathF.Cos(deg * MathUtil.Deg2Rad), MathF.Sin(deg * MathUtil.Deg2Rad));
            Assert.Same(dial, r.World.Pointer.Pick(p)?.Object);
        }
    }

    [Theory]
    [InlineData("LockOne", false)]
    [InlineData("LockOne", true)]  // matched: "Inner" is looked for every frame
    [InlineData("LockTwo", false)]
    [InlineData("LockTwo", true)]  // a dial held: a drag frame with its sound
    public void A_steady_frame_of_a_lock_allocates_nothing(string scene, bool busy)
    {
        Assert.Equal(0, Steady.Least(() =>
        {
            using var r = new LockRun(scene);
            if (busy && scene == "LockOne")
            {
                var l = r.Get<SwipeThree>("Locker 123");
                l.currentIndexDial1 = 4; l.currentIndexDial2 = 6; l.currentIndexDial3 = 5;
            }
            if (busy && scene == "LockTwo")
            {
                var p = r.Point("Big_Dial") + new Vector2(60, 0);
                r.Run.Host.SetMouse(p, false); r.Step();
                // The button stays down and is not released, so all the frames that follow are
                // drag frames, the measured ones included.
                r.Run.Host.SetMouse(p, true);
            }
            // Thirty frames run before measuring, so one-time work such as the line logged on a
            // match stays out of the 60 frames that must allocate nothing.
            r.Step(30);
            return Steady.Allocated(() => r.Step(60));
        }));
    }

    [Theory]
    [InlineData("Big_Dial")]
    [InlineData("Small_Dial")]
    public void A_full_turn_brings_every_symbol_of_the_dial_past_the_marker(string name)
    {
        using var r = new LockRun("LockTwo");
        var dial = r.Find(name).Transform;
        var marker = r.Get<LockTrigger>("Marker");
        var display = r.Get<SpriteRenderer>(name == "Big_Dial" ? "BigSymbol" : "SmallSymbol");
        // The dial is turned by setting its rotation, with no pointer press, so the moving flag
        // has to be set by hand or its display would not change.
        marker.isBigDialMoving = name == "Big_Dial";
        marker.isSmallDialMoving = name == "Small_Dial";
        var seen = new HashSet<string>();
        for (int deg = 0; deg <= 360; deg += 3)
        {
            dial.Rotation = MathUtil.Euler(0, 0, -deg);
            // One frame per 3 degrees lets the marker meet each symbol on the way; larger steps
            // could carry a collider past it between two frames.
            r.Step();
            seen.Add(display.sprite!.Name);
        }
        // The set drops repeats, so the sorted lists agree only if each symbol was shown and no
        // other sprite was, including at the first position.
        Assert.Equal(marker.symbols.Select(s => s.Name).Order(), seen.Order());
    }
}

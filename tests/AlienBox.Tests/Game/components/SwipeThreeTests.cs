using AlienBox.Engine.Hosting;
using System.Numerics;
using AlienBox.Engine;
using AlienBox.Game;
using AlienBox.Tests.Fixtures;

namespace AlienBox.Tests.Game.components;

public class SwipeThreeTests
{
    private static Quaternion Steps(Quaternion rest, int n)
    {
        for (int i = 0; i < n; i++) rest = Quaternion.Concatenate(MathUtil.Euler(SwipeThree.WheelStep), rest);
        return rest;
    }

    // within about a tenth of a degree
    private static void AssertSameRotation(Quaternion want, Quaternion got) =>
        Assert.True(MathF.Abs(Quaternion.Dot(want, got)) > 0.9999995f, $"wheel at {MathUtil.ToEuler(got)}, expected {MathUtil.ToEuler(want)}");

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
        for (int i = 0; i < swipes; i++) { r.SwipeDown(dial); r.Step(36); }
        int got = dial switch { "Dial1" => lockComp.currentIndexDial1, "Dial2" => lockComp.currentIndexDial2, _ => lockComp.currentIndexDial3 };
        Assert.Equal(index, got);
        AssertSameRotation(Steps(rest, swipes), wheel.LocalRotation);
        // the third dial keeps quiet about the swipe that wraps it
        int wraps = swipes / 6;
        Assert.Equal(dial == "Dial3" ? swipes - wraps : swipes, r.Count(dial + "Swipe"));
        // the other two dials stay at the first face
        Assert.Equal(index + 2, lockComp.currentIndexDial1 + lockComp.currentIndexDial2 + lockComp.currentIndexDial3);
    }

    // Swipes follow each other as fast as a child makes them, and each counts: the lock's first line still
    // tells whether the last wheel turn had ended ("2False" while it turns).
    [Theory]
    [InlineData(12, 1)] // 0.2 s after the first
    [InlineData(24, 1)] // 0.4 s
    [InlineData(32, 0)] // past the half second
    public void A_second_swipe_soon_after_the_first_counts_too(int gapFrames, int turning)
    {
        using var r = new LockRun("LockOne");
        var lockComp = r.Get<SwipeThree>("Locker 123");
        var wheel = r.Find("Dial1").Transform.GetChild(0);
        var rest = wheel.LocalRotation;
        r.SwipeDown("Dial1");
        r.Step(gapFrames - 11); // a swipe takes 11 frames from its press to its release
        r.SwipeDown("Dial1");
        r.Step(40);
        Assert.Equal(3, lockComp.currentIndexDial1);
        Assert.Equal(turning, r.Count("2False"));
        Assert.Equal(2, r.Count("Dial1Swipe"));
        Assert.True(lockComp.RotateDial);
        AssertSameRotation(Steps(rest, 2), wheel.LocalRotation);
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
        r.SwipeDown(new Vector2(200, 600));
        Assert.Equal(1, r.Count("2True"));
        Assert.True(lockComp.RotateDial);
        r.Step(1);
        r.SwipeDown("Dial2");  // accepted 13 frames after the miss: its wheel turns for half a second
        Assert.False(lockComp.RotateDial);
        r.Step(6);
        r.SwipeDown("Dial2");  // released 31 frames after the miss, whose routine has let the lock go: accepted mid-turn
        Assert.Equal(0, r.Count("2False"));
        r.Step(40);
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
        const string moved = "scene_1 got Move";

        Assert.Equal(lockComp.unmatchedColor, face.material.color);
        Assert.False(open.GetOrNull<BoxCollider>()!.Enabled);

        lockComp.currentIndexDial1 = 4; lockComp.currentIndexDial2 = 6; lockComp.currentIndexDial3 = 5;
        r.Step();
        Assert.Equal(lockComp.matchedColor, face.material.color);
        Assert.True(open.GetOrNull<BoxCollider>()!.Enabled);
        Assert.False(innerButton.Enabled);
        Assert.False(r.Find("Inner").GetOrNull<BoxCollider>()!.Enabled);
        r.Step(30);
        Assert.Equal(1, r.Count("Code Matched"));
        r.Run.Tap(r.Point("Open"));
        Assert.Equal(1, r.Count(moved));

        // a dial turned away: red, and a tap does nothing (the inner button is gone for good)
        r.SwipeDown("Dial3");
        r.Step(2);
        Assert.Equal(lockComp.unmatchedColor, face.material.color);
        Assert.False(open.GetOrNull<BoxCollider>()!.Enabled);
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
        var played = r.Played(() => r.Find("Locker 123").Send("bt"));
        Assert.Equal(buzz ? "buzzer" : null, played);
    }

    [Fact]
    public void The_wrong_code_buzzes_through_the_open_button_by_a_real_tap()
    {
        using var r = new LockRun("LockOne");
        Assert.Equal("buzzer", r.Played(() => r.Run.Tap(r.Point("Open"), 2)));
    }
}

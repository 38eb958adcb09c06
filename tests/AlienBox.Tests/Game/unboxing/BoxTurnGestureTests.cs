using System.Numerics;
using AlienBox.Engine;
using AlienBox.Game;

namespace AlienBox.Tests.Game.unboxing;

/// <summary>
/// Turning the surprise box to its two lockers with the pointer, as a child drags: slowly and briskly,
/// short and long, from anywhere on the box as it is drawn, through the real input path.
/// </summary>
public class BoxTurnGestureTests
{
    private sealed class Box : IDisposable
    {
        public readonly UnboxingStage S;
        public readonly SceneObject Obj;
        public readonly scene_1 C;
        public readonly bool Second;

        public Box(bool second)
        {
            Second = second;
            S = new UnboxingStage(second ? UnboxingStage.At.SecondTurn : UnboxingStage.At.FirstTurn);
            Obj = S.Find("Surprise Box");
            C = S.Find("scene_1").Get<scene_1>();
        }

        public float Yaw => Obj.Transform.Angles.Y;

        /// <summary>The locker of this stage has opened: the first turn's watcher disarmed, or the stage moved on to 9.</summary>
        public bool Opened => Second ? C.count == 9 : !C.lockchk;

        /// <summary>The box's drawn parts: its walls and its closed doors (the first locker's stands open in the second stage).</summary>
        public string[] Parts => Second ? new[] { "Shell", "Door1" } : new[] { "Shell", "Door", "Door1" };

        /// <summary>Points of the box as drawn on screen.</summary>
        public List<Vector2> Points(float reach)
        {
            var pts = new List<Vector2>();
            foreach (var part in Parts) pts.AddRange(Drawn.Points(S.World, Obj.Transform.Child(part).Object, reach));
            return pts;
        }

        public (Vector2 min, Vector2 max) Rect() => Drawn.Rect(Points(0.8f));

        /// <summary>A point of the drawn box: -1 to 1 across it (left to right), and up it (bottom to top).</summary>
        public Vector2 At(float fx, float fy)
        {
            var (min, max) = Rect();
            var c = (min + max) / 2;
            var h = (max - min) / 2;
            return c + new Vector2(fx * h.X, fy * h.Y);
        }

        public void Dispose() => S.Dispose();
    }

    public static TheoryData<bool, float, float, float, float, int, bool> Turns => new()
    {
        // stage, where the press lands (fx, fy on the drawn box), stroke (px, + right), seconds, strokes, opens
        // the first locker: the box turns from 0 toward 180 under a pointer moving left
        { false, 0.85f, 0f, -600f, 3f, 1, true },      // slow, from the right edge, half a turn
        { false, 0f, 0f, -160f, 0.1f, 16, true },      // brisk flicks through the middle
        { false, 0.3f, -0.5f, -400f, 0.15f, 2, true }, // two flings
        { false, 0f, 0.75f, -600f, 1f, 1, true },      // on the upper part, over the second locker's door
        { false, -0.9f, -0.8f, 600f, 1.5f, 1, true },  // the other way round, from the lower left corner
        { false, 0.8f, 0.2f, -540f, 2f, 1, true },     // let go short of the window: it eases in
        { false, 0.8f, 0.2f, -400f, 2f, 1, false },    // let go far from it: the box stays where it was left
        // the second locker: back from 181 toward 27.5
        { true, -0.85f, 0f, 600f, 3f, 1, true },       // slow, from the left edge
        { true, 0f, 0f, 160f, 0.1f, 16, true },        // brisk flicks
        { true, 0f, 0.7f, 520f, 0.8f, 1, true },       // on the upper half
        { true, 0.6f, 0.85f, -160f, 0.12f, 16, true }, // the long way round, near the top right corner
        { true, -0.8f, -0.3f, 470f, 2f, 1, true },     // let go short of the window: it eases in
        { true, -0.8f, -0.3f, 250f, 2f, 1, false },    // let go far from it
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void A_drag_anywhere_on_the_box_turns_it_and_crossing_or_nearing_an_armed_window_opens_its_locker(
        bool second, float fx, float fy, float px, float seconds, int strokes, bool opens)
    {
        using var b = new Box(second);
        var from = b.At(fx, fy);
        float yaw0 = b.Yaw;
        float turned = 0;
        for (int i = 0; i < strokes && !b.Opened; i++)
        {
            float before = b.Yaw;
            b.S.Finger.Stroke(from, from + new Vector2(px, 0), seconds);
            if (!b.Opened) turned += MathF.Abs(Angle.Delta(before, b.Yaw));
            b.S.Finger.Frames(30); // a release near a window eases in meanwhile
        }
        Assert.True(opens == b.Opened, $"yaw {yaw0:0.#} -> {b.Yaw:0.#}, turned {turned:0.#} degrees, opened {b.Opened}\n{b.S.LogText}");
        if (opens)
        {
            // settled strictly inside the window, at its middle
            Assert.Equal(second ? 27.5f : 181f, b.Yaw, 0.01f);
            Assert.True(b.C.flatcam!.IsShown);
            Assert.Null(b.Obj.GetOrNull<rotate_object>());
        }
        else
        {
            // half a turn for 600 px, and a box let go far from a window stays where it was left
            Assert.Equal(MathF.Abs(px) * 0.3f, turned, 1f);
        }
        Assert.Equal(0, b.S.Faults);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_box_answers_a_press_anywhere_on_it_as_drawn_and_nowhere_beside_it(bool second)
    {
        using var b = new Box(second);
        var misses = new List<Vector2>();
        var pts = b.Points(0.9f);
        foreach (var p in pts)
            if (Drawn.Under(b.S.World, p) != b.Obj) misses.Add(p);
        Assert.True(misses.Count == 0, $"{misses.Count} of {pts.Count} points of the drawn box do not answer: {string.Join(" ", misses.Take(8))}");
        var (min, max) = b.Rect();
        Assert.NotEqual(b.Obj, Drawn.Under(b.S.World, new Vector2(min.X - 40, (min.Y + max.Y) / 2)));
        Assert.NotEqual(b.Obj, Drawn.Under(b.S.World, new Vector2(max.X + 40, (min.Y + max.Y) / 2)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_hint_hand_sweeps_across_the_box_where_a_drag_turns_it(bool second)
    {
        using var b = new Box(second);
        var hand = b.S.Find("hand");
        var cam = b.S.World.Cameras.CameraFor(hand)!;
        b.S.Finger.Frames(60); // the hand comes to the box
        var off = new List<Vector2>();
        for (int i = 0; i < 150; i++)
        {
            b.S.Finger.Frames(1);
            var tip = cam.WorldToScreenPoint(hand.Transform.Position);
            var p = new Vector2(tip.X, tip.Y);
            if (Drawn.Under(b.S.World, p) != b.Obj) off.Add(p);
        }
        Assert.True(off.Count == 0, $"the fingertip was off the box in {off.Count} of 150 frames, e.g. at {string.Join(" ", off.Take(4))}");
    }
}

internal static class Angle
{
    /// <summary>The signed turn from a to b the shorter way round, in (-180, 180].</summary>
    public static float Delta(float a, float b)
    {
        float d = (b - a) % 360f;
        if (d > 180f) d -= 360f;
        if (d <= -180f) d += 360f;
        return d;
    }
}

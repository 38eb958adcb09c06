using System.Numerics;
using AlienBox.Engine;
using AlienBox.Game;
using AlienBox.Tests.Game.unboxing;

namespace AlienBox.Tests.Game.components;

/// <summary>
/// The scissors of the unboxing scene dragged across a caught pack (lower stage) or box (upper stage) as
/// a child drags them: taken anywhere on their drawn shape, slowly or briskly, straight or slanting.
/// </summary>
public class ScissorsGestureTests
{
    private sealed class Scissors : IDisposable
    {
        public readonly UnboxingStage S;
        public readonly SceneObject Obj;
        public readonly bool Upper;

        public Scissors(bool upper)
        {
            Upper = upper;
            S = new UnboxingStage(upper ? UnboxingStage.At.UpperScissors : UnboxingStage.At.LowerScissors);
            Obj = S.Find("scisor");
        }

        public Camera View => S.World.Cameras.CameraFor(Obj)!;

        public Vector2 Screen()
        {
            var p = View.WorldToScreenPoint(Obj.Transform.Position);
            return new Vector2(p.X, p.Y);
        }

        /// <summary>A point of the scissors as drawn: -1 to 1 across them and up them.</summary>
        public Vector2 At(float fx, float fy)
        {
            var (min, max) = Drawn.Rect(Drawn.Points(S.World, Obj.Transform.Child("Art").Object, 1f));
            return (min + max) / 2 + new Vector2(fx, fy) * (max - min) / 2;
        }

        /// <summary>The top of the caught pack or the lid of the caught box: it flies off when the cut goes on.</summary>
        public SceneObject Top => S.Find(Upper ? "pcup1" : "uper1");

        public void Dispose() => S.Dispose();
    }

    public static TheoryData<bool, float, float, float, float, float, bool> Drags => new()
    {
        // upper stage, where the finger takes them (fx, fy on the drawn scissors), travel (dx, dy px), seconds, cuts
        { false, 0f, 0f, -300f, 0f, 0.5f, true },       // the script's drag
        { false, 0.45f, -0.6f, -250f, 0f, 0.4f, true }, // by the lower ring
        { false, -0.7f, 0.3f, -200f, -40f, 0.25f, true },// by the blades, briskly and slanting down
        { false, 0.1f, 0.5f, -160f, 20f, 1.5f, true },  // slowly, by the upper ring
        { false, 0f, 0f, 120f, 0f, 0.4f, false },       // the wrong way: they come back
        { false, 0f, 0f, -15f, 0f, 0.2f, false },       // hardly moved: they come back
        { true, 0f, 0f, -300f, 0f, 0.5f, true },
        { true, 0.45f, -0.6f, -260f, 10f, 0.3f, true },
        { true, 0f, 0.3f, 100f, -30f, 0.4f, false },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void The_point_the_finger_took_stays_under_it_for_the_whole_drag_and_a_drag_across_cuts(
        bool upper, float fx, float fy, float dx, float dy, float seconds, bool cuts)
    {
        using var s = new Scissors(upper);
        var rest = s.Obj.Transform.Position;
        float topY = s.Top.Transform.Position.Y;
        var grab = s.At(fx, fy);
        var hold = s.Screen() - grab;
        float worst = 0;
        bool held = false;
        s.S.Finger.EachFrame = () =>
        {
            if (!s.S.World.Input.IsHeld(0)) return;
            held = true;
            worst = MathF.Max(worst, Vector2.Distance(s.Screen() - s.S.Finger.At, hold));
        };
        s.S.Finger.Stroke(grab, grab + new Vector2(dx, dy), seconds);
        s.S.Finger.EachFrame = null;
        Assert.True(held);
        Assert.True(worst <= 2f, $"the scissors strayed {worst:0} px from the finger");
        s.S.Finger.Frames(1);
        if (!cuts) Assert.Equal(rest, s.Obj.Transform.Position);
        s.S.Finger.Frames(240);
        Assert.True(cuts == s.Top.Transform.Position.Y > topY + 1f, $"the top went from {topY:0.#} to {s.Top.Transform.Position.Y:0.#}\n{s.S.LogText}");
        Assert.Equal(0, s.S.Faults);
    }
}

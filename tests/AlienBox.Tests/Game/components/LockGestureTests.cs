using System.Numerics;
using AlienBox.Engine;
using AlienBox.Game;
using AlienBox.Tests.Game.unboxing;

namespace AlienBox.Tests.Game.components;

/// <summary>
/// The first locker's drums in the unboxing scene, swiped as a child swipes: short and long, slow and
/// brisk, released on the drum or far off it, up as well as down, through the real input path.
/// </summary>
public class DrumSwipeGestureTests
{
    private sealed class Drums : IDisposable
    {
        public readonly UnboxingStage S = new(UnboxingStage.At.Drums);
        public readonly SwipeThree Lock;

        public Drums() => Lock = S.Find("Locker 123").Get<SwipeThree>();

        public int Index => Lock.currentIndexDial1;
        [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "The rig's helper: it works in the world the rig made current, so it is asked of the rig")]
        public AudioSource Effects => SoundManager.instance!.efxSource!;

        /// <summary>A point of the first drum as drawn: -1 to 1 across it and up it.</summary>
        public Vector2 At(float fx, float fy)
        {
            var (min, max) = Drawn.Rect(Drawn.Points(S.World, S.Find("Dial1").Transform.Child("Wheel/Face 1").Object, 1f));
            return (min + max) / 2 + new Vector2(fx, fy) * (max - min) / 2;
        }

        public void Dispose() => S.Dispose();
    }

    public static TheoryData<string, float, float, float, float, float, int> Swipes => new()
    {
        // what, start (fx, fy on the drum), travel (dx, dy px), seconds, the index it ends on (from 1)
        { "the script's swipe, 60 px through the middle", 0f, 0.35f, 0f, -60f, 0.15f, 2 },
        { "from the top, 120 px, ending below the drum", 0f, 0.8f, 0f, -120f, 0.2f, 2 },
        { "a long fling, 250 px, far off the drum", 0.3f, 0f, 0f, -250f, 0.25f, 2 },
        { "a short one from near the bottom, ending off it", -0.5f, -0.7f, 0f, -40f, 0.1f, 2 },
        { "slow, 80 px in 0.8 s", 0f, 0.5f, 0f, -80f, 0.8f, 2 },
        { "slanting down to the left", 0.5f, 0.6f, -40f, -70f, 0.2f, 2 },
        { "up: back one face, from 1 round to 6", 0f, -0.4f, 0f, 60f, 0.15f, 6 },
        { "a long one up, ending above the lock", 0f, -0.8f, 0f, 180f, 0.2f, 6 },
        { "a jiggle of 12 px: no swipe", 0f, 0f, 0f, -12f, 0.1f, 1 },
        { "a swipe sideways", 0f, 0f, 80f, 5f, 0.15f, 1 },
    };

    [Theory]
    [MemberData(nameof(Swipes))]
    public void A_swipe_that_starts_on_a_drum_turns_that_drum_one_face_whatever_its_length_and_end(
        string what, float fx, float fy, float dx, float dy, float seconds, int index)
    {
        using var d = new Drums();
        var from = d.At(fx, fy);
        d.Effects.clip = null;
        int mark = d.S.LogMark;
        d.S.Finger.Stroke(from, from + new Vector2(dx, dy), seconds);
        d.S.Finger.Frames(40);
        var lines = d.S.LogSince(mark).ToList();
        Assert.True(index == d.Index, $"{what}: index {d.Index}, expected {index}; log [{string.Join(" | ", lines)}]");
        Assert.Equal(1, d.Lock.currentIndexDial2);
        Assert.Equal(1, d.Lock.currentIndexDial3);
        // the drum's own sound when it turns, and never the buzzer
        Assert.Equal(index == 1 ? null : "RotateObject", d.Effects.clip?.Name);
        Assert.DoesNotContain("Swiping Down", lines);
        Assert.Equal(0, d.S.Faults);
    }

    [Fact]
    public void A_plain_tap_on_a_drum_does_nothing_and_makes_no_sound()
    {
        using var d = new Drums();
        foreach (var (fx, fy) in new[] { (0f, 0f), (0.7f, 0.8f), (-0.7f, -0.8f) })
        {
            d.Effects.clip = null;
            d.S.Finger.Press(d.At(fx, fy));
            d.S.Finger.Release();
            d.S.Finger.Frames(30);
            Assert.Null(d.Effects.clip);
            Assert.Equal(1, d.Index);
        }
    }

    [Theory]
    [InlineData(4, 0.15f, 0.15f)]  // four swipes 0.3 s apart
    [InlineData(7, 0.1f, 0.05f)]   // seven as fast as a child can, 0.15 s from one start to the next: round and one more
    [InlineData(3, 0.3f, 0.5f)]    // slowly, one after another
    public void Swipes_in_quick_succession_each_count_once(int swipes, float seconds, float pause)
    {
        using var d = new Drums();
        int mark = d.S.LogMark;
        var from = d.At(0f, 0.5f);
        for (int i = 0; i < swipes; i++)
        {
            d.S.Finger.Stroke(from, from - new Vector2(0, 70), seconds);
            d.S.Finger.Frames((int)MathF.Round(pause * 60f));
        }
        d.S.Finger.Frames(40);
        // the drums go 1 to 6 and round again
        Assert.True(swipes % 6 + 1 == d.Index, string.Join(" | ", d.S.LogSince(mark)));
        Assert.Equal(swipes, d.S.LogSince(mark).Count(l => l == "Dial1Swipe"));
        // the wheel rests on the face of its index
        var wheel = d.S.Find("Dial1").Transform.GetChild(0);
        var face = wheel.Child("Face " + d.Index).Object;
        var cam = d.S.World.Cameras.CameraFor(face)!;
        var faceCentre = cam.WorldToScreenPoint(face.Get<MeshRenderer>().bounds.center);
        var drumCentre = cam.WorldToScreenPoint(d.S.Find("Dial1").Transform.Position);
        Assert.True(MathF.Abs(faceCentre.Y - drumCentre.Y) < 3f, $"face {d.Index} is {faceCentre.Y - drumCentre.Y:0.#} px off the front");
    }

    [Fact]
    public void The_hint_hand_shows_the_downward_swipe_on_the_first_drum_until_the_child_made_one()
    {
        using var d = new Drums();
        var hint = d.S.Find("Drum Hint");
        var dial1 = d.S.Find("Dial1");
        var cam = d.S.World.Cameras.CameraFor(hint)!;
        var tips = new List<Vector2>();
        for (int i = 0; i < 90; i++)
        {
            d.S.Finger.Frames(1);
            Assert.True(hint.IsShownInScene, $"the hint is hidden in frame {i}");
            var t = cam.WorldToScreenPoint(hint.Transform.Position);
            tips.Add(new Vector2(t.X, t.Y));
        }
        Assert.All(tips, p => Assert.Equal(dial1, Drawn.Under(d.S.World, p)));
        // it travels down the drum at least as far as a swipe needs, and never sideways off it
        Assert.True(tips.Max(p => p.Y) - tips.Min(p => p.Y) >= 40f, $"the hint moves {tips.Max(p => p.Y) - tips.Min(p => p.Y):0} px");

        // the clue card up close covers the lock: the hint waits, and comes back with the lock
        void Tap(string name)
        {
            d.S.Finger.Press(d.S.G.Host.ScreenPointOf(d.S.Find(name))!.Value);
            d.S.Finger.Release();
            d.S.Finger.Frames(30);
        }
        Tap("Back-Card");
        Assert.False(hint.IsShownInScene);
        Tap("Cancel");
        Assert.True(hint.IsShownInScene);

        var from = d.At(0f, 0.4f);
        d.S.Finger.Stroke(from, from - new Vector2(0, 60), 0.15f);
        d.S.Finger.Frames(5);
        Assert.False(hint.IsShownInScene);
        Tap("Back-Card");
        Tap("Cancel");
        Assert.False(hint.IsShownInScene); // once shown how, it does not come back
    }
}

/// <summary>The second locker's two dials in the unboxing scene, circled with the pointer as a child circles.</summary>
public class DialCircleGestureTests
{
    private sealed class Dials : IDisposable
    {
        public readonly UnboxingStage S = new(UnboxingStage.At.Dials);
        public void Dispose() => S.Dispose();

        public Vector2 Centre(SceneObject dial)
        {
            var c = S.World.Cameras.CameraFor(dial)!.WorldToScreenPoint(dial.Transform.Position);
            return new Vector2(c.X, c.Y);
        }

        /// <summary>The dial's turn as drawn: the screen angle of its right axis (anticlockwise positive, y up).</summary>
        public float ScreenAngle(SceneObject dial)
        {
            var cam = S.World.Cameras.CameraFor(dial)!;
            var a = cam.WorldToScreenPoint(dial.Transform.Position);
            var b = cam.WorldToScreenPoint(dial.Transform.Position + dial.Transform.Right);
            return MathF.Atan2(b.Y - a.Y, b.X - a.X) * MathUtil.Rad2Deg;
        }
    }

    public static TheoryData<string, float, float, float, float> Circles => new()
    {
        // dial, radius (px from its centre), where the finger starts (degrees), sweep (+ anticlockwise), seconds
        { "Big_Dial", 80f, 0f, -90f, 1f },     // a quarter clockwise, slowly
        { "Big_Dial", 80f, 0f, 90f, 1f },      // a quarter anticlockwise
        { "Big_Dial", 40f, 200f, -360f, 1.5f },// a whole turn close to the middle
        { "Big_Dial", 100f, 90f, 270f, 0.4f }, // briskly, near the rim
        { "Small_Dial", 60f, 300f, -180f, 0.6f },
        { "Small_Dial", 30f, 45f, 135f, 1f },
    };

    [Theory]
    [MemberData(nameof(Circles))]
    public void A_dial_turns_with_the_finger_round_its_centre_by_the_angle_swept_in_the_same_direction(
        string name, float radius, float start, float sweep, float seconds)
    {
        using var d = new Dials();
        var dial = d.S.Find(name);
        var c = d.Centre(dial);
        // a first drag leaves the dial turned, so the second press must not make it jump
        d.S.Finger.Arc(c, radius, 0f, 40f, 0.3f);
        float before = d.ScreenAngle(dial);
        float turned = 0, last = before;
        float worst = 0;
        int frame = 0;
        d.S.Finger.EachFrame = () =>
        {
            float now = d.ScreenAngle(dial);
            turned += Angle.Delta(last, now);
            last = now;
            // the dial keeps up with the finger frame by frame (the press frame and the hover before it excepted)
            if (++frame > 2)
            {
                float finger = sweep * Math.Min(1f, (frame - 2) / MathF.Max(1f, MathF.Round(seconds * 60f)));
                worst = MathF.Max(worst, MathF.Abs(turned - finger));
            }
        };
        d.S.Finger.Arc(c, radius, start, sweep, seconds);
        d.S.Finger.EachFrame = null;
        Assert.True(MathF.Abs(turned - sweep) < 1f, $"{name}: the finger swept {sweep}, the dial turned {turned:0.#}");
        Assert.True(worst < 1f, $"{name}: the dial strayed {worst:0.#} degrees from the finger");
        Assert.Equal(0, d.S.Faults);
    }

    [Fact]
    public void The_hint_hand_circles_the_first_dial_until_the_child_turned_one()
    {
        using var d = new Dials();
        var hint = d.S.Find("Dial Hint");
        var big = d.S.Find("Big_Dial");
        var c = d.Centre(big);
        var cam = d.S.World.Cameras.CameraFor(hint)!;
        float swept = 0, last = float.NaN;
        for (int i = 0; i < 180; i++)
        {
            d.S.Finger.Frames(1);
            Assert.True(hint.IsShownInScene && cam.Draws(hint.Transform.GetChild(0).Object), $"the hint is not drawn in frame {i}");
            var t = cam.WorldToScreenPoint(hint.Transform.GetChild(0).Position);
            var tip = new Vector2(t.X, t.Y);
            Assert.Equal(big, Drawn.Under(d.S.World, tip));
            float a = MathF.Atan2(tip.Y - c.Y, tip.X - c.X) * MathUtil.Rad2Deg;
            if (!float.IsNaN(last)) swept += MathF.Abs(Angle.Delta(last, a));
            last = a;
        }
        Assert.True(swept >= 300f, $"the hint went {swept:0} degrees round the dial in 3 s");

        d.S.Finger.Arc(c, 80f, 0f, -120f, 0.8f);
        d.S.Finger.Frames(2);
        Assert.False(hint.IsShownInScene);
    }
}

using System.Numerics;
using AlienBox.Engine;
using AlienBox.Game;

namespace AlienBox.Tests.Game.unboxing;

/// <summary>
/// The two turntables of the unboxing turned with the pointer as a child turns them: from anywhere on
/// the drawn carousel, slowly or briskly, either way; the caught pack or box lit and pointed at.
/// </summary>
public class TurntableGestureTests
{
    private sealed class Table : IDisposable
    {
        public readonly UnboxingStage S;
        public readonly SceneObject Obj;
        public readonly scene_1 C;
        public readonly bool Upper;

        public Table(UnboxingStage.At at)
        {
            Upper = at is UnboxingStage.At.UpperTurntable or UnboxingStage.At.UpperNext;
            S = new UnboxingStage(at);
            Obj = S.Find(Upper ? "Rotater1" : "Rotater");
            C = S.Find("scene_1").Get<scene_1>();
        }

        /// <summary>Something has been caught: the turntable stopped.</summary>
        public bool Caught => !C.chk;

        /// <summary>The carousel as drawn: -1 to 1 across its disc, and up from the disc's bottom edge to the tops of what stands on it.</summary>
        public Vector2 At(float fx, float fy)
        {
            var disc = Drawn.Rect(Drawn.Points(S.World, Obj.Transform.GetChild(0).Object, 1f, corners: false));
            var all = Drawn.Rect(Drawn.Points(S.World, Obj, 0.9f));
            var min = new Vector2(disc.min.X, disc.min.Y);
            var max = new Vector2(disc.max.X, all.max.Y);
            return (min + max) / 2 + new Vector2(fx, fy) * (max - min) / 2;
        }

        /// <summary>Drags from p at v px a frame, in strokes of at most 300 px, until a catch; the px dragged.</summary>
        public float DragUntilCaught(Vector2 p, float v, float most = 1200f)
        {
            float dragged = 0;
            while (!Caught && dragged < most)
            {
                S.Finger.Press(p);
                var at = p;
                for (float stroke = 0; stroke < 300f && !Caught; stroke += MathF.Abs(v))
                {
                    at.X += v;
                    dragged += MathF.Abs(v);
                    S.Finger.MoveTo(at);
                }
                S.Finger.Release();
            }
            return dragged;
        }

        public void Dispose() => S.Dispose();
    }

    public static TheoryData<UnboxingStage.At, float, float, float> Turns => new()
    {
        // where the turntable is, where the press lands on the drawn carousel (fx, fy), px a frame (+ right)
        { UnboxingStage.At.LowerTurntable, 0f, -0.8f, 4f },    // the script's turn, on the disc's front
        { UnboxingStage.At.LowerTurntable, -0.85f, -0.7f, 2f },// slowly, at the disc's left rim
        { UnboxingStage.At.LowerTurntable, 0.3f, 0.6f, 25f },  // briskly, on a pack
        { UnboxingStage.At.LowerNext, 0.8f, -0.6f, 6f },       // the next pack, from the right rim
        { UnboxingStage.At.LowerNext, -0.2f, 0.4f, -25f },     // the next pack the other way, briskly
        { UnboxingStage.At.UpperTurntable, 0f, 0f, 4f },
        { UnboxingStage.At.UpperTurntable, 0.8f, 0.5f, 25f },  // on a box, briskly
        { UnboxingStage.At.UpperNext, -0.8f, -0.5f, 3f },
        { UnboxingStage.At.UpperNext, 0.2f, 0.3f, -20f },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void A_drag_anywhere_on_the_carousel_turns_it_and_catches_a_pack_within_about_150_px(UnboxingStage.At at, float fx, float fy, float v)
    {
        using var t = new Table(at);
        Assert.False(t.Caught);
        var p = t.At(fx, fy);
        Assert.True(Drawn.Under(t.S.World, p) == t.Obj, $"a press at {p} lands on {Drawn.Under(t.S.World, p)?.Name ?? "nothing"}");
        float dragged = t.DragUntilCaught(p, v);
        Assert.True(t.Caught && dragged <= 170f, $"caught {t.Caught} after {dragged} px\n{t.S.LogText}");
        Assert.Equal(0, t.S.Faults);
    }

    [Theory]
    [InlineData(UnboxingStage.At.LowerTurntable)]
    [InlineData(UnboxingStage.At.UpperTurntable)]
    public void The_caught_one_is_plainly_lit_and_the_hint_hand_points_at_it_until_it_is_tapped(UnboxingStage.At at)
    {
        using var t = new Table(at);
        t.DragUntilCaught(t.At(0f, -0.5f), 4f);
        Assert.True(t.Caught);
        var list = t.Upper ? t.C.parts1 : t.C.parts;
        var lit = Assert.Single(list, h => h.IsShownInScene);
        int n = Array.IndexOf(list, lit) + 1;
        // a pack is tapped on its tap relay ("p1", the light's parent), a box on its light ("Shine")
        var tapTarget = t.Upper ? lit : lit.Transform.Parent!.Object;

        // the light stands out around the pack and beats
        var scale0 = lit.Transform.GetChild(0).LocalScale;
        t.S.Finger.Frames(20);
        Assert.NotEqual(scale0, lit.Transform.GetChild(0).LocalScale);
        var litRect = Drawn.Rect(Drawn.Points(t.S.World, lit, 0.6f));
        var packRect = Drawn.Rect(Drawn.Points(t.S.World, t.S.Find((t.Upper ? "pc" : "pack") + n), 0.9f));
        Assert.True(litRect.min.X < packRect.min.X - 8 && litRect.max.X > packRect.max.X + 8
            && litRect.min.Y < packRect.min.Y - 8 && litRect.max.Y > packRect.max.Y + 8, $"light {litRect} around {packRect}");

        // the hint hand's fingertip lies on what is to be tapped, for as long as it is not tapped
        var hand = t.S.Find("hand1");
        var cam = t.S.World.Cameras.CameraFor(hand)!;
        for (int i = 0; i < 90; i++)
        {
            t.S.Finger.Frames(1);
            var tip = cam.WorldToScreenPoint(hand.Transform.Position);
            if (i >= 40) Assert.Equal(tapTarget, Drawn.Under(t.S.World, new Vector2(tip.X, tip.Y)));
        }
        t.S.Finger.Press(t.S.G.Host.ScreenPointOf(tapTarget)!.Value);
        t.S.Finger.Release();
        t.S.Finger.Frames(70);
        var gone = cam.WorldToScreenPoint(hand.Transform.Position);
        Assert.True(gone.Y > 720, $"the hand still points at {gone}");
        Assert.Equal(0, t.S.Faults);
    }

    [Fact]
    public void The_hint_hand_of_the_lower_stage_shows_the_drag_on_the_carousel()
    {
        using var t = new Table(UnboxingStage.At.LowerTurntable);
        var hand = t.S.Find("hand1");
        var cam = t.S.World.Cameras.CameraFor(hand)!;
        t.S.Finger.Frames(30);
        var off = new List<Vector2>();
        for (int i = 0; i < 150; i++)
        {
            t.S.Finger.Frames(1);
            var tip = cam.WorldToScreenPoint(hand.Transform.Position);
            var p = new Vector2(tip.X, tip.Y);
            if (Drawn.Under(t.S.World, p) != t.Obj) off.Add(p);
        }
        Assert.True(off.Count == 0, $"the fingertip was off the carousel in {off.Count} of 150 frames, e.g. at {string.Join(" ", off.Take(4))}");
    }
}

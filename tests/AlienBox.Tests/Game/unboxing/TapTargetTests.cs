/*
 * Checks that touch targets of the unboxing can be hit and are big enough. Each row of `Targets`
 * brings up a fresh `UnboxingStage`, with any extra script steps run after it, and names the
 * object that must answer and the one drawn for it. The test first asks `Drawn` which object lies
 * under each point of the drawn shape, then projects the target's collider to the screen and
 * measures it against `Smallest`. Both checks look at the stage as its steps left it, so a target
 * that appears only after a tap or a turn needs those steps in its row.
 */
using System.Numerics;
using AlienBox.Engine;

namespace AlienBox.Tests.Game.unboxing;

/// <summary>
/// What a child taps, swipes or drags in the unboxing, at the moment it is there to be touched: it
/// answers over its whole drawn shape, and it is at least 64 px across on the 1280x720 screen.
/// </summary>
public class TapTargetTests
{
    public const float Smallest = 64f;

    public static TheoryData<UnboxingStage.At, string, string, string> Targets => new()
    {
        // stage, steps after it, what answers, what is drawn for it ("" = the same)
        { UnboxingStage.At.Cover, "", "Surprise Box Cover", "Surprise Box" },
        { UnboxingStage.At.Drums, "", "Back-Card", "" },
        { UnboxingStage.At.Drums, "", "Dial1", "Dial1/Wheel/Face 1" },
        { UnboxingStage.At.Drums, "", "Dial3", "Dial3/Wheel/Face 1" },
        { UnboxingStage.At.Drums, "tap Back-Card\nwait 0.3\n", "Cancel", "" },
        { UnboxingStage.At.Drums, "tap Back-Card\nwait 0.3\n", "Blue-Search", "" },
        { UnboxingStage.At.Drums, UnboxingStage.CodeSwipes(), "Open", "Open/Cube" },
        { UnboxingStage.At.LowerTurntable, "turn Rotater 4 until log \"p1\" max 20\nwait 0.5\n", "p1", "pack1" },
        { UnboxingStage.At.LowerNext, "turn Rotater 4 until log \"p2\" max 20\nwait 0.5\n", "p2", "pack2" },
        { UnboxingStage.At.LowerScissors, "", "scisor", "scisor/Art" },
        { UnboxingStage.At.Dials, "", "Back-Card2", "" },
        { UnboxingStage.At.Dials, "", "Big_Dial", "Big_Dial/Face" },
        { UnboxingStage.At.Dials, "", "Small_Dial", "Small_Dial/Face" },
        { UnboxingStage.At.Dials, "tap Back-Card2\nwait 0.3\n", "Cancel2", "" },
        { UnboxingStage.At.UpperTurntable, "turn Rotater1 4 until log \"box1\" max 20\nwait 0.5\n", "box1/Shine", "pc1" },
        { UnboxingStage.At.UpperScissors, "", "scisor", "scisor/Art" },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void It_answers_over_its_whole_drawn_shape_and_is_at_least_64_px_across(UnboxingStage.At at, string then, string name, string drawn)
    {
        using var s = new UnboxingStage(at, then);
        var target = Find(s, name);
        var shape = drawn.Length == 0 ? target : Find(s, drawn);
        var pts = Drawn.Points(s.World, shape, 0.8f);
        // With no points there would be no misses either, and the next check would pass without
        // testing anything.
        Assert.NotEmpty(pts);
        // The hit must be the target itself: a parent or child of it counts as a miss, so a row
        // names the exact object, as in "box1/Shine".
        var misses = pts.Where(p => Drawn.Under(s.World, p) != target).ToList();
        Assert.True(misses.Count == 0, $"{misses.Count} of {pts.Count} points of {name} as drawn land on {string.Join(", ", misses.Select(p => Drawn.Under(s.World, p)?.Name ?? "nothing").Distinct())}, e.g. {string.Join(" ", misses.Take(4))}");

        // the collider as the screen shows it
        var col = target.Get<Collider>();
        var cam = s.World.Cameras.CameraFor(target)!;
        var b = col.bounds;
        var corners = new List<Vector2>();
        for (int i = 0; i < 8; i++)
        {
            // The low three bits of i pick the sides in x, y and z: i = 5 (binary 101) gives +x,
            // -y, +z.
            var c = b.center + new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1) * b.extents;
            var q = cam.WorldToScreenPoint(c);
            corners.Add(new Vector2(q.X, q.Y));
        }
        var (min, max) = Drawn.Rect(corners);
        // Width and height must each reach the limit, so 200 x 50 px fails.
        Assert.True(max.X - min.X >= Smallest && max.Y - min.Y >= Smallest, $"{name} is {max.X - min.X:0} x {max.Y - min.Y:0} px");
    }

    private static SceneObject Find(UnboxingStage s, string path)
    {
        // Only the first slash splits the path: "Dial1/Wheel/Face 1" finds "Dial1" in the stage,
        // then asks its transform for the child "Wheel/Face 1".
        int slash = path.IndexOf('/');
        if (slash < 0) return s.Find(path);
        return s.Find(path[..slash]).Transform.Child(path[(slash + 1)..]).Object;
    }
}

using AlienBox.Engine;
using AlienBox.Engine.Hosting;
using AlienBox.Game;

namespace AlienBox.Finishers;

// The two turntables: a pack or box turned into the catch, tapped, and once the scissors have come, cut;
// its part or accessory must then reach its bar.
public sealed partial class UnboxingFinisher
{
    // the lower packs: what takes the tap (and lights when caught), the holder, the top strip, the part inside
    private static readonly string[] PackTaps = ["p1", "p2", "p3", "p4", "p5", "Part6"];
    private static readonly string[] PackHolders = ["Part1", "Part2", "Part3", "Part4", "Part5", "Part6"];
    private static readonly string[] PackTops = ["uper1", "uper2", "uper3", "uper4", "uper5", "uper6"];
    private static readonly string[] BodyParts = ["Hair", "Face", "Arms", "Body", "Legs", "Body Colour Ears"];
    // the upper boxes: the holder (tapped, lit when caught), its lid, the accessory inside
    private static readonly string[] BoxHolders = ["box1", "box2", "box3", "box4", "box5", "box6"];
    private static readonly string[] BoxLids = ["pcup1", "pcup2", "pcup3", "pcup4", "pcup5", "pcup6"];
    private static readonly string[] Accessories = ["Shoes 1", "Cap FBX", "Crown 1", "Dress FBX", "Glasses FBX", "Handbag FBX"];

    /// <summary>How far past the scissors' pickup a cut drags them (pixels, to the left).</summary>
    private const float CutDrag = -300f;
    // the boxes' own sizes on the turntable, as the scene began: a box that came forward has grown
    private readonly float[] _boxOwnScale = [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f];

    protected override void SceneEntered()
    {
        base.SceneEntered();
        for (int i = 0; i < BoxHolders.Length; i++)
            if (Find(BoxHolders[i]) is { } box) _boxOwnScale[i] = box.Transform.LocalScale.X;
    }

    // ---- what the child sees of the turntables ----

    private bool ScissorsFree() => Obj("scisor").GetOrNull<BoxCollider>() is { Enabled: true };

    private bool PartDone(int i) => Below(Obj(BodyParts[i]), "Side-Bar");

    private bool TopOn(int i) => Below(Obj(PackTops[i]), PackHolders[i]);

    private bool PackOpenable(int i) => Obj(PackTaps[i]).GetOrNull<BoxCollider>() != null;

    /// <summary>The pack the catch has lit (index), or -1.</summary>
    private int CaughtPack()
    {
        for (int i = 0; i < PackTaps.Length; i++)
        {
            if (PartDone(i) || !PackOpenable(i)) continue;
            var glow = Obj(PackTaps[i]).Transform.Find("Glow");
            if (glow != null && glow.Object.IsShownInScene) return i;
        }
        return -1;
    }

    /// <summary>The pack that has come forward and waits to be cut (its tap gone, its top still on), or -1.</summary>
    private int PackInFront()
    {
        for (int i = 0; i < PackTaps.Length; i++)
            if (!PartDone(i) && !PackOpenable(i) && TopOn(i)) return i;
        return -1;
    }

    private bool LowerTurnable()
    {
        var r = Obj("Rotater");
        return Controller.chk && r.GetOrNull<rotate_object>() is { Enabled: true } && r.GetOrNull<MeshCollider>() is { Enabled: true };
    }

    private bool AccessoryDone(int i) => Below(Obj(Accessories[i]), "Side-Bar1");

    private bool LidOn(int i) => Below(Obj(BoxLids[i]), BoxHolders[i]);

    private int BoxInFront()
    {
        for (int i = 0; i < BoxHolders.Length; i++)
            if (!AccessoryDone(i) && LidOn(i) && Obj(BoxHolders[i]).Transform.LocalScale.X > 1.25f * _boxOwnScale[i]) return i;
        return -1;
    }

    private int CaughtBox()
    {
        for (int i = 0; i < BoxHolders.Length; i++)
        {
            if (AccessoryDone(i) || !LidOn(i)) continue;
            var shine = Obj(BoxHolders[i]).Transform.Find("Shine");
            if (shine != null && shine.Object.IsShownInScene && Obj(BoxHolders[i]).Transform.LocalScale.X <= 1.25f * _boxOwnScale[i]) return i;
        }
        return -1;
    }

    private bool UpperTurnable()
    {
        var r = Obj("Rotater1");
        return Controller.chk && r.GetOrNull<rotate_object>() is { Enabled: true } && r.GetOrNull<BoxCollider>() is { Enabled: true };
    }

    // ---- the lower stage ----

    private IEnumerable<FinisherMove> LowerStage()
    {
        Stage = "the lower stage";
        // a pack cut open where it stands on the turntable, without having come forward: a cut meant for another
        if (ScissorsFree() && CutInPlace(lower: true) is { } wrong)
        {
            yield return Wrong(wrong);
            yield break;
        }
        if (!ScissorsFree())
        {
            Stage = "the lower stage, a cut under way";
            yield return Until(ScissorsFree, 14f, "the cut under way to end");
            yield break;
        }
        int front = PackInFront();
        if (front >= 0)
        {
            Stage = $"the lower stage, pack {front + 1} in front";
            foreach (var m in Cut(front, lower: true)) yield return m;
            yield break;
        }
        int caught = CaughtPack();
        if (caught >= 0)
        {
            Stage = $"the lower stage, pack {caught + 1} caught";
            foreach (var m in TapWhenSeen(PackTaps[caught], $"pack {caught + 1}")) yield return m;
            yield return WaitFor(() => PackInFront() == caught && Sees("scisor"), 2.5f, $"pack {caught + 1} to come forward with the scissors");
            yield return Rest();
            yield break;
        }
        Stage = "the lower stage, the turntable to turn";
        yield return Until(() => LowerTurnable() || CaughtPack() >= 0 || PackInFront() >= 0, 15f, "the lower turntable to turn again");
        if (CaughtPack() < 0 && PackInFront() < 0)
            yield return Turn("Rotater", 3 + Random.Next(0, 4), () => CaughtPack() >= 0, 25f, "a pack to come into the catch");
        yield return Rest();
    }

    // ---- the upper stage ----

    private IEnumerable<FinisherMove> UpperStage()
    {
        Stage = "the upper stage";
        if (ScissorsFree() && CutInPlace(lower: false) is { } wrong)
        {
            yield return Wrong(wrong);
            yield break;
        }
        if (!ScissorsFree())
        {
            Stage = "the upper stage, a cut under way";
            yield return Until(ScissorsFree, 14f, "the cut under way to end");
            yield break;
        }
        int front = BoxInFront();
        if (front >= 0)
        {
            Stage = $"the upper stage, box {front + 1} in front";
            foreach (var m in Cut(front, lower: false)) yield return m;
            yield break;
        }
        int caught = CaughtBox();
        if (caught >= 0)
        {
            Stage = $"the upper stage, box {caught + 1} caught";
            foreach (var m in TapWhenSeen(BoxHolders[caught], $"box {caught + 1}")) yield return m;
            yield return WaitFor(() => BoxInFront() == caught && Sees("scisor"), 2.5f, $"box {caught + 1} to come forward with the scissors");
            yield return Rest();
            yield break;
        }
        Stage = "the upper stage, the turntable to turn";
        yield return Until(() => UpperTurnable() || CaughtBox() >= 0 || BoxInFront() >= 0, 15f, "the upper turntable to turn again");
        if (CaughtBox() < 0 && BoxInFront() < 0)
            yield return Turn("Rotater1", 3 + Random.Next(0, 4), () => CaughtBox() >= 0, 25f, "a box to come into the catch");
        yield return Rest();
    }

    /// <summary>
    /// The scissors dragged across the pack or box in front: its top or lid must come off (a cut that opens
    /// another one instead is a fault), and what it holds must reach its bar.
    /// </summary>
    private IEnumerable<FinisherMove> Cut(int i, bool lower)
    {
        string what = lower ? $"pack {i + 1}" : $"box {i + 1}";
        string content = lower ? BodyParts[i] : Accessories[i];
        string bar = lower ? "Side-Bar" : "Side-Bar1";
        Func<int, bool> closed = lower ? TopOn : LidOn;
        yield return WaitFor(() => Sees("scisor") && ScissorsFree(), 10f, $"the scissors to come to {what}");
        if (!Sees("scisor"))
        {
            yield return Stuck($"the scissors do not come to {what}: {Where("scisor")}");
            yield break;
        }
        bool[] closedBefore = new bool[6];
        for (int k = 0; k < 6; k++) closedBefore[k] = closed(k);
        for (int tries = 0; closed(i); tries++)
        {
            if (tries == 3)
            {
                yield return Stuck($"{what} does not open after {tries} cuts");
                yield break;
            }
            yield return Drag("scisor", CutDrag, 0f, 0.4f + Random.Next(0, 4) * 0.1f, $"cutting {what} open");
            yield return WaitFor(() => !closed(i) || Opened(closed, closedBefore, i) >= 0, 4.5f, $"the top of {what} to come off");
            int other = Opened(closed, closedBefore, i);
            if (closed(i) && other >= 0)
            {
                yield return Wrong($"the cut opened {(lower ? "pack" : "box")} {other + 1} while {what} was in front");
                yield break;
            }
            if (closed(i)) yield return Until(() => Sees("scisor") && ScissorsFree(), 10f, $"the scissors to come back to {what}");
        }
        yield return Until(() => Below(Obj(content), bar), 14f, $"{what}'s {content} to reach {bar}");
        yield return Rest();
    }

    /// <summary>A pack (or box) whose top came off while it stood on its turntable, never brought forward, or null.</summary>
    private string? CutInPlace(bool lower)
    {
        for (int i = 0; i < 6; i++)
        {
            bool open = lower ? !TopOn(i) : !LidOn(i);
            bool cameForward = lower ? !PackOpenable(i) : Obj(BoxHolders[i]).Transform.LocalScale.X > 1.25f * _boxOwnScale[i];
            if (!open || cameForward) continue;
            int front = lower ? PackInFront() : BoxInFront();
            string kind = lower ? "pack" : "box";
            return $"{kind} {i + 1} was cut open on the turntable without coming forward{(front >= 0 ? $", while {kind} {front + 1} stands in front uncut" : "")}";
        }
        return null;
    }

    // another pack or box than i that was closed before the cut and is open now, or -1
    private static int Opened(Func<int, bool> closed, bool[] before, int i)
    {
        for (int k = 0; k < before.Length; k++)
            if (k != i && before[k] && !closed(k)) return k;
        return -1;
    }
}

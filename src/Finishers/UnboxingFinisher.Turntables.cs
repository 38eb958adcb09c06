using System.Numerics;
using AlienBox.Engine;
using AlienBox.Engine.Hosting;
using AlienBox.Game;

namespace AlienBox.Finishers;

// The two turntables: a pack or box turned into the catch, tapped, and once the scissors have come, cut;
// its part or accessory must then reach its bar.
public sealed partial class UnboxingFinisher
{
    // the scene's rows of packs and boxes: what each is made of
    private List<PackRow> Packs => Controller.packs;
    private List<BoxRow> Boxes => Controller.boxes;
    private string PartsBar => Controller.bar!.Name;
    private string AccessoriesBar => Controller.bar1!.Name;

    /// <summary>The weight of a rest while a pack or box waits in front to be cut (the others weigh 1).</summary>
    private const int WaitingWeight = 3;

    /// <summary>How far past the scissors' pickup a cut drags them (pixels, to the left).</summary>
    private const float CutDrag = -300f;
    // the boxes' own sizes on the turntable, as the scene began: a box that came forward has grown
    private readonly float[] _boxOwnScale = new float[6];
    // where the scissors wait out of view, as the scene began (and where every cut sends them back)
    private float _scissorsRestX = float.NaN;

    private bool ScissorsAtRest() => Math.Abs(Obj("scisor").Transform.Position.X - _scissorsRestX) < 1f;

    protected override void SceneEntered()
    {
        base.SceneEntered();
        for (int i = 0; i < Boxes.Count && i < _boxOwnScale.Length; i++)
            _boxOwnScale[i] = Obj(Boxes[i].holder).Transform.LocalScale.X;
        _scissorsRestX = Obj("scisor").Transform.Position.X;
    }

    // ---- what the child sees of the turntables ----

    private bool ScissorsFree() => Obj("scisor").GetOrNull<BoxCollider>() is { Enabled: true };

    private bool PartDone(int i) => Below(Obj(Packs[i].part), PartsBar);

    private bool TopOn(int i) => Below(Obj(Packs[i].top), Packs[i].holder);

    private bool PackOpenable(int i) => Obj(Packs[i].tap).GetOrNull<BoxCollider>() != null;

    /// <summary>The pack the catch has lit (index), or -1.</summary>
    private int CaughtPack()
    {
        for (int i = 0; i < Packs.Count; i++)
        {
            if (PartDone(i) || !PackOpenable(i)) continue;
            var glow = Obj(Packs[i].tap).Transform.Find("Glow");
            if (glow != null && glow.Object.IsShownInScene) return i;
        }
        return -1;
    }

    /// <summary>The pack that has come forward and waits to be cut (its tap gone, its top still on), or -1.</summary>
    private int PackInFront()
    {
        for (int i = 0; i < Packs.Count; i++)
            if (!PartDone(i) && !PackOpenable(i) && TopOn(i)) return i;
        return -1;
    }

    private bool LowerTurnable()
    {
        var r = Obj(Turntables.Lower);
        return Controller.chk && r.GetOrNull<rotate_object>() is { Enabled: true } && r.GetOrNull<MeshCollider>() is { Enabled: true };
    }

    private bool AccessoryDone(int i) => Below(Obj(Boxes[i].accessory), AccessoriesBar);

    private bool LidOn(int i) => Below(Obj(Boxes[i].lid), Boxes[i].holder);

    private int BoxInFront()
    {
        for (int i = 0; i < Boxes.Count; i++)
            if (!AccessoryDone(i) && LidOn(i) && Obj(Boxes[i].holder).Transform.LocalScale.X > 1.25f * _boxOwnScale[i]) return i;
        return -1;
    }

    private int CaughtBox()
    {
        for (int i = 0; i < Boxes.Count; i++)
        {
            if (AccessoryDone(i) || !LidOn(i)) continue;
            var shine = Obj(Boxes[i].holder).Transform.Find("Shine");
            if (shine != null && shine.Object.IsShownInScene && Obj(Boxes[i].holder).Transform.LocalScale.X <= 1.25f * _boxOwnScale[i]) return i;
        }
        return -1;
    }

    private bool UpperTurnable()
    {
        var r = Obj(Turntables.Upper);
        return Controller.chk && r.GetOrNull<rotate_object>() is { Enabled: true } && r.GetOrNull<BoxCollider>() is { Enabled: true };
    }

    // ---- the two stages: the lower turntable's packs, then the upper one's boxes ----

    /// <summary>What tells one turntable's stage from the other's: its words, how to read it, what to tap.</summary>
    private sealed record TurntableStage(
        string Level, string Thing, bool Lower, Func<int> InFront, Func<int> Caught, Func<int, string> TapTarget, Func<bool> Turnable, string Turntable);

    private TurntableStage? _lowerStage, _upperStage;

    private IEnumerable<FinisherMove> LowerStage() =>
        PlayStage(_lowerStage ??= new("lower", "pack", true, PackInFront, CaughtPack, i => Packs[i].tap, LowerTurnable, Turntables.Lower));

    private IEnumerable<FinisherMove> UpperStage() =>
        PlayStage(_upperStage ??= new("upper", "box", false, BoxInFront, CaughtBox, i => Boxes[i].holder, UpperTurnable, Turntables.Upper));

    private IEnumerable<FinisherMove> PlayStage(TurntableStage t)
    {
        Stage = $"the {t.Level} stage";
        // a pack or box cut open where it stands on the turntable, without having come forward: a cut meant for another
        if (ScissorsFree() && CutInPlace(t.Lower) is { } wrong)
        {
            yield return Wrong(wrong);
            yield break;
        }
        if (!ScissorsFree())
        {
            Stage = $"the {t.Level} stage, a cut under way";
            yield return Until(ScissorsFree, 14f, "the cut under way to end");
            yield break;
        }
        int front = t.InFront();
        if (front >= 0)
        {
            Stage = $"the {t.Level} stage, {t.Thing} {front + 1} in front";
            foreach (var m in Cut(front, t.Lower)) yield return m;
            yield break;
        }
        int caught = t.Caught();
        if (caught >= 0)
        {
            Stage = $"the {t.Level} stage, {t.Thing} {caught + 1} caught";
            foreach (var m in TapWhenSeen(t.TapTarget(caught), $"{t.Thing} {caught + 1}")) yield return m;
            yield return WaitFor(() => t.InFront() == caught && Sees("scisor"), 2.5f, $"{t.Thing} {caught + 1} to come forward with the scissors");
            // it waits in front with the scissors beside it: where a child's hands wander most
            yield return Rest(WaitingWeight);
            yield break;
        }
        Stage = $"the {t.Level} stage, the turntable to turn";
        yield return Until(() => t.Turnable() || t.Caught() >= 0 || t.InFront() >= 0, 15f, $"the {t.Level} turntable to turn again");
        if (t.Caught() < 0 && t.InFront() < 0)
            foreach (var m in TurnTable(t.Turntable, () => t.Caught() >= 0, $"a {t.Thing} to come into the catch")) yield return m;
        yield return Rest();
    }

    // where a child grabs a turntable whose middle something covers (a box standing over it): beside it
    private static readonly Vector2[] Beside = [new(-90f, 0f), new(90f, 0f), new(-150f, -20f), new(150f, -20f), new(0f, -40f)];

    /// <summary>A turntable turned to the right, grabbed at its middle, or beside it where a box covers the middle.</summary>
    private IEnumerable<FinisherMove> TurnTable(string table, Func<bool> caught, string what)
    {
        Vector2? at = null;
        if (!Sees(table))
            foreach (var b in Beside)
                if (PressLandsOn(table, b)) { at = b; break; }
        if (at == null) foreach (var m in UntilSeen(table, 3f, $"{table} to show")) yield return m;
        yield return Turn(table, 3 + Random.Next(0, 4), caught, 25f, what, at);
    }

    /// <summary>
    /// The scissors dragged across the pack or box in front: its top or lid must come off (a cut that opens
    /// another one instead is a fault), and what it holds must reach its bar.
    /// </summary>
    private IEnumerable<FinisherMove> Cut(int i, bool lower)
    {
        string what = lower ? $"pack {i + 1}" : $"box {i + 1}";
        string content = lower ? Packs[i].part : Boxes[i].accessory;
        string bar = lower ? PartsBar : AccessoriesBar;
        Func<int, bool> closed = lower ? TopOn : LidOn;
        yield return WaitFor(() => Sees("scisor") && ScissorsFree(), 10f, $"the scissors to come to {what}");
        if (!Sees("scisor"))
        {
            // back where a cut sends them: the cut under way was another one's; anywhere else: left where a drag let go
            yield return ScissorsAtRest()
                ? Wrong($"{what} stands in front uncut while the scissors lie back at their rest out of view, as a cut leaves them: the cut went to another")
                : Stuck($"the scissors do not come to {what}: {Where("scisor")}");
            yield break;
        }
        bool[] closedBefore = new bool[6];
        for (int k = 0; k < closedBefore.Length; k++) closedBefore[k] = closed(k);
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
            if (!closed(i)) break;
            yield return WaitFor(() => Sees("scisor") && ScissorsFree(), 10f, $"the scissors to come back to {what}");
            if (!Sees("scisor"))
            {
                yield return ScissorsAtRest()
                    ? Wrong($"the cut did not open {what} in front, and the scissors have gone back to their rest out of view: the cut went to another")
                    : Stuck($"the scissors do not come back to {what}: {Where("scisor")}");
                yield break;
            }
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
            bool cameForward = lower ? !PackOpenable(i) : Obj(Boxes[i].holder).Transform.LocalScale.X > 1.25f * _boxOwnScale[i];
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

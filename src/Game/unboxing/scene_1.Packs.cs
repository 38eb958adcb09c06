using System.Globalization;
using System.Numerics;
using AlienBox.Engine;

namespace AlienBox.Game;

// Choosing a pack or a box, and the scissors that cut it open: the top flies off, the body falls away,
// the part or accessory inside turns once with confetti and flies to its side bar.
public partial class scene_1
{
    /// <summary>Lower pack 1 is chosen: its routine brings it forward with the scissors.</summary>
    public void bt1() => ChoosePack(1, "Object1", "bt1");
    public void bt2() => ChoosePack(2, "Object2", "bt2");
    public void bt3() => ChoosePack(3, "Object3", "bt3");
    public void bt4() => ChoosePack(4, "Object4", "bt4");
    public void bt5() => ChoosePack(5, "Object5", "bt5");
    // pack 6's relay writes no log line, unlike the five others: the scenes have it so, and the log is kept as they write it
    public void bt6() => ChoosePack(6, "Object6", null);

    /// <summary>
    /// The pack on its way to the front or waiting there to be cut, 0 when none: from the moment its routine
    /// takes it until its part leaves for the side bar. Meanwhile a tap on another pack starts its routine
    /// (which ends at once, as no other pack is caught) but does not change <see cref="num"/>: the cut opens
    /// the pack in front.
    /// </summary>
    private int _packInHand;

    /// <summary>The same for the upper box; meanwhile a tap on another box does nothing at all.</summary>
    private int _boxInHand;

    private void ChoosePack(int n, string routine, string? logLine)
    {
        bool held = _packInHand != 0;
        StartRoutine(routine);
        if (!held) num = n;
        if (logLine != null) Log.Write(logLine);
    }

    private static readonly string[] BoxRoutines =
        { "uper_object1", "uper_object2", "uper_object3", "uper_object4", "uper_object5", "uper_object6" };

    /// <summary>
    /// Upper box <paramref name="numval"/> (1 to 6) is chosen; any other number changes nothing, nor does a
    /// tap while another box comes forward or waits to be cut (it would come forward beside it).
    /// </summary>
    public void TopBoxesFun(int numval)
    {
        if (numval < 1 || numval > 6 || _boxInHand != 0) return;
        StartRoutine(BoxRoutines[numval - 1]);
        num = numval;
    }

    /// <summary>
    /// The box's tap relay passes its number as text ("1" to "6"): read as a decimal integer, as every
    /// numbered button of the game is. Text that is no number chooses nothing.
    /// </summary>
    public void TopBoxesFun(string numval)
    {
        if (int.TryParse(numval, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)) TopBoxesFun(n);
    }

    /// <summary>Cuts without dragging the scissors.</summary>
    public void Cisor_Button() => StartRoutine("scisor_button");

    /// <summary>
    /// The cut: the pack branch while a lower pack is out (<see cref="outer"/>), else the box branch in
    /// the upper stage; the branch and the number are read once, now.
    /// </summary>
    public IEnumerator<Wait> scisor_button()
    {
        int n = num;
        if (outer) return n is >= 1 and <= 6 ? PackCut(n) : Nothing();
        if (!uperchk) return Nothing();
        return n is >= 1 and <= 6 ? BoxCut(n) : Nothing();
    }

    private static IEnumerator<Wait> Nothing() { yield break; }

    private static readonly Vector3 Spin = new(0f, 360f, 0f);
    private static readonly Vector3 RaysBack = new(32.01f, -1.18f, 0f);

    private IEnumerator<Wait> PackCut(int n)
    {
        var pack = Pack(n);
        var scisor = SceneObject.Named("scisor");
        // the scissors belong to the routine now: no new drag can start on them
        scisor.Get<BoxCollider>().Enabled = false;
        SoundManager.instance!.PlaySingle(SoundManager.instance.cissor);
        scisor.Transform.MoveLocal(pack.cutTo, pack.cutTime);
        yield return Wait.Seconds(2f);

        // the top strip flies off
        scisor.Transform.MoveLocal(new Vector3(50f, 0.79f, -3.7f), 0.5f);
        FlyAwayDetached(SceneObject.Named(pack.top).Transform, new Vector3(0f, 30f, 0f), 2f);
        yield return Wait.Seconds(2f);

        // the part shows, the body falls away, the caption names the part
        var part = SceneObject.Named(pack.part).Transform;
        if (pack.partMove != null) part.MoveLocal(pack.partMove.to, pack.partMove.seconds);
        part.ScaleTo(pack.partScale, 0.1f);
        if (pack.holderMove != null) SceneObject.Named(pack.holder).Transform.MoveLocal(pack.holderMove.to, pack.holderMove.seconds);
        FlyAwayDetached(SceneObject.Named(pack.body).Transform, new Vector3(0f, -30f, 0f), 2f);
        text1!.Show();
        // the caption names the part of this pack: a tap on another pack meanwhile has changed num
        SceneObject.Named("Text-1").Get<SpriteRenderer>().sprite = BodyPartsTexts[n - 1];
        SceneObject.Named("party (1)").Get<ParticleSystem>().Play();
        SceneObject.Named("ss1").Get<AudioSource>().Play();
        yield return Wait.Seconds(2f);

        // one full turn
        (pack.turned == TurnedObject.Holder ? SceneObject.Named(pack.holder).Transform : part).RotateLocalAdd(Spin, 2f);
        yield return Wait.Seconds(3f);

        // to the side bar; the rays go back behind the stage
        var rays = SceneObject.Named("Rays");
        rays.Get<SpriteRenderer>().sortingOrder = 0;
        rays.Transform.MoveLocal(RaysBack, 0.5f);
        scisor.Get<BoxCollider>().Enabled = true;
        text1.Hide();
        part.SetParent(SceneObject.Named("Side-Bar").Transform, true);
        _packInHand = 0;
        part.MoveLocal(pack.slot, 1f);
        part.ScaleTo(pack.slotScale, 1f);
        if (pack.slotTurn is { } turn) part.RotateLocalAdd(turn, 2f);

        if (count < CountStage.SixPacksOut)
        {
            // the next pack may be turned in
            Turntables.SwitchLower(true);
            chk = true;
        }
        else if (count == CountStage.SixPacksOut)
        {
            // the sixth pack: the frame driver lines the parts up
            EndLowerStage();
        }
    }

    /// <summary>
    /// Sends a top, lid or body away to a point of its parent's space and frees it from the parent at
    /// once: the point is taken in the parent's space as it is now, so it flies out of view from where
    /// it stands, and nothing that later moves the pack or box carries it along.
    /// </summary>
    private static void FlyAwayDetached(Transform piece, Vector3 localTo, float seconds)
    {
        var parent = piece.Parent;
        var to = parent != null ? parent.TransformPoint(localTo) : localTo;
        piece.DetachFromParent();
        piece.Move(to, seconds);
    }

    private IEnumerator<Wait> BoxCut(int n)
    {
        var box = Box(n);
        var scisor = SceneObject.Named("scisor");
        scisor.Get<BoxCollider>().Enabled = false;
        SoundManager.instance!.PlaySingle(SoundManager.instance.cissor);
        scisor.Transform.MoveLocal(new Vector3(31f, box.scissorsY, -3f), 1f);
        yield return Wait.Seconds(2f);

        // the lid flies off
        scisor.Transform.MoveLocal(new Vector3(50f, box.scissorsY + box.scissorsOutLift, -3.7f), 0.5f);
        FlyAwayDetached(SceneObject.Named(box.lid).Transform, new Vector3(0f, 30f, 0f), 2f);
        yield return Wait.Seconds(2f);

        // the body falls away, the box grows round its accessory
        FlyAwayDetached(SceneObject.Named(box.body).Transform, new Vector3(0f, -30f, 0f), 2f);
        var holder = SceneObject.Named(box.holder).Transform;
        holder.ScaleTo(new Vector3(4f), 1f);
        SceneObject.Named("party (1)").Get<ParticleSystem>().Play();
        SceneObject.Named("ss1").Get<AudioSource>().Play();
        var accessory = SceneObject.Named(box.accessory).Transform;
        if (box.accessoryTo is { } at) accessory.MoveLocal(at, 0.001f);
        yield return Wait.Seconds(2f);

        // one full turn
        (box.turned == TurnedObject.Holder ? holder : accessory).RotateLocalAdd(Spin, 2f).SetDelay(box.turnDelay);
        yield return Wait.Seconds(3f);

        // to the side bar; the turntable turns again
        var rays = SceneObject.Named("Rays");
        rays.Transform.MoveLocal(RaysBack, 0.5f).SetDelay(box.raysDelay);
        rays.Get<SpriteRenderer>().sortingOrder = 0;
        scisor.Get<BoxCollider>().Enabled = true;
        Turntables.SwitchUpper(true);
        rays.Transform.ScaleTo(Vector3.Zero, 0.1f);
        var bar1T = SceneObject.Named("Side-Bar1").Transform;
        if (box.holderToBar) holder.SetParent(bar1T, true);
        accessory.SetParent(bar1T, true);
        _boxInHand = 0;
        accessory.MoveLocal(box.slot, 1f);
        accessory.ScaleTo(box.slotScale, 1f);
        chk = true;
        if (movnext == 12) movnext = 13;
    }
}

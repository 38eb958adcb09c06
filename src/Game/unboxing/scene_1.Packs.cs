using System.Globalization;
using System.Numerics;
using AlienBox.Engine;

namespace AlienBox.Game;

// Choosing a pack or a box, and the scissors that cut it open: the top flies off, the body falls away,
// the part or accessory inside turns once with confetti and flies to its side bar.
public partial class scene_1
{
    /// <summary>Lower pack 1 is chosen: its routine brings it forward with the scissors.</summary>
    public void bt1() { StartRoutine("Object1"); num = 1; Log.Write("bt1"); }
    public void bt2() { StartRoutine("Object2"); num = 2; Log.Write("bt2"); }
    public void bt3() { StartRoutine("Object3"); num = 3; Log.Write("bt3"); }
    public void bt4() { StartRoutine("Object4"); num = 4; Log.Write("bt4"); }
    public void bt5() { StartRoutine("Object5"); num = 5; Log.Write("bt5"); }
    public void bt6() { StartRoutine("Object6"); num = 6; }

    private static readonly string[] BoxRoutines =
        { "uper_object1", "uper_object2", "uper_object3", "uper_object4", "uper_object5", "uper_object6" };

    /// <summary>Upper box <paramref name="numval"/> (1 to 6) is chosen; any other number changes nothing.</summary>
    public void TopBoxesFun(int numval)
    {
        if (numval < 1 || numval > 6) return;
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

    internal static readonly string[] PackTops = { "uper1", "uper2", "uper3", "uper4", "uper5", "uper6" };
    internal static readonly string[] PackBodies = { "pack1", "pack2", "pack3", "pack4", "pack5", "pack6" };
    private static readonly string[] PackHolders = { "Part1", "Part2", "Part3", "Part4", "Part5", "Part6" };
    internal static readonly string[] BodyParts = { "Hair", "Face", "Arms", "Body", "Legs", "Body Colour Ears" };

    // where each pack's sweep ends, and in how long (pack 1 is cut slowly)
    private static readonly Vector3[] PackCutTo =
    {
        new(31f, -0.73f, -3f), new(31f, -0.48f, -3f), new(31f, -0.4f, -3f),
        new(31f, -0.7f, -3f), new(31f, -0.47f, -3f), new(31f, -0.52f, -3f),
    };
    private static readonly float[] PackCutTime = { 2f, 1f, 1f, 1f, 1f, 1f };

    // the slots of the body parts on "Side-Bar"
    internal static readonly Vector3[] PartSlot =
    {
        new(1.92f, -0.22f, -8f), new(0.83f, 0.4f, -3.4f), new(1.04f, 1.01f, -4.207991f),
        new(0.3f, 2.1f, -1.15f), new(1.15f, -1.53f, -4.969902f), new(1.19f, -0.97f, -4.9f),
    };
    internal static readonly Vector3[] PartSlotScale =
    {
        new(0.05f), new(0.1f), new(0.05f, 0.2f, 0.2f), new(0.2f, 0.14f, 0.2f), new(0.1f), new(0.05f),
    };

    private static readonly Vector3 Spin = new(0f, 360f, 0f);
    private static readonly Vector3 RaysBack = new(32.01f, -1.18f, 0f);

    private IEnumerator<Wait> PackCut(int n)
    {
        int i = n - 1;
        var scisor = SceneObject.Named("scisor");
        // the scissors belong to the routine now: no new drag can start on them
        scisor.Get<BoxCollider>().Enabled = false;
        SoundManager.instance!.PlaySingle(SoundManager.instance.cissor);
        scisor.Transform.MoveLocal(PackCutTo[i], PackCutTime[i]);
        yield return Wait.Seconds(2f);

        // the top strip flies off
        scisor.Transform.MoveLocal(new Vector3(50f, 0.79f, -3.7f), 0.5f);
        FlyAwayDetached(SceneObject.Named(PackTops[i]).Transform, new Vector3(0f, 30f, 0f), 2f);
        yield return Wait.Seconds(2f);

        // the part shows, the body falls away, the caption names the part
        var part = SceneObject.Named(BodyParts[i]).Transform;
        PackSetUp(n, part);
        FlyAwayDetached(SceneObject.Named(PackBodies[i]).Transform, new Vector3(0f, -30f, 0f), 2f);
        text1!.Show();
        // the caption names the part of this pack: a tap on another pack meanwhile has changed num
        SceneObject.Named("Text-1").Get<SpriteRenderer>().sprite = BodyPartsTexts[i];
        SceneObject.Named("party (1)").Get<ParticleSystem>().Play();
        SceneObject.Named("ss1").Get<AudioSource>().Play();
        yield return Wait.Seconds(2f);

        // one full turn
        var turned = n switch { 1 => SceneObject.Named("Part1").Transform, 3 => SceneObject.Named("Part3").Transform, 6 => SceneObject.Named("Part6").Transform, _ => part };
        turned.RotateLocalAdd(Spin, 2f);
        yield return Wait.Seconds(3f);

        // to the side bar; the rays go back behind the stage
        var rays = SceneObject.Named("Rays");
        rays.Get<SpriteRenderer>().sortingOrder = 0;
        rays.Transform.MoveLocal(RaysBack, 0.5f);
        scisor.Get<BoxCollider>().Enabled = true;
        text1.Hide();
        part.SetParent(SceneObject.Named("Side-Bar").Transform, true);
        part.MoveLocal(PartSlot[i], 1f);
        part.ScaleTo(PartSlotScale[i], 1f);
        if (n == 2) part.RotateLocalAdd(new Vector3(0f, 150f, 0f), 2f);

        if (count < 6)
        {
            // the next pack may be turned in
            var rotater = SceneObject.Named("Rotater");
            rotater.Get<rotate_object>().Enabled = true;
            rotater.Get<MeshCollider>().Enabled = true;
            chk = true;
        }
        else if (count == 6)
        {
            // the sixth pack: the lower stage is over, the frame driver lines the parts up
            count = 7;
            upercolider = true;
            outer = false;
            coliderchk = false;
        }
    }

    // what each pack's part does as it is shown: its size for the reveal, and for some a place in front
    private static void PackSetUp(int n, Transform part)
    {
        switch (n)
        {
            case 1:
                part.ScaleTo(new Vector3(0.15f), 0.1f);
                break;
            case 2:
                part.MoveLocal(new Vector3(-0.36f, 1.64f, -2.52f), 0.001f);
                part.ScaleTo(new Vector3(0.4f, 0.5f, 0.5f), 0.1f);
                break;
            case 3:
                part.ScaleTo(new Vector3(0.5f, 1f, 1f), 0.1f);
                SceneObject.Named("Part3").Transform.MoveLocal(new Vector3(-10.52f, -2.25f, 1.17f), 0.1f);
                break;
            case 4:
                part.MoveLocal(new Vector3(-1f, -1.89f, -9.94f), 0.01f);
                part.ScaleTo(new Vector3(0.4f, 0.5f, 0.5f), 0.1f);
                break;
            case 5:
                // the legs stand at x -2.5 of their pack: at -7.64 they would stand on the side bar
                part.MoveLocal(new Vector3(-2.5f, -2.12f, -3.85f), 0.1f);
                part.ScaleTo(new Vector3(0.5f), 0.1f);
                break;
            default:
                part.ScaleTo(new Vector3(0.3f), 0.1f);
                break;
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

    private static readonly string[] BoxLids = { "pcup1", "pcup2", "pcup3", "pcup4", "pcup5", "pcup6" };
    private static readonly string[] BoxBodies = { "pc1", "pc2", "pc3", "pc4", "pc5", "pc6" };
    private static readonly string[] BoxHolders = { "box1", "box2", "box3", "box4", "box5", "box6" };
    private static readonly string[] Accessories = { "Shoes 1", "Cap FBX", "Crown 1", "Dress FBX", "Glasses FBX", "Handbag FBX" };

    // where each accessory is placed as its box opens (box 6: left where it is). The crown stands at
    // x -1.5: at -3 the grown box would put it on the accessories' bar, under its slots.
    private static readonly Vector3[] AccessorySetUp =
    {
        new(-1.51f, 0f, 0.23f), new(-0.37f, 0.46f, 0.25f), new(-1.5f, 0.53f, -0.29f),
        new(-0.52f, 0.29f, -0.11f), new(-0.25f, -1.14f, 0.18f), default,
    };
    // the slots of the accessories on "Side-Bar1": the centres of its six slot rings, evenly spaced 0.82
    // apart from the crown's at the top (y 1.63) to the glasses' at the bottom, so that the whole bar
    // lies below the advertising banner in the upper stage and in the line-up
    private static readonly Vector3[] AccessorySlot =
    {
        new(-0.02f, -0.01f, -0.39f), new(-0.04f, 0.81f, -0.39f), new(0.06f, 1.63f, -0.39f),
        new(0f, -1.65f, -0.39f), new(0f, -2.47f, -0.39f), new(0f, -0.83f, -0.39f),
    };
    private static readonly Vector3[] AccessorySlotScale =
    {
        new(0.3f), new(0.1f), new(0.2f), new(0.08f, 0.14f, 0.14f), new(0.06f), new(0.2f),
    };

    // The scissors' height over the boxes: low enough that the next button, which comes in over the
    // top right as the sixth box is brought forward, does not cover them and take their press.
    internal const float UpperScissorsY = 0.2f;

    private IEnumerator<Wait> BoxCut(int n)
    {
        int i = n - 1;
        var scisor = SceneObject.Named("scisor");
        scisor.Get<BoxCollider>().Enabled = false;
        SoundManager.instance!.PlaySingle(SoundManager.instance.cissor);
        scisor.Transform.MoveLocal(new Vector3(31f, UpperScissorsY, -3f), 1f);
        yield return Wait.Seconds(2f);

        // the lid flies off
        scisor.Transform.MoveLocal(new Vector3(50f, n == 6 ? UpperScissorsY + 0.21f : UpperScissorsY, -3.7f), 0.5f);
        FlyAwayDetached(SceneObject.Named(BoxLids[i]).Transform, new Vector3(0f, 30f, 0f), 2f);
        yield return Wait.Seconds(2f);

        // the body falls away, the box grows round its accessory
        FlyAwayDetached(SceneObject.Named(BoxBodies[i]).Transform, new Vector3(0f, -30f, 0f), 2f);
        var holder = SceneObject.Named(BoxHolders[i]).Transform;
        holder.ScaleTo(new Vector3(4f), 1f);
        SceneObject.Named("party (1)").Get<ParticleSystem>().Play();
        SceneObject.Named("ss1").Get<AudioSource>().Play();
        var accessory = SceneObject.Named(Accessories[i]).Transform;
        if (n != 6) accessory.MoveLocal(AccessorySetUp[i], 0.001f);
        yield return Wait.Seconds(2f);

        // one full turn (box 1 at once, the others half a second later)
        float delay = n == 1 ? 0f : 0.5f;
        (n == 6 ? holder : accessory).RotateLocalAdd(Spin, 2f).SetDelay(delay);
        yield return Wait.Seconds(3f);

        // to the side bar; the turntable turns again
        var rays = SceneObject.Named("Rays");
        rays.Transform.MoveLocal(RaysBack, 0.5f).SetDelay(n == 1 ? 0f : 3f);
        rays.Get<SpriteRenderer>().sortingOrder = 0;
        scisor.Get<BoxCollider>().Enabled = true;
        var rotater1 = SceneObject.Named("Rotater1");
        rotater1.Get<rotate_object>().Enabled = true;
        rotater1.Get<BoxCollider>().Enabled = true;
        rays.Transform.ScaleTo(Vector3.Zero, 0.1f);
        var bar1T = SceneObject.Named("Side-Bar1").Transform;
        if (n == 5) holder.SetParent(bar1T, true);
        accessory.SetParent(bar1T, true);
        accessory.MoveLocal(AccessorySlot[i], 1f);
        accessory.ScaleTo(AccessorySlotScale[i], 1f);
        chk = true;
        if (movnext == 12) movnext = 13;
    }
}

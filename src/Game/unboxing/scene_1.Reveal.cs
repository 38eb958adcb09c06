using System.Numerics;
using AlienBox.Engine;

namespace AlienBox.Game;

// Between the tap and the cut: the chosen pack or box comes out of its turntable to the front, on top of
// the scene with the light rays, and the scissors and the hand come in.
public partial class scene_1
{
    public IEnumerator<Wait> Object1() => PackOut(1);
    public IEnumerator<Wait> Object2() => PackOut(2);
    public IEnumerator<Wait> Object3() => PackOut(3);
    public IEnumerator<Wait> Object4() => PackOut(4);
    public IEnumerator<Wait> Object5() => PackOut(5);
    public IEnumerator<Wait> Object6() => PackOut(6);

    public IEnumerator<Wait> uper_object1() => BoxOut(1);
    public IEnumerator<Wait> uper_object2() => BoxOut(2);
    public IEnumerator<Wait> uper_object3() => BoxOut(3);
    public IEnumerator<Wait> uper_object4() => BoxOut(4);
    public IEnumerator<Wait> uper_object5() => BoxOut(5);
    public IEnumerator<Wait> uper_object6() => BoxOut(6);

    // where the hint hand that pointed at a caught pack or box goes once it is tapped
    private static readonly Vector3 CaughtHintAway = new(0f, 15f, -4f);
    // how far below the scissors' point the hand's fingertip rests: their picture hangs 0.2 below the
    // point and is 0.34 tall (half as much once they are shrunk for the boxes)
    private const float HandBelowScissors = 0.42f;
    private const float HandBelowUpperScissors = 0.21f;

    private IEnumerator<Wait> PackOut(int n)
    {
        // only the caught pack comes out: after a reveal outer stays set while the turntable turns on, and a
        // tap on another pack then would bring it to a front that is only in view at its own catch
        var pack = Pack(n);
        if (!outer || !IsCaught(pack.tap)) yield break;
        // the tap the hint and the light asked for has come
        DragPointer.SendHintAway("hand1", CaughtHintAway);
        parts[n - 1].Hide();
        SoundManager.instance!.PlaySingle(SoundManager.instance.packetout);
        outer = false;
        _packInHand = n;
        if (pack.countedLate)
        {
            // this pack keeps turning under the finger until its scissors come in; only its press goes now
            SceneObject.Named(Turntables.Lower).Get<MeshCollider>().Enabled = false;
        }
        else
        {
            count++;
            Turntables.SwitchLower(false);
        }
        // the turntable settles with the pack square in the catch
        SceneObject.Named(Turntables.Lower).Transform.RotateLocalTo(new Vector3(0f, pack.facing, 0f), 0.5f);
        SceneObject.Named(pack.body).Get<SpriteRenderer>().sortingOrder = pack.bodyOrder;
        SceneObject.Named(pack.top).Get<SpriteRenderer>().sortingOrder = 10;
        var rays = SceneObject.Named("Rays");
        rays.Get<SpriteRenderer>().sortingOrder = 10;
        rays.Transform.MoveLocal(new Vector3(32.01f, -1.18f, -3f), 0.5f);
        yield return Wait.Seconds(0.5f);

        var holder = SceneObject.Named(pack.holder).Transform;
        holder.MoveLocal(pack.front, 1f);
        holder.ScaleTo(pack.frontScale, 1f);
        yield return Wait.Seconds(0.5f);

        if (pack.countedLate)
        {
            count++;
            SceneObject.Named(Turntables.Lower).Get<rotate_object>().Enabled = false;
        }
        SceneObject.Named("scisor").Transform.MoveLocal(new Vector3(33.2f, pack.scissorsY, -3.7f), 0.5f);
        // the hand points up at the scissors: its fingertip just below their blades
        SceneObject.Named("hand").Transform.MoveLocal(new Vector3(33.2f, pack.scissorsY - HandBelowScissors, -4f), 1f);
        outer = true;
        movnext++;
        SceneObject.Named("party").Get<ParticleSystem>().Play();
        // the tap collider goes: the pack is out and takes no second tap
        Destroy(SceneObject.Named(pack.tap).GetOrNull<BoxCollider>());
    }

    // the pack whose highlight the part trigger has lit (a pack already open has no collider and no catch)
    private static bool IsCaught(string tapObject)
    {
        var holder = SceneObject.Find(tapObject);
        return holder != null && holder.Transform.ChildCount > 0 && holder.Transform.GetChild(0).Object.IsShown;
    }

    private IEnumerator<Wait> BoxOut(int n)
    {
        if (!uperchk) yield break;
        var box = Box(n);
        // the tap the hint and the light asked for has come; the box, taken out, is not caught again
        DragPointer.SendHintAway("hand1", CaughtHintAway);
        parts1[n - 1].Hide();
        SceneObject.Named(box.holder).Get<BoxCollider>().Enabled = false;
        outer = false;
        _boxInHand = n;
        SoundManager.instance!.PlaySingle(SoundManager.instance.packetout);
        var rays = SceneObject.Named("Rays");
        rays.Transform.ScaleTo(new Vector3(0.5f), 0.1f);
        Turntables.SwitchUpper(false);
        rays.Get<SpriteRenderer>().sortingOrder = 10;
        rays.Transform.MoveLocal(new Vector3(32.01f, 0f, -2.5f), 0.5f);
        SceneObject.Named(box.accessory).Transform.ScaleTo(box.accessoryScale, box.accessoryScaleTime);
        yield return Wait.Seconds(0.5f);

        var holder = SceneObject.Named(box.holder).Transform;
        holder.MoveLocal(box.front, 1f);
        holder.ScaleTo(new Vector3(0.8f), 1f);
        SceneObject.Named(box.body).Transform.ScaleTo(Vector3.One, 1f);
        var scisor = SceneObject.Named("scisor").Transform;
        scisor.MoveLocal(new Vector3(33.3f, box.scissorsY, -3.7f), 0.5f);
        scisor.ScaleTo(new Vector3(0.5f), 0.1f);
        // as in the lower stage, the hand points at the scissors until they are dragged
        SceneObject.Named("hand").Transform.MoveLocal(new Vector3(33.3f, box.scissorsY - HandBelowUpperScissors, -4f), 1f);
        movnext++;
        SceneObject.Named("party (1)").Get<ParticleSystem>().Play();
        SceneObject.Named("ss1").Get<AudioSource>().Play();
        // each box counts toward the next button at its first opening only
        ref bool fresh = ref BoxFlag(n);
        if (fresh)
        {
            fresh = false;
            seceneMove++;
        }
    }

    // box n's not-yet-counted flag: the scenes' own six flags a to f, one per box
    private ref bool BoxFlag(int n)
    {
        switch (n)
        {
            case 1: return ref a;
            case 2: return ref b;
            case 3: return ref c;
            case 4: return ref d;
            case 5: return ref e;
            default: return ref f;
        }
    }
}

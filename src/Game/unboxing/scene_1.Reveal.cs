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

    private static readonly int[] PackBodyOrder = { 9, 10, 10, 10, 10, 10 };
    private static readonly Vector3[] PackFront =
    {
        new(3.2f, -2.4f, -6f), new(-4.41f, -2.7f, -7.09f), new(-10.52f, -2.9f, 1.17f),
        new(1.2f, 1.5f, -3.43f), new(-0.2f, 1.5f, 3f), new(10.2f, -1.1f, -0.5f),
    };
    private static readonly Vector3[] PackFrontScale =
    {
        new(1.7f), new(1f), new(1f), new(1.1f), new(1f), new(1f),
    };
    private static readonly float[] ScissorsY = { -0.47f, -0.48f, -0.4f, -0.47f, -0.47f, -0.52f };
    // how far below the scissors' point the hand's fingertip rests: their picture hangs 0.2 below the
    // point and is 0.34 tall (half as much once they are shrunk for the boxes)
    private const float HandBelowScissors = 0.42f;
    private const float HandBelowUpperScissors = 0.21f;
    // the pack's tap collider, gone once the pack is open
    private static readonly string[] PackColliders = { "p1", "p2", "p3", "p4", "p5", "Part6" };

    private IEnumerator<Wait> PackOut(int n)
    {
        // only the caught pack comes out: after a reveal outer stays set while the turntable turns on, and a
        // tap on another pack then would bring it to a front that is only in view at its own catch
        int i = n - 1;
        if (!outer || !IsCaught(PackColliders[i])) yield break;
        SoundManager.instance!.PlaySingle(SoundManager.instance.packetout);
        outer = false;
        if (n != 6) count++;
        var rotater = SceneObject.Named("Rotater");
        if (n != 6) rotater.Get<rotate_object>().Enabled = false;
        rotater.Get<MeshCollider>().Enabled = false;
        SceneObject.Named(PackBodies[i]).Get<SpriteRenderer>().sortingOrder = PackBodyOrder[i];
        SceneObject.Named(PackTops[i]).Get<SpriteRenderer>().sortingOrder = 10;
        var rays = SceneObject.Named("Rays");
        rays.Get<SpriteRenderer>().sortingOrder = 10;
        rays.Transform.MoveLocal(new Vector3(32.01f, -1.18f, -3f), 0.5f);
        yield return Wait.Seconds(0.5f);

        var holder = SceneObject.Named(PackHolders[i]).Transform;
        holder.MoveLocal(PackFront[i], 1f);
        holder.ScaleTo(PackFrontScale[i], 1f);
        yield return Wait.Seconds(0.5f);

        // pack 6 is counted, and its turntable stopped, only now
        if (n == 6)
        {
            count++;
            rotater.Get<rotate_object>().Enabled = false;
        }
        SceneObject.Named("scisor").Transform.MoveLocal(new Vector3(33.2f, ScissorsY[i], -3.7f), 0.5f);
        // the hand points up at the scissors: its fingertip just below their blades
        SceneObject.Named("hand").Transform.MoveLocal(new Vector3(33.2f, ScissorsY[i] - HandBelowScissors, -4f), 1f);
        outer = true;
        movnext++;
        SceneObject.Named("party").Get<ParticleSystem>().Play();
        Destroy(SceneObject.Named(PackColliders[i]).GetOrNull<BoxCollider>());
    }

    // the pack whose highlight the part trigger has lit (a pack already open has no collider and no catch)
    private static bool IsCaught(string colliderObject)
    {
        var holder = SceneObject.Find(colliderObject);
        return holder != null && holder.Transform.ChildCount > 0 && holder.Transform.GetChild(0).Object.IsShown;
    }

    private static readonly Vector3[] AccessoryScale =
    {
        new(0.5f), new(0.2f), new(0.5f), new(0.15f, 0.2f, 0.2f), new(0.1f), new(0.4f, 0.4f, 0.5f),
    };
    private static readonly float[] AccessoryScaleTime = { 2f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f };
    private static readonly Vector3[] BoxFront =
    {
        new(5.5f, -2.8f, 8.03f), new(9.03f, -2.75f, -0.44f), new(4.77f, -2.71f, -9.62f),
        new(-5.17f, -2.72f, -7.55f), new(-9.57f, -2.86f, 1.04f), new(-2.72f, -2.51f, 7.52f),
    };

    private IEnumerator<Wait> BoxOut(int n)
    {
        if (!uperchk) yield break;
        int i = n - 1;
        outer = false;
        SoundManager.instance!.PlaySingle(SoundManager.instance.packetout);
        var rays = SceneObject.Named("Rays");
        rays.Transform.ScaleTo(new Vector3(0.5f), 0.1f);
        var rotater1 = SceneObject.Named("Rotater1");
        rotater1.Get<rotate_object>().Enabled = false;
        rotater1.Get<BoxCollider>().Enabled = false;
        rays.Get<SpriteRenderer>().sortingOrder = 10;
        rays.Transform.MoveLocal(new Vector3(32.01f, 0f, -2.5f), 0.5f);
        SceneObject.Named(Accessories[i]).Transform.ScaleTo(AccessoryScale[i], AccessoryScaleTime[i]);
        yield return Wait.Seconds(0.5f);

        var holder = SceneObject.Named(BoxHolders[i]).Transform;
        holder.MoveLocal(BoxFront[i], 1f);
        holder.ScaleTo(new Vector3(0.8f), 1f);
        SceneObject.Named(BoxBodies[i]).Transform.ScaleTo(Vector3.One, 1f);
        var scisor = SceneObject.Named("scisor").Transform;
        scisor.MoveLocal(new Vector3(33.3f, UpperScissorsY, -3.7f), 0.5f);
        scisor.ScaleTo(new Vector3(0.5f), 0.1f);
        // as in the lower stage, the hand points at the scissors until they are dragged
        SceneObject.Named("hand").Transform.MoveLocal(new Vector3(33.3f, UpperScissorsY - HandBelowUpperScissors, -4f), 1f);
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

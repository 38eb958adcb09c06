using AlienBox.Engine;

namespace AlienBox.Game;

/// <summary>
/// The catch in front of a turntable: a pack (lower stage) or a box (upper stage) turned into this
/// trigger lights up, the others go dark, and the turntable stops so that the child can tap it. The
/// turntable stops with the caught one right in front of the catch, however fast it came, and the small
/// hint hand points at it until it is tapped.
/// </summary>
public class ColiderScript : Behaviour
{
    private static readonly string[] PartLines = { "part=0", "part=1", "part=2", "part=3", "part=4", "part=5" };

    protected override void OnContactEnter(Collider other)
    {
        if (Controller().coliderchk)
        {
            var parts = Controller().parts;
            for (int i = 0; i < parts.Length; i++)
            {
                parts[i].Hide();
                Log.Write(i < PartLines.Length ? PartLines[i] : "part=" + i);
                // started once per highlight, six times in this one frame, each start restarting the last:
                // the child hears it once, and the scenes have always played it so
                SoundManager.instance!.PlaySingle(SoundManager.instance.packetActive);
            }
            other.Transform.GetChild(0).Object.Show();
            Controller().outer = true;
            Turntables.SwitchLower(false);
            Controller().chk = false;
            Log.Write(other.Object.Name);
            Present(SceneObject.Named(Turntables.Lower), other);
        }
        else if (Controller().upercolider)
        {
            HideAll(Controller().parts1);
            other.Transform.GetChild(0).Object.Show();
            // the upper stage's catch is silent and leaves outer alone: a box is cut without it
            Turntables.SwitchUpper(false);
            Controller().chk = false;
            Log.Write(other.Object.Name);
            Present(SceneObject.Named(Turntables.Upper), other);
        }
    }

    // The caught one comes to a stop right in front of the catch (the turntable turned back or on by what it
    // overshot in its last frame), and the hint hand points at what is to be tapped: a pack's tap relay, a
    // box's light (its first child, just shown).
    private void Present(SceneObject turntable, Collider caught)
    {
        var axis = turntable.Transform.Position;
        var from = caught.bounds.center - axis;
        var to = Transform.Position - axis;
        float turn = (MathF.Atan2(to.X, to.Z) - MathF.Atan2(from.X, from.Z)) * MathUtil.Rad2Deg;
        turntable.Transform.RotateAroundWorldAxis(System.Numerics.Vector3.UnitY, MathUtil.DeltaAngle(0f, turn));
        var tapped = Controller().coliderchk ? caught.Object : caught.Transform.GetChild(0).Object;
        HintHand.PointAt("hand1", tapped);
    }

    protected override void OnContactExit(Collider other)
    {
        if (Controller().coliderchk) HideAll(Controller().parts);
        else if (Controller().upercolider) HideAll(Controller().parts1);
    }

    private static void HideAll(SceneObject[] list)
    {
        for (int i = 0; i < list.Length; i++) list[i].Hide();
    }

    // the controller is looked up anew for each flag, as the scene may replace it
    private static scene_1 Controller() => SceneObject.Named("scene_1").Get<scene_1>();
}

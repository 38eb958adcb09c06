using AlienBox.Engine;

namespace AlienBox.Game;

/// <summary>
/// A developer's shortcut for scripts and tests (reached only by a script's <c>send</c>): ends the lower
/// stage as the sixth cut pack does, so that the line-up and the second locker can be played without
/// cutting the six packs. Each pack is emptied, its part goes into its slot on the side bar, and the turntable rests.
/// </summary>
public class LowerStageShortcut : Behaviour
{
    public void LowerStageDone()
    {
        var controller = Get<scene_1>();
        var bar = SceneObject.Named("Side-Bar").Transform;
        for (int i = 0; i < scene_1.BodyParts.Length; i++)
        {
            SceneObject.Named(scene_1.PackBodies[i]).Hide();
            SceneObject.Named(scene_1.PackTops[i]).Hide();
            var part = SceneObject.Named(scene_1.BodyParts[i]).Transform;
            // in its slot on the bar at its slot's size, where the cut of its pack would have flown it
            part.SetParent(bar, true);
            part.LocalPosition = scene_1.PartSlot[i];
            part.LocalScale = scene_1.PartSlotScale[i];
        }
        var rotater = SceneObject.Named("Rotater");
        rotater.Get<rotate_object>().Enabled = false;
        rotater.Get<MeshCollider>().Enabled = false;
        controller.chk = false;
        controller.count = 7;
        controller.upercolider = true;
        controller.outer = false;
        controller.coliderchk = false;
        Log.Write("lower stage done (shortcut)");
    }
}

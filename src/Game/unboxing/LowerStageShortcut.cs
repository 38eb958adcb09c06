using AlienBox.Engine;

namespace AlienBox.Game;

/// <summary>
/// A developer's shortcut for scripts and tests (reached only by a script's <c>send</c>): ends the lower
/// stage as the sixth cut pack does, so that the line-up and the second locker can be played without
/// cutting the six packs. Each pack is emptied, its part goes onto the side bar, and the turntable rests.
/// </summary>
public class LowerStageShortcut : Behaviour
{
    public void LowerStageDone()
    {
        var controller = GetComponent<scene_1>()!;
        var bar = GameObject.Find("Side-Bar")!.transform;
        for (int i = 0; i < scene_1.BodyParts.Length; i++)
        {
            GameObject.Find(scene_1.PackBodies[i])!.SetActive(false);
            GameObject.Find(scene_1.PackTops[i])!.SetActive(false);
            var part = GameObject.Find(scene_1.BodyParts[i])!.transform;
            part.SetParent(bar, true);
            part.localScale = new System.Numerics.Vector3(0.3f);
        }
        var rotater = GameObject.Find("Rotater")!;
        rotater.GetComponent<rotate_object>()!.enabled = false;
        rotater.GetComponent<MeshCollider>()!.enabled = false;
        controller.chk = false;
        controller.count = 7;
        controller.upercolider = true;
        controller.outer = false;
        controller.coliderchk = false;
        Debug.Log("lower stage done (shortcut)");
    }
}

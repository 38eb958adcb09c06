using AlienBox.Engine;

namespace AlienBox.Game;

/// <summary>
/// The catch in front of a turntable: a pack (lower stage) or a box (upper stage) turned into this
/// trigger lights up, the others go dark, and the turntable stops so that the child can tap it.
/// </summary>
public class ColiderScript : Behaviour
{
    private static readonly string[] PartLines = { "part=0", "part=1", "part=2", "part=3", "part=4", "part=5" };

    protected override void OnTriggerEnter(Collider other)
    {
        if (Controller().coliderchk)
        {
            var parts = Controller().parts;
            for (int i = 0; i < parts.Length; i++)
            {
                parts[i].SetActive(false);
                Debug.Log(i < PartLines.Length ? PartLines[i] : "part=" + i);
                SoundManager.instance!.PlaySingle(SoundManager.instance.packetActive);
            }
            other.transform.GetChild(0).gameObject.SetActive(true);
            Controller().outer = true;
            var rotater = GameObject.Find("Rotater")!;
            rotater.GetComponent<MeshCollider>()!.enabled = false;
            rotater.GetComponent<rotate_object>()!.enabled = false;
            Controller().chk = false;
            Debug.Log(other.gameObject.name);
        }
        else if (Controller().upercolider)
        {
            HideAll(Controller().parts1);
            other.transform.GetChild(0).gameObject.SetActive(true);
            var rotater1 = GameObject.Find("Rotater1")!;
            rotater1.GetComponent<BoxCollider>()!.enabled = false;
            rotater1.GetComponent<rotate_object>()!.enabled = false;
            Controller().chk = false;
            Debug.Log(other.gameObject.name);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (Controller().coliderchk) HideAll(Controller().parts);
        else if (Controller().upercolider) HideAll(Controller().parts1);
    }

    private static void HideAll(GameObject[] list)
    {
        for (int i = 0; i < list.Length; i++) list[i].SetActive(false);
    }

    // the controller is looked up anew for each flag, as the scene may replace it
    private static scene_1 Controller() => GameObject.Find("scene_1")!.GetComponent<scene_1>()!;
}

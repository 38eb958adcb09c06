using System.Numerics;
using AlienBox.Engine;

namespace AlienBox.Game;

/// <summary>
/// Turn-by-drag: while a press that began on this object's collider moves, the hint hands go away and,
/// when the unboxing allows it, the object turns about the world's up axis with the pointer.
/// </summary>
public class rotate_object : Behaviour
{
    public bool isRotating;
    public float rotate_speed = 3f;

    protected override void OnMouseDrag()
    {
        SendAway("hand");
        SendAway("hand1");
        var controller = GameObject.Find("scene_1")!.GetComponent<scene_1>()!;
        if (!controller.chk) return;
        float h = Input.GetAxis("Mouse X");
        // a pointer moving right turns the object clockwise seen from above
        transform.RotateAroundWorldAxis(Vector3.UnitY, -(h * rotate_speed));
    }

    private static void SendAway(string handName)
    {
        var hand = GameObject.Find(handName)!.transform;
        Tween.PauseAll(hand);
        hand.MoveLocal(new Vector3(0f, 15f, -4f), 1f);
    }
}

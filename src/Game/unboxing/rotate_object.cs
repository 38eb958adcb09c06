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

    private static readonly Vector3 HandAway = new(0f, 15f, -4f);

    protected override void OnDrag()
    {
        DragPointer.SendHintAway("hand", HandAway);
        DragPointer.SendHintAway("hand1", HandAway);
        var controller = SceneObject.Named("scene_1").Get<scene_1>();
        if (!controller.chk) return;
        float h = Input.Axis("Mouse X");
        // a pointer moving right turns the object clockwise seen from above
        Transform.RotateAroundWorldAxis(Vector3.UnitY, -(h * rotate_speed));
    }
}

using System.Numerics;
using AlienBox.Engine;

namespace AlienBox.Game;

/// <summary>
/// Turn-by-drag: while a press that began on this object's collider moves, the hint hands go away and,
/// when the unboxing allows it, the object turns about the world's up axis with the pointer. Let go, the
/// surprise box tells the controller, which eases it into a locker's window it was let go near.
/// </summary>
public class rotate_object : Behaviour
{
    public bool isRotating;
    public float rotate_speed = 3f;
    /// <summary>
    /// The most it turns in one frame, in degrees (0: no limit). A turntable turned faster catches up over
    /// the next frames instead, so that no pack swings past the catch between two frames.
    /// </summary>
    public float maxStep;

    private static readonly Vector3 HandAway = new(0f, 15f, -4f);

    // the turn the pointer asked for that a limited step has not yet made
    private float _owed;

    protected override void OnDrag()
    {
        DragPointer.SendHintAway("hand", HandAway);
        DragPointer.SendHintAway("hand1", HandAway);
        var controller = SceneObject.Named("scene_1").Get<scene_1>();
        if (!controller.chk) { _owed = 0f; return; }
        float h = Input.Axis("Mouse X");
        // a pointer moving right turns the object clockwise seen from above
        float turn = -(h * rotate_speed);
        if (maxStep <= 0f) Transform.RotateAroundWorldAxis(Vector3.UnitY, turn);
        else _owed += turn;
    }

    protected override void OnFrame()
    {
        if (_owed == 0f) return;
        if (!SceneObject.Named("scene_1").Get<scene_1>().chk) { _owed = 0f; return; }
        float step = Math.Clamp(_owed, -maxStep, maxStep);
        _owed -= step;
        Transform.RotateAroundWorldAxis(Vector3.UnitY, step);
    }

    // a turntable stopped (a catch, a pack taken out) owes nothing when it turns again
    protected override void OnDisabled() => _owed = 0f;

    protected override void OnRelease()
    {
        var controller = SceneObject.Named("scene_1").Get<scene_1>();
        if (controller.chk) controller.TurnLetGo(Object);
    }
}

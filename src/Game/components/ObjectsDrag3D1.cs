using System.Numerics;
using AlienBox.Engine;

namespace AlienBox.Game;

/// <summary>
/// The pick half of a pick-and-drag: at each press it picks the object under the pointer and, when that
/// object bears this object's name, logs its position and takes its screen point and offset; the
/// release ends the hold. It moves nothing.
/// </summary>
public class ObjectsDrag3D1 : Behaviour
{
    internal bool isMouseDrag;
    public SceneObject? target;
    public Vector3 screenPosition;
    public Vector3 offset;

    protected override void OnFrame()
    {
        if (Input.WasPressed(0))
        {
            target = ReturnClickedObject1(out _);
            if (DragPointer.BeginDrag(Object, target, ref screenPosition, ref offset)) isMouseDrag = true;
        }
        if (Input.WasReleased(0)) isMouseDrag = false;
    }

    /// <summary>The object under the pointer, as the engine's pointer pick finds it; null when the press lands on nothing.</summary>
    public SceneObject? ReturnClickedObject1(out RayHit hit) =>
        Physics.PickAt(new Vector2(Input.PointerPosition.X, Input.PointerPosition.Y), out hit) ? hit.collider.Object : null;
}

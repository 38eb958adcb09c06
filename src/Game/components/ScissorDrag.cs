using System.Numerics;
using AlienBox.Engine;

namespace AlienBox.Game;

/// <summary>
/// Drags its object with the point where the finger took it staying under the finger (at z -3.7, the
/// depth of the scissors' track), and puts it back where it was picked up on release. Dragged left past
/// the cut line, the scissors "scisor" start the unboxing's cutting routine, once per press; they stay
/// under the finger through the cut's first step, and then (or when the finger lets go) the routine
/// has them, so the release leaves them to it.
/// </summary>
public class ScissorDrag : Behaviour
{
    public Vector3 screenPoint;
    public Vector3 offset;
    public event Action? ActionDownEvent;
    public event Action? ActionMoveEvent;
    public event Action? ActionUpEvent;
    public Vector3 old_pos;

    private const float TrackZ = -3.7f;
    private const float CutLineX = 33f;

    // this press has started a cut, and when: one cut per press, and then the scissors belong to the routine
    private bool _cutStarted;
    private float _cutAt;

    protected override void OnPress()
    {
        _cutStarted = false;
        offset = DragPointer.Grab(DragPointer.ViewOf(Object), Transform.Position, out screenPoint);
        Cursor.Visible = true;
        ActionDownEvent?.Invoke();
        old_pos = Transform.Position;
        Log.Write("Drag Working");
    }

    protected override void OnDrag()
    {
        if (!_cutStarted || Clock.Now - _cutAt < BlankDrag3D.CutHoldSeconds)
        {
            var p = DragPointer.PointerAt(DragPointer.ViewOf(Object), screenPoint.Z) + offset;
            if (_cutStarted) Tween.KillAll(Transform);
            Transform.Position = new Vector3(p.X, p.Y, TrackZ);
            if (!_cutStarted && Object.Name == "scisor" && Transform.Position.X < CutLineX)
            {
                SceneObject.Named("scene_1").Get<scene_1>().StartRoutine("scisor_button");
                _cutStarted = true;
                _cutAt = Clock.Now;
            }
        }
        ActionMoveEvent?.Invoke();
    }

    protected override void OnRelease()
    {
        Cursor.Visible = true;
        ActionUpEvent?.Invoke();
        if (!_cutStarted) Transform.Position = old_pos;
    }
}

using System.Numerics;
using AlienBox.Engine;

namespace AlienBox.Game;

/// <summary>
/// Drags its object along the world x axis on a fixed track (y 0.79, z -3.7) and puts it back where it
/// was picked up on release. Dragged left past the cut line, the scissors "scisor" start the unboxing's
/// cutting routine; from then on the routine moves them, so the drag lets go of them for the rest of
/// that press and the release leaves them to it.
/// </summary>
public class ScissorDrag : Behaviour
{
    public Vector3 screenPoint;
    public Vector3 offset;
    public event Action? ActionDownEvent;
    public event Action? ActionMoveEvent;
    public event Action? ActionUpEvent;
    public Vector3 old_pos;

    private const float TrackY = 0.79f;
    private const float TrackZ = -3.7f;
    private const float CutLineX = 33f;

    // this press has started a cut: one cut per press, and the scissors belong to the routine
    private bool _cutStarted;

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
        if (!_cutStarted)
        {
            float x = (DragPointer.PointerAt(DragPointer.ViewOf(Object), screenPoint.Z) + offset).X;
            Transform.Position = new Vector3(x, TrackY, TrackZ);
            if (Object.Name == "scisor" && Transform.Position.X < CutLineX)
            {
                SceneObject.Named("scene_1").Get<scene_1>().StartRoutine("scisor_button");
                _cutStarted = true;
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

using System.Globalization;
using System.Numerics;
using AlienBox.Engine;

namespace AlienBox.Game;

/// <summary>
/// Picks the object under the pointer at each press and, when it bears this object's name, drags it while
/// an unboxing stage is in play: the point where the finger took it stays under the finger (at z -3.7,
/// the depth it was taken at), however the finger moves. Dragged left past the stage's cut line (x 33
/// for a pack, 32.5 for a box), the scissors "scisor" start the cutting routine once per press; they stay
/// under the finger through the cut's first step, and once that is over (or the finger lets go) the
/// routine takes them. Let go without a cut, they go back where they were taken.
/// </summary>
public class BlankDrag3D : Behaviour
{
    public bool isMouseDrag;
    public SceneObject? target;
    public Vector3 screenPosition;
    public Vector3 offset;

    private const float TrackZ = -3.7f;
    private const float LowerCutX = 33f;
    private const float UpperCutX = 32.5f;
    /// <summary>How long the cut's first step leaves the scissors in the cut before it sends them away (scisor_button waits 2 s).</summary>
    public const float CutHoldSeconds = 2f;
    private static readonly Vector3 HandAway = new(0f, 15f, -4f);

    // where the press took the target, whether this press has started a cut, and when
    private Vector3 _takenAt;
    private bool _cutStarted;
    private float _cutAt;

    protected override void OnFrame()
    {
        if (Input.WasPressed(0))
        {
            target = ReturnClickedObject(out _);
            if (DragPointer.BeginDrag(Object, target, ref screenPosition, ref offset))
            {
                isMouseDrag = true;
                _takenAt = target!.Transform.Position;
                _cutStarted = false;
            }
        }
        if (Input.WasReleased(0))
        {
            // a drag that cut nothing puts the target back, ready to be taken again
            if (isMouseDrag && !_cutStarted && target != null && target.IsAlive && Moving()) target.Transform.Position = _takenAt;
            isMouseDrag = false;
            return;
        }
        if (!isMouseDrag) return;
        if (_cutStarted && Clock.Now - _cutAt >= CutHoldSeconds)
        {
            // the cut goes on without the finger: the routine moves the scissors from now on
            isMouseDrag = false;
            return;
        }

        bool targetAlive = target != null && target.IsAlive;
        if (targetAlive && Moving())
        {
            var view = DragPointer.ViewOf(target!);
            var p = DragPointer.PointerAt(view, screenPosition.Z) + offset;
            // the cut's own sweep would pull the scissors away from the finger while it holds them
            if (_cutStarted) Tween.KillAll(target!.Transform);
            target!.Transform.Position = new Vector3(p.X, p.Y, TrackZ);
        }

        SceneObject.Named("hand").Transform.MoveLocal(HandAway, 1f);

        if (Object.Name != "scisor" || _cutStarted) return;
        var scene = Controller();
        float at = Transform.Position.X;
        if (scene.coliderchk)
        {
            if (at < LowerCutX) StartCut(scene, logProgress: true);
        }
        else if (scene.upercolider && at < UpperCutX) StartCut(scene, logProgress: false);
    }

    /// <summary>The object under the pointer, as the engine's pointer pick finds it; null when the press lands on nothing.</summary>
    public SceneObject? ReturnClickedObject(out RayHit hit) =>
        Physics.PickAt(new Vector2(Input.PointerPosition.X, Input.PointerPosition.Y), out hit) ? hit.collider.Object : null;

    // the target moves only while a stage of the unboxing is in play
    private static bool Moving()
    {
        var stage = Controller();
        return stage.coliderchk || stage.upercolider;
    }

    // The cut begins, once for this press.
    private void StartCut(scene_1 scene, bool logProgress)
    {
        scene.StartRoutine("scisor_button");
        if (logProgress) Log.Write(scene.movnext.ToString(CultureInfo.InvariantCulture));
        _cutStarted = true;
        _cutAt = Clock.Now;
    }

    private static scene_1 Controller() => SceneObject.Named("scene_1").Get<scene_1>();
}

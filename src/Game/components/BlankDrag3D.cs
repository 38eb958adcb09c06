using System.Globalization;
using System.Numerics;
using AlienBox.Engine;

namespace AlienBox.Game;

/// <summary>
/// Picks the object under the pointer at each press and, when it bears this object's name, drags it
/// along the world x axis at the height of the unboxing stage in play: y -0.47 for the lower packs,
/// 0.2 for the upper boxes (below the next button that comes in with the sixth box), z -3.7 in both. Dragged left past the stage's cut line (x 33 for a pack,
/// 32.5 for a box), the scissors "scisor" start the cutting routine once and let go: the routine moves
/// them from then on, and a new press is needed to drag them again. Let go without a cut, they go back where
/// they were taken.
/// </summary>
public class BlankDrag3D : Behaviour
{
    public bool isMouseDrag;
    public SceneObject? target;
    public Vector3 screenPosition;
    public Vector3 offset;

    private const float LowerStageY = -0.47f;
    private const float UpperStageY = 0.2f;
    private const float TrackZ = -3.7f;
    private const float LowerCutX = 33f;
    private const float UpperCutX = 32.5f;
    private static readonly Vector3 HandAway = new(0f, 15f, -4f);

    private readonly List<Camera> _cameras = new(4);
    // where the press took the target
    private Vector3 _takenAt;

    protected override void OnFrame()
    {
        if (Input.WasPressed(0))
        {
            target = ReturnClickedObject(out _);
            if (DragPointer.BeginDrag(Object, target, ref screenPosition, ref offset))
            {
                isMouseDrag = true;
                _takenAt = target!.Transform.Position;
            }
        }
        if (Input.WasReleased(0))
        {
            // a drag that cut nothing (a cut ends the drag) puts the target back, ready to be taken again:
            // dragged the wrong way, the scissors would lie off the screen for good
            if (isMouseDrag && target != null && target.IsAlive && Moving()) target.Transform.Position = _takenAt;
            isMouseDrag = false;
            return;
        }
        if (!isMouseDrag) return;

        bool targetAlive = target != null && target.IsAlive;
        var view = DragPointer.ViewOf(targetAlive ? target! : Object);
        float x = (DragPointer.PointerAt(view, screenPosition.Z) + offset).X;

        // the height follows the stage; between stages the target stays put
        if (targetAlive)
        {
            var stage = Controller();
            if (stage.coliderchk) target!.Transform.Position = new Vector3(x, LowerStageY, TrackZ);
            else if (stage.upercolider) target!.Transform.Position = new Vector3(x, UpperStageY, TrackZ);
        }

        SceneObject.Named("hand").Transform.MoveLocal(HandAway, 1f);

        if (Object.Name != "scisor") return;
        var scene = Controller();
        float at = Transform.Position.X;
        if (scene.coliderchk)
        {
            if (at < LowerCutX) StartCut(scene, logProgress: true);
        }
        else if (scene.upercolider && at < UpperCutX) StartCut(scene, logProgress: false);
    }

    /// <summary>The object under the pointer, through the camera that shows it; null when the ray hits nothing.</summary>
    public SceneObject? ReturnClickedObject(out RayHit hit) => DragPointer.Pick(_cameras, out hit);

    // The cut begins: the drag ends here, so that it starts once and leaves the scissors to the routine.
    private void StartCut(scene_1 scene, bool logProgress)
    {
        scene.StartRoutine("scisor_button");
        if (logProgress) Log.Write(scene.movnext.ToString(CultureInfo.InvariantCulture));
        isMouseDrag = false;
    }

    // the target moves only while a stage of the unboxing is in play
    private static bool Moving()
    {
        var stage = Controller();
        return stage.coliderchk || stage.upercolider;
    }

    private static scene_1 Controller() => SceneObject.Named("scene_1").Get<scene_1>();
}

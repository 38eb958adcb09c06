using System.Numerics;
using AlienBox.Engine;

namespace AlienBox.Game;

/// <summary>
/// A dial of the two-dial lock, turned by circling the pointer around its centre on screen: the angle the
/// finger sweeps about the dial's centre is the angle the dial turns, the same way round. The dial is
/// always set as a turn about the world forward axis; while it is held, the marker's
/// <see cref="LockTrigger"/> knows which dial moves. Once a dial has been turned a quarter round,
/// <see cref="hint"/> (the hand circling the first dial) has done its work and goes.
/// </summary>
public class RotateWithMouseX : Behaviour
{
    /// <summary>The pointer's angle about the dial's centre minus the dial's own angle, at the press (degrees).</summary>
    public float baseAngle;
    /// <summary>The dial's angle about the forward axis at the end of the last drag (degrees, 0 to 360).</summary>
    public float error;
    public SceneObject? node;
    public SceneObject? hint;

    private const float Deg = 57.29578f;
    private const float HintDoneDegrees = 90f;

    // how far this press has turned the dial, either way round, and its angle in the last frame
    private float _turned, _lastAngle;

    protected override void OnPress()
    {
        var trigger = node!.Get<LockTrigger>();
        if (Object.Name == "Big_Dial") trigger.isBigDialMoving = true;
        if (Object.Name == "Small_Dial") trigger.isSmallDialMoving = true;
        // the dial stays as it was left: its angle is the one it had at the end of the last drag
        Transform.Rotation = AboutForward(error);
        var v = PointerFromCentre();
        var r = Transform.Right;
        baseAngle = MathF.Atan2(v.Y, v.X) * Deg - MathF.Atan2(r.Y, r.X) * Deg;
        _turned = 0f;
        _lastAngle = error;
    }

    protected override void OnDrag()
    {
        var v = PointerFromCentre();
        float angle = MathF.Atan2(v.Y, v.X) * Deg - baseAngle;
        Transform.Rotation = AboutForward(angle);
        _turned += MathF.Abs(MathUtil.DeltaAngle(_lastAngle, angle));
        _lastAngle = angle;
        if (hint != null && _turned >= HintDoneDegrees) hint.Hide();
        var sounds = SoundManager.instance!;
        sounds.PlaySingle(sounds.RotateObject);
    }

    protected override void OnRelease()
    {
        float z = Transform.Angles.Z;
        Log.Write(z.ToString(System.Globalization.CultureInfo.InvariantCulture));
        error = z;
        var trigger = node!.Get<LockTrigger>();
        trigger.isBigDialMoving = false;
        trigger.isSmallDialMoving = false;
    }

    // The pointer's offset from the dial's centre on screen, through the camera that draws the dial.
    private Vector2 PointerFromCentre()
    {
        var centre = DragPointer.ViewOf(Object).WorldToScreenPoint(Transform.Position);
        var m = Input.PointerPosition;
        return new Vector2(m.X - centre.X, m.Y - centre.Y);
    }

    private static Quaternion AboutForward(float degrees) => MathUtil.Euler(0f, 0f, degrees);
}

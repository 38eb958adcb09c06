using System.Numerics;
using AlienBox.Engine;

namespace AlienBox.Game;

/// <summary>
/// A dial of the two-dial lock, turned by circling the pointer around its centre on screen. The dial
/// is always set as a turn about the world forward axis; while it is held, the marker's
/// <see cref="LockTrigger"/> knows which dial moves.
/// </summary>
public class RotateWithMouseX : Behaviour
{
    public float baseAngle;
    public float error;
    public SceneObject? node;

    private const float Deg = 57.29578f;

    protected override void OnPress()
    {
        var trigger = node!.Get<LockTrigger>();
        if (Object.Name == "Big_Dial") trigger.isBigDialMoving = true;
        if (Object.Name == "Small_Dial") trigger.isSmallDialMoving = true;
        Transform.Rotation = AboutForward(-error);
        var v = PointerFromCentre();
        var r = Transform.Right;
        baseAngle = MathF.Atan2(v.Y, v.X) * Deg + MathF.Atan2(r.Y, r.X) * -Deg;
    }

    protected override void OnDrag()
    {
        var v = PointerFromCentre();
        Transform.Rotation = AboutForward(-(MathF.Atan2(v.Y, v.X) * Deg - baseAngle));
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

    // The pointer's offset from the dial's centre on screen, through the main camera.
    private Vector2 PointerFromCentre()
    {
        var centre = Cameras.Main!.WorldToScreenPoint(Transform.Position);
        var m = Input.PointerPosition;
        return new Vector2(m.X - centre.X, m.Y - centre.Y);
    }

    private static Quaternion AboutForward(float degrees) => MathUtil.Euler(0f, 0f, degrees);
}

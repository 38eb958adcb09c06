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
    public GameObject? node;

    private const float Deg = 57.29578f;

    protected override void OnMouseDown()
    {
        var trigger = node!.GetComponent<LockTrigger>()!;
        if (gameObject.name == "Big_Dial") trigger.isBigDialMoving = true;
        if (gameObject.name == "Small_Dial") trigger.isSmallDialMoving = true;
        transform.rotation = AboutForward(-error);
        var v = PointerFromCentre();
        var r = transform.right;
        baseAngle = MathF.Atan2(v.Y, v.X) * Deg + MathF.Atan2(r.Y, r.X) * -Deg;
    }

    protected override void OnMouseDrag()
    {
        var v = PointerFromCentre();
        transform.rotation = AboutForward(-(MathF.Atan2(v.Y, v.X) * Deg - baseAngle));
        var sounds = SoundManager.instance!;
        sounds.PlaySingle(sounds.RotateObject);
    }

    protected override void OnMouseUp()
    {
        float z = transform.eulerAngles.Z;
        Debug.Log(z.ToString(System.Globalization.CultureInfo.InvariantCulture));
        error = z;
        var trigger = node!.GetComponent<LockTrigger>()!;
        trigger.isBigDialMoving = false;
        trigger.isSmallDialMoving = false;
    }

    // The pointer's offset from the dial's centre on screen, through the main camera.
    private Vector2 PointerFromCentre()
    {
        var centre = Camera.main!.WorldToScreenPoint(transform.position);
        var m = Input.mousePosition;
        return new Vector2(m.X - centre.X, m.Y - centre.Y);
    }

    private static Quaternion AboutForward(float degrees) => MathUtil.Euler(0f, 0f, degrees);
}

using System.Numerics;
using AlienBox.Engine;

namespace AlienBox.Game;

// The tray beside the doll: a part let go where a child cannot see or reach it flies back to its place
// on the tray, and a part picked out of its turn wobbles with a soft "not yet".
public partial class Assemble
{
    /// <summary>The five parts, in the order they go on the doll.</summary>
    private static readonly string[] TrayParts = { "Body", "Legs", "head", "Arms", "Ear_1" };

    /// <summary>How long a part takes to fly back to the tray, and one swing of a wobble.</summary>
    private const float BackToTrayTime = 0.5f, WobbleSwingTime = 0.06f;

    /// <summary>The swings of a wobble, in degrees about the part's forward axis, the last one upright again.</summary>
    private static readonly float[] WobbleAngles = { 10f, -10f, 7f, -7f, 3f, 0f };

    // each part as the scene starts (one not found then is not watched), its place on the tray, its
    // flight back there and whether it is wobbling
    private readonly Transform?[] _trayPart = new Transform?[5];
    private readonly Vector3[] _trayPlace = new Vector3[5];
    private readonly TweenHandle[] _flightBack = new TweenHandle[5];
    private readonly bool[] _wobbling = new bool[5];

    private void RememberTray()
    {
        for (int i = 0; i < TrayParts.Length; i++)
        {
            var t = SceneObject.Named(TrayParts[i]).Transform;
            _trayPart[i] = t;
            _trayPlace[i] = t.LocalPosition;
        }
    }

    /// <summary>Once a frame: the parts still to be put on the doll, and a press on one out of its turn.</summary>
    private void WatchTray()
    {
        var cam = Cameras.Main;
        if (cam == null) return;
        var held = World.Current.Pointer.PressedObject;
        bool pressedNow = Input.WasPressed(0);
        for (int i = 0; i < _trayPart.Length; i++)
        {
            var t = _trayPart[i];
            if (t == null || !t.Object.IsShownInScene) continue;
            // a part on the doll has given up its drag; it stays where its routine put it
            if (t.Object.GetOrNull<Drag>() == null) continue;
            var col = t.Object.GetOrNull<BoxCollider>();
            if (col == null) continue;
            if (held == t.Object)
            {
                // in the child's hand: a flight back gives way to the finger
                _flightBack[i].Kill();
                continue;
            }
            if (!col.Enabled)
            {
                // not its turn yet: the press passes through its collider, so the tray answers instead
                if (pressedNow && !_wobbling[i] && PressedOn(cam, col)) NotYet(i);
                continue;
            }
            if (_flightBack[i].IsActive) continue;
            if (!InReach(cam, col)) _flightBack[i] = t.MoveLocal(_trayPlace[i], BackToTrayTime);
        }
    }

    /// <summary>
    /// Whether a child can see the part and press it again where it lies: the middle of its collider on
    /// the screen, not under the advertising banner, and not behind anything else that takes presses.
    /// </summary>
    private static bool InReach(Camera cam, Collider col)
    {
        var s = cam.WorldToScreenPoint(col.bounds.center);
        var p = new Vector2(s.X, s.Y);
        if (!(s.Z > 0f && p.X >= 0f && p.Y >= 0f && p.X <= cam.pixelWidth && p.Y <= cam.pixelHeight)) return false;
        if (World.Current.Ads.UnderBanner(p)) return false;
        return Physics.CastRay(cam.RayThrough(p), out var hit) && hit.collider == col;
    }

    /// <summary>Whether this frame's press lands on the switched-off collider, with nothing that takes presses in front of it.</summary>
    private static bool PressedOn(Camera cam, Collider col)
    {
        var m = Input.PointerPosition;
        var ray = cam.RayThrough(new Vector2(m.X, m.Y));
        if (!col.CastRay(ray, out var hit, float.PositiveInfinity)) return false;
        return !Physics.CastRay(ray, out _, hit.distance - 0.01f);
    }

    /// <summary>A part out of its turn: it wobbles on the tray and says "not yet".</summary>
    private void NotYet(int i)
    {
        SceneObject.Named("notyet").Get<AudioSource>().Play();
        StartRoutine(Wobble(i));
    }

    private IEnumerator<Wait> Wobble(int i)
    {
        _wobbling[i] = true;
        try
        {
            var t = _trayPart[i]!;
            for (int n = 0; n < WobbleAngles.Length; n++)
            {
                t.RotateLocalTo(new Vector3(0f, 0f, WobbleAngles[n]), WobbleSwingTime);
                yield return Wait.Seconds(WobbleSwingTime);
            }
        }
        finally { _wobbling[i] = false; }
    }
}

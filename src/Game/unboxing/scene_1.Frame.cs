using System.Numerics;
using AlienBox.Engine;

namespace AlienBox.Game;

// The frame driver: the turn watchers, the zooms of the 2D camera, the camera fly-in, the line-up of the
// collected parts and the next button, in this order every frame.
public partial class scene_1
{
    protected override void OnFrame()
    {
        // both watchers read the box's turn as it stands at the start of the frame, and what it turned
        // through since the last frame
        float yaw = BoxYaw();
        float from = float.IsNaN(_lastYaw) ? yaw : _lastYaw;
        FirstTurnWatcher(from, yaw);
        SecondTurnWatcher(from, yaw);
        _lastYaw = BoxYaw();
        ZoomIn();
        CameraFlyIn();
        SecondZoomIn();
        LineUp();
        NextComesIn();
    }

    // The two lockers' windows of the box's turn (open intervals of its yaw): the first faces the camera
    // at 181, the second at 27.5. A turn of any speed that crosses a window while it is armed opens its
    // locker, and the box settles at the window's middle; a box let go near an armed window eases in.
    private const float FirstLo = 180f, FirstHi = 182f, SecondLo = 25f, SecondHi = 30f;
    /// <summary>How near an armed window, in degrees, a box let go still eases into it.</summary>
    public const float EaseInReach = 20f;
    private const float EaseInSeconds = 0.3f;

    // the box's yaw when the watchers last looked, and the ease into a window after a let-go
    private float _lastYaw = float.NaN;
    private TweenHandle _easeIn;

    private static float BoxYaw() => SceneObject.Named("Surprise Box").Transform.Angles.Y;

    private FlatCamera TkZoom() => flatcam!.Get<FlatCamera>();

    /// <summary>
    /// Whether a turn from yaw <paramref name="from"/> to <paramref name="to"/> (the shorter way round, as
    /// one frame turns it) meets the open window (lo, hi): crosses it, or ends or rests inside it.
    /// </summary>
    public static bool TurnMeets(float from, float to, float lo, float hi)
    {
        float turned = MathUtil.DeltaAngle(from, to);
        float half = (hi - lo) / 2f;
        float middle = MathUtil.DeltaAngle(from, lo + half);
        return Math.Max(0f, turned) > middle - half && Math.Min(0f, turned) < middle + half;
    }

    // The box has been turned round to its back: the 2D camera takes over and zooms in on the first locker.
    private void FirstTurnWatcher(float from, float yaw)
    {
        if (!(lockchk && TurnMeets(from, yaw, FirstLo, FirstHi))) return;
        lockchk = false;
        SettleBox(FirstLo, FirstHi);
        ToFlatCamera();
    }

    // After the line-up the box is turned to its front again: on to the second locker.
    private void SecondTurnWatcher(float from, float yaw)
    {
        if (!(count == CountStage.LinedUp && TurnMeets(from, yaw, SecondLo, SecondHi))) return;
        SettleBox(SecondLo, SecondHi);
        ToFlatCamera();
        StartRoutine(Move1());
        count = CountStage.SecondLocker;
        a = true; b = true; c = true; d = true; e = true; f = true;
    }

    // The box stops at the middle of the window it reached.
    private void SettleBox(float lo, float hi)
    {
        _easeIn.Kill();
        var box = SceneObject.Named("Surprise Box").Transform;
        var angles = box.Angles;
        box.Angles = new Vector3(angles.X, (lo + hi) / 2f, angles.Z);
    }

    /// <summary>
    /// A turnable object has been let go (from <see cref="rotate_object"/>): the surprise box let go within
    /// <see cref="EaseInReach"/> degrees of an armed window eases into it, and the watcher then opens it.
    /// </summary>
    public void TurnLetGo(SceneObject turned)
    {
        if (turned.Name != "Surprise Box") return;
        float lo, hi;
        if (lockchk) { lo = FirstLo; hi = FirstHi; }
        else if (count == CountStage.LinedUp) { lo = SecondLo; hi = SecondHi; }
        else return;
        var box = turned.Transform;
        float yaw = box.Angles.Y;
        float near = Math.Min(Math.Abs(MathUtil.DeltaAngle(yaw, lo)), Math.Abs(MathUtil.DeltaAngle(yaw, hi)));
        if (TurnMeets(yaw, yaw, lo, hi) || near > EaseInReach) return;
        var angles = box.Angles;
        _easeIn = box.RotateTo(new Vector3(angles.X, (lo + hi) / 2f, angles.Z), EaseInSeconds).SetEase(Ease.OutQuad);
    }

    // A turn watcher has fired: the 2D camera takes over from the main one, its zoom begins, and the box
    // can no longer be turned. Its collider, which covers the whole box, goes too, so that presses reach
    // what stands inside it (the upper turntable and its boxes, later).
    private void ToFlatCamera()
    {
        maincam!.Hide();
        flatcam!.Show();
        tkchk = false;
        SceneObject.Named("scene_1").Get<CameraAnchor>().Enabled = true;
        var box = SceneObject.Named("Surprise Box");
        Destroy(box.GetOrNull<rotate_object>());
        box.Get<BoxCollider>().Enabled = false;
    }

    // The 2D camera zooms in; at the end of the first zoom the first locker view opens.
    private void ZoomIn()
    {
        if (tkchk) return;
        var tk = TkZoom();
        if (tk.zoomFactor < 3f)
        {
            tk.zoomFactor += 0.02f;
            return;
        }
        // after the second turn the zoom (already full since the first locker opened) just stops; after the
        // first, the first locker view opens
        if (count == CountStage.SecondLocker) tkchk = true;
        if (count != CountStage.NoPackYet) return;

        tkchk = true;
        Locker!.Show();
        miror1!.Hide();
        var card = SceneObject.Named("Back-Card");
        card.Transform.MoveLocal(new Vector3(28.55f, 2.1f, -6f), 1f);
        card.Transform.ScaleTo(new Vector3(0.3f, 0.3f, 0.3f), 1f).SetDelay(0.5f);
        CardButtons(true);
        SceneObject.Named("Cancel").Get<SpriteButton>().Enabled = true;
        SceneObject.Named("Surprise Box").Get<BoxCollider>().Enabled = false;
        tk.zoomFactor = 1.15f;
        SceneObject.Named("hand").Transform.MoveLocal(new Vector3(28.6f, 1.72f, -6.38f), 1f);
        StartRoutine(spytexts());
    }

    // The main camera widens one degree a frame until it sees the whole sky, drifting to its place.
    private void CameraFlyIn()
    {
        if (!cam) return;
        var camera = SceneObject.Named("Main Camera").Get<Camera>();
        if (camera.fieldOfView < 60f)
        {
            camera.fieldOfView += 1f;
            // a fresh 2 s move is started in every frame of the widening, not one for the whole of it: meant so
            camera.Transform.MoveLocal(new Vector3(0f, 14f, -10f), 2f);
        }
        if (camera.fieldOfView >= 60f) cam = false;
    }

    private void SecondZoomIn()
    {
        if (!SecondPuzzleCam) return;
        var tk = TkZoom();
        if (tk.zoomFactor < 3f) tk.zoomFactor += 0.5f;
        else SecondPuzzleCam = false;
    }

    // After the sixth pack: the camera widens, the side bar and the six parts move into their places.
    private void LineUp()
    {
        if (count != CountStage.LiningUp) return;
        var camera = maincam!.Get<Camera>();
        if (!(camera.fieldOfView < 40f)) return;
        camera.fieldOfView += 0.5f;

        var barT = bar!.Transform;
        barT.RotateTo(new Vector3(0f, -11f, 0f), 1f);
        barT.ScaleTo(new Vector3(0.8f, 0.8f, 0.8f), 1f);
        barT.MoveLocal(new Vector3(28.87f, -1.33f, -3f), 1f);

        // each part toward its place on the bar: a fresh 1 s move every frame of the widening
        foreach (var pack in packs) SceneObject.Named(pack.part).Transform.MoveLocal(pack.lineUp, 1f);

        if (!(camera.fieldOfView >= 40f)) return;
        // the line-up is done: the box may be turned again, the hand shows how
        var box = SceneObject.Named("Surprise Box");
        box.Add<rotate_object>();
        box.Get<BoxCollider>().Enabled = true;
        // the lower turntable is done with for good: its turning and its press go
        var rotater = SceneObject.Named(Turntables.Lower);
        Destroy(rotater.GetOrNull<rotate_object>());
        Destroy(rotater.GetOrNull<MeshCollider>());
        // the hand sweeps across the box's lower part, where a drag turns it
        SweepHint("hand", new Vector3(32.6f, -1.5f, -4f), new Vector3(31.4f, -1.5f, -4f));
        count = CountStage.LinedUp;
        bar1!.Transform.ScaleTo(new Vector3(0.7f, 0.7f, 0.7f), 0.1f);
        bar1.Transform.MoveLocal(new Vector3(34.9f, -1.3f, -4f), 0.1f);
        Destroy(SceneObject.Named("pCube8").GetOrNull<BoxCollider>());
        chk = true;
    }

    private void NextComesIn()
    {
        if (seceneMove < 6) return;
        seceneMove = 0;
        SceneObject.Named("Next").Transform.MoveLocal(new Vector3(33.33f, 0.81f, -7f), 1f);
    }
}

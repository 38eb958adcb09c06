using System.Numerics;
using AlienBox.Engine;

namespace AlienBox.Game;

// The frame driver: the turn watchers, the zooms of the 2D camera, the camera fly-in, the line-up of the
// collected parts and the next button, in this order every frame.
public partial class scene_1
{
    protected override void OnFrame()
    {
        // both watchers read the box's turn as it stands at the start of the frame
        float yaw = BoxYaw();
        FirstTurnWatcher(yaw);
        SecondTurnWatcher(yaw);
        ZoomIn();
        CameraFlyIn();
        SecondZoomIn();
        LineUp();
        NextComesIn();
    }

    private static float BoxYaw() => SceneObject.Named("Surprise Box").Transform.Angles.Y;

    private FlatCamera TkZoom() => flatcam!.Get<FlatCamera>();

    // The box has been turned round to its back: the 2D camera takes over and zooms in on the first locker.
    private void FirstTurnWatcher(float yaw)
    {
        if (!(yaw < 182f && yaw > 180f && lockchk)) return;
        lockchk = false;
        ToFlatCamera();
    }

    // After the line-up the box is turned to its front again: on to the second locker.
    private void SecondTurnWatcher(float yaw)
    {
        if (!(yaw < 30f && yaw > 25f && count == CountStage.LinedUp)) return;
        ToFlatCamera();
        StartRoutine(Move1());
        count = CountStage.SecondLocker;
        a = true; b = true; c = true; d = true; e = true; f = true;
    }

    // A turn watcher has fired: the 2D camera takes over from the main one, its zoom begins, and the box
    // can no longer be turned.
    private void ToFlatCamera()
    {
        maincam!.Hide();
        flatcam!.Show();
        tkchk = false;
        SceneObject.Named("scene_1").Get<CameraAnchor>().Enabled = true;
        Destroy(SceneObject.Named("Surprise Box").GetOrNull<rotate_object>());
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
        card.Get<SpriteButton>().Enabled = true;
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
        SweepHint("hand", new Vector3(33.77f, -1.87f, -4f), new Vector3(30.75f, -1.87f, -4f));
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

using System.Numerics;
using AlienBox.Engine;

namespace AlienBox.Game;

/// <summary>
/// The unboxing scene's controller: the flags and counters every stage of the unboxing reads and writes,
/// the reset at scene start and the fly-in of the surprise box. The frame driver and the timed routines
/// of the stages live in the other parts of this class.
/// </summary>
public partial class scene_1 : Behaviour
{
    public Sprite[] texts = Array.Empty<Sprite>();
    public Sprite[] BodyPartsTexts = Array.Empty<Sprite>();
    public Sprite[] eyespy = Array.Empty<Sprite>();
    public bool cam;
    public bool chk;
    public bool lockchk;
    public bool tkchk;
    public bool outer;
    public bool coliderchk;
    public bool uperchk;
    public bool upercolider;
    public bool SecondPuzzleCam;
    public bool a, b, c, d, e, f;
    public SceneObject? Locker;
    public SceneObject? Miror;
    public SceneObject? maincam;
    public SceneObject? flatcam;
    public SceneObject? gesturetouch;
    public SceneObject? miror1;
    public SceneObject? locker1;
    public SceneObject? cam2;
    public SceneObject? light1, light2;
    public SceneObject? text1;
    public SceneObject? bar;
    public SceneObject? bar1;
    public SceneObject? spy, spy1;
    public int count;
    public int num;
    public int movnext;
    public int t;
    public int seceneMove;
    public SceneObject[] parts = Array.Empty<SceneObject>();
    public SceneObject[] parts1 = Array.Empty<SceneObject>();

    protected override void OnSceneStart()
    {
        // the upper boxes are not yet counted; the camera flies in and the 2D camera waits
        e = false; f = false; a = false; b = false; c = false; d = false;
        cam = true;
        tkchk = true;
        StartRoutine(start());
        // everything else starts from nothing: no turning, both locker views hidden, no pack chosen
        chk = false;
        lockchk = false;
        Locker!.Hide();
        locker1!.Hide();
        count = 0;
        num = 0;
        movnext = 0;
        SecondPuzzleCam = false;
        outer = false;
        coliderchk = false;
        uperchk = false;
        upercolider = false;
        bar!.Hide();
        bar1!.Hide();
        seceneMove = 0;
    }

    /// <summary>The fly-in: the box and the caption come in, the flying friend crosses, the box lands and shrinks onto the shelf.</summary>
    public IEnumerator<Wait> start()
    {
        var box = SceneObject.Named("Surprise Box").Transform;
        var text = SceneObject.Named("text").Transform;
        // the box takes off from the left, the caption rises, the captions begin
        SoundManager.instance!.PlaySingle(SoundManager.instance.TakeOff);
        box.MoveLocal(new Vector3(-6.25f, 14f, -1.23f), 1f).SetEase(Ease.Linear);
        text.MoveLocal(new Vector3(-0.11f, 17f, 0f), 2f);
        StartRoutine(TextFunction());
        yield return Wait.Seconds(0.5f);

        // the caption grows, the box tips onto its side as it flies
        text.ScaleTo(new Vector3(1.8f, 2f, 1f), 1f);
        box.RotateTo(new Vector3(0f, 0f, -80f), 1f);
        yield return Wait.Seconds(0.5f);

        box.MoveLocal(new Vector3(0f, 14f, -1.23f), 2f).SetEase(Ease.Linear);
        yield return Wait.Seconds(2f);

        // the flying friend crosses the sky behind the box
        SoundManager.instance!.PlaySingle(SoundManager.instance.FlyObject);
        SceneObject.Named("player").Transform.MoveLocal(new Vector3(32.1f, 0f, 0f), 20f);
        yield return Wait.Seconds(15f);

        box.RotateTo(Vector3.Zero, 3f);
        yield return Wait.Seconds(2f);

        SceneObject.Named("FlameThrower").Get<ParticleSystem>().Stop();
        yield return Wait.Seconds(1f);

        // camera, caption and box come down to the shelf together
        SceneObject.Named("Main Camera").Transform.MoveLocal(new Vector3(0f, 0f, -10f), 1f);
        text.MoveLocal(new Vector3(0f, 3.82f, 0f), 1f);
        box.MoveLocal(new Vector3(0f, -0.89f, -1.23f), 1f).SetEase(Ease.Linear);
        box.RotateTo(Vector3.Zero, 1f).SetEase(Ease.Linear);
        yield return Wait.Seconds(1f);

        box.Object.Get<TweenAnimation>().Play();
        box.ScaleTo(new Vector3(0.3f, 0.3f, 0.3f), 3f);
        yield return Wait.Seconds(6f);

        // the hand points at the cover, which may now be tapped; the side bars appear
        SceneObject.Named("hand").Transform.MoveLocal(new Vector3(32.32f, -1.87f, -4f), 1f);
        SceneObject.Named("Surprise Box Cover").Get<SpriteButton>().Enabled = true;
        bar!.Show();
        bar1!.Show();
    }

    public void chks() => Log.Write("button Next");
}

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
    /// <summary>The six intro captions that <see cref="TextFunction"/> shows on "text", one every four seconds.</summary>
    public Sprite[] texts = Array.Empty<Sprite>();
    /// <summary>The names of the six body parts, in pack order: the caption of a pack's reveal.</summary>
    public Sprite[] BodyPartsTexts = Array.Empty<Sprite>();
    /// <summary>The two clue pictures that <see cref="spytexts"/> shows one after the other.</summary>
    public Sprite[] eyespy = Array.Empty<Sprite>();
    /// <summary>The six lower packs, pack 1 first: what each is made of and how its routines move it.</summary>
    [Needed, Entries(6)] public List<PackRow> packs = new();
    /// <summary>The six upper boxes, box 1 first: what each is made of and how its routines move it.</summary>
    [Needed, Entries(6)] public List<BoxRow> boxes = new();
    /// <summary>The camera fly-in is running: the main camera widens to 60 degrees.</summary>
    public bool cam;
    /// <summary>The box or a turntable may be turned by dragging (read by <see cref="rotate_object"/>).</summary>
    public bool chk;
    /// <summary>The cover is off and the first turn is awaited: the box turned to its back opens the first locker.</summary>
    public bool lockchk;
    /// <summary>The 2D camera is not zooming in (cleared by a turn watcher: the zoom-in runs until it is set again).</summary>
    public bool tkchk;
    /// <summary>A caught lower pack may be brought out or cut; its cut takes the pack branch.</summary>
    public bool outer;
    /// <summary>The lower stage: the six packs on "Rotater" are in play.</summary>
    public bool coliderchk;
    /// <summary>The second locker has been reached: the upper boxes may be brought out and cut.</summary>
    public bool uperchk;
    /// <summary>The upper stage: the six boxes on "Rotater1" are in play.</summary>
    public bool upercolider;
    /// <summary>The second zoom-in of the 2D camera is running.</summary>
    public bool SecondPuzzleCam;
    /// <summary>Upper box 1 (a) to 6 (f) has not yet been counted toward <see cref="seceneMove"/>.</summary>
    public bool a, b, c, d, e, f;
    /// <summary>The first locker view (the three-dial lock).</summary>
    public SceneObject? Locker;
    /// <summary>Shown when the cover comes off, hidden when the first locker opens.</summary>
    public SceneObject? Miror;
    /// <summary>The main 3D camera.</summary>
    public SceneObject? maincam;
    /// <summary>The 2D camera with a zoom, which shows the locker views.</summary>
    public SceneObject? flatcam;
    /// <summary>The touch-gesture object, switched off while the first clue card is close up.</summary>
    public SceneObject? gesturetouch;
    /// <summary>Shown when the cover comes off, hidden when the first locker view opens.</summary>
    public SceneObject? miror1;
    /// <summary>The second locker view (the two-dial lock).</summary>
    public SceneObject? locker1;
    /// <summary>The camera of the second locker view.</summary>
    public SceneObject? cam2;
    /// <summary>The scene's two lights: light1 for the box, light2 for the second locker view.</summary>
    public SceneObject? light1, light2;
    /// <summary>The caption shown while a cut pack's part is revealed.</summary>
    public SceneObject? text1;
    /// <summary>The side bar that receives the six parts of the lower packs.</summary>
    public SceneObject? bar;
    /// <summary>The side bar that receives the six accessories of the upper boxes.</summary>
    public SceneObject? bar1;
    /// <summary>The pictures of the first and the second clue card.</summary>
    public SceneObject? spy, spy1;
    /// <summary>How far the unboxing has come: <see cref="CountStage"/> names its values.</summary>
    public int count;
    /// <summary>The number, 1 to 6, of the pack or box last chosen; the cut reads it.</summary>
    public int num;
    /// <summary>
    /// Packs and boxes brought out so far. Only its step from 12 to 13 at the end of a box's cut reads it (and the
    /// ray-pick drag's log line): it is a progress count that nothing else acts on, kept as the scenes have it.
    /// </summary>
    public int movnext;
    /// <summary>The caption index of <see cref="TextFunction"/>: 0 when the component is made, never reset, so the captions run once a scene.</summary>
    public int t;
    /// <summary>Upper boxes opened for the first time; at six the next button comes in.</summary>
    public int seceneMove;
    /// <summary>The catch highlights of the six lower packs, which the part trigger hides.</summary>
    public SceneObject[] parts = Array.Empty<SceneObject>();
    /// <summary>The catch highlights of the six upper boxes.</summary>
    public SceneObject[] parts1 = Array.Empty<SceneObject>();

    /// <summary>
    /// The values of <see cref="count"/>. Between <see cref="NoPackYet"/> and <see cref="SixPacksOut"/> it
    /// counts the lower packs brought out.
    /// </summary>
    public static class CountStage
    {
        /// <summary>No lower pack opened yet: the end of the first zoom-in opens the first locker view.</summary>
        public const int NoPackYet = 0;
        /// <summary>All six lower packs are out: the cut that finds this ends the lower stage.</summary>
        public const int SixPacksOut = 6;
        /// <summary>The sixth pack is cut: the frame driver lines the parts up on the side bar.</summary>
        public const int LiningUp = 7;
        /// <summary>The line-up is done: the box may be turned to its front, to the second locker.</summary>
        public const int LinedUp = 8;
        /// <summary>The second turn is done: the second locker is in play.</summary>
        public const int SecondLocker = 9;
    }

    protected override void OnSceneStart()
    {
        // the upper boxes are not yet counted; the camera flies in and the 2D camera waits
        e = false; f = false; a = false; b = false; c = false; d = false;
        cam = true;
        tkchk = true;
        StartFlyIn();
        // everything else starts from nothing: no turning, both locker views hidden, no pack chosen
        chk = false;
        lockchk = false;
        Locker!.Hide();
        locker1!.Hide();
        count = CountStage.NoPackYet;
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
        _captions = StartRoutine(TextFunction());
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

        FlyInSeen();
        Landed();
    }

    // The landing's last step: the hand points at the cover, which may now be tapped; the side bars appear.
    private void Landed()
    {
        SceneObject.Named("hand").Transform.MoveLocal(new Vector3(32.32f, -1.87f, -4f), 1f);
        SceneObject.Named("Surprise Box Cover").Get<SpriteButton>().Enabled = true;
        bar!.Show();
        bar1!.Show();
    }

    /// <summary>Writes "button Next" and does nothing else; no button of the scene sends it today.</summary>
    public void chks() => Log.Write("button Next");
}

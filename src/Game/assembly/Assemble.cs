using System.Numerics;
using AlienBox.Engine;

namespace AlienBox.Game;

/// <summary>
/// The assembly scene: the child drags the five parts onto the doll in a fixed order (body, legs, head,
/// arms, ears); each dropped part flies into its place with confetti and a sound, and the hint hand moves
/// on to the next one. With all five placed the box can be tapped, which runs the finale (see
/// Assemble.Finale.cs). The drag components on the parts start the part routines by name. The tray
/// keeps every part within a child's reach (see Assemble.Tray.cs).
/// </summary>
[LoadsScene(GalleryScene)]
[LoadsScene(Menu)]
public partial class Assemble : Behaviour
{
    /// <summary>Part routines run to their end; at 5 the frame check offers the box and moves it on to 6.</summary>
    public int count;
    public Sprite[] texts = Array.Empty<Sprite>();
    public SceneObject? player;
    public SceneObject? chr;
    public SceneObject? txt;
    public SceneObject? txt1;
    public int num = 1;

    // the hand's hint points, local to its parent
    private static readonly Vector3 HintBody = new(3.92f, 0.79f, -5.62f);
    private static readonly Vector3 HintLegs = new(3.92f, -2.74f, -5.62f);
    private static readonly Vector3 HintHead = new(3.92f, 1.89f, -5.62f);
    private static readonly Vector3 HintArms = new(3.92f, -0.6f, -5.62f);
    private static readonly Vector3 HintEars = new(3.92f, -1.71f, -5.62f);
    /// <summary>The point on the doll that the hand swings to from the part it shows.</summary>
    private static readonly Vector3 HintDoll = new(0f, -1f, -5.62f);
    private static readonly Vector3 HintBox = new(-0.39f, -0.74f, -5.62f);

    protected override void OnSceneStart()
    {
        // the hand goes to the body and from then on swings between it and the doll
        ShowHint(HintBody);
        // only the body can be picked up at first: each part routine frees the next part
        PartCollider("head").Enabled = false;
        PartCollider("Arms").Enabled = false;
        PartCollider("Legs").Enabled = false;
        PartCollider("Ear_1").Enabled = false;
        count = 0;
        // where each part waits on the tray, for the parts that get lost on the way
        RememberTray();
    }

    protected override void OnFrame()
    {
        if (count == 5)
        {
            // all five parts are on: the box is offered once
            count = 6;
            SceneObject.Named("box").Get<SpriteButton>().Enabled = true;
            SceneObject.Named("text").Get<FlatRenderer>().sortingOrder = 25;
            SceneObject.Named("hand").Transform.MoveLocal(HintBox, 1f);
            StartRoutine(move());
        }
        WatchTray();
    }

    public IEnumerator<Wait> body() => Part("Body", new Vector3(0.3f), new Vector3(0f, 0.18f, 0.3342084f), "Legs", HintLegs);
    public IEnumerator<Wait> legs() => Part("Legs", new Vector3(0.3f), new Vector3(0f, -1.08f, 0.35f), "head", HintHead);
    public IEnumerator<Wait> head() => Part("head", new Vector3(0.6f), new Vector3(0f, 1.14f, 3.57f), "Arms", HintArms);
    public IEnumerator<Wait> arms() => Part("Arms", new Vector3(0.3f), new Vector3(0f, 0.45f, 0.3871242f), "Ear_1", HintEars);
    public IEnumerator<Wait> Ears() => Part("Ear_1", new Vector3(0.2f), new Vector3(0f, 2f, 0f), null, default);

    /// <summary>
    /// One part flies into its place on the doll, then counts; every part but the last frees the next
    /// part's collider and sends the hand to it.
    /// </summary>
    private IEnumerator<Wait> Part(string part, Vector3 scale, Vector3 place, string? next, Vector3 hint)
    {
        SceneObject.Named("party").Get<ParticleSystem>().Play();
        SceneObject.Named("ss").Get<AudioSource>().Play();

        var t = SceneObject.Named(part).Transform;
        t.ScaleTo(scale, 0.5f);
        t.MoveLocal(place, 0.5f);
        yield return Wait.Seconds(1f);

        count++;
        if (next == null) yield break;
        PartCollider(next).Enabled = true;
        ShowHint(hint);
    }

    /// <summary>The hand goes to a part and, after a second, swings between it and the doll for good.</summary>
    private static void ShowHint(Vector3 at)
    {
        var hand = SceneObject.Named("hand").Transform;
        hand.MoveLocal(at, 1f);
        hand.MoveLocal(HintDoll, 1f).SetDelay(1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
    }

    private static BoxCollider PartCollider(string part) => SceneObject.Named(part).Get<BoxCollider>();

    private const string GalleryScene = "Gallery";
    private const string Menu = "MainMenu";

    public void NextButton()
    {
        // the load happens after this frame; the click plays on from the sound player, which survives it
        Scenes.Load(GalleryScene);
        SoundManager.instance!.PlaySingle(SoundManager.instance.click);
    }

    public void HomeButton()
    {
        Scenes.Load(Menu);
        SoundManager.instance!.PlaySingle(SoundManager.instance.click);
    }
}

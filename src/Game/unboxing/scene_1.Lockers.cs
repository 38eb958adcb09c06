using System.Numerics;
using AlienBox.Engine;

namespace AlienBox.Game;

// The box opening, the two locker views with their clue cards, and the way out to the assembly scene.
[LoadsScene(AssemblyScene)]
[SpawnsPrefab(LoadingPanel.Prefab, typeof(FadeScreen))]
public partial class scene_1
{
    /// <summary>The six intro captions, one every four seconds.</summary>
    public IEnumerator<Wait> TextFunction()
    {
        t++;
        yield return Wait.Seconds(4f);
        var caption = SceneObject.Named("text").Get<SpriteRenderer>();
        for (int i = 0; i < 5; i++)
        {
            caption.sprite = texts[t - 1];
            t++;
            yield return Wait.Seconds(4f);
        }
        caption.sprite = texts[t - 1];
        t++;
    }

    /// <summary>The cover flies off with confetti; the clue cards shrink aside; the box may be turned.</summary>
    public IEnumerator<Wait> cloth()
    {
        SoundManager.instance!.PlaySingle(SoundManager.instance.coverOpen);
        SceneObject.Named("text").Transform.ScaleTo(Vector3.Zero, 1f);
        var cover = SceneObject.Named("Surprise Box Cover");
        cover.Transform.MoveLocal(new Vector3(0.11f, 60f, 0f), 1f);
        Miror!.Show();
        miror1!.Show();
        SceneObject.Named("party").Get<ParticleSystem>().Play();
        cover.Get<BoxCollider>().Enabled = true;
        var card = SceneObject.Named("Back-Card").Transform;
        var card1 = SceneObject.Named("Back-Card1").Transform;
        card.ScaleTo(new Vector3(0.1f, 0.1f, 0.1f), 2f);
        card1.ScaleTo(new Vector3(0.1f, 0.1f, 0.1f), 2f);
        yield return Wait.Seconds(0.5f);

        card.MoveLocal(new Vector3(31.5f, 2.1f, -6f), 1f);
        card1.MoveLocal(new Vector3(33f, 2.1f, -6f), 1f);
        yield return Wait.Seconds(1f);

        // the hand sweeps to and fro across the box's lower half, where a drag turns it: turn me
        SweepHint("hand", new Vector3(32.67f, -1.06f, -4f), new Vector3(31.33f, -1.06f, -4f));
        var box = SceneObject.Named("Surprise Box");
        box.Get<BoxCollider>().Enabled = true;
        chk = true;
        lockchk = true;
        Destroy(box.GetOrNull<TweenAnimation>());
    }

    /// <summary>The first clue card comes up close; the dials rest meanwhile.</summary>
    public IEnumerator<Wait> Zoom()
    {
        _cardClose = true;
        SoundManager.instance!.PlaySingle(SoundManager.instance.codechk);
        var card = SceneObject.Named("Back-Card");
        card.Transform.MoveLocal(new Vector3(31.95f, -0.14f, -6f), 0.1f).SetEase(Ease.Linear);
        card.Transform.ScaleTo(new Vector3(1f, 1f, 1f), 0.1f);
        yield return Wait.Seconds(0.1f);

        // sent back meanwhile (the locker opened): the card stays in its corner
        if (!_cardClose) yield break;
        var close = SceneObject.Named("Cancel");
        close.Get<SpriteButton>().Enabled = true;
        close.Get<BoxCollider>().Enabled = true; // only the card up close has a close button to press
        CardButtons(false);
        SceneObject.Named("Locker 123").Get<SwipeThree>().Enabled = false;
        SceneObject.Named("Blue-Search").Get<BoxCollider>().Enabled = true;
        gesturetouch!.Hide();
        SceneObject.Named("hand").Transform.MoveLocal(new Vector3(28.6f, 16.88f, -4f), 1f);
    }

    /// <summary>
    /// The buttons that open the first clue card, switched together: the card's own and the "?" card's
    /// beside it, which a child taps as readily.
    /// </summary>
    private static void CardButtons(bool on)
    {
        SceneObject.Named("Back-Card").Get<SpriteButton>().Enabled = on;
        SceneObject.Named("Back-Card1").Get<SpriteButton>().Enabled = on;
    }

    /// <summary>
    /// The first clue card is up close, or on its way there: from a tap on it (or on the "?" card) until
    /// its close button sends it back. The open button beside it still takes a tap meanwhile.
    /// </summary>
    private bool _cardClose;

    /// <summary>The first clue card goes back to its corner; the dials answer again.</summary>
    public IEnumerator<Wait> cancel()
    {
        _cardClose = false;
        SoundManager.instance!.PlaySingle(SoundManager.instance.codechk);
        var card = SceneObject.Named("Back-Card");
        card.Transform.MoveLocal(new Vector3(28.54f, 2.17f, -6f), 0.1f).SetEase(Ease.Linear);
        card.Transform.ScaleTo(new Vector3(0.3f, 0.3f, 0.3f), 0.1f);
        yield return Wait.Seconds(0.1f);

        var close = SceneObject.Named("Cancel");
        close.Get<SpriteButton>().Enabled = false;
        close.Get<BoxCollider>().Enabled = false;
        CardButtons(true);
        var swipe = SceneObject.Named("Locker 123").Get<SwipeThree>();
        swipe.Enabled = true;
        swipe.RotateDial = true;
        SceneObject.Named("Blue-Search").Get<BoxCollider>().Enabled = false;
        gesturetouch!.Show();
    }

    /// <summary>The first clue card back in its corner, its close button off, at once: the locker view is gone.</summary>
    private void CardBackWithLocker()
    {
        _cardClose = false;
        var card = SceneObject.Named("Back-Card");
        card.Transform.MoveLocal(new Vector3(28.54f, 2.17f, -6f), 0.1f).SetEase(Ease.Linear);
        card.Transform.ScaleTo(new Vector3(0.3f, 0.3f, 0.3f), 0.1f);
        var close = SceneObject.Named("Cancel");
        close.Get<SpriteButton>().Enabled = false;
        close.Get<BoxCollider>().Enabled = false;
        CardButtons(true);
        SceneObject.Named("Blue-Search").Get<BoxCollider>().Enabled = false;
        gesturetouch!.Show();
    }

    /// <summary>The second clue card comes up close; the two dials rest and the clue objects answer.</summary>
    public IEnumerator<Wait> Zoom1()
    {
        SoundManager.instance!.PlaySingle(SoundManager.instance.codechk);
        var card = SceneObject.Named("Back-Card2");
        card.Transform.MoveLocal(new Vector3(-0.04f, 4.29f, 2.63f), 0.1f).SetEase(Ease.Linear);
        card.Transform.ScaleTo(new Vector3(2f, 2f, 1f), 0.1f);
        yield return Wait.Seconds(0.1f);

        var close = SceneObject.Named("Cancel2");
        close.Get<SpriteButton>().Enabled = true;
        close.Get<BoxCollider>().Enabled = true;
        card.Get<SpriteButton>().Enabled = false;
        SceneObject.Named("Big_Dial").Get<MeshCollider>().Enabled = false;
        SceneObject.Named("Small_Dial").Get<MeshCollider>().Enabled = false;
        SceneObject.Named("spy1").Get<BoxCollider>().Enabled = true;
        SceneObject.Named("spy2").Get<BoxCollider>().Enabled = true;
    }

    /// <summary>The second clue card goes back; the dials answer again and the clue objects return to their places.</summary>
    public IEnumerator<Wait> cancel1()
    {
        SoundManager.instance!.PlaySingle(SoundManager.instance.codechk);
        var card = SceneObject.Named("Back-Card2");
        card.Transform.MoveLocal(new Vector3(5.3f, 8.15f, 2.63f), 0.1f).SetEase(Ease.Linear);
        card.Transform.ScaleTo(new Vector3(0.5f, 0.5f, 0.5f), 0.1f);
        yield return Wait.Seconds(0.1f);

        var close = SceneObject.Named("Cancel2");
        close.Get<SpriteButton>().Enabled = false;
        close.Get<BoxCollider>().Enabled = false;
        card.Get<SpriteButton>().Enabled = true;
        SceneObject.Named("Big_Dial").Get<MeshCollider>().Enabled = true;
        SceneObject.Named("Small_Dial").Get<MeshCollider>().Enabled = true;
        var spyA = SceneObject.Named("spy1");
        var spyB = SceneObject.Named("spy2");
        spyA.Get<BoxCollider>().Enabled = false;
        spyB.Get<BoxCollider>().Enabled = false;
        spyA.Transform.MoveLocal(new Vector3(1.6f, 0.8f, 6f), 0.1f);
        spyB.Transform.MoveLocal(new Vector3(1.4f, 0.3f, 6f), 0.1f);
    }

    /// <summary>The clue pictures on the card of <see cref="spy"/>: the first, and two seconds later the second.</summary>
    public IEnumerator<Wait> spytexts() => ShowClues(spy);

    /// <summary>The clue pictures on the card of <see cref="spy1"/>.</summary>
    public IEnumerator<Wait> spytexts1() => ShowClues(spy1);

    private IEnumerator<Wait> ShowClues(SceneObject? picture)
    {
        int number = 1;
        yield return Wait.Seconds(0.1f);
        picture!.Get<SpriteRenderer>().sprite = eyespy[number - 1];
        yield return Wait.Seconds(2f);
        number = 2;
        yield return Wait.Seconds(0.1f);
        picture.Get<SpriteRenderer>().sprite = eyespy[number - 1];
    }

    /// <summary>The first locker opens: its door swings, the lower turntable comes into play.</summary>
    public IEnumerator<Wait> Move()
    {
        TkZoom().zoomFactor = 3f;
        Locker!.Hide();
        Miror!.Hide();
        // a card left up close would fill the main camera's view of the lower stage, its close button out of
        // sight: it goes back to its corner as its close button would send it (the lock has gone with its view)
        if (_cardClose) CardBackWithLocker();
        yield return Wait.Seconds(0.5f);

        var barT = bar!.Transform;
        barT.MoveLocal(new Vector3(30.49f, -1.33f, -2.5f), 0.1f);
        barT.ScaleTo(new Vector3(0.45f, 0.4f, 0.5f), 0.1f);
        barT.RotateTo(Vector3.Zero, 0.1f);
        yield return Wait.Seconds(0.5f);

        maincam!.Transform.MoveLocal(new Vector3(0f, -1.33f, -10f), 0.1f);
        yield return Wait.Seconds(0.5f);

        maincam.Show();
        maincam.Get<Camera>().fieldOfView = 20f;
        flatcam!.Hide();
        SceneObject.Named("Door").Transform.RotateLocalAdd(new Vector3(0f, -100f, 0f), 2f);
        bar.Show();
        SoundManager.instance!.PlaySingle(SoundManager.instance.Door);
        Turntables.SwitchLower(true);
        yield return Wait.Seconds(2f);

        // the second hand sweeps over the turntable's disc and packs, where a drag turns it: turn me
        SweepHint("hand1", new Vector3(32.4f, -1.7f, -4f), new Vector3(31.6f, -1.7f, -4f));
        coliderchk = true;
    }

    /// <summary>After the second turn: the view switches to the second locker.</summary>
    public IEnumerator<Wait> Move1()
    {
        yield return Wait.Seconds(1.5f);

        flatcam!.Hide();
        cam2!.Show();
        light1!.Hide();
        light2!.Show();
        locker1!.Show();
        uperchk = true;
        StartRoutine(spytexts());
        bar1!.Transform.ScaleTo(new Vector3(0.4f, 0.38f, 0.4f), 0.1f);
        bar1.Transform.MoveLocal(new Vector3(30.69f, -0.04f, -2.5f), 0.1f);
    }

    /// <summary>The second locker opens: its door swings, the upper boxes come into play.</summary>
    public IEnumerator<Wait> NextObject()
    {
        yield return Wait.Seconds(1f);

        flatcam!.Show();
        cam2!.Hide();
        light1!.Show();
        light2!.Hide();
        locker1!.Hide();
        yield return Wait.Seconds(2f);

        SceneObject.Named("Door1").Transform.RotateLocalAdd(new Vector3(0f, -100f, 0f), 1f);
        bar1!.Show();
        SoundManager.instance!.PlaySingle(SoundManager.instance.Door);
        yield return Wait.Seconds(1f);

        coliderchk = false;
        foreach (var box in boxes) SceneObject.Named(box.holder).Get<BoxCollider>().Enabled = true;
        Turntables.SwitchUpper(true);
        SceneObject.Named("Top_Part").Get<BoxCollider>().Enabled = true;
        SceneObject.Named("Surprise Box").Transform.RotateTo(Vector3.Zero, 1f).SetEase(Ease.Linear);
        outer = false;
        uperchk = true;
        // the turntable's hand sweeps to and fro over the boxes, as it does over the packs below: turn me
        SweepHint("hand1", UpperTurnHint, UpperTurnHint - new Vector3(UpperTurnSweep, 0f, 0f));
        yield return Wait.Seconds(4f);

        SecondPuzzleCam = true;
    }

    // where the turntable's hand points in the upper stage (at the boxes on the upper turntable) and how
    // far to the left it sweeps
    private static readonly Vector3 UpperTurnHint = new(32.6f, -0.55f, -4f);
    private const float UpperTurnSweep = 1.2f;

    /// <summary>The two-dial lock is open: on to the second door and the upper boxes.</summary>
    public void Button_Fun()
    {
        StartRoutine(NextObject());
        upercolider = true;
        SoundManager.instance!.PlaySingle(SoundManager.instance.PuzzleOpen);
        Log.Write("Button Clicked");
    }

    private const string AssemblyScene = "Assemble";
    private const string Menu = "MainMenu";

    /// <summary>The home button: back to the menu, from any stage of the unboxing.</summary>
    public void HomeButton()
    {
        Scenes.Load(Menu);
        SoundManager.instance!.PlaySingle(SoundManager.instance.click);
    }

    /// <summary>Set by the first press of next: the way on has begun, and later presses do nothing.</summary>
    private bool _leaving;

    /// <summary>Leaves for the assembly scene behind the loading panel and an advertisement.</summary>
    public IEnumerator<Wait> NextButton()
    {
        // The button stays in reach until the scene changes, 1.5 s after the advertisement has closed: a
        // press then must not bring a second advertisement.
        if (_leaving) yield break;
        _leaving = true;
        foreach (var wait in LoadingPanel.AroundFullScreenAdvert()) yield return wait;

        Scenes.Load(AssemblyScene);
        SoundManager.instance!.PlaySingle(SoundManager.instance.click);
    }
}

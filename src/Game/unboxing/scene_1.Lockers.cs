using System.Numerics;
using AlienBox.Engine;

namespace AlienBox.Game;

// The box opening, the two locker views with their clue cards, and the way out to the assembly scene.
public partial class scene_1
{
    /// <summary>The six intro captions, one every four seconds.</summary>
    public IEnumerator<Wait> TextFunction()
    {
        t++;
        yield return Wait.Seconds(4f);
        var caption = GameObject.Find("text")!.GetComponent<SpriteRenderer>()!;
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
        GameObject.Find("text")!.transform.ScaleTo(Vector3.Zero, 1f);
        var cover = GameObject.Find("Surprise Box Cover")!;
        cover.transform.MoveLocal(new Vector3(0.11f, 60f, 0f), 1f);
        Miror!.SetActive(true);
        miror1!.SetActive(true);
        GameObject.Find("party")!.GetComponent<ParticleSystem>()!.Play();
        cover.GetComponent<BoxCollider>()!.enabled = true;
        var card = GameObject.Find("Back-Card")!.transform;
        var card1 = GameObject.Find("Back-Card1")!.transform;
        card.ScaleTo(new Vector3(0.1f, 0.1f, 0.1f), 2f);
        card1.ScaleTo(new Vector3(0.1f, 0.1f, 0.1f), 2f);
        yield return Wait.Seconds(0.5f);

        card.MoveLocal(new Vector3(31.5f, 2.1f, -6f), 1f);
        card1.MoveLocal(new Vector3(33f, 2.1f, -6f), 1f);
        yield return Wait.Seconds(1f);

        // the hand sweeps to and fro in front of the box: turn me
        var hand = GameObject.Find("hand")!.transform;
        hand.MoveLocal(new Vector3(33.77f, -1.87f, -4f), 1f);
        hand.MoveLocal(new Vector3(30.75f, -1.87f, -4f), 1f).SetDelay(1f).SetLoops(-1, LoopType.Yoyo);
        var box = GameObject.Find("Surprise Box")!;
        box.GetComponent<BoxCollider>()!.enabled = true;
        chk = true;
        lockchk = true;
        Destroy(box.GetComponent<TweenAnimation>());
    }

    /// <summary>The first clue card comes up close; the dials rest meanwhile.</summary>
    public IEnumerator<Wait> Zoom()
    {
        SoundManager.instance!.PlaySingle(SoundManager.instance.codechk);
        var card = GameObject.Find("Back-Card")!;
        card.transform.MoveLocal(new Vector3(31.95f, -0.14f, -6f), 0.1f).SetEase(Ease.Linear);
        card.transform.ScaleTo(new Vector3(1f, 1f, 1f), 0.1f);
        yield return Wait.Seconds(0.1f);

        GameObject.Find("Cancel")!.GetComponent<SpriteButton>()!.enabled = true;
        card.GetComponent<SpriteButton>()!.enabled = false;
        GameObject.Find("Locker 123")!.GetComponent<SwipeThree>()!.enabled = false;
        GameObject.Find("Blue-Search")!.GetComponent<BoxCollider>()!.enabled = true;
        gesturetouch!.SetActive(false);
        GameObject.Find("hand")!.transform.MoveLocal(new Vector3(28.6f, 16.88f, -4f), 1f);
    }

    /// <summary>The first clue card goes back to its corner; the dials answer again.</summary>
    public IEnumerator<Wait> cancel()
    {
        SoundManager.instance!.PlaySingle(SoundManager.instance.codechk);
        var card = GameObject.Find("Back-Card")!;
        card.transform.MoveLocal(new Vector3(28.54f, 2.17f, -6f), 0.1f).SetEase(Ease.Linear);
        card.transform.ScaleTo(new Vector3(0.3f, 0.3f, 0.3f), 0.1f);
        yield return Wait.Seconds(0.1f);

        GameObject.Find("Cancel")!.GetComponent<SpriteButton>()!.enabled = false;
        card.GetComponent<SpriteButton>()!.enabled = true;
        var swipe = GameObject.Find("Locker 123")!.GetComponent<SwipeThree>()!;
        swipe.enabled = true;
        swipe.RotateDial = true;
        GameObject.Find("Blue-Search")!.GetComponent<BoxCollider>()!.enabled = false;
        gesturetouch!.SetActive(true);
    }

    /// <summary>The second clue card comes up close; the two dials rest and the clue objects answer.</summary>
    public IEnumerator<Wait> Zoom1()
    {
        SoundManager.instance!.PlaySingle(SoundManager.instance.codechk);
        var card = GameObject.Find("Back-Card2")!;
        card.transform.MoveLocal(new Vector3(-0.04f, 4.29f, 2.63f), 0.1f).SetEase(Ease.Linear);
        card.transform.ScaleTo(new Vector3(2f, 2f, 1f), 0.1f);
        yield return Wait.Seconds(0.1f);

        GameObject.Find("Cancel2")!.GetComponent<SpriteButton>()!.enabled = true;
        card.GetComponent<SpriteButton>()!.enabled = false;
        GameObject.Find("Big_Dial")!.GetComponent<MeshCollider>()!.enabled = false;
        GameObject.Find("Small_Dial")!.GetComponent<MeshCollider>()!.enabled = false;
        GameObject.Find("spy1")!.GetComponent<BoxCollider>()!.enabled = true;
        GameObject.Find("spy2")!.GetComponent<BoxCollider>()!.enabled = true;
    }

    /// <summary>The second clue card goes back; the dials answer again and the clue objects return to their places.</summary>
    public IEnumerator<Wait> cancel1()
    {
        SoundManager.instance!.PlaySingle(SoundManager.instance.codechk);
        var card = GameObject.Find("Back-Card2")!;
        card.transform.MoveLocal(new Vector3(5.3f, 8.15f, 2.63f), 0.1f).SetEase(Ease.Linear);
        card.transform.ScaleTo(new Vector3(0.5f, 0.5f, 0.5f), 0.1f);
        yield return Wait.Seconds(0.1f);

        GameObject.Find("Cancel2")!.GetComponent<SpriteButton>()!.enabled = false;
        card.GetComponent<SpriteButton>()!.enabled = true;
        GameObject.Find("Big_Dial")!.GetComponent<MeshCollider>()!.enabled = true;
        GameObject.Find("Small_Dial")!.GetComponent<MeshCollider>()!.enabled = true;
        var spyA = GameObject.Find("spy1")!;
        var spyB = GameObject.Find("spy2")!;
        spyA.GetComponent<BoxCollider>()!.enabled = false;
        spyB.GetComponent<BoxCollider>()!.enabled = false;
        spyA.transform.MoveLocal(new Vector3(1.6f, 0.8f, 6f), 0.1f);
        spyB.transform.MoveLocal(new Vector3(1.4f, 0.3f, 6f), 0.1f);
    }

    /// <summary>The clue pictures on the card of <see cref="spy"/>: the first, and two seconds later the second.</summary>
    public IEnumerator<Wait> spytexts() => ShowClues(spy);

    /// <summary>The clue pictures on the card of <see cref="spy1"/>.</summary>
    public IEnumerator<Wait> spytexts1() => ShowClues(spy1);

    private IEnumerator<Wait> ShowClues(GameObject? picture)
    {
        int number = 1;
        yield return Wait.Seconds(0.1f);
        picture!.GetComponent<SpriteRenderer>()!.sprite = eyespy[number - 1];
        yield return Wait.Seconds(2f);
        number = 2;
        yield return Wait.Seconds(0.1f);
        picture.GetComponent<SpriteRenderer>()!.sprite = eyespy[number - 1];
    }

    /// <summary>The first locker opens: its door swings, the lower turntable comes into play.</summary>
    public IEnumerator<Wait> Move()
    {
        TkZoom().zoomFactor = 3f;
        Locker!.SetActive(false);
        Miror!.SetActive(false);
        yield return Wait.Seconds(0.5f);

        var barT = bar!.transform;
        barT.MoveLocal(new Vector3(30.49f, -1.33f, -2.5f), 0.1f);
        barT.ScaleTo(new Vector3(0.45f, 0.4f, 0.5f), 0.1f);
        barT.RotateTo(Vector3.Zero, 0.1f);
        yield return Wait.Seconds(0.5f);

        maincam!.transform.MoveLocal(new Vector3(0f, -1.33f, -10f), 0.1f);
        yield return Wait.Seconds(0.5f);

        maincam.SetActive(true);
        maincam.GetComponent<Camera>()!.fieldOfView = 20f;
        tkcam!.SetActive(false);
        GameObject.Find("Door")!.transform.RotateLocalAdd(new Vector3(0f, -100f, 0f), 2f);
        bar.SetActive(true);
        SoundManager.instance!.PlaySingle(SoundManager.instance.Door);
        var rotater = GameObject.Find("Rotater")!;
        rotater.GetComponent<rotate_object>()!.enabled = true;
        rotater.GetComponent<MeshCollider>()!.enabled = true;
        yield return Wait.Seconds(2f);

        var hand1 = GameObject.Find("hand1")!.transform;
        hand1.MoveLocal(new Vector3(32f, -1.3f, -4f), 1f);
        hand1.MoveLocal(new Vector3(30.75f, -1.3f, -4f), 1f).SetDelay(1f).SetLoops(-1, LoopType.Yoyo);
        coliderchk = true;
    }

    /// <summary>After the second turn: the view switches to the second locker.</summary>
    public IEnumerator<Wait> Move1()
    {
        yield return Wait.Seconds(1.5f);

        tkcam!.SetActive(false);
        cam2!.SetActive(true);
        light1!.SetActive(false);
        light2!.SetActive(true);
        locker1!.SetActive(true);
        uperchk = true;
        StartRoutine(spytexts());
        bar1!.transform.ScaleTo(new Vector3(0.4f, 0.38f, 0.4f), 0.1f);
        bar1.transform.MoveLocal(new Vector3(30.69f, -0.04f, -2.5f), 0.1f);
    }

    /// <summary>The second locker opens: its door swings, the upper boxes come into play.</summary>
    public IEnumerator<Wait> NextObject()
    {
        yield return Wait.Seconds(1f);

        tkcam!.SetActive(true);
        cam2!.SetActive(false);
        light1!.SetActive(true);
        light2!.SetActive(false);
        locker1!.SetActive(false);
        yield return Wait.Seconds(2f);

        GameObject.Find("Door1")!.transform.RotateLocalAdd(new Vector3(0f, -100f, 0f), 1f);
        bar1!.SetActive(true);
        SoundManager.instance!.PlaySingle(SoundManager.instance.Door);
        yield return Wait.Seconds(1f);

        coliderchk = false;
        foreach (var boxName in BoxHolders) GameObject.Find(boxName)!.GetComponent<BoxCollider>()!.enabled = true;
        var rotater1 = GameObject.Find("Rotater1")!;
        rotater1.GetComponent<BoxCollider>()!.enabled = true;
        rotater1.GetComponent<rotate_object>()!.enabled = true;
        GameObject.Find("Top_Part")!.GetComponent<BoxCollider>()!.enabled = true;
        GameObject.Find("Surprise Box")!.transform.RotateTo(Vector3.Zero, 1f).SetEase(Ease.Linear);
        outer = false;
        uperchk = true;
        yield return Wait.Seconds(4f);

        SecondPuzzleCam = true;
    }

    /// <summary>The two-dial lock is open: on to the second door and the upper boxes.</summary>
    public void Button_Fun()
    {
        StartRoutine(NextObject());
        upercolider = true;
        SoundManager.instance!.PlaySingle(SoundManager.instance.PuzzleOpen);
        Debug.Log("Button Clicked");
    }

    /// <summary>Leaves for the assembly scene behind the loading panel and an advertisement.</summary>
    public IEnumerator<Wait> NextButton()
    {
        var panel = Instantiate(Resources.Load("LoadingCanvas")!);
        panel.GetComponent<FadeScreen>()!.FadeInLoadingScreen(0.1f);
        yield return Wait.Seconds(0.1f);

        AdsHandler.Instance.ShowIntestitialApplovin();
        yield return Wait.Seconds(0.4f);

        panel.GetComponent<FadeScreen>()!.FadeOutLoadingScreen(1.4f);
        yield return Wait.Seconds(1.1f);

        SceneManager.LoadScene("Assemble");
        SoundManager.instance!.PlaySingle(SoundManager.instance.click);
    }
}

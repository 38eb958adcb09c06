using System.Globalization;
using AlienBox.Engine;

namespace AlienBox.Tests.Fixtures;

// Components of the host's fixture scenes (Fixtures/assets/scenes/HostFixture*.yaml). Each says in the
// log what happened to it, so that a script's effects can be read back from the log alone.

/// <summary>Logs "NAME pressed (frame N)" and "NAME released (frame N)" on the pointer events over its collider.</summary>
public sealed class HostFixtureButton : Behaviour
{
    public int downs, ups;
    protected internal override void OnMouseDown() { downs++; Debug.Log(name + " pressed" + Frame); }
    protected internal override void OnMouseUp() { ups++; Debug.Log(name + " released" + Frame); }
    private static string Frame => " (frame " + Time.frameCount.ToString(CultureInfo.InvariantCulture) + ")";
}

/// <summary>Turns about y with the "Mouse X" axis while dragged; logs its yaw when let go.</summary>
public sealed class HostFixtureDial : Behaviour
{
    public float degreesPerUnit = 10f;
    public int dragFrames;

    protected internal override void OnMouseDrag()
    {
        dragFrames++;
        float ax = Input.GetAxis("Mouse X");
        if (ax != 0f) transform.localEulerAngles += new System.Numerics.Vector3(0f, ax * degreesPerUnit, 0f);
    }

    protected internal override void OnMouseUp() =>
        Debug.Log(string.Create(CultureInfo.InvariantCulture, $"{name} released at yaw {transform.localEulerAngles.Y:0}"));
}

/// <summary>Shows the sprite "closed" until it has been dragged for a while, then "open".</summary>
public sealed class HostFixtureSpriteSwitch : Behaviour
{
    public int framesToOpen = 12;
    private int _frames;
    private SpriteRenderer? _sr;

    protected internal override void Awake()
    {
        _sr = GetComponent<SpriteRenderer>();
        if (_sr != null) _sr.sprite = new Sprite("closed", 100, 100);
    }

    protected internal override void OnMouseDrag()
    {
        if (++_frames == framesToOpen && _sr != null)
        {
            _sr.sprite = new Sprite("open", 100, 100);
            Debug.Log(name + " opened");
        }
    }
}

/// <summary>The swipe target: the gesture facility sends it "OnSwipDown".</summary>
public sealed class HostFixtureSwipeReceiver : Behaviour
{
    public int swipes;
    public void OnSwipDown() { swipes++; Debug.Log("OnSwipDown"); }
}

/// <summary>Takes messages: Ping(text), Add(int), GoNext() loads the second scene.</summary>
public sealed class HostFixtureReceiver : Behaviour
{
    public string nextScene = "HostFixtureB";
    public int total;
    public void Ping(string text) => Debug.Log("Ping " + text);
    public void Add(int n) { total += n; Debug.Log("total " + total.ToString(CultureInfo.InvariantCulture)); }
    public void GoNext() { Debug.Log("GoNext"); SceneManager.LoadScene(nextScene); }
}

/// <summary>Survives every load: the object that a --scene start must have made first.</summary>
public sealed class HostFixtureSurvivor : Behaviour
{
    protected internal override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        Debug.Log("survivor awake in " + SceneManager.GetActiveScene().name);
    }
}

/// <summary>Logs its text at Start and then every <see cref="every"/> frames ("TEXT N", N the frame count).</summary>
public sealed class HostFixtureTicker : Behaviour
{
    public string text = "tick";
    public int every = 30;

    protected internal override void Start() => Debug.Log(text + " start");

    protected internal override void Update()
    {
        int f = Time.frameCount;
        if (every > 0 && f % every == 0) Debug.Log(text + " " + f.ToString(CultureInfo.InvariantCulture));
    }
}

/// <summary>Asks the host to end the run in the frame <see cref="atFrame"/>.</summary>
public sealed class HostFixtureQuitter : Behaviour
{
    public int atFrame = 10;

    protected internal override void Update()
    {
        if (Time.frameCount != atFrame) return;
        Debug.Log("quitting at frame " + atFrame.ToString(CultureInfo.InvariantCulture));
        GameHost.RequestQuit();
    }
}

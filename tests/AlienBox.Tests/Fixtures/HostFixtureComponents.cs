using AlienBox.Engine.Hosting;
using System.Globalization;
using AlienBox.Engine;

namespace AlienBox.Tests.Fixtures;

// Components of the host's fixture scenes (Fixtures/assets/scenes/HostFixture*.yaml). Each says in the
// log what happened to it, so that a script's effects can be read back from the log alone.

/// <summary>Logs "NAME pressed (frame N)" and "NAME released (frame N)" on the pointer events over its collider.</summary>
public sealed class HostFixtureButton : Behaviour
{
    public int downs, ups;
    protected internal override void OnPress() { downs++; Log.Write(Name + " pressed" + Frame); }
    protected internal override void OnRelease() { ups++; Log.Write(Name + " released" + Frame); }
    private static string Frame => " (frame " + Clock.Frame.ToString(CultureInfo.InvariantCulture) + ")";
}

/// <summary>Turns about y with the "Mouse X" axis while dragged; logs its yaw when let go.</summary>
public sealed class HostFixtureDial : Behaviour
{
    public float degreesPerUnit = 10f;
    public int dragFrames;

    protected internal override void OnDrag()
    {
        dragFrames++;
        float ax = Input.Axis("Mouse X");
        if (ax != 0f) Transform.LocalAngles += new System.Numerics.Vector3(0f, ax * degreesPerUnit, 0f);
    }

    protected internal override void OnRelease() =>
        Log.Write(string.Create(CultureInfo.InvariantCulture, $"{Name} released at yaw {Transform.LocalAngles.Y:0}"));
}

/// <summary>Shows the sprite "closed" until it has been dragged for a while, then "open".</summary>
public sealed class HostFixtureSpriteSwitch : Behaviour
{
    public int framesToOpen = 12;
    private int _frames;
    private SpriteRenderer? _sr;

    protected internal override void OnCreated()
    {
        _sr = GetOrNull<SpriteRenderer>();
        if (_sr != null) _sr.sprite = new Sprite("closed", 100, 100);
    }

    protected internal override void OnDrag()
    {
        if (++_frames == framesToOpen && _sr != null)
        {
            _sr.sprite = new Sprite("open", 100, 100);
            Log.Write(Name + " opened");
        }
    }
}

/// <summary>The swipe target: the gesture facility sends it "OnSwipDown".</summary>
public sealed class HostFixtureSwipeReceiver : Behaviour
{
    public int swipes;
    public void OnSwipDown() { swipes++; Log.Write("OnSwipDown"); }
}

/// <summary>Takes messages: Ping(text), Add(int), GoNext() loads the second scene.</summary>
public sealed class HostFixtureReceiver : Behaviour
{
    public string nextScene = "HostFixtureB";
    public int total;
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "A message operation: the message bus finds it on the component instance, by name")]
    public void Ping(string text) => Log.Write("Ping " + text);
    public void Add(int n) { total += n; Log.Write("total " + total.ToString(CultureInfo.InvariantCulture)); }
    public void GoNext() { Log.Write("GoNext"); Scenes.Load(nextScene); }
}

/// <summary>Survives every load: the object that a --scene start must have made first.</summary>
public sealed class HostFixtureSurvivor : Behaviour
{
    protected internal override void OnCreated()
    {
        Scenes.KeepAcrossLoads(Object);
        Log.Write("survivor awake in " + Scenes.Active.Name);
    }
}

/// <summary>Logs its text at Start and then every <see cref="every"/> frames ("TEXT N", N the frame count).</summary>
public sealed class HostFixtureTicker : Behaviour
{
    public string text = "tick";
    public int every = 30;

    protected internal override void OnSceneStart() => Log.Write(text + " start");

    protected internal override void OnFrame()
    {
        int f = Clock.Frame;
        if (every > 0 && f % every == 0) Log.Write(text + " " + f.ToString(CultureInfo.InvariantCulture));
    }
}

/// <summary>Hides its object in the frame <see cref="hideAtFrame"/>.</summary>
public sealed class HostFixtureCurtain : Behaviour
{
    public int hideAtFrame = 30;

    protected internal override void OnFrame()
    {
        if (Clock.Frame == hideAtFrame) Object.Hide();
    }
}

/// <summary>Asks the host to end the run in the frame <see cref="atFrame"/>.</summary>
public sealed class HostFixtureQuitter : Behaviour
{
    public int atFrame = 10;

    protected internal override void OnFrame()
    {
        if (Clock.Frame != atFrame) return;
        Log.Write("quitting at frame " + atFrame.ToString(CultureInfo.InvariantCulture));
        GameHost.RequestQuit();
    }
}

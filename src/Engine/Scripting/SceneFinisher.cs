using System.Numerics;

namespace AlienBox.Engine.Hosting;

/// <summary>
/// A patient child who plays one scene to its end from whatever state the scene is in. It reads what the
/// scene shows (which stage, what is caught, what the dials show, what is placed) and makes the gesture
/// that comes next, one move at a time: each move is made when the one before has ended, through the same
/// input path as a script's pointer steps, and never by calling into the game. Random play makes one each
/// time it enters a scene that has one (<see cref="RandomPlay"/>), plays part of the way with it before a
/// bout of random gestures, and after the bout lets it play on from wherever the bout left the scene; the
/// host supplies them by scene name, so that the engine names no game type.
/// </summary>
public abstract class SceneFinisher
{
    private World? _world;
    private System.Random? _random;
    private Visibility? _sight;
    private readonly List<SceneObject> _found = new(4);

    protected SceneFinisher(string scene)
    {
        ArgumentException.ThrowIfNullOrEmpty(scene);
        Scene = scene;
    }

    /// <summary>The scene it plays.</summary>
    public string Scene { get; }
    /// <summary>Where in the scene it is, as a soft lock reports it ("the lower stage, pack 3 in front").</summary>
    public string Stage { get; protected set; } = "the start";
    /// <summary>What the move under way does or waits for ("pack 3 to come forward").</summary>
    public string WaitingFor { get; internal set; } = "nothing yet";

    /// <summary>The world it plays in; the finisher's code runs with it as the current world.</summary>
    protected World World => _world ?? throw new InvalidOperationException("the finisher is not playing yet");
    /// <summary>Its own seeded choices (which item, how brisk a turn).</summary>
    protected System.Random Random => _random ?? throw new InvalidOperationException("the finisher is not playing yet");

    internal void Attach(World world, System.Random random)
    {
        if (_world != world) _sight = new Visibility(world);
        _world = world;
        _random = random;
    }

    /// <summary>
    /// Called once, with the scene just loaded, when random play enters it: what the finisher keeps of the
    /// scene as it was made (the buttons' own sizes, say). Its moves must not rely on anything else it kept.
    /// </summary>
    protected internal virtual void SceneEntered() { }

    /// <summary>
    /// The moves from the scene as it is now to its end: the last of them lead out of it (marked with
    /// <see cref="FinisherMove.LeavesScene"/>), after the end state has been checked. A finisher that sees
    /// it cannot go on says so with <see cref="Stuck"/>.
    /// </summary>
    protected internal abstract IEnumerable<FinisherMove> Play();

    /// <summary>Puts away what a stray poke opened (a grown-ups' gate), so that a scripted step can go on; usually nothing.</summary>
    protected internal virtual IEnumerable<FinisherMove> Tidy() => [];

    // ---- what the child sees ----

    /// <summary>The object a script would find by that name (inactive too), or null.</summary>
    protected SceneObject? Find(string name) =>
        ObjectLookup.Find(World, name, _found, out var g) == LookupResult.Found ? g : null;

    /// <summary>Whether a child can see the named object, so that a press on it is one a child could make.</summary>
    protected bool Sees(string name) => Find(name) is { } g && Sees(g);

    /// <summary>Whether a child can see the object: the rule of a script's pointer steps, which press nothing hidden.</summary>
    protected bool Sees(SceneObject g)
    {
        ArgumentNullException.ThrowIfNull(g);
        return _sight!.Check(g).Visible;
    }

    /// <summary>Why a child cannot see the object, as a script's failure says it ("it is inactive", "... is drawn over it"), or "it is visible".</summary>
    protected string WhyHidden(SceneObject g)
    {
        ArgumentNullException.ThrowIfNull(g);
        return _sight!.Check(g).Why;
    }

    /// <summary>The object's screen point, where a press on it goes (logical pixels), or null when it is not on screen.</summary>
    protected Vector2? ScreenPoint(SceneObject g)
    {
        ArgumentNullException.ThrowIfNull(g);
        return ObjectLookup.OnScreen(World, g, out var p) ? p : null;
    }

    // ---- moves ----

    /// <summary>A tap on the object (press a frame, let go).</summary>
    protected static FinisherMove Tap(string name, string what) => Pointer(StepKind.Tap, name, what);

    /// <summary>A press on the object, a move by (dx, dy) pixels over the given seconds, and the release.</summary>
    protected static FinisherMove Drag(string name, float dx, float dy, float seconds, string what)
    {
        var m = Pointer(StepKind.Drag, name, what);
        m.Step!.X = dx;
        m.Step.Y = dy;
        m.Step.Seconds = seconds;
        return m;
    }

    /// <summary>
    /// A press on the object, a move to the target's screen point over the given seconds, and the release.
    /// With <paramref name="offset"/> the object is grabbed that far from its screen point (where something
    /// covers the point, or the banner or the screen's edge cuts the object), and carried so that its point
    /// comes to the target.
    /// </summary>
    protected static FinisherMove DragTo(string name, string target, float seconds, string what, Vector2? offset = null)
    {
        var m = Pointer(StepKind.DragTo, name, what);
        m.Step!.Text = target;
        m.Step.Seconds = seconds;
        m.Step.Offset = offset;
        return m;
    }

    // rings of points about an object's screen point where a child might grab what shows of it
    private static readonly Vector2[] Around = BuildAround();

    private static Vector2[] BuildAround()
    {
        var list = new List<Vector2>();
        foreach (float r in new[] { 20f, 40f, 60f })
            for (int k = 0; k < 8; k++)
                list.Add(r * new Vector2(MathF.Cos(k * MathF.PI / 4f), MathF.Sin(k * MathF.PI / 4f)));
        return list.ToArray();
    }

    /// <summary>
    /// Where a child grabs the object: null at its screen point when it can see it whole there, else the
    /// nearest point about it where a press lands on the object itself (clear of the banner and the screen's
    /// edge); false when there is none.
    /// </summary>
    protected bool GrabPoint(string name, out Vector2? offset)
    {
        offset = null;
        if (Sees(name)) return true;
        foreach (var o in Around)
        {
            if (!PressLandsOn(name, o)) continue;
            offset = o;
            return true;
        }
        return false;
    }

    /// <summary>A swipe of the given length through the object's centre in one of the four directions (a unit vector: (0, -1) is down), over the given seconds.</summary>
    protected static FinisherMove Swipe(string name, Vector2 direction, string what, float pixels = ScriptSyntax.SwipeLength, float seconds = ScriptSyntax.SwipeSeconds)
    {
        var m = Pointer(StepKind.Swipe, name, what);
        m.Step!.Direction = direction;
        m.Step.X = pixels;
        m.Step.Seconds = seconds;
        return m;
    }

    /// <summary>
    /// A press on the object moved dx pixels each frame until the test holds (fails after max seconds), then the
    /// release. With <paramref name="offset"/> the press goes that far from the object's screen point (where
    /// something covers it), and must land on the object itself.
    /// </summary>
    protected FinisherMove Turn(string name, float dx, Func<bool> until, float maxSeconds, string what, Vector2? offset = null)
    {
        var m = Held(StepKind.Turn, name, dx, until, maxSeconds, what);
        m.Step!.Offset = offset;
        return m;
    }

    /// <summary>Whether a press this far from the object's screen point would land on the object itself (a part of it a child can see and press).</summary>
    protected bool PressLandsOn(string name, Vector2 offset) =>
        Find(name) is { } g && ObjectLookup.OnScreen(World, g, out var p) && ObjectLookup.PressLandsOn(World, g, p + offset);

    /// <summary>A press 60 px right of the object's centre, going round it deg degrees a frame until the test holds (fails after max seconds).</summary>
    protected FinisherMove Circle(string name, float deg, Func<bool> until, float maxSeconds, string what) =>
        Held(StepKind.Circle, name, deg, until, maxSeconds, what);

    /// <summary>Seconds of game time (held while an advertisement holds game time).</summary>
    protected static FinisherMove Wait(float seconds, string what) =>
        new(new ScriptStep { Kind = StepKind.Wait, Seconds = seconds }, what);

    /// <summary>Waits until the test holds; after max seconds the finisher cannot go on (a soft lock).</summary>
    protected FinisherMove Until(Func<bool> test, float maxSeconds, string what)
    {
        ArgumentNullException.ThrowIfNull(test);
        return new(new ScriptStep { Kind = StepKind.Until, Test = InWorld(test), Seconds = maxSeconds, Text = what }, what);
    }

    /// <summary>Waits until the test holds or max seconds have passed, whichever comes first (a look before deciding).</summary>
    protected FinisherMove WaitFor(Func<bool> test, float maxSeconds, string what)
    {
        ArgumentNullException.ThrowIfNull(test);
        return new(new ScriptStep { Kind = StepKind.Until, Test = InWorld(test), Seconds = maxSeconds, Text = what, Quiet = true }, what);
    }

    /// <summary>Checks the scene: the probe gives null when all is as it should be, else what is wrong.</summary>
    protected FinisherMove Check(Func<string?> probe, string what)
    {
        ArgumentNullException.ThrowIfNull(probe);
        var w = World;
        return new(new ScriptStep
        {
            Kind = StepKind.Check,
            Probe = () =>
            {
                using (w.Use())
                {
                    try { return probe(); }
                    catch (Exception x) when (x is not OutOfMemoryException) { throw Broke(x); }
                }
            },
        }, what) { IsCheck = true };
    }

    /// <summary>The finisher has found the scene in a state it must not be in: the reason says what (reported as a wrong state).</summary>
    protected FinisherMove Wrong(string reason) => Check(() => reason, reason);

    /// <summary>The finisher sees that it cannot go on: the reason says what it found.</summary>
    protected static FinisherMove Stuck(string reason) => new(new ScriptStep { Kind = StepKind.Stuck, Text = reason }, "a way to go on");

    /// <summary>
    /// A place where a child may wander off: a bout of random play may begin here. A lead-in stops at a rest
    /// with a chance in proportion to its weight: a moment where something waits for the child (a pack in
    /// front, waiting to be cut) weighs more than one where the scene goes on by itself.
    /// </summary>
    protected static FinisherMove Rest(int weight = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(weight, 1);
        return new(null, "") { RestWeight = weight };
    }

    private static FinisherMove Pointer(StepKind kind, string name, string what)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        return new(new ScriptStep { Kind = kind, Name = name }, what);
    }

    private FinisherMove Held(StepKind kind, string name, float step, Func<bool> until, float maxSeconds, string what)
    {
        ArgumentNullException.ThrowIfNull(until);
        var m = Pointer(kind, name, what);
        m.Step!.X = step;
        m.Step.Seconds = maxSeconds;
        m.Step.Until = new ScriptCondition { Kind = ConditionKind.Test, Test = InWorld(until), Text = what };
        return m;
    }

    private Func<bool> InWorld(Func<bool> test)
    {
        var w = World;
        return () =>
        {
            using (w.Use())
            {
                try { return test(); }
                catch (Exception x) when (x is not OutOfMemoryException) { throw Broke(x); }
            }
        };
    }

    private FinisherBroke Broke(Exception x) => new($"the finisher could not read the scene in {Stage}: {x.GetType().Name}: {x.Message}");
}

/// <summary>A finisher's test or check that could not read the scene (an object it needs is gone): its step fails with this.</summary>
internal sealed class FinisherBroke(string reason) : Exception(reason);

/// <summary>One move of a <see cref="SceneFinisher"/>: a pointer gesture, a wait, a check, or a rest.</summary>
public sealed class FinisherMove
{
    internal FinisherMove(ScriptStep? step, string what)
    {
        Step = step;
        What = what;
    }

    internal ScriptStep? Step { get; }
    /// <summary>What the move does or waits for, as a soft lock reports it.</summary>
    public string What { get; }
    internal bool IsRest => Step == null;
    internal int RestWeight { get; init; }
    internal bool IsCheck { get; init; }
    internal bool Leaves { get; private set; }

    /// <summary>A turn or circle whose test has not held when its time is up lets go and goes on, instead of failing (the finisher looks again).</summary>
    public FinisherMove Quietly()
    {
        if (Step != null) Step.Quiet = true;
        return this;
    }

    /// <summary>Marks the move as the one that leaves the scene (its way on): a lead-in stops before it.</summary>
    public FinisherMove LeavesScene()
    {
        Leaves = true;
        return this;
    }
}

/// <summary>The finishers a host offers random play, made fresh for each visit of their scene.</summary>
public sealed class SceneFinishers
{
    private readonly Dictionary<string, Func<SceneFinisher>> _make = new(StringComparer.Ordinal);

    /// <summary>Adds the finisher of a scene; a later one for the same scene replaces it.</summary>
    public SceneFinishers Add(string scene, Func<SceneFinisher> make)
    {
        ArgumentException.ThrowIfNullOrEmpty(scene);
        ArgumentNullException.ThrowIfNull(make);
        _make[scene] = make;
        return this;
    }

    public bool Has(string scene) => _make.ContainsKey(scene);
    public IEnumerable<string> Scenes => _make.Keys;

    /// <summary>A new finisher for the scene, or null when it has none.</summary>
    public SceneFinisher? Make(string scene) => _make.TryGetValue(scene, out var m) ? m() : null;
}

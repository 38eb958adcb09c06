using System.Globalization;
using System.Numerics;

namespace AlienBox.Engine.Hosting;

/// <summary>What a host loop drives around each frame and asks how it went: one script, or a playthrough of several.</summary>
internal interface IScriptRun
{
    /// <summary>The script now running (the FILE of "FILE:LINE: reason").</summary>
    string File { get; }
    int CurrentLine { get; }
    bool Finished { get; }
    /// <summary>"FILE:LINE: reason" once a step has failed, else null.</summary>
    string? Failure { get; }
    bool Failed { get; }
    bool Done { get; }
    void BeforeFrame();
    void AfterFrame();
}

/// <summary>
/// Drives a world through an automation script. The whole script is parsed first (a syntax error is a
/// <see cref="ScriptError"/> before any frame); then any host loop calls <see cref="BeforeFrame"/> (after
/// it has fed the device's input, before World.Step) and <see cref="AfterFrame"/> (after the step and,
/// windowed, after drawing, so that a screenshot saves what was drawn). `wait` counts game time (while
/// an advertisement holds it, the wait holds too); time-outs and pointer moves count real time, so they
/// run on while game time stands still.
/// </summary>
public sealed class ScriptRunner : IScriptRun
{
    private readonly World _world;
    private readonly IScriptHost _host;
    private readonly List<ScriptStep> _steps;
    // where the steps come from: the parsed list, or a player that makes each step as the one before ends
    private readonly IEnumerable<ScriptStep> _source;
    private readonly List<SceneObject> _scratch = new();
    private readonly Visibility _sight;
    private IEnumerator<int>? _main;
    private bool _awaitingFrame;
    private bool _afterFrame;

    // the pointer the script feeds: once a pointer step has run, every frame
    private bool _feeding;
    private Vector2 _pointer;
    private bool _down;
    // tap same-frame: the next frame is fed a press and its release together (_down stays up)
    private bool _tapBeforeFrame;

    // between two steps, while the interlude feeds the pointer
    private bool _interluding;

    // expect-log looks after the line the previous expect-log matched
    private long _logCursor;

    // every fault line the game logs fails the script, unless one of its expect-log steps names it
    private long _faultCursor;
    private readonly string[] _expectedTexts;

    /// <summary>The script's file name as given (the FILE of "FILE:LINE: reason").</summary>
    public string File { get; }
    /// <summary>Number of steps parsed.</summary>
    public int StepCount => _steps.Count;
    /// <summary>True once the last step has finished.</summary>
    public bool Finished { get; private set; }
    /// <summary>"FILE:LINE: reason" once a step has failed, else null.</summary>
    public string? Failure { get; private set; }
    public bool Failed => Failure != null;
    /// <summary>Finished or failed: the host may stop.</summary>
    public bool Done => Finished || Failed;
    /// <summary>The line of the step now running (0 before the first).</summary>
    public int CurrentLine { get; private set; }
    /// <summary>Where the script's pointer is and whether it is pressed (for a desktop's overlay).</summary>
    public Vector2 PointerPosition => _pointer;
    public bool PointerDown => _down;

    /// <summary>
    /// Called between two steps (never while the script holds a press), once a frame after the frame it
    /// was last called in, for as long as it returns true: it feeds the input layer itself for the next
    /// frame (a random player's stray pokes) and must leave the button up when it returns false. Fault
    /// lines written meanwhile fail the script at the step before.
    /// </summary>
    public Func<bool>? Interlude { get; set; }

    /// <summary>
    /// Starts expect-log and the fault watch at the log's end, so that a script run in a world that has
    /// been going for a while looks only at what happens from now on.
    /// </summary>
    public void SkipPastLog()
    {
        _logCursor = _world.Log.Total;
        _faultCursor = _world.Log.Total;
    }

    /// <summary>
    /// True (the default): a fault line the script does not expect fails the step. The fault tests turn it
    /// off to see how far a run gets with something broken.
    /// </summary>
    internal bool StopsOnFault { get; set; } = true;

    private ScriptRunner(World world, IScriptHost host, string file, List<ScriptStep> steps)
        : this(world, host, file, steps, steps) { }

    /// <summary>
    /// A run whose steps are made one at a time, each when the one before has ended (a finisher reads the
    /// scene before it makes its next move); <paramref name="steps"/> holds those known in advance.
    /// </summary>
    internal ScriptRunner(World world, IScriptHost host, string file, List<ScriptStep> steps, IEnumerable<ScriptStep> source)
    {
        _world = world;
        _host = host;
        File = file;
        _steps = steps;
        _source = source;
        _sight = new Visibility(world);
        var texts = new List<string>();
        foreach (var st in steps)
            if (st.Kind == StepKind.ExpectLog) texts.Add(st.Text);
        _expectedTexts = texts.ToArray();
    }

    /// <summary>Reads and parses a script file; throws <see cref="ScriptError"/> for a syntax error or an unreadable file.</summary>
    public static ScriptRunner Load(string path, World world, IScriptHost? host = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        string text;
        // a regular file of at most 10 MB: a pipe or a device (--script /dev/zero) would never end
        try { text = BoundedFile.ReadText(path, DataLimits.ScriptBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ScriptError(path, 0, "cannot read the script: " + e.Message);
        }
        return Parse(path, text, world, host);
    }

    /// <summary>Parses script text; <paramref name="file"/> names it in messages.</summary>
    public static ScriptRunner Parse(string file, string text, World world, IScriptHost? host = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(text);
        return new ScriptRunner(world, host ?? HeadlessScriptHost.Instance, file, ScriptSyntax.Parse(file, text));
    }

    /// <summary>Call before World.Step: starts the steps that are due and feeds this frame's pointer.</summary>
    public void BeforeFrame()
    {
        if (!Done && !_awaitingFrame) Pump();
        if (!_feeding || _interluding) return;
        var feed = _world.Input.Feed;
        if (_tapBeforeFrame && !Done)
        {
            // a press and a release that both came before this frame, as a touchpad's quick tap does
            feed.SetMouse(_pointer, true);
            feed.SetMouse(_pointer, false);
        }
        else feed.SetMouse(_pointer, _down);
        _tapBeforeFrame = false;
    }

    /// <summary>Call after World.Step (windowed: after drawing): checks conditions and moves on.</summary>
    public void AfterFrame()
    {
        if (Failed) return;
        if (Finished)
        {
            // the frame after the last step is the run's last: a fault in it fails the script all the same
            if (NextFault() is { } fault) Fail(FaultReason(fault));
            return;
        }
        _awaitingFrame = false;
        _afterFrame = true;
        try { Pump(); }
        finally { _afterFrame = false; }
    }

    /// <summary>
    /// The next fault line that the game wrote since the last look and that no expect-log step of the script
    /// names (a script that expects a fault says so), or null.
    /// </summary>
    private string? NextFault()
    {
        if (!StopsOnFault) return null;
        while (_world.Log.Next(ref _faultCursor) is { } line)
            if (GameLog.IsFault(line) && !Expected(line)) return line;
        return null;
    }

    private bool Expected(string line)
    {
        foreach (var t in _expectedTexts)
            if (line.Contains(t, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>How a failure names a fault line of the game: the words before the line's own text.</summary>
    internal const string LoggedFault = "the game logged a fault: ";

    internal static string FaultReason(string line) => LoggedFault + line[GameLog.FaultMarker.Length..];

    private void ThrowOnFault()
    {
        if (NextFault() is { } fault) throw new StepFailed(FaultReason(fault));
    }

    private void Pump()
    {
        _main ??= RunAll();
        try
        {
            if (_main.MoveNext()) _awaitingFrame = true;
            else { Finished = true; _awaitingFrame = false; }
        }
        catch (StepFailed f) { Fail(f.Message); }
        catch (FinisherBroke f) { Fail(f.Message); }
    }

    private void Fail(string reason)
    {
        Failure = $"{File}:{CurrentLine}: {reason}";
        _world.Log.Write(Failure);
        _down = false; // let go of the pointer, as a player would
        _awaitingFrame = false;
    }

    private sealed class StepFailed(string reason) : Exception(reason);

    private IEnumerator<int> RunAll()
    {
        int i = -1;
        foreach (var s in _source)
        {
            i++;
            if (i > 0 && Interlude != null && !_down)
            {
                _interluding = true;
                while (Interlude())
                {
                    yield return 0;
                    ThrowOnFault();
                }
                _interluding = false;
                // the pointer is where the interlude left it: the next pointer step arrives before it presses
                _feeding = false;
            }
            CurrentLine = s.Line;
            foreach (var f in Run(s))
            {
                yield return f;
                ThrowOnFault();
            }
            ThrowOnFault();
        }
    }

    private long Now => _world.Clock.RealTicks;

    /// <summary>The real time the next frame will most likely take (headless: exactly one tick).</summary>
    private long NextDelta => _world.Clock.RealDeltaTicks > 0 ? _world.Clock.RealDeltaTicks : Clock.HeadlessFrameTicks;

    private IEnumerable<int> Run(ScriptStep s)
    {
        switch (s.Kind)
        {
            case StepKind.Wait:
            {
                long until = _world.Clock.GameTicks + Clock.ToTicks(s.Seconds);
                while (_world.Clock.GameTicks < until) yield return 0;
                break;
            }
            case StepKind.Frames:
                for (int i = 0; i < s.Count; i++) yield return 0;
                break;
            case StepKind.ExpectScene:
            {
                long deadline = Now + Clock.ToTicks(s.Seconds);
                while (_world.Scenes.ActiveScene.Name != s.Text)
                {
                    if (Now >= deadline)
                        throw new StepFailed($"timed out after {Sec(s.Seconds)} s waiting for scene {s.Text} (the loaded scene is {_world.Scenes.ActiveScene.Name})");
                    yield return 0;
                }
                break;
            }
            case StepKind.ExpectLog:
            {
                long deadline = Now + Clock.ToTicks(s.Seconds);
                long scan = _logCursor;
                while (true)
                {
                    long hit = FindLog(ref scan, s.Text);
                    if (hit >= 0) { _logCursor = hit + 1; break; }
                    if (Now >= deadline) throw new StepFailed($"timed out after {Sec(s.Seconds)} s waiting for a log line with \"{s.Text}\"");
                    yield return 0;
                }
                break;
            }
            case StepKind.Expect:
            {
                long deadline = Now + Clock.ToTicks(s.Seconds);
                while (ExpectFails(s) is { } why)
                {
                    if (s.Seconds <= 0f) throw new StepFailed(why);
                    if (Now >= deadline) throw new StepFailed($"timed out after {Sec(s.Seconds)} s waiting for {s.Name} to be {StateWord(s.State)}: {why}");
                    yield return 0;
                }
                break;
            }
            case StepKind.ExpectNear:
            {
                // now, or within S seconds (real time) for something that moves a step a frame
                long deadline = Now + Clock.ToTicks(s.Seconds);
                while (true)
                {
                    float d = Vector2.Distance(ScreenPoint(s.Name), ScreenPoint(s.Text));
                    if (d <= s.X) break;
                    if (Now >= deadline)
                        throw new StepFailed(string.Create(CultureInfo.InvariantCulture,
                            $"{(s.Seconds > 0f ? $"timed out after {Sec(s.Seconds)} s: " : "")}{s.Name} is {d:0} px from {s.Text}, expected within {s.X:0.##} px"));
                    yield return 0;
                }
                break;
            }
            case StepKind.ExpectSays:
            {
                var g = Require(s.Name);
                var shown = ShownText(g);
                if (shown == null) throw new StepFailed($"{s.Name} shows no text");
                if (shown != s.Text) throw new StepFailed($"{s.Name} says \"{shown}\", expected \"{s.Text}\"");
                break;
            }
            case StepKind.Tap when s.SameFrame:
            {
                foreach (var f in ArriveAt(PointOf(s.Name))) yield return f;
                _tapBeforeFrame = true;
                yield return 0; // the frame that sees the press
                yield return 0; // the input layer hands on the release in the next
                break;
            }
            case StepKind.Tap:
            {
                var p = PointOf(s.Name);
                foreach (var f in PressAt(p)) yield return f;
                _down = false;
                yield return 0;
                break;
            }
            case StepKind.Press:
                foreach (var f in PressAt(PointOf(s.Name))) yield return f;
                break;
            case StepKind.Release:
                if (_feeding && _down) { _down = false; yield return 0; }
                break;
            case StepKind.Drag:
            {
                var p = s.Offset != null ? OffsetPoint(s) : PointOf(s.Name);
                foreach (var f in PressAt(p)) yield return f;
                foreach (var f in MoveOver(p, p + new Vector2(s.X, s.Y), s.Seconds)) yield return f;
                _down = false;
                yield return 0;
                break;
            }
            case StepKind.DragTo:
            {
                // grabbed beside its point, the object is carried as far from the pointer: the pointer goes as far past the target
                var p = s.Offset != null ? OffsetPoint(s) : PointOf(s.Name);
                var q = ScreenPoint(s.Text) + (s.Offset ?? Vector2.Zero);
                foreach (var f in PressAt(p)) yield return f;
                foreach (var f in MoveOver(p, q, s.Seconds)) yield return f;
                _down = false;
                yield return 0;
                break;
            }
            case StepKind.Swipe:
            {
                // through the object's centre: from half the length before it to half the length past it
                var c = PointOf(s.Name);
                var from = c - s.Direction * (s.X / 2f);
                var to = c + s.Direction * (s.X / 2f);
                foreach (var f in PressAt(from)) yield return f;
                foreach (var f in MoveOver(from, to, s.Seconds)) yield return f;
                _down = false;
                yield return 0;
                break;
            }
            case StepKind.Turn:
            case StepKind.Circle:
            {
                long deadline = Now + Clock.ToTicks(s.Seconds);
                long logFrom = _world.Log.Total;
                var c = s.Offset != null ? OffsetPoint(s) : PointOf(s.Name);
                bool circle = s.Kind == StepKind.Circle;
                float angle = 0f;
                var start = circle ? c + new Vector2(ScriptSyntax.CircleRadius, 0f) : c;
                foreach (var f in PressAt(start)) yield return f;
                while (!Holds(s.Until!, ref logFrom))
                {
                    if (Now >= deadline)
                    {
                        _down = false;
                        if (s.Quiet) break;
                        throw new StepFailed($"timed out after {Sec(s.Seconds)} s: {(circle ? "circle" : "turn")} {s.Name} until {Describe(s.Until!)}");
                    }
                    if (circle)
                    {
                        angle += s.X * MathUtil.Deg2Rad;
                        _pointer = c + ScriptSyntax.CircleRadius * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                    }
                    else _pointer.X += s.X;
                    yield return 0;
                }
                _down = false;
                yield return 0;
                break;
            }
            case StepKind.Until:
            {
                long deadline = Now + Clock.ToTicks(s.Seconds);
                while (!s.Test!())
                {
                    if (Now >= deadline)
                    {
                        if (s.Quiet) break;
                        throw new StepFailed($"timed out after {Sec(s.Seconds)} s waiting for {s.Text}");
                    }
                    yield return 0;
                }
                break;
            }
            case StepKind.Check:
            {
                if (s.Probe!() is { } wrong) throw new StepFailed(wrong);
                break;
            }
            case StepKind.Stuck:
                throw new StepFailed(s.Text);
            case StepKind.Send:
            {
                var g = Require(s.Name);
                using (_world.Use()) _world.Messages.Send(g, s.Text, s.Arg);
                break;
            }
            case StepKind.Key:
                // the press is seen in the next frame, as the keyboard's would be
                _world.Input.Feed.PressKey(s.Key);
                yield return 0;
                break;
            case StepKind.Screenshot:
            {
                if (!_host.CanScreenshot) throw new StepFailed("screenshot needs a window: this run is headless");
                if (!_afterFrame) yield return 0; // save a frame that has been drawn
                try { _host.SaveScreenshot(s.Text); }
                catch (Exception e) when (e is not StepFailed)
                {
                    throw new StepFailed($"screenshot {s.Text} could not be saved: {e.Message}");
                }
                break;
            }
        }
    }

    /// <summary>Brings the pointer to p (a frame of hovering when it was elsewhere), then presses it for a frame.</summary>
    private IEnumerable<int> PressAt(Vector2 p)
    {
        foreach (var f in ArriveAt(p)) yield return f;
        _down = true;
        yield return 0;
    }

    /// <summary>Lets go of a held pointer, then brings it to p (a frame of hovering when it was elsewhere).</summary>
    private IEnumerable<int> ArriveAt(Vector2 p)
    {
        if (_feeding && _down) { _down = false; yield return 0; }
        if (!_feeding || _pointer != p)
        {
            // the pointer arrives before it presses, as a player's would, so that the press frame moves nothing
            _feeding = true;
            _pointer = p;
            yield return 0;
        }
    }

    /// <summary>Moves the held pointer from a to b over the given real time, one move a frame, ending exactly at b.</summary>
    private IEnumerable<int> MoveOver(Vector2 a, Vector2 b, float seconds)
    {
        long total = Clock.ToTicks(seconds);
        long start = Now;
        while (true)
        {
            float t = total <= 0 ? 1f : Math.Min(1f, (float)((double)(Now - start + NextDelta) / total));
            _pointer = t >= 1f ? b : Vector2.Lerp(a, b, t);
            yield return 0;
            if (t >= 1f) break;
        }
    }

    private long FindLog(ref long scan, string text)
    {
        while (_world.Log.Next(ref scan) is { } line)
            if (line.Contains(text, StringComparison.Ordinal)) return scan - 1;
        return -1;
    }

    private bool Holds(ScriptCondition c, ref long logFrom)
    {
        switch (c.Kind)
        {
            case ConditionKind.Log:
                return FindLog(ref logFrom, c.Text) >= 0;
            case ConditionKind.Test:
                return c.Test!();
            case ConditionKind.Yaw:
            {
                float y = Yaw(Require(c.Name));
                return c.Lo <= c.Hi ? y > c.Lo && y < c.Hi : y > c.Lo || y < c.Hi; // LO > HI wraps through 0
            }
            default:
                return SpriteName(Require(c.Name)) == c.Text;
        }
    }

    private static float Yaw(SceneObject g)
    {
        float y = g.Transform.Angles.Y % 360f;
        return y < 0f ? y + 360f : y;
    }

    private string Describe(ScriptCondition c) => c.Kind switch
    {
        ConditionKind.Yaw => c + string.Create(CultureInfo.InvariantCulture, $" (yaw is {Yaw(Require(c.Name)):0.##})"),
        ConditionKind.Sprite => c + $" (the sprite is {SpriteName(Require(c.Name)) ?? "none"})",
        _ => c.ToString(),
    };

    private SceneObject Require(string name)
    {
        switch (ObjectLookup.Find(_world, name, _scratch, out var g))
        {
            case LookupResult.Found: return g!;
            case LookupResult.Ambiguous:
            {
                int active = 0;
                foreach (var o in _scratch) if (o.IsShownInScene) active++;
                throw new StepFailed($"{name} is ambiguous: {_scratch.Count} objects bear that name and {(active == 0 ? "none" : active.ToString(CultureInfo.InvariantCulture))} of them {(active == 1 ? "is" : "are")} active");
            }
            default: throw new StepFailed($"{name} not found");
        }
    }

    /// <summary>Where a pointer step presses the object: its screen point, once the visibility rule says a child could see it there.</summary>
    private Vector2 PointOf(string name)
    {
        var sight = _sight.Check(Require(name));
        if (!sight.OnScreen) throw new StepFailed($"{name} is not on screen");
        if (!sight.Visible) throw new StepFailed($"{name} is hidden: {sight.Why}");
        return sight.Point;
    }

    /// <summary>
    /// A finisher's press beside the object's screen point (which something covers): the point, when a press
    /// there lands on the object itself, as the input layer routes it.
    /// </summary>
    private Vector2 OffsetPoint(ScriptStep s)
    {
        var g = Require(s.Name);
        var p = ScreenPoint(s.Name) + s.Offset!.Value;
        if (!ObjectLookup.PressLandsOn(_world, g, p))
            throw new StepFailed(string.Create(CultureInfo.InvariantCulture, $"{s.Name} is hidden: a press at ({p.X:0}, {p.Y:0}) beside its point does not land on it"));
        return p;
    }

    /// <summary>The object's screen point, where a drag ends or a distance is measured from; it need not be visible.</summary>
    private Vector2 ScreenPoint(string name)
    {
        var g = Require(name);
        if (!ObjectLookup.OnScreen(_world, g, out var p)) throw new StepFailed($"{name} is not on screen");
        return p;
    }

    /// <summary>Why an expect step does not hold now, as its failure says it, or null when it holds.</summary>
    private string? ExpectFails(ScriptStep s)
    {
        var g = Require(s.Name);
        if (s.State == ExpectState.Visible)
        {
            var sight = _sight.Check(g);
            return sight.Visible ? null : $"{s.Name} is hidden: {sight.Why}";
        }
        bool active = s.State == ExpectState.Active;
        if (g.IsShownInScene == active) return null;
        return $"{s.Name} is {(g.IsShownInScene ? "active" : "inactive")}, expected {StateWord(s.State)}";
    }

    private static string StateWord(ExpectState state) => state switch
    {
        ExpectState.Active => "active",
        ExpectState.Inactive => "inactive",
        _ => "visible",
    };

    private static string Sec(float s) => s.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>
    /// The words an object shows in the current language: its own text, or else (a button and its label) the
    /// text of its first child that has one; null for none.
    /// </summary>
    private static string? ShownText(SceneObject g)
    {
        if (OwnText(g) is { } own) return own;
        var t = g.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (OwnText(t.GetChild(i).Object) is { } child) return child;
        return null;
    }

    private static string? OwnText(SceneObject g) =>
        g.GetOrNull<CanvasText>()?.shownText ?? g.GetOrNull<TextSprite>()?.shownText;

    /// <summary>The name of the sprite the object shows, or null.</summary>
    private static string? SpriteName(SceneObject g)
    {
        var ts = g.GetOrNull<AtlasSprite>();
        if (ts != null) return ts.CurrentSpriteName;
        var sr = g.GetOrNull<SpriteRenderer>();
        if (sr != null) return sr.sprite?.Name;
        var img = g.GetOrNull<Image>();
        return img?.sprite?.Name;
    }
}

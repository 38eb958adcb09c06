using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace AlienBox.Engine.Hosting;

/// <summary>
/// Random play of the real game, headless and seeded. First the whole scripted playthrough runs with
/// stray taps and drags between its steps (a child poking at things) and must still reach its last
/// scene, the menu; then bouts of random gestures in scene after scene: after each bout the scene is
/// loaded again and the scripted path through it (cut from the playthrough's scripts) must pass, and
/// the path leads on to the next scene (a scene without one is left for the next start scene of the
/// list). A failure is an exception out of the frame loop, a frame over a second, a fault line, or a
/// path or playthrough that does not pass: each is reported with the seed and the number of the event
/// during or after which it happened; the same seed with --events that number replays it.
/// </summary>
public sealed partial class RandomPlay
{
    public const double SlowFrameSeconds = 1.0;
    public const int MinBout = 100, MaxBout = 400;
    /// <summary>The longest a path check may take, whatever its steps' own time-outs.</summary>
    private const int PathFrameCap = 60 * 60 * 5;
    // the whole poked playthrough: the game from a first launch to the menu takes about eight minutes
    private const int PlaythroughFrameCap = 60 * 60 * 20;
    private const int AdFrameCap = 60 * 60;

    private readonly GameOptions _options;
    private readonly PlaythroughList _list;
    private readonly IEnumerable<Assembly>? _assemblies;
    private readonly int _seed;
    private readonly int _limit;
    private readonly HashSet<string> _avoid = new(StringComparer.Ordinal);
    private readonly List<string> _wayOn = new();
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly SceneFinishers? _finishers;
    // the frames each scene's scripted path took in the playthrough
    private readonly Dictionary<string, int> _pathFrames = new(StringComparer.Ordinal);
    private RandomPlayResult _result = new();
    private long _faultCursor;
    private long _frameStart;
    private volatile bool _running;

    /// <summary>Stops the run after this many failures.</summary>
    public int MaxFailures { get; set; } = 25;
    /// <summary>Called with each failure as it is found (the command prints it).</summary>
    public Action<RandomPlayFailure>? Found { get; set; }
    /// <summary>When a single frame runs this long, the run is a hang: <see cref="Hung"/> is called from a watchdog thread (0: no watchdog).</summary>
    public double HangSeconds { get; set; }
    public Action<RandomPlayFailure>? Hung { get; set; }

    /// <param name="options">The game's options (assets, data folder, log); seed and script are the run's own.</param>
    /// <param name="finishers">The host's finishers of the play scenes, or null: each scene is then checked by its scripted path only.</param>
    public RandomPlay(GameOptions options, PlaythroughList list, int seed, int events, IEnumerable<Assembly>? components = null, SceneFinishers? finishers = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(list);
        _finishers = finishers;
        _options = options;
        _list = list;
        _seed = seed;
        _limit = events;
        _assemblies = components;
        foreach (var p in list.Paths.Values)
            if (p.WayOn != null && !_wayOn.Contains(p.WayOn)) _wayOn.Add(p.WayOn);
        // the stray pokes keep off everything the scripts press or read, and off the ways on
        foreach (var leg in list.Legs)
        {
            foreach (var s in leg.Steps)
            {
                if (s.Name.Length > 0) _avoid.Add(s.Name);
                if (s.Kind == StepKind.DragTo) _avoid.Add(s.Text);
                if (s.Until != null && s.Until.Name.Length > 0) _avoid.Add(s.Until.Name);
            }
        }
    }

    public RandomPlayResult Run()
    {
        _result = new RandomPlayResult { Seed = _seed };
        _running = true;
        Thread? watchdog = HangSeconds > 0 ? new Thread(Watch) { IsBackground = true, Name = "random play watchdog" } : null;
        watchdog?.Start();
        var root = _options.DataDir != null ? Path.GetFullPath(_options.DataDir) : Path.Combine(Path.GetTempPath(), "alienbox-random-play-" + Guid.NewGuid().ToString("N"));
        try
        {
            PokedPlaythrough(Path.Combine(root, "playthrough"));
            if (!Stopped) Bouts(Path.Combine(root, "bouts"));
        }
        finally
        {
            _running = false;
            if (_options.DataDir == null)
            {
                try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
        return _result;
    }

    private bool Stopped => _result.Failures.Count >= MaxFailures || _stopNow;
    private bool _stopNow;

    /// <summary>Stops the run at the first failure this picks (a test that looks for one fault).</summary>
    internal Func<RandomPlayFailure, bool>? StopAt { get; set; }

    private GameHost NewHost(string dataDir, string? logSuffix)
    {
        Directory.CreateDirectory(dataDir);
        var o = _options.Clone();
        o.Headless = true;
        o.Seed = _seed;
        o.Script = null;
        o.Scene = _list.Legs[0].StartScene;
        o.Frames = null;
        o.RandomPlay = null;
        o.Playthrough = null;
        o.DataDir = dataDir;
        if (o.LogFile != null && logSuffix != null) o.LogFile += logSuffix;
        var host = new GameHost(o, _assemblies);
        _faultCursor = host.Log.Total;
        return host;
    }

    // ---- the playthrough with stray pokes between its steps ----

    private void PokedPlaythrough(string dataDir)
    {
        using var host = NewHost(dataDir, ".playthrough");
        var world = host.World;
        var strays = new RandomPlayer(world, new System.Random(unchecked(_seed * 7919 + 17)));
        var rnd = new System.Random(unchecked(_seed * 104729 + 3));
        var pt = new Playthrough(_list, world);
        int left = -1;
        FinisherRun? tidy = null;
        bool poking = false;
        pt.Interlude = () =>
        {
            poking = true;
            if (tidy != null)
            {
                // what the pokes opened is being put away
                tidy.AfterFrame();
                if (!tidy.Done) { tidy.BeforeFrame(); return true; }
                TidyEnded(world, tidy);
                tidy = null;
                poking = false;
                return false;
            }
            if (left < 0) left = rnd.Next(3) == 0 ? rnd.Next(1, 3) : 0;
            while (true)
            {
                if (strays.FeedNext()) return true;
                if (left == 0 || _result.Events >= _limit)
                {
                    left = -1;
                    // before the script goes on, the scene's finisher puts away what a poke may have opened
                    tidy = StartTidy(world);
                    if (tidy != null) return true;
                    poking = false;
                    return false;
                }
                left--;
                if (strays.PlanStray(_avoid)) Count(strays.Last, world.Scenes.ActiveScene.Name, poke: true);
            }
        };
        // the frames each scene's scripted path takes (not the pokes'): a finisher's bound is three times that
        int cap = Math.Max(PlaythroughFrameCap, PathFrameCap * _list.Legs.Count), frames = 0;
        while (!pt.Done && frames < cap)
        {
            pt.BeforeFrame();
            string at = world.Scenes.ActiveScene.Name;
            bool poked = poking;
            if (!StepFrame(host)) return;
            if (!poked) _pathFrames[at] = _pathFrames.GetValueOrDefault(at) + 1;
            pt.AfterFrame();
            frames++;
        }
        var last = _list.Legs[^1].LastScene;
        _result.PlaythroughReachedMenu = pt.Finished && world.Scenes.ActiveScene.Name == last;
        if (_result.PlaythroughReachedMenu) return;
        var why = pt.Failure ?? (pt.Finished ? $"it ended in {world.Scenes.ActiveScene.Name}" : $"it had not ended after {frames} frames");
        if (!IsFault(why))
            Fail($"the playthrough with stray pokes did not reach {last}: {why}");
    }

    // ---- bouts of random play, scene after scene ----

    private void Bouts(string dataDir)
    {
        using var host = NewHost(dataDir, null);
        var world = host.World;
        var rnd = new System.Random(_seed);
        var player = new RandomPlayer(world, rnd);
        var leadIn = new System.Random(unchecked(_seed * 31337 + 5));
        while (_result.Events < _limit && !Stopped)
        {
            string scene = world.Scenes.ActiveScene.Name;
            // the way on a bout taps now and then is the scene's own (the button its scripted path leaves by)
            IReadOnlyCollection<string> ownWayOn = _list.Paths.TryGetValue(scene, out var own) && own.WayOn != null ? [own.WayOn] : _wayOn;
            int bout = rnd.Next(MinBout, MaxBout + 1);
            _result.Bouts++;
            // a scene with a finisher: it plays part of the way first, so that bouts happen at every stage
            var visit = Visit(world, scene);
            if (visit != null)
            {
                if (!LeadIn(host, visit, leadIn)) return;
                if (_visit == null) continue; // the lead-in could not go on: the tour has moved on
            }
            for (int k = 0; k < bout && _result.Events < _limit; k++)
            {
                player.Plan(ownWayOn, _wayOn);
                Count(player.Last, scene, poke: false);
                if (player.HiddenTarget is { } hidden) CountHidden(scene, hidden.Name);
                bool left = false;
                while (player.FeedNext())
                {
                    if (!StepFrame(host)) return;
                    if (world.Scenes.ActiveScene.Name != scene) { left = true; break; }
                }
                if (left) break;
            }
            // let go; then the finisher plays on from here, or the scene is loaded again and its path played
            player.LetGo();
            player.FeedNext();
            if (!StepFrame(host)) return;
            if (visit != null ? !PlayOn(host, scene) : !CheckScene(host, scene)) return;
        }
    }

    /// <summary>Loads the scene again and plays its path through; without one, loads the next start scene. False when the run cannot go on.</summary>
    private bool CheckScene(GameHost host, string scene)
    {
        var world = host.World;
        // an advertisement that a way on opened is watched to its end first, as a child would
        int held = 0;
        while (world.Ads.Current != null && held++ < AdFrameCap)
            if (!StepFrame(host)) return false;
        if (world.Ads.Current != null) Fail($"an advertisement shown in {scene} was still up after {AdFrameCap / 60} s");
        using (world.Use()) world.Scenes.LoadNow(world.Scenes.IndexOf(scene));
        if (!_list.Paths.TryGetValue(scene, out var path))
        {
            if (!StepFrame(host)) return false;
            var next = NextStart(world, scene);
            using (world.Use()) world.Scenes.LoadNow(next);
            return true;
        }
        var runner = ScriptRunner.Parse(path.Leg.Script, path.Text, world);
        runner.SkipPastLog();
        int frames = Drive(host, runner, PathFrameCap);
        if (frames < 0) return false;
        if (runner.Finished)
        {
            _result.PathsPassed++;
            // a path that ends where its script ends leaves the game in the scene: on to the next start
            if (world.Scenes.ActiveScene.Name != path.NextScene)
                using (world.Use()) world.Scenes.LoadNow(world.Scenes.IndexOf(path.NextScene));
            return true;
        }
        var why = runner.Failure ?? $"it had not ended after {frames} frames";
        if (!IsFault(why))
            Fail($"soft lock in {scene}: after a bout there the scene was loaded again and its path failed: {why}");
        // the game goes on from where the path would have led
        world.Input.Feed.SetMouse(world.Input.Feed.PointerPosition, false);
        if (!StepFrame(host)) return false;
        using (world.Use()) world.Scenes.LoadNow(world.Scenes.IndexOf(path.NextScene));
        return true;
    }

    /// <summary>Where the tour goes after a scene without a path: the start scene of the leg after the one that ends in it, else the first scene.</summary>
    private int NextStart(World world, string scene)
    {
        for (int i = 0; i < _list.Legs.Count - 1; i++)
        {
            var start = _list.Legs[i + 1].StartScene;
            if (_list.Legs[i].LastScene == scene && start != null) return Math.Max(0, world.Scenes.IndexOf(start));
        }
        return 0;
    }

    // ---- one frame, watched ----

    /// <summary>Plays a script until it is done or has had maxFrames, every frame watched: the frames it had, or -1 when random play cannot go on.</summary>
    private int Drive(GameHost host, ScriptRunner run, int maxFrames)
    {
        int frames = 0;
        while (!run.Done && frames < maxFrames)
        {
            run.BeforeFrame();
            if (!StepFrame(host)) return -1;
            run.AfterFrame();
            frames++;
        }
        return frames;
    }

    private bool StepFrame(GameHost host)
    {
        var world = host.World;
        long t0 = Stopwatch.GetTimestamp();
        Volatile.Write(ref _frameStart, t0);
        try { host.Frame(Clock.HeadlessFrameTicks); }
        catch (Exception e)
        {
            Volatile.Write(ref _frameStart, 0);
            Fail($"an exception escaped the frame loop in {world.Scenes.ActiveScene.Name}: {e.GetType().Name}: {e.Message}");
            return false;
        }
        Volatile.Write(ref _frameStart, 0);
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        _result.Frames++;
        if (ms > _result.SlowestFrameMs) { _result.SlowestFrameMs = ms; _result.SlowestFrameScene = world.Scenes.ActiveScene.Name; }
        if (ms > SlowFrameSeconds * 1000)
            Fail(string.Create(CultureInfo.InvariantCulture, $"a frame in {world.Scenes.ActiveScene.Name} took {ms / 1000:F2} s"));
        ScanFaults(world.Log);
        return !Stopped;
    }

    private void ScanFaults(GameLog log)
    {
        while (log.Next(ref _faultCursor) is { } line)
        {
            if (!GameLog.IsFault(line)) continue;
            _result.FaultLines[line] = _result.FaultLines.GetValueOrDefault(line) + 1;
            if (_reported.Add(line)) Fail(ScriptRunner.FaultReason(line));
        }
    }

    // a script that stopped at a fault line: the fault scan has reported that line already
    private static bool IsFault(string failure) => failure.Contains(ScriptRunner.LoggedFault, StringComparison.Ordinal);

    private void Count(Gesture g, string scene, bool poke)
    {
        _result.Events++;
        _result.Gestures[g] = _result.Gestures.GetValueOrDefault(g) + 1;
        if (poke) _result.PlaythroughPokes++;
        else _result.EventsByScene[scene] = _result.EventsByScene.GetValueOrDefault(scene) + 1;
    }

    private void CountHidden(string scene, string name)
    {
        if (!_result.HiddenTargets.TryGetValue(scene, out var byObject))
            _result.HiddenTargets[scene] = byObject = new Dictionary<string, int>(StringComparer.Ordinal);
        byObject[name] = byObject.GetValueOrDefault(name) + 1;
    }

    /// <param name="ahead">1 for what happened before the first gesture of the next bout (its lead-in): the pair then names that gesture.</param>
    private void Fail(string reason, int ahead = 0)
    {
        var f = new RandomPlayFailure(_seed, _result.Events + ahead, reason);
        _result.Failures.Add(f);
        Found?.Invoke(f);
        if (StopAt?.Invoke(f) == true) _stopNow = true;
    }

    private void Watch()
    {
        while (_running)
        {
            Thread.Sleep(250);
            long start = Volatile.Read(ref _frameStart);
            if (start != 0 && Stopwatch.GetElapsedTime(start).TotalSeconds > HangSeconds)
            {
                Hung?.Invoke(new RandomPlayFailure(_seed, _result.Events, string.Create(CultureInfo.InvariantCulture, $"a frame has run for over {HangSeconds:0} s (a hang)")));
                return;
            }
        }
    }
}

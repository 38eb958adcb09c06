using System.Numerics;
using System.Reflection;

namespace AlienBox.Engine.Hosting;

/// <summary>
/// One game run: builds the world from the options, loads the assets and the start scene, and steps
/// frames with the script (if any) driving input. The headless program, the desktop and tests use it.
/// A windowed loop: build it with the window's <see cref="IScriptHost"/>; each frame feed the device's
/// input to World.Input.Feed (leave the pointer alone while a script drives it), call
/// <see cref="Frame"/> with the measured frame time and the drawing, and stop when the status is not
/// Running; <see cref="Finish"/> then reports and gives the exit code.
/// </summary>
public sealed class GameHost : IDisposable
{
    private static readonly WorldSlot<QuitFlag> QuitSlot = new();
    private sealed class QuitFlag { }

    private readonly List<SceneObject> _found = new();
    private WavWriter? _recorder;
    // why this windowed launch stores nothing (its data folder cannot be written), said once the log is open
    private readonly string? _noStore;
    private bool _disposed;

    public GameOptions Options { get; }
    public World World { get; }
    public GameLog Log => World.Log;
    /// <summary>The script the options named, parsed; null without --script.</summary>
    public ScriptRunner? Script { get; private set; }
    /// <summary>The playthrough list the options named (--playthrough), playing; null without it.</summary>
    public Playthrough? Playthrough { get; private set; }
    // the one of the two that drives the run (the command line takes only one of them)
    private IScriptRun? _run;
    /// <summary>Frames run since the start scene (the --scene warm-up frame not counted).</summary>
    public int Frames { get; private set; }
    /// <summary>The assets folder in use (null when none was found).</summary>
    public string? AssetsDir { get; }
    /// <summary>The component assemblies: the engine's, then those the caller passed (the game's, a test's).</summary>
    public IReadOnlyList<Assembly> Assemblies { get; }
    /// <summary>
    /// True while a script runs: the pointer is the script's, so a windowed loop must not feed the
    /// device's mouse (the two would fight over the button every frame).
    /// </summary>
    public bool ScriptDrivesPointer => _run is { Done: false };
    /// <summary>The script's failure, "FILE:LINE: reason", once a step failed.</summary>
    public string? Failure => _run?.Failure;

    /// <summary>
    /// Builds the world and starts it. <paramref name="components"/> are the assemblies whose component types
    /// the scenes name, beside the engine's own: the game's, and a test's fixtures. <paramref name="prepare"/>
    /// runs on the new world before its assets load (tests: a recorder, objects left out), and
    /// <paramref name="dataChecked"/> once the script, every data file and the command line have passed their
    /// checks, before the first scene is built (the window waits for it to show). Throws
    /// <see cref="AssetError"/> for a broken data file, <see cref="ScriptError"/> for a broken script,
    /// <see cref="CommandLineError"/> for an unknown --scene.
    /// </summary>
    public GameHost(GameOptions options, IEnumerable<Assembly>? components = null, IScriptHost? scriptHost = null,
        Action<World>? prepare = null, Action? dataChecked = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        Options = options;
        Assemblies = CollectAssemblies(components);
        AssetsDir = options.AssetsDir != null ? Path.GetFullPath(options.AssetsDir) : FindAssetsDir();
        string? dataDir = options.DataDir ?? DataDirs.Default();
        string? noStore = null;
        if (DataDirs.Problem(dataDir) is { } problem)
        {
            var which = options.DataDir != null ? "--data-dir " + options.DataDir : "the data folder " + dataDir;
            // a tool's run asked for that folder: it stops; a player's launch plays on without storing
            if (options.Headless || options.Script != null || options.Playthrough != null)
                throw new DataFolderError($"{which} {problem}");
            noStore = $"{which} {problem}: the game plays without storing anything";
            dataDir = null;
        }
        World = new World(new WorldOptions
        {
            Seed = options.Seed ?? 0,
            Headless = options.Headless,
            DataDir = dataDir,
            AssetsDir = AssetsDir,
            PicturesDir = options.PicturesDir != null ? Path.GetFullPath(options.PicturesDir) : null,
            SystemLanguage = SystemLanguage.Detect(),
        });
        _noStore = noStore;
        try
        {
            prepare?.Invoke(World);
            Begin(scriptHost, dataChecked);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    private void Begin(IScriptHost? scriptHost, Action? dataChecked)
    {
        World.Log.Console = Options.Verbose;
        // the data folder's own log: a new file each run, never written through a link
        if (World.Options.DataDir != null) World.Log.AddFile(Path.Combine(World.Options.DataDir, "alienbox.log"), followLinks: false);
        if (Options.LogFile != null) World.Log.AddFile(Options.LogFile);
        if (_noStore != null) World.Log.Said(_noStore);
        // a launch that took a seed of its own says which, so that the run can be replayed with --seed N
        if (Options.FreshSeed) World.Log.Write("seed " + World.Options.Seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        PlaythroughList? list = null;
        using (World.Use())
        {
            // the script is parsed before anything else, so that a syntax error costs nothing
            if (Options.Script != null) Script = ScriptRunner.Load(Options.Script, World, scriptHost);
            if (Options.Playthrough != null) list = PlaythroughList.Load(Options.Playthrough);
            if (AssetsDir == null) throw new CommandLineError("no assets folder found next to the program or above the working directory: pass --assets DIR");
            if (!Directory.Exists(AssetsDir)) throw new CommandLineError($"--assets {Options.AssetsDir}: no such folder");
            World.Assets.LoadAll(AssetsDir, Assemblies);
            if (World.Scenes.BuildList.Count == 0) throw new AssetError(Path.Combine(AssetsDir, "scenes", "build.yaml"), 1, "the build list holds no scene");
            if (Options.Scene != null && World.Scenes.IndexOf(Options.Scene) < 0)
                throw new CommandLineError($"--scene {Options.Scene}: no scene of that name in the build list");
            list?.CheckScenes(World.Scenes);
            if (Options.Headless && Options.RecordAudio != null)
            {
                // windowed, the desktop records what it feeds the device; headless, every frame's mix
                try { _recorder = StartRecording(Options.RecordAudio); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    throw new CommandLineError($"--record-audio {Options.RecordAudio}: cannot write the file: {e.Message}");
                }
            }
            dataChecked?.Invoke();
            World.Scenes.LoadNow(0);
        }
        // a playthrough whose first script starts in a later scene starts there, as --scene does
        var start = Options.Scene ?? list?.Legs[0].StartScene;
        if (start != null)
        {
            // the first scene runs one frame, so that what survives every load is created
            World.Step(Clock.HeadlessFrameTicks);
            using (World.Use()) World.Scenes.LoadNow(World.Scenes.IndexOf(start));
        }
        if (list != null) Playthrough = new Playthrough(list, World, scriptHost);
        _run = Script != null ? Script : Playthrough;
    }

    /// <summary>Runs n headless frames (fixed 1/60 s), the script driving input. Stops early when the run is over.</summary>
    public HostStatus Step(int frames = 1)
    {
        var s = Status;
        for (int i = 0; i < frames && s == HostStatus.Running; i++) s = Frame(Clock.HeadlessFrameTicks);
        return s;
    }

    /// <summary>
    /// One frame of the given real time (windowed: the measured frame time, in <see cref="Clock"/> ticks):
    /// the script feeds its input (after the device's, so feed the device first), the world steps,
    /// <paramref name="draw"/> draws it, then the script checks its conditions (a screenshot step saves what was drawn).
    /// </summary>
    public HostStatus Frame(long realTicks, Action? draw = null)
    {
        _run?.BeforeFrame();
        World.Step(realTicks);
        Frames++;
        draw?.Invoke();
        _run?.AfterFrame();
        return Status;
    }

    /// <summary>Why the run should stop, or Running.</summary>
    public HostStatus Status
    {
        get
        {
            if (_run != null)
            {
                if (_run.Failed) return HostStatus.ScriptFailed;
                if (_run.Finished) return HostStatus.ScriptEnded;
            }
            if (Options.Frames is { } n && Frames >= n) return HostStatus.FrameLimit;
            if (QuitRequested) return HostStatus.Quit;
            return HostStatus.Running;
        }
    }

    /// <summary>
    /// Ends the run, headless or windowed: writes a script failure ("FILE:LINE: reason") to
    /// <paramref name="error"/>, or, when the run stopped (--frames, the window closed, the game quit) before
    /// its script ended, says so there and in the log. Returns the exit code: <see cref="ExitCodes.Ok"/>, or
    /// <see cref="ExitCodes.ScriptFailed"/> for a failed or unfinished script.
    /// </summary>
    public int Finish(TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(error);
        if (_run == null) return ExitCodes.Ok;
        if (_run.Failure is { } failure)
        {
            error.WriteLine(failure);
            return ExitCodes.ScriptFailed;
        }
        if (_run.Finished) return ExitCodes.Ok;
        var why = Options.Frames != null && Frames >= Options.Frames ? " (--frames)" : "";
        var msg = $"{_run.File}:{_run.CurrentLine}: the run stopped after {Frames} frames{why} before the script ended";
        Log.Write(msg);
        error.WriteLine(msg);
        return ExitCodes.ScriptFailed;
    }

    /// <summary>Steps headless frames until the predicate holds (checked before the first and after each frame); false after maxFrames.</summary>
    public bool RunUntil(Func<bool> predicate, int maxFrames)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        if (predicate()) return true;
        for (int i = 0; i < maxFrames; i++)
        {
            Frame(Clock.HeadlessFrameTicks);
            if (predicate()) return true;
        }
        return false;
    }

    /// <summary>True once game code asked to quit (<see cref="RequestQuit"/>).</summary>
    public bool QuitRequested
    {
        get
        {
            using (World.Use()) return QuitSlot.Value != null;
        }
    }

    /// <summary>Asks the host of the current world to end the run after this frame.</summary>
    public static void RequestQuit() => QuitSlot.Value = new QuitFlag();

    // input, as a player's device would give it (logical pixels, bottom-left origin)
    public void SetMouse(Vector2 position, bool primaryDown) => World.Input.Feed.SetMouse(position, primaryDown);
    public void TouchDown(int fingerId, Vector2 position) => World.Input.Feed.TouchDown(fingerId, position);
    public void TouchMove(int fingerId, Vector2 position) => World.Input.Feed.TouchMove(fingerId, position);
    public void TouchUp(int fingerId, Vector2 position) => World.Input.Feed.TouchUp(fingerId, position);

    /// <summary>The object's screen point as a script would press it; null when it is not on screen.</summary>
    public Vector2? ScreenPointOf(SceneObject g)
    {
        ArgumentNullException.ThrowIfNull(g);
        return ObjectLookup.OnScreen(World, g, out var p) ? p : null;
    }

    public IReadOnlyList<string> LogLines => World.Log.Lines;
    public bool LogContains(string text) => World.Log.Contains(text);

    /// <summary>The object a script step would find by this name (all loaded objects, inactive too), or null.</summary>
    public SceneObject? Find(string name)
    {
        var r = ObjectLookup.Find(World, name, _found, out var g);
        return r == LookupResult.Found ? g : null;
    }

    /// <summary>Every live object of that name, active or not.</summary>
    public List<SceneObject> FindAll(string name)
    {
        var list = new List<SceneObject>();
        World.Objects.FindAll(name, list);
        return list;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_recorder != null)
        {
            World.Audio.Record(null);
            _recorder.Dispose();
            _recorder = null;
        }
        World.Dispose();
    }

    /// <summary>Records every frame's mixed sound into a 16-bit stereo WAV until the host is disposed.</summary>
    private WavWriter StartRecording(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var w = new WavWriter(path);
        // a full disk stops the recording, not the run: said once, the run's exit code stays its own
        w.Failed = why => Log.Said($"the recording {path} stopped: it cannot be written any more ({why})");
        World.Audio.Record(w);
        return w;
    }

    private static List<Assembly> CollectAssemblies(IEnumerable<Assembly>? components)
    {
        var list = new List<Assembly> { typeof(World).Assembly };
        if (components != null)
            foreach (var a in components)
                if (a != null && !list.Contains(a)) list.Add(a);
        return list;
    }

    /// <summary>
    /// The assets folder next to the program (or in the app bundle's Resources beside its MacOS folder), else the
    /// first "assets" folder with a build list upward from the working directory.
    /// </summary>
    public static string? FindAssetsDir()
    {
        var next = Path.Combine(AppContext.BaseDirectory, "assets");
        if (IsAssetsDir(next)) return Path.GetFullPath(next);
        var bundled = Path.Combine(AppContext.BaseDirectory, "..", "Resources", "assets");
        if (IsAssetsDir(bundled)) return Path.GetFullPath(bundled);
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            {
                var candidate = Path.Combine(d.FullName, "assets");
                if (IsAssetsDir(candidate)) return candidate;
            }
        }
        return null;
    }

    private static bool IsAssetsDir(string dir) => File.Exists(Path.Combine(dir, "scenes", "build.yaml"));
}

using System.Text;

namespace AlienBox.Engine.Hosting;

/// <summary>One script of a playthrough list, and the scene it starts in when the scenes before do not lead there.</summary>
public sealed record PlaythroughLeg(string Script, string? StartScene, int ListLine, string Text)
{
    /// <summary>The script's steps, parsed once when the list is read.</summary>
    internal IReadOnlyList<ScriptStep> Steps { get; init; } = [];

    /// <summary>The scene of the script's last `expect-scene`, or "" when it waits for none.</summary>
    internal string LastScene
    {
        get
        {
            string last = "";
            foreach (var s in Steps)
                if (s.Kind == StepKind.ExpectScene) last = s.Text;
            return last;
        }
    }
}

/// <summary>
/// The path through one scene, cut out of a leg's script: from its `expect-scene S` line to the next
/// `expect-scene T` of another scene, or to the script's end when the next script starts in a scene of
/// its own (T is then that scene, which the caller loads). <see cref="WayOn"/> is the object its last tap
/// before T names (the game's own button that leaves the scene), or null.
/// </summary>
public sealed record ScenePath(string Scene, string NextScene, PlaythroughLeg Leg, int FirstLine, int LastLine, string? WayOn)
{
    /// <summary>The leg's text with every line outside the path blanked, so that failures keep the script's own line numbers.</summary>
    public string Text => Playthrough.Cut(Leg.Text, FirstLine, LastLine);
}

/// <summary>
/// A playthrough list (tests/scripts/playthrough.list): the scripts that play the game from a first
/// launch to the main menu, one a line, in order; a script's line may name the scene it starts in, which
/// is loaded before it runs (as --scene does) while the scenes before it do not yet lead there. Paths are
/// relative to the list; `#` starts a comment.
/// </summary>
public sealed class PlaythroughList
{
    public string File { get; }
    public IReadOnlyList<PlaythroughLeg> Legs { get; }
    /// <summary>The path through each scene that one of the scripts crosses, the first one found for each.</summary>
    public IReadOnlyDictionary<string, ScenePath> Paths { get; }

    private PlaythroughList(string file, List<PlaythroughLeg> legs)
    {
        File = file;
        Legs = legs;
        var paths = new Dictionary<string, ScenePath>(StringComparer.Ordinal);
        for (int i = 0; i < legs.Count; i++)
        {
            var leg = legs[i];
            var steps = leg.Steps;
            ScriptStep? from = null;
            string? wayOn = null;
            foreach (var s in steps)
            {
                if (s.Kind == StepKind.ExpectScene)
                {
                    if (from != null && s.Text != from.Text && !paths.ContainsKey(from.Text))
                        paths[from.Text] = new ScenePath(from.Text, s.Text, leg, from.Line, s.Line, wayOn);
                    if (from == null || s.Text != from.Text) from = s;
                    wayOn = null;
                }
                else wayOn = s.Kind == StepKind.Tap ? s.Name : null;
            }
            // a script that plays on in its last scene up to its end, where the next one starts in a scene
            // of its own: the rest of the script is the path through that scene, and it leads to that start
            var next = i + 1 < legs.Count ? legs[i + 1].StartScene : null;
            if (from != null && next != null && steps[^1] != from && !paths.ContainsKey(from.Text))
                paths[from.Text] = new ScenePath(from.Text, next, leg, from.Line, steps[^1].Line, null);
        }
        Paths = paths;
    }

    /// <summary>Reads a list and every script it names; throws <see cref="ScriptError"/> ("FILE:LINE: reason").</summary>
    public static PlaythroughList Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string text;
        try { text = BoundedFile.ReadText(path, DataLimits.ScriptBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ScriptError(path, 0, "cannot read the playthrough list: " + e.Message);
        }
        var dir = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        var legs = new List<PlaythroughLeg>();
        var words = new List<string>();
        int lineNo = 0;
        foreach (var line in text.Split('\n'))
        {
            lineNo++;
            ScriptSyntax.Words(path, lineNo, line, words);
            if (words.Count == 0) continue;
            if (words.Count > 2) throw new ScriptError(path, lineNo, "a playthrough line is a script and at most the scene it starts in");
            var script = Path.Combine(dir, words[0]);
            string body;
            try { body = BoundedFile.ReadText(script, DataLimits.ScriptBytes); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                throw new ScriptError(path, lineNo, $"cannot read the script {words[0]}: {e.Message}");
            }
            var steps = ScriptSyntax.Parse(script, body); // a syntax error shows before any frame
            legs.Add(new PlaythroughLeg(script, words.Count > 1 ? words[1] : null, lineNo, body) { Steps = steps });
        }
        if (legs.Count == 0) throw new ScriptError(path, 1, "the playthrough list names no script");
        return new PlaythroughList(path, legs);
    }

    /// <summary>Throws <see cref="ScriptError"/> for a start scene that the build list does not hold.</summary>
    public void CheckScenes(SceneSystem scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        foreach (var leg in Legs)
            if (leg.StartScene != null && scenes.IndexOf(leg.StartScene) < 0)
                throw new ScriptError(File, leg.ListLine, $"no scene {leg.StartScene} in the build list");
    }
}

/// <summary>
/// Plays a playthrough list in one world, leg after leg: each leg's script runs as --script would run it
/// (its expect-log and fault watch from the moment it starts); a leg that names its start scene loads it
/// first. A host loop calls <see cref="BeforeFrame"/> and <see cref="AfterFrame"/> around each frame, as
/// for a script.
/// </summary>
public sealed class Playthrough : IScriptRun
{
    private readonly PlaythroughList _list;
    private readonly World _world;
    private readonly IScriptHost _host;
    private int _leg = -1;
    private ScriptRunner? _runner;
    private readonly string? _fromScene;

    /// <summary>Given to each leg's script: see <see cref="ScriptRunner.Interlude"/>.</summary>
    public Func<bool>? Interlude
    {
        get => _interlude;
        set
        {
            _interlude = value;
            if (_runner != null) _runner.Interlude = value;
        }
    }
    private Func<bool>? _interlude;
    public bool Finished { get; private set; }
    public string? Failure { get; private set; }
    public bool Failed => Failure != null;
    public bool Done => Finished || Failed;
    /// <summary>The script now running and its line, for a report of where a run stopped.</summary>
    public string File => _runner?.File ?? _list.File;
    public int CurrentLine => _runner?.CurrentLine ?? 0;

    /// <summary>
    /// Plays the list from its start, or, with <paramref name="fromScene"/>, from the first `expect-scene`
    /// of that scene in it (a later round that begins at the main menu). The first leg's start scene, if any,
    /// is the caller's to load (as --scene).
    /// </summary>
    public Playthrough(PlaythroughList list, World world, IScriptHost? host = null, string? fromScene = null)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(world);
        _list = list;
        _world = world;
        _host = host ?? HeadlessScriptHost.Instance;
        _fromScene = fromScene;
        NextLeg(first: true);
    }

    public void BeforeFrame()
    {
        if (!Done) _runner!.BeforeFrame();
    }

    public void AfterFrame()
    {
        if (Done) return;
        _runner!.AfterFrame();
        if (_runner.Failed) Failure = _runner.Failure;
        else if (_runner.Finished) NextLeg(first: false);
    }

    private void NextLeg(bool first)
    {
        _leg++;
        string? text = null;
        if (first && _fromScene != null)
        {
            // the leg that first waits for the scene, from that line on
            for (; _leg < _list.Legs.Count; _leg++)
            {
                int line = FirstExpectScene(_list.Legs[_leg], _fromScene);
                if (line > 0) { text = Cut(_list.Legs[_leg].Text, line, int.MaxValue); break; }
            }
            if (_leg >= _list.Legs.Count)
            {
                Failure = $"{_list.File}:0: no script of the playthrough waits for scene {_fromScene}";
                return;
            }
        }
        if (_leg >= _list.Legs.Count) { Finished = true; return; }
        var leg = _list.Legs[_leg];
        if (!first && leg.StartScene != null)
        {
            using (_world.Use()) _world.Scenes.LoadNow(_world.Scenes.IndexOf(leg.StartScene));
        }
        _runner = ScriptRunner.Parse(leg.Script, text ?? leg.Text, _world, _host);
        // the first script of a launch reads the log from its start (the start-up's own lines); the others from now on
        if (!first || _fromScene != null) _runner.SkipPastLog();
        _runner.Interlude = _interlude;
    }

    private static int FirstExpectScene(PlaythroughLeg leg, string scene)
    {
        foreach (var s in leg.Steps)
            if (s.Kind == StepKind.ExpectScene && s.Text == scene) return s.Line;
        return 0;
    }

    /// <summary>The text with every line outside [first, last] blanked (line numbers kept).</summary>
    internal static string Cut(string text, int first, int last)
    {
        var lines = text.Split('\n');
        var sb = new StringBuilder(text.Length);
        for (int i = 0; i < lines.Length; i++)
        {
            int n = i + 1;
            if (n >= first && n <= last) sb.Append(lines[i].TrimEnd('\r'));
            if (i < lines.Length - 1) sb.Append('\n');
        }
        return sb.ToString();
    }
}

using System.Text;

namespace AlienBox.Engine.Hosting;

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

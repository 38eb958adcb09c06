using AlienBox.Engine.Hosting;
using System.Text.RegularExpressions;
using AlienBox.Engine;
using AlienBox.Tests.Fixtures;

namespace AlienBox.Tests.Game;

/// <summary>
/// Every object the game code looks up by name or by path while the scripted scenes are played, left out of
/// its scene or prefab one at a time: the game runs on, the script gets as far as it did before the object was
/// first asked for, and a fault line names the object. The names come from a recorded playthrough.
/// </summary>
public class MissingObjectTests
{
    /// <summary>The scripted runs the names are recorded from: the script and the scene it starts in (null: the first launch).</summary>
    private static readonly (string Script, string? Scene)[] Runs =
    {
        ("first-launch.txt", null),
        ("page-gate-menu-play.txt", null),
        ("unboxing.txt", "scene_1"),
        ("assemble-doll.txt", "Assemble"),
        ("gallery.txt", "Gallery"),
        ("grown-ups-corner.txt", "MainMenu"),
    };

    /// <summary>
    /// One object the code asked for: the name it used, where the object lives ("File.yaml:Path/From/Root"), the
    /// run, and the script line it gets to without the object: the step during which the code first asked for
    /// it, or an earlier step that names the object or one below it (a player cannot tap what is not there).
    /// </summary>
    public sealed record Lookup(string Name, string Key, int Run, int Reach);

    private sealed class Recorder : IFindRecorder
    {
        public GameHost? Host;
        public readonly List<(string Name, string Key, int Line, ObjectTemplate Template)> Found = new();
        public readonly HashSet<string> Missed = new(StringComparer.Ordinal);
        private readonly HashSet<string> _seen = new(StringComparer.Ordinal);

        public void Looked(string name, SceneObject? from, SceneObject? found)
        {
            if (found == null) { Missed.Add(name); return; }
            // objects made in code (no file behind them) cannot be left out of a file
            if (found.Template == null || found.TemplateFile == null) return;
            var full = Path.GetFileName(found.TemplateFile) + ":" + found.Template.Path;
            if (_seen.Add(full)) Found.Add((name, full, Host?.Script?.CurrentLine ?? 0, found.Template));
        }
    }

    private static string ScriptPath(int run) => Path.Combine(HostFixtures.RepoAssetsDir, "..", "tests", "scripts", Runs[run].Script);

    /// <summary>The first script line with a step that names one of the objects (a word or a quoted name), or int.MaxValue.</summary>
    private static int FirstMention(string[] lines, HashSet<string> names)
    {
        for (int i = 0; i < lines.Length; i++)
            foreach (Match m in Regex.Matches(lines[i], "\"((?:\\\\.|[^\"])*)\"|(#.*)|(\\S+)"))
            {
                if (m.Groups[2].Success) break;
                var word = m.Groups[1].Success ? m.Groups[1].Value : m.Groups[3].Value;
                if (names.Contains(word)) return i + 1;
            }
        return int.MaxValue;
    }

    private static void NamesBelow(ObjectTemplate t, HashSet<string> into)
    {
        into.Add(t.Name);
        foreach (var c in t.Children) NamesBelow(c, into);
    }

    private static GameHost Start(int run, Action<World> prepare, string dataDir)
    {
        var (script, scene) = Runs[run];
        var args = new List<string> { "--headless", "--data-dir", dataDir, "--assets", HostFixtures.RepoAssetsDir,
            "--script", ScriptPath(run) };
        if (scene != null) { args.Add("--scene"); args.Add(scene); }
        // the unboxing's script ends the lower stage through the tests' shortcut
        return new GameHost(CommandLine.Parse(args.ToArray()), HostFixtures.Game, HeadlessScriptHost.Instance, w =>
        {
            prepare(w);
            LowerStageShortcut.AttachTo(w);
        });
    }

    // the scripted path of a scene is a few minutes of game at most
    private const int FrameCap = 60 * 60 * 6;

    private static readonly Lazy<List<Lookup>> Recorded = new(() =>
    {
        var all = new List<Lookup>();
        var keys = new HashSet<string>(StringComparer.Ordinal);
        for (int run = 0; run < Runs.Length; run++)
        {
            var rec = new Recorder();
            using var data = new TempFolder("game-data");
            using var host = Start(run, w => w.Objects.FindRecorder = rec, data.Path);
            rec.Host = host;
            using (host.World.Use())
            {
                var status = host.Step(FrameCap);
                if (status != HostStatus.ScriptEnded)
                    throw new InvalidOperationException($"{Runs[run].Script} does not pass as it is: {host.Failure ?? status.ToString()}");
            }
            var lines = File.ReadAllLines(ScriptPath(run));
            foreach (var (name, key, line, template) in rec.Found)
            {
                if (!keys.Add(key)) continue;
                var below = new HashSet<string>(StringComparer.Ordinal);
                NamesBelow(template, below);
                all.Add(new Lookup(name, key, run, Math.Min(line, FirstMention(lines, below))));
            }
        }
        return all;
    });

    public static TheoryData<string, string, int, int> Names()
    {
        var data = new TheoryData<string, string, int, int>();
        foreach (var l in Recorded.Value) data.Add(l.Name, l.Key, l.Run, l.Reach);
        return data;
    }

    /// <summary>A copy of the real assets in <paramref name="into"/> with one root object cut out of one scene file (the scene tests' own cases); returns the copy's folder.</summary>
    internal static string AssetsWithout(TempFolder into, string sceneFile, string objectName)
    {
        var dir = into.In("assets");
        HostFixtures.CopyTree(HostFixtures.RepoAssetsDir, dir);
        var path = Path.Combine(dir, "scenes", sceneFile);
        var text = File.ReadAllText(path);
        var cut = Regex.Replace(text, @"(?ms)^  - name: " + Regex.Escape(objectName) + @"\n.*?(?=^  - name: |\z)", "");
        Assert.NotEqual(text, cut);
        File.WriteAllText(path, cut);
        return dir;
    }

    [Fact]
    public void The_recording_holds_the_names_every_scripted_scene_asks_for()
    {
        // the recorder sees look-ups by name and by path, in scenes and in the loading canvas that survives them
        var keys = Recorded.Value.ConvertAll(l => l.Key);
        Assert.Contains("Splash.yaml:quendle", keys);
        Assert.Contains("LoadingCanvas.yaml:LoadingCanvas/Panel/LoadingImg", keys);
        foreach (var run in new[] { 0, 2, 3, 4 }) Assert.Contains(Recorded.Value, l => l.Run == run);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Left_out_the_game_runs_on_and_names_it(string name, string key, int run, int reach)
    {
        var rec = new Recorder();
        using var data = new TempFolder("game-data");
        using var host = Start(run, w =>
        {
            w.Assets.LeftOut = new HashSet<string>(StringComparer.Ordinal) { key };
            w.Objects.FindRecorder = rec;
        }, data.Path);
        host.Script!.StopsOnFault = false;
        using (host.World.Use())
        {
            host.Step(FrameCap);
            // and the game runs on after the script: no exception escapes a frame
            for (int i = 0; i < 120; i++) host.World.Step();
        }
        var path = key[(key.IndexOf(':') + 1)..];
        var leaf = path[(path.LastIndexOf('/') + 1)..];
        var faults = host.Log.Lines.Where(GameLog.IsFault).ToList();
        bool Names(string l) => l.Contains('"' + name + '"', StringComparison.Ordinal) || l.Contains('/' + leaf + '"', StringComparison.Ordinal)
            || l.Contains('"' + path + '"', StringComparison.Ordinal);
        // wiring of the scene file lost with the object (a field that pointed at it, or at something below it) says
        // so while the scene builds, and may end the scripted path sooner than the object's own look-up
        bool wiringLost = faults.Exists(l => l.Contains("(left out of ", StringComparison.Ordinal)
            && (Names(l) || l.Contains('"' + path + '/', StringComparison.Ordinal)));
        if (!wiringLost)
            Assert.True(host.Script.CurrentLine >= reach,
                $"the script stopped at line {host.Script.CurrentLine}, before line {reach}: {host.Failure}");
        // whenever the code asked for the object and found nothing, the first fault line of the code names it exactly
        if (rec.Missed.Contains(name))
        {
            var first = faults.Find(l => !l.Contains("(left out of ", StringComparison.Ordinal));
            Assert.True(wiringLost || (first != null && Names(first)),
                $"the first fault line does not name \"{name}\":\n" + string.Join("\n", faults.Take(10)));
        }
    }
}

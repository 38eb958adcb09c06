namespace AlienBox.Engine.Hosting;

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

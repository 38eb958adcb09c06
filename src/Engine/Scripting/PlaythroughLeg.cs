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

namespace AlienBox.Engine.Hosting;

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

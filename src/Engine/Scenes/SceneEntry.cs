namespace AlienBox.Engine;

/// <summary>One entry of the build list: a scene name and how to build it into a fresh scene.</summary>
public sealed class SceneEntry
{
    public string Name { get; }
    public Action<World, Scene> Build { get; }
    public SceneEntry(string name, Action<World, Scene> build) { Name = name; Build = build; }
}

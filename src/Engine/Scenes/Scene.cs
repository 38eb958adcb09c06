namespace AlienBox.Engine;

/// <summary>A loaded scene, or the survivors' scene that outlives every load.</summary>
public sealed class Scene
{
    public string Name { get; }
    public int BuildIndex { get; }
    internal bool IsSurvivors;

    internal Scene(string name, int buildIndex) { this.Name = name; this.BuildIndex = buildIndex; }
    public override string ToString() => Name;
}

namespace AlienBox.Engine;

/// <summary>A loadable resource: an object tree that can be instantiated any number of times.</summary>
public sealed class Prefab
{
    public string Name { get; }
    internal Func<World, Transform?, SceneObject> Builder { get; }
    public Prefab(string name, Func<World, Transform?, SceneObject> builder) { Name = name; Builder = builder; }
    public override string ToString() => Name;
}

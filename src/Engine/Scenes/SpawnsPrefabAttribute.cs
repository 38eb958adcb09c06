namespace AlienBox.Engine;

/// <summary>
/// Says that a component's code spawns a prefab by name (<c>Spawn(Prefabs.Load("LoadingCanvas"))</c>), and
/// which components it then asks the spawned root for: wherever a file holds the component, a prefab file must
/// hold that prefab with those components on its root, or the start stops with the file and line.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class SpawnsPrefabAttribute : Attribute
{
    public string Prefab { get; }
    public IReadOnlyList<Type> RootComponents { get; }

    public SpawnsPrefabAttribute(string prefab, params Type[] rootComponents)
    {
        Prefab = prefab;
        RootComponents = rootComponents;
    }
}

namespace AlienBox.Engine;

/// <summary>Prefabs by name.</summary>
public static class Prefabs
{
    public static Prefab? Load(string name)
    {
        var w = World.Current;
        var p = w.Scenes.GetPrefab(name);
        if (p == null) w.Log.Fault($"Resource '{name}' not found");
        return p;
    }
}

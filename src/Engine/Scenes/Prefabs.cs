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

    /// <summary>
    /// A piece of another scene, to be spawned here as a prefab: the object at <paramref name="path"/>
    /// ("doll/Alien") of the scene <paramref name="sceneName"/>, with everything below it, as that scene's file has it.
    /// </summary>
    public static Prefab? FromScene(string sceneName, string path)
    {
        var w = World.Current;
        var p = w.Assets.ScenePart(sceneName, path);
        if (p == null) w.Log.Fault($"Resource '{sceneName}:{path}' not found: no such scene or object");
        return p;
    }
}

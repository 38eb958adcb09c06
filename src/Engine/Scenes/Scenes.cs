namespace AlienBox.Engine;

/// <summary>The game's view of scene loading.</summary>
public static class Scenes
{
    public static void Load(string sceneName) => World.Current.Scenes.Load(sceneName);
    public static void Load(int buildIndex) => World.Current.Scenes.Load(buildIndex);
    public static Scene Active => World.Current.Scenes.ActiveScene;

    /// <summary>Marks an object (with everything below it) to survive scene loads.</summary>
    public static void KeepAcrossLoads(SceneObject o) => o.OwnerWorld.Scenes.MarkSurvivor(o);
}

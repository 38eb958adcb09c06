namespace AlienBox.Engine;

/// <summary>Sprites, clips, materials, animations and prefabs by name (stub: filled in by the data work).</summary>
public sealed class AssetDb
{
    private readonly World _world;
    internal AssetDb(World world) => _world = world;
}

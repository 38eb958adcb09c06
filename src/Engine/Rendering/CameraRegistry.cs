namespace AlienBox.Engine;

/// <summary>The cameras of the world in creation order (stub: filled in by the camera work).</summary>
public sealed class CameraRegistry
{
    private readonly World _world;
    internal CameraRegistry(World world) => _world = world;
}

namespace AlienBox.Engine;

/// <summary>Ray casts and trigger contacts (stub: filled in by the physics work).</summary>
public sealed class PhysicsWorld
{
    private readonly World _world;
    internal PhysicsWorld(World world) => _world = world;
    internal void UpdateTriggers() { }
}

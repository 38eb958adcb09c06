namespace AlienBox.Engine;

/// <summary>Press, drag and release over colliders, delivered to the pressed object's components (stub).</summary>
public sealed class PointerRouter
{
    private readonly World _world;
    internal PointerRouter(World world) => _world = world;
    internal void Deliver() { }
}

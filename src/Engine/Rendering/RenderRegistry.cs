namespace AlienBox.Engine;

/// <summary>What is drawn, as lists the renderer reads (stub: filled in by the rendering-data work).</summary>
public sealed class RenderRegistry
{
    private readonly World _world;
    internal RenderRegistry(World world) => _world = world;
}

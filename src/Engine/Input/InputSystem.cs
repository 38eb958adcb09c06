namespace AlienBox.Engine;

/// <summary>Touches, mouse and the pointer axis for this frame (stub: filled in by the input work).</summary>
public sealed class InputSystem
{
    private readonly World _world;
    internal InputSystem(World world) => _world = world;
    internal void BeginFrame() { }
    internal void EndFrame() { }
}

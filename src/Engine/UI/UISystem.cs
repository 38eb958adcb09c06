namespace AlienBox.Engine;

/// <summary>The screen-space canvas: its elements, their rectangles and hit tests (stub: filled in by the canvas work).</summary>
public sealed class UISystem
{
    private readonly World _world;
    internal UISystem(World world) => _world = world;
}

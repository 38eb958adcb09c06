namespace AlienBox.Engine;

/// <summary>Opens web pages in the system browser, safely (stub).</summary>
public sealed class WebOpener
{
    private readonly World _world;
    internal WebOpener(World world) => _world = world;
}

namespace AlienBox.Engine;

/// <summary>Pooled tweens advanced once a frame on game time (stub: filled in by the tween work).</summary>
public sealed class TweenEngine
{
    private readonly World _world;
    internal TweenEngine(World world) => _world = world;
    internal void Advance() { }
}

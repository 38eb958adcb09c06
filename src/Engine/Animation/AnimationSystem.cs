namespace AlienBox.Engine;

/// <summary>Animators and particle systems, advanced on game time (stub).</summary>
public sealed class AnimationSystem
{
    private readonly World _world;
    internal AnimationSystem(World world) => _world = world;
    internal void Advance() { }
}

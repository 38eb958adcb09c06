namespace AlienBox.Engine;

/// <summary>Audio sources, the global pause and the mixer (stub: filled in by the sound work).</summary>
public sealed class AudioSystem : IDisposable
{
    private readonly World _world;
    internal AudioSystem(World world) => _world = world;
    internal void Advance() { }
    public void Dispose() { }
}

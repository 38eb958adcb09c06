namespace AlienBox.Engine;

/// <summary>
/// The engine-side frame work after the tweens: animators pose their objects, camera anchors follow
/// their cameras, particle systems move and emit, and diagnostic lines expire. Game time, so all of
/// it holds while time stands still (unless a component asks for real time).
/// </summary>
public sealed class AnimationSystem
{
    private readonly World _world;
    internal AnimationSystem(World world) => _world = world;

    /// <summary>Every animator, in the order they were added.</summary>
    public RenderList<Animator> Animators { get; } = new(16);
    /// <summary>Every camera anchor, in the order they were added.</summary>
    public RenderList<CameraAnchor> Anchors { get; } = new(4);

    internal void Register(Animator a) => Animators.Add(a);
    internal void Unregister(Animator a) => Animators.Remove(a);
    internal void Register(CameraAnchor a) => Anchors.Add(a);
    internal void Unregister(CameraAnchor a) => Anchors.Remove(a);

    internal void Advance()
    {
        var w = _world;
        var animators = Animators.AsSpan();
        for (int i = 0; i < animators.Length; i++) animators[i].Advance(w);
        var anchors = Anchors.AsSpan();
        for (int i = 0; i < anchors.Length; i++) anchors[i].Follow();
        var particles = w.Render.Particles.AsSpan();
        for (int i = 0; i < particles.Length; i++) particles[i].Simulate(w);
        w.Render.ExpireLines();
    }
}

namespace AlienBox.Engine;

/// <summary>
/// A light: directional (shines along its object's forward) or a point (from its object's position,
/// fading out at <see cref="range"/>). It lights the scene while it is enabled and its object active.
/// </summary>
public sealed class Light : Component
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    /// <summary>Reach of a point light in world units.</summary>
    public float range = 10f;

    internal override void OnAttached() => world.Render.Lights.Add(this);
    internal override void OnDetached() => world.Render.Lights.Remove(this);
}

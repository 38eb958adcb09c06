using System.Numerics;

namespace AlienBox.Engine;

/// <summary>One live particle. Positions are in world space (or the system's own space, see <see cref="ParticleSystem.worldSpace"/>).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    /// <summary>Current size (edge of its camera-facing quad) in world units.</summary>
    public float Size;
    public float StartSize;
    public Color Color;
    /// <summary>The alpha it was born with (the fade-out starts from it).</summary>
    public float StartAlpha;
    /// <summary>Turn of the quad about the view axis, degrees, and its spin in degrees a second.</summary>
    public float Rotation;
    public float AngularVelocity;
    /// <summary>Seconds lived and seconds to live.</summary>
    public float Age;
    public float Lifetime;
}

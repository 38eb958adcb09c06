using System.Numerics;

namespace AlienBox.Engine;

/// <summary>What a ray cast hit.</summary>
public struct RayHit
{
    public Collider collider;
    /// <summary>The world point where the ray met the collider's surface.</summary>
    public Vector3 point;
    /// <summary>The unit world normal of the surface there, facing back along the ray.</summary>
    public Vector3 normal;
    /// <summary>The distance from the ray's origin to <see cref="point"/>, in world units.</summary>
    public float distance;
    public readonly Transform Transform => collider.Transform;
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1720", Justification = "The object hit, named as a component names its scene object (docs/naming.md)")]
    public readonly SceneObject Object => collider.Object;
}

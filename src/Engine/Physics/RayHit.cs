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
    public readonly SceneObject Object => collider.Object;
}

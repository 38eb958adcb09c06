/*
 * Scales the direction to length one at construction, so GetPoint's distance is a true length from
 * the origin.
 */
using System.Numerics;

namespace AlienBox.Engine;

/// <summary>A ray: origin and unit direction.</summary>
public readonly struct Ray
{
    public readonly Vector3 origin;
    public readonly Vector3 direction;
    /// <summary>
    /// Needs a non-zero direction, as normalizing divides by its length: (0, 0, 5) is stored as (0,
    /// 0, 1).
    /// </summary>
    public Ray(Vector3 origin, Vector3 direction) { this.origin = origin; this.direction = Vector3.Normalize(direction); }
    public Vector3 GetPoint(float distance) => origin + direction * distance;
    public override string ToString() => $"Ray({origin} -> {direction})";
}

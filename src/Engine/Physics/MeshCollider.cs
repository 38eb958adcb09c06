using System.Numerics;

namespace AlienBox.Engine;

/// <summary>
/// A collider made of a mesh's triangles: rays test the triangles in world space (both faces), so a ray
/// through the hole of a torus misses. Contacts use the mesh's box. Without <see cref="sharedMesh"/> it
/// takes the mesh of the object's MeshRenderer.
/// </summary>
public sealed class MeshCollider : Collider
{
    public Mesh? sharedMesh;

    /// <summary>The mesh in use: <see cref="sharedMesh"/>, else the object's MeshRenderer's.</summary>
    public Mesh? mesh => sharedMesh ?? Object?.GetOrNull<MeshRenderer>()?.mesh;

    internal override Mesh? CastMesh => mesh;

    internal override bool HasShape => mesh != null;

    internal override void LocalBox(out Vector3 c, out Vector3 s)
    {
        var m = mesh;
        if (m == null) { c = default; s = default; return; }
        c = m.bounds.center;
        s = m.bounds.size;
    }
}

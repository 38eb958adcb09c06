using System.Numerics;

namespace AlienBox.Engine;

/// <summary>
/// A collider made of a mesh's triangles: rays test the triangles in world space (both faces), so a ray
/// through the hole of a torus misses. Contacts use the mesh's box. Without <see cref="sharedMesh"/> it
/// takes the mesh of the object's MeshRenderer. <see cref="scale"/> stretches the mesh in the object's
/// own space, so that a shared primitive can fit what the object draws (a turntable's disc and what
/// stands on it) without scaling the object's children.
/// </summary>
public sealed class MeshCollider : Collider
{
    public Mesh? sharedMesh;
    public Vector3 scale = Vector3.One;

    internal override Vector3 ShapeScale => scale;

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

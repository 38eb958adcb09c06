using System.Numerics;

namespace AlienBox.Engine;

/// <summary>
/// Base of the box and mesh colliders. A collider takes part in ray casts and trigger contacts while it
/// is enabled and its object is active. Its shape is a box (or a mesh) in the object's own space, carried
/// into the world by the object's Transform; the world matrix and its inverse are cached until the
/// transform (or the shape) changes, so casts allocate nothing and rarely invert a matrix.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger takes no ray casts and reports contacts instead.</summary>
    public bool isTrigger;

    internal int Id;                  // unique within the world, for the trigger pair keys
    private int _version = -1;         // the transform version the cache was made from
    private Vector3 _cachedCenter, _cachedSize, _cachedScale;
    private Mesh? _cachedMesh;
    private Matrix4x4 _world, _inverse;
    private bool _invertible;

    /// <summary>The world box around the collider (axis aligned).</summary>
    public Bounds bounds
    {
        get
        {
            Refresh();
            return Bounds.Transform(new Bounds(_cachedCenter, _cachedSize), _world);
        }
    }

    /// <summary>The KinematicBody on this collider's object, or null.</summary>
    public KinematicBody? Body => Object?.GetOrNull<KinematicBody>();

    /// <summary>Casts against this collider only (triggers and disabled colliders too, as asked).</summary>
    public bool CastRay(Ray ray, out RayHit hit, float maxDistance)
    {
        hit = default;
        if (Object == null || !IsAlive || !HasShape || !IsFinite(ray.direction)) return false;
        return CastLocal(ray, maxDistance, out hit);
    }

    /// <summary>The shape's box in the object's own space.</summary>
    internal abstract void LocalBox(out Vector3 center, out Vector3 size);

    /// <summary>The mesh whose triangles take ray casts, or null for a box.</summary>
    internal virtual Mesh? CastMesh => null;

    /// <summary>How the shape is stretched in the object's own space before the object's transform (a mesh collider's scale).</summary>
    internal virtual Vector3 ShapeScale => Vector3.One;

    /// <summary>False for a mesh collider without a mesh: it takes no casts and no contacts.</summary>
    internal virtual bool HasShape => true;

    /// <summary>Takes part in casts and contacts: alive, enabled and on an active object.</summary>
    internal bool IsLive => Enabled && !Destroyed && Object != null && Object.IsShownInScene;

    internal override void OnAttached() => world.Physics.Add(this);
    internal override void OnDetached() => world.Physics.Remove(this);

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Brings the cached world matrix up to date.</summary>
    internal void Refresh()
    {
        LocalBox(out var c, out var s);
        var mesh = CastMesh;
        var scale = ShapeScale;
        var t = Transform;
        if (t.Version == _version && c == _cachedCenter && s == _cachedSize && scale == _cachedScale && ReferenceEquals(mesh, _cachedMesh)) return;
        _world = scale == Vector3.One ? t.LocalToWorldMatrix : Matrix4x4.CreateScale(scale) * t.LocalToWorldMatrix;
        _version = t.Version;
        _cachedCenter = c;
        _cachedSize = s;
        _cachedScale = scale;
        _cachedMesh = mesh;
        _invertible = Matrix4x4.Invert(_world, out _inverse);
    }

    /// <summary>The collider's box in the world: its centre and three half-edge vectors (a parallelepiped under shear).</summary>
    internal void WorldBox(out Vector3 center, out Vector3 u0, out Vector3 u1, out Vector3 u2)
    {
        Refresh();
        center = Vector3.Transform(_cachedCenter, _world);
        var e = _cachedSize * 0.5f;
        u0 = new Vector3(_world.M11, _world.M12, _world.M13) * e.X;
        u1 = new Vector3(_world.M21, _world.M22, _world.M23) * e.Y;
        u2 = new Vector3(_world.M31, _world.M32, _world.M33) * e.Z;
    }

    /// <summary>The cast proper: the ray is carried into the object's space, where an affine map keeps the ray parameter.</summary>
    internal bool CastLocal(in Ray ray, float maxDistance, out RayHit hit)
    {
        hit = default;
        Refresh();
        if (!_invertible) return false;
        var o = Vector3.Transform(ray.origin, _inverse);
        var d = Vector3.TransformNormal(ray.direction, _inverse);
        var half = _cachedSize * 0.5f;
        var mesh = _cachedMesh;
        if (mesh == null)
        {
            if (!Slab(o, d, _cachedCenter - half, _cachedCenter + half, out var tEnter, out _, out var axis, out var sign)) return false;
            if (tEnter < 0f || tEnter > maxDistance) return false; // from inside a box the ray does not hit it
            var n = axis switch { 0 => new Vector3(sign, 0, 0), 1 => new Vector3(0, sign, 0), _ => new Vector3(0, 0, sign) };
            Fill(ref hit, ray, tEnter, n);
            return true;
        }

        // mesh: a cheap box test first, then every triangle (both faces)
        var pad = new Vector3(1e-4f) + Vector3.Abs(half) * 1e-4f;
        if (!Slab(o, d, _cachedCenter - half - pad, _cachedCenter + half + pad, out _, out var tExit, out _, out _)) return false;
        if (tExit < 0f) return false;
        if (!CastTriangles(mesh, o, d, maxDistance, out var best, out var bestN)) return false;
        Fill(ref hit, ray, best, bestN);
        return true;
    }

    /// <summary>
    /// The nearest of a mesh's triangles (either face) along a ray in the mesh's own space, within
    /// <paramref name="maxDistance"/> in units of the ray's direction: the parameter and the face's normal.
    /// </summary>
    internal static bool CastTriangles(Mesh mesh, Vector3 o, Vector3 d, float maxDistance, out float best, out Vector3 bestN)
    {
        var verts = mesh.vertices;
        var tris = mesh.triangles;
        best = maxDistance;
        bool found = false;
        bestN = default;
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            var a = verts[tris[i]];
            var e1 = verts[tris[i + 1]] - a;
            var e2 = verts[tris[i + 2]] - a;
            var p = Vector3.Cross(d, e2);
            float det = Vector3.Dot(e1, p);
            if (MathF.Abs(det) < 1e-12f) continue;
            float inv = 1f / det;
            var s = o - a;
            float u = Vector3.Dot(s, p) * inv;
            if (u < -1e-6f || u > 1f + 1e-6f) continue;
            var q = Vector3.Cross(s, e1);
            float v = Vector3.Dot(d, q) * inv;
            if (v < -1e-6f || u + v > 1f + 1e-6f) continue;
            float t = Vector3.Dot(e2, q) * inv;
            if (t < 0f || t > best) continue;
            best = t;
            bestN = Vector3.Cross(e1, e2);
            found = true;
        }
        return found;
    }

    private void Fill(ref RayHit hit, in Ray ray, float t, Vector3 localNormal)
    {
        // normals go by the inverse transpose
        ref readonly var m = ref _inverse;
        var n = new Vector3(
            m.M11 * localNormal.X + m.M12 * localNormal.Y + m.M13 * localNormal.Z,
            m.M21 * localNormal.X + m.M22 * localNormal.Y + m.M23 * localNormal.Z,
            m.M31 * localNormal.X + m.M32 * localNormal.Y + m.M33 * localNormal.Z);
        var len = n.Length();
        n = len > 0f ? n / len : -ray.direction;
        if (Vector3.Dot(n, ray.direction) > 0f) n = -n;
        hit.collider = this;
        hit.distance = t;
        hit.point = ray.GetPoint(t);
        hit.normal = n;
    }

    /// <summary>Ray against an axis-aligned box: entry and exit parameters and the entry face.</summary>
    internal static bool Slab(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float tEnter, out float tExit, out int axis, out float sign)
    {
        tEnter = float.NegativeInfinity;
        tExit = float.PositiveInfinity;
        axis = 0;
        sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float lo = i == 0 ? min.X : i == 1 ? min.Y : min.Z;
            float hi = i == 0 ? max.X : i == 1 ? max.Y : max.Z;
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < lo || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (lo - oi) * inv, t2 = (hi - oi) * inv;
            float faceSign = -1f; // entering through the low face
            if (t1 > t2) { (t1, t2) = (t2, t1); faceSign = 1f; }
            if (t1 > tEnter) { tEnter = t1; axis = i; sign = faceSign; }
            if (t2 < tExit) tExit = t2;
            if (tEnter > tExit) return false;
        }
        return true;
    }
}

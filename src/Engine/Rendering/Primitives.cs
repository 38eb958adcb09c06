using System.Numerics;

namespace AlienBox.Engine;

/// <summary>
/// The engine's eight primitive meshes, built once and shared by every object (do not change them).
/// Sizes: Cube 1x1x1 centred; Sphere diameter 1 (12 segments x 10 rings); Cylinder radius 0.5,
/// height 2 along y (16 sides); Capsule radius 0.5, height 2 along y; Cone base radius 0.5, height 1
/// along y, centred (base at y -0.5, tip at y 0.5); Torus ring radius 0.5, tube radius 0.15, lying in
/// the XZ plane (the hole along y); Plane 10x10 in XZ facing +y; Quad 1x1 in XY facing -z (toward a
/// camera at -z).
/// Winding: in the game's left-handed space every triangle is clockwise seen from its front, so that
/// <c>Cross(b - a, c - a)</c> points out of the surface. A right-handed renderer that mirrors z
/// sees them counter-clockwise from the back: it reverses each triangle (or culls the other face).
/// </summary>
public static class Primitives
{
    private static readonly Mesh[] Meshes =
    {
        Cube(), Sphere(), Cylinder(), Cone(), Capsule(), Torus(), Plane(), Quad(),
    };

    /// <summary>The one shared mesh of that kind.</summary>
    public static Mesh Get(Shape type)
    {
        var i = (int)type;
        if ((uint)i >= (uint)Meshes.Length) throw new ArgumentOutOfRangeException(nameof(type), type, "not a primitive");
        return Meshes[i];
    }

    /// <summary>The primitive of that name ("Cube", "Sphere"...), or false.</summary>
    public static bool TryGet(string name, out Mesh mesh)
    {
        for (int i = 0; i < Meshes.Length; i++)
        {
            if (string.Equals(Meshes[i].Name, name, StringComparison.Ordinal)) { mesh = Meshes[i]; return true; }
        }
        mesh = null!;
        return false;
    }

    private sealed class Builder
    {
        public readonly List<Vector3> V = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> UV = new();
        public readonly List<int> T = new();

        public int Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            V.Add(p); N.Add(n); UV.Add(uv);
            return V.Count - 1;
        }

        /// <summary>Adds a triangle, turned so that it faces along its vertices' normals.</summary>
        public void Tri(int a, int b, int c)
        {
            var face = Vector3.Cross(V[b] - V[a], V[c] - V[a]);
            if (face.LengthSquared() < 1e-14f) return; // degenerate (a pole or the tip): not drawn
            var n = N[a] + N[b] + N[c];
            if (Vector3.Dot(face, n) < 0f) (b, c) = (c, b);
            T.Add(a); T.Add(b); T.Add(c);
        }

        public void QuadTris(int a, int b, int c, int d) { Tri(a, b, c); Tri(a, c, d); }

        public Mesh Build(string name)
        {
            var m = new Mesh(name)
            {
                vertices = V.ToArray(),
                normals = N.ToArray(),
                uv = UV.ToArray(),
                triangles = T.ToArray(),
            };
            var lo = new Vector3(float.PositiveInfinity);
            var hi = new Vector3(float.NegativeInfinity);
            foreach (var p in m.vertices) { lo = Vector3.Min(lo, p); hi = Vector3.Max(hi, p); }
            m.bounds = Bounds.FromMinMax(lo, hi);
            return m;
        }
    }

    private static Mesh Cube()
    {
        var b = new Builder();
        // each face: its normal and two in-plane axes
        Span<Vector3> normals = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in normals)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, n);
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            int i0 = b.Add(c - u * 0.5f - v * 0.5f, n, new Vector2(0, 0));
            int i1 = b.Add(c + u * 0.5f - v * 0.5f, n, new Vector2(1, 0));
            int i2 = b.Add(c + u * 0.5f + v * 0.5f, n, new Vector2(1, 1));
            int i3 = b.Add(c - u * 0.5f + v * 0.5f, n, new Vector2(0, 1));
            b.QuadTris(i0, i1, i2, i3);
        }
        return b.Build("Cube");
    }

    private static Mesh Sphere()
    {
        // a latitude-longitude grid, the seam column drawn twice for its texture coordinates
        var b = new Builder();
        const int segments = 12, rings = 10;
        const int cols = segments + 1;
        for (int ring = 0; ring <= rings; ring++)
        {
            float phi = MathF.PI * ring / rings; // 0 at the top
            float y = MathF.Cos(phi), s = MathF.Sin(phi);
            for (int seg = 0; seg <= segments; seg++)
            {
                float th = 2f * MathF.PI * seg / segments;
                var n = new Vector3(s * MathF.Cos(th), y, s * MathF.Sin(th));
                b.Add(n * 0.5f, n, new Vector2((float)seg / segments, 1f - (float)ring / rings));
            }
        }
        for (int ring = 0; ring < rings; ring++)
        {
            for (int seg = 0; seg < segments; seg++)
            {
                int a = ring * cols + seg;
                b.QuadTris(a, a + 1, a + cols + 1, a + cols);
            }
        }
        return b.Build("Sphere");
    }
    private static Mesh Capsule()
    {
        // two half spheres of radius 0.5 at y +-0.5, joined by the equator ring drawn twice
        var b = new Builder();
        const int rings = 10; // rings 0..5 the top half, 5..10 the bottom half
        int first = b.V.Count;
        int cols = 13;
        for (int ring = 0; ring <= rings + 1; ring++)
        {
            int sr = ring <= rings / 2 ? ring : ring - 1;
            float phi = MathF.PI * sr / rings;
            float y = MathF.Cos(phi), s = MathF.Sin(phi);
            float shift = ring <= rings / 2 ? 0.5f : -0.5f;
            for (int seg = 0; seg <= 12; seg++)
            {
                float th = 2f * MathF.PI * seg / 12;
                var n = new Vector3(s * MathF.Cos(th), y, s * MathF.Sin(th));
                var p = n * 0.5f + new Vector3(0, shift, 0);
                b.Add(p, n, new Vector2(seg / 12f, (p.Y + 1f) * 0.5f));
            }
        }
        for (int ring = 0; ring <= rings; ring++)
        {
            for (int seg = 0; seg < 12; seg++)
            {
                int a = first + ring * cols + seg;
                b.QuadTris(a, a + 1, a + cols + 1, a + cols);
            }
        }
        return b.Build("Capsule");
    }

    private static void Disc(Builder b, float y, float r, int sides, Vector3 n)
    {
        int centre = b.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = b.V.Count;
        for (int i = 0; i <= sides; i++)
        {
            float th = 2f * MathF.PI * i / sides;
            float c = MathF.Cos(th), s = MathF.Sin(th);
            b.Add(new Vector3(c * r, y, s * r), n, new Vector2(0.5f + c * 0.5f, 0.5f + s * 0.5f));
        }
        for (int i = 0; i < sides; i++) b.Tri(centre, first + i, first + i + 1);
    }

    private static Mesh Cylinder()
    {
        var b = new Builder();
        const int sides = 16;
        int first = b.V.Count;
        for (int i = 0; i <= sides; i++)
        {
            float th = 2f * MathF.PI * i / sides;
            var n = new Vector3(MathF.Cos(th), 0, MathF.Sin(th));
            b.Add(n * 0.5f + new Vector3(0, -1, 0), n, new Vector2((float)i / sides, 0));
            b.Add(n * 0.5f + new Vector3(0, 1, 0), n, new Vector2((float)i / sides, 1));
        }
        for (int i = 0; i < sides; i++)
        {
            int a = first + i * 2;
            b.QuadTris(a, a + 2, a + 3, a + 1);
        }
        Disc(b, 1f, 0.5f, sides, Vector3.UnitY);
        Disc(b, -1f, 0.5f, sides, -Vector3.UnitY);
        return b.Build("Cylinder");
    }

    private static Mesh Cone()
    {
        var b = new Builder();
        const int sides = 16;
        const float r = 0.5f, h = 1f;
        for (int i = 0; i < sides; i++)
        {
            // one tip vertex per side, with the normal of the middle of that side
            float t0 = 2f * MathF.PI * i / sides, t1 = 2f * MathF.PI * (i + 1) / sides, tm = (t0 + t1) * 0.5f;
            var n0 = Vector3.Normalize(new Vector3(h * MathF.Cos(t0), r, h * MathF.Sin(t0)));
            var n1 = Vector3.Normalize(new Vector3(h * MathF.Cos(t1), r, h * MathF.Sin(t1)));
            var nm = Vector3.Normalize(new Vector3(h * MathF.Cos(tm), r, h * MathF.Sin(tm)));
            int a = b.Add(new Vector3(r * MathF.Cos(t0), -0.5f, r * MathF.Sin(t0)), n0, new Vector2((float)i / sides, 0));
            int c = b.Add(new Vector3(r * MathF.Cos(t1), -0.5f, r * MathF.Sin(t1)), n1, new Vector2((float)(i + 1) / sides, 0));
            int tip = b.Add(new Vector3(0, 0.5f, 0), nm, new Vector2((i + 0.5f) / sides, 1));
            b.Tri(a, c, tip);
        }
        Disc(b, -0.5f, r, sides, -Vector3.UnitY);
        return b.Build("Cone");
    }

    private static Mesh Torus()
    {
        var b = new Builder();
        const int ringSegs = 16, tubeSegs = 8;
        const float R = 0.5f, r = 0.15f;
        int cols = tubeSegs + 1;
        for (int i = 0; i <= ringSegs; i++)
        {
            float th = 2f * MathF.PI * i / ringSegs;
            var dir = new Vector3(MathF.Cos(th), 0, MathF.Sin(th));
            for (int j = 0; j <= tubeSegs; j++)
            {
                float ph = 2f * MathF.PI * j / tubeSegs;
                var n = dir * MathF.Cos(ph) + Vector3.UnitY * MathF.Sin(ph);
                b.Add(dir * R + n * r, n, new Vector2((float)i / ringSegs, (float)j / tubeSegs));
            }
        }
        for (int i = 0; i < ringSegs; i++)
        {
            for (int j = 0; j < tubeSegs; j++)
            {
                int a = i * cols + j;
                b.QuadTris(a, a + cols, a + cols + 1, a + 1);
            }
        }
        return b.Build("Torus");
    }

    private static Mesh Plane()
    {
        var b = new Builder();
        const int cells = 4;
        for (int z = 0; z <= cells; z++)
        {
            for (int x = 0; x <= cells; x++)
            {
                float u = (float)x / cells, v = (float)z / cells;
                b.Add(new Vector3(-5f + 10f * u, 0, -5f + 10f * v), Vector3.UnitY, new Vector2(u, v));
            }
        }
        for (int z = 0; z < cells; z++)
        {
            for (int x = 0; x < cells; x++)
            {
                int a = z * (cells + 1) + x;
                b.QuadTris(a, a + 1, a + cells + 2, a + cells + 1);
            }
        }
        return b.Build("Plane");
    }

    private static Mesh Quad()
    {
        var b = new Builder();
        var n = -Vector3.UnitZ;
        int i0 = b.Add(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 0));
        int i1 = b.Add(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 0));
        int i2 = b.Add(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 1));
        int i3 = b.Add(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 1));
        b.QuadTris(i0, i1, i2, i3);
        return b.Build("Quad");
    }
}

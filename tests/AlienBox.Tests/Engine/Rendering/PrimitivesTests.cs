/*
 * Builds each primitive mesh through Primitives.Get and checks its geometry. One theory takes a
 * shape with its expected size and covers caching, lookup by name, array lengths, winding and
 * volume; a separate fact pins which way the two flat shapes face. The meshes are shared cached
 * objects, so the tests only read them.
 */
using System.Numerics;
using AlienBox.Engine;

namespace AlienBox.Tests.Engine.Rendering;

public class PrimitivesTests
{
    [Theory]
    [InlineData(Shape.Cube, 1f, 1f, 1f)]
    [InlineData(Shape.Sphere, 1f, 1f, 1f)]
    [InlineData(Shape.Cylinder, 1f, 2f, 1f)]
    [InlineData(Shape.Cone, 1f, 1f, 1f)]
    [InlineData(Shape.Capsule, 1f, 2f, 1f)]
    [InlineData(Shape.Torus, 1.3f, 0.3f, 1.3f)]
    [InlineData(Shape.Plane, 10f, 0f, 10f)]
    [InlineData(Shape.Quad, 1f, 1f, 0f)]
    public void Each_primitive_has_its_size_a_closed_outward_skin_and_few_vertices(Shape type, float sx, float sy, float sz)
    {
        var m = Primitives.Get(type);
        // The second Get must return the same instance, and the lookup by name must reach that
        // object too, so changing one caller's mesh would change it for the others.
        Assert.Same(m, Primitives.Get(type));
        Assert.True(Primitives.TryGet(type.ToString(), out var byName) && ReferenceEquals(m, byName));
        Assert.Equal(sx, m.bounds.size.X, 3);
        Assert.Equal(sy, m.bounds.size.Y, 3);
        Assert.Equal(sz, m.bounds.size.Z, 3);
        Assert.True(m.bounds.center.Length() < 1e-4f, $"{type} is centred");
        Assert.True(m.vertices.Length <= 200, $"{type} has {m.vertices.Length} vertices");
        Assert.Equal(m.vertices.Length, m.normals.Length);
        Assert.Equal(m.vertices.Length, m.uv.Length);
        Assert.True(m.triangles.Length > 0 && m.triangles.Length % 3 == 0);

        for (int i = 0; i < m.triangles.Length; i += 3)
        {
            var a = m.vertices[m.triangles[i]];
            var b = m.vertices[m.triangles[i + 1]];
            var c = m.vertices[m.triangles[i + 2]];
            // The cross product of two edges gives the face direction from the vertex order alone.
            // Swapping two indices flips its sign, and a triangle with no area gives zero, which
            // the next assert rejects.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.LengthSquared() > 0f, $"{type}: degenerate triangle {i / 3}");
            // clockwise from the front in the game's left-handed space: the face normal leans with the vertex normals
            var n = m.normals[m.triangles[i]] + m.normals[m.triangles[i + 1]] + m.normals[m.triangles[i + 2]];
            Assert.True(Vector3.Dot(face, n) > 0f, $"{type}: triangle {i / 3} faces inward");
        }
        foreach (var n in m.normals) Assert.Equal(1f, n.Length(), 3);

        // a closed solid: its signed volume is positive (outward skin); flat ones have none
        if (sy > 0f && sz > 0f)
        {
            // Each triangle forms a tetrahedron with the origin, of signed volume a · (b × c) / 6.
            // Over a closed skin these add up to the enclosed volume, about 1 for the unit cube,
            // and an inside-out skin gives a negative sum. Plane has sy 0 and Quad has sz 0, so
            // both skip this.
            float vol = 0f;
            for (int i = 0; i < m.triangles.Length; i += 3)
                vol += Vector3.Dot(m.vertices[m.triangles[i]], Vector3.Cross(m.vertices[m.triangles[i + 1]], m.vertices[m.triangles[i + 2]])) / 6f;
            Assert.True(vol > 0f, $"{type}: signed volume {vol}");
        }
    }

    [Fact]
    public void A_quad_faces_a_camera_behind_it_and_a_plane_faces_up()
    {
        Assert.All(Primitives.Get(Shape.Quad).normals, n => Assert.Equal(-Vector3.UnitZ, n));
        Assert.All(Primitives.Get(Shape.Plane).normals, n => Assert.Equal(Vector3.UnitY, n));
    }
}

using AlienBox.Engine;
using RlMesh = Raylib_cs.Mesh;

namespace AlienBox.Desktop;

/// <summary>
/// An engine mesh uploaded once to the graphics card. The data stays in the game's own local coordinates
/// (the model matrix carries the mirror to Raylib's space, <see cref="SpaceMap.Model"/>); only the winding
/// is turned over and the texture rows counted from the top, as OpenGL samples them.
/// </summary>
public sealed unsafe class GpuMesh : IDisposable
{
    private RlMesh _mesh;
    /// <summary>The uploaded mesh (Raylib draws it by value).</summary>
    public RlMesh Mesh => _mesh;
    public int VertexCount => Mesh.VertexCount;
    /// <summary>The renderer that uploaded it (a mesh shared between worlds is uploaded again by a new window).</summary>
    internal object Owner { get; }
    private bool _disposed;

    public GpuMesh(Engine.Mesh source, object owner)
    {
        Owner = owner;
        _mesh = Build(source);
        Raylib_cs.Raylib.UploadMesh(ref _mesh, false);
    }

    /// <summary>The Raylib mesh data of an engine mesh (not yet uploaded); memory from Raylib's allocator, freed by UnloadMesh.</summary>
    public static RlMesh Build(Engine.Mesh source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var v = source.vertices;
        var n = source.normals;
        var uv = source.uv;
        var tris = source.triangles;
        if (v.Length > ushort.MaxValue) throw new InvalidOperationException($"mesh {source.Name} has {v.Length} vertices; at most {ushort.MaxValue} can be drawn");
        var m = new RlMesh
        {
            VertexCount = v.Length,
            TriangleCount = tris.Length / 3,
        };
        m.Vertices = (float*)Raylib_cs.Raylib.MemAlloc((uint)(v.Length * 3 * sizeof(float)));
        m.Normals = (float*)Raylib_cs.Raylib.MemAlloc((uint)(v.Length * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib_cs.Raylib.MemAlloc((uint)(v.Length * 2 * sizeof(float)));
        for (int i = 0; i < v.Length; i++)
        {
            m.Vertices[i * 3] = v[i].X;
            m.Vertices[i * 3 + 1] = v[i].Y;
            m.Vertices[i * 3 + 2] = v[i].Z;
            var nn = i < n.Length ? n[i] : System.Numerics.Vector3.UnitY;
            m.Normals[i * 3] = nn.X;
            m.Normals[i * 3 + 1] = nn.Y;
            m.Normals[i * 3 + 2] = nn.Z;
            var t = i < uv.Length ? uv[i] : default;
            m.TexCoords[i * 2] = t.X;
            m.TexCoords[i * 2 + 1] = 1f - t.Y;
        }
        if (tris.Length > 0)
        {
            m.Indices = (ushort*)Raylib_cs.Raylib.MemAlloc((uint)(tris.Length * sizeof(ushort)));
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                // reversed: see SpaceMap.FlipWinding
                m.Indices[i] = (ushort)tris[i];
                m.Indices[i + 1] = (ushort)tris[i + 2];
                m.Indices[i + 2] = (ushort)tris[i + 1];
            }
        }
        return m;
    }

    /// <summary>The uploaded copy of a mesh for this renderer, made on first use.</summary>
    public static GpuMesh For(Engine.Mesh mesh, object owner, List<IDisposable> uploads)
    {
        if (mesh.RendererData is GpuMesh g && ReferenceEquals(g.Owner, owner) && !g._disposed) return g;
        g = new GpuMesh(mesh, owner);
        mesh.RendererData = g;
        uploads.Add(g);
        return g;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib_cs.Raylib.UnloadMesh(Mesh);
    }
}

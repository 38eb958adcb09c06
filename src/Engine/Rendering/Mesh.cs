using System.Numerics;

namespace AlienBox.Engine;

/// <summary>Triangles in an object's own space; the engine's primitives are shared between objects.</summary>
public sealed class Mesh
{
    public string Name;
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector3[] normals = Array.Empty<Vector3>();
    public Vector2[] uv = Array.Empty<Vector2>();
    /// <summary>Three indices a triangle.</summary>
    public int[] triangles = Array.Empty<int>();
    public Bounds bounds;
    /// <summary>Renderer-side data (an uploaded mesh); the engine never looks at it.</summary>
    public object? RendererData { get; set; }

    public Mesh(string name) => this.Name = name;
}

namespace AlienBox.Engine;

/// <summary>Draws a mesh with a material. Writing through <see cref="material"/> gives this object its own copy.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? mesh;
    private Material _shared = new("Default");
    private Material? _instance;

    public Material sharedMaterial
    {
        get => _instance ?? _shared;
        set { _shared = value; _instance = null; }
    }

    /// <summary>This object's own material (made on first use), so that a change colours only this object.</summary>
    public Material material
    {
        get => _instance ??= new Material(_shared);
        set { _instance = value; }
    }

    public override Bounds localBounds => mesh?.bounds ?? default;
}

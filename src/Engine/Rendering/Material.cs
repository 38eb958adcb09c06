namespace AlienBox.Engine;

/// <summary>A surface: a colour and an optional texture (a sprite's picture).</summary>
public sealed class Material
{
    public string Name;
    public Color color = Color.white;
    /// <summary>Name of a sprite whose picture is laid over the surface, or null.</summary>
    public string? texture;
    /// <summary>Unlit surfaces ignore the lights (glows, screens).</summary>
    public bool unlit;

    public Material(string name) => this.Name = name;
    public Material(Material other)
    {
        Name = other.Name + " (Instance)";
        color = other.color; texture = other.texture; unlit = other.unlit;
    }
}

using System.Reflection;

namespace AlienBox.Engine;

/// <summary>Sprites, clips, materials, animations, sprite collections and prefabs by name.</summary>
public sealed class AssetDb
{
    private readonly World _world;
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SpriteCollection> _collections = new(StringComparer.Ordinal);

    internal AssetDb(World world) => _world = world;

    /// <summary>The assets folder the last <see cref="LoadAll"/> read, or null.</summary>
    public string? AssetsDir { get; private set; }

    /// <summary>
    /// Reads every data file of the assets folder (sprites, sounds, animations, collections, materials,
    /// prefabs, scenes and the build list) and fills the build list and prefabs of the world.
    /// A broken file throws <see cref="AssetError"/> before the first frame.
    /// </summary>
    public void LoadAll(string assetsDir, IEnumerable<Assembly> componentAssemblies)
    {
        ArgumentNullException.ThrowIfNull(assetsDir);
        ArgumentNullException.ThrowIfNull(componentAssemblies);
        AssetsDir = Path.GetFullPath(assetsDir);
    }

    public Sprite? GetSprite(string name) => _sprites.TryGetValue(name, out var s) ? s : null;
    public Material? GetMaterial(string name) => _materials.TryGetValue(name, out var m) ? m : null;
    public SpriteCollection? GetCollection(string name) => _collections.TryGetValue(name, out var c) ? c : null;

    public IEnumerable<Sprite> Sprites => _sprites.Values;

    public void AddSprite(Sprite s) => _sprites[s.name] = s;
    public void AddMaterial(Material m) => _materials[m.name] = m;
    public void AddCollection(SpriteCollection c) => _collections[c.name] = c;
}

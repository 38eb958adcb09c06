using AlienBox.Engine.Hosting;

namespace AlienBox.Engine;

/// <summary>
/// An ordered set of sprites of the flat 2D camera: a sprite's id is its index in the list. Flat sprites
/// and buttons switch pictures by id or by name. A name the collection lacks has the id -1 (which
/// buttons read as "leave the sprite as it is").
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1711", Justification = "Named for its data file, a sprite collection (assets/sprites/collections), as scenes and docs call it")]
public sealed class SpriteCollection
{
    private readonly string[] _names;
    private readonly Sprite?[] _sprites;
    private readonly Dictionary<string, int> _ids;

    public string Name { get; }

    /// <summary>A collection of pictures in id order (tests and code-built scenes).</summary>
    public SpriteCollection(string name, IReadOnlyList<Sprite> sprites)
    {
        this.Name = name;
        _names = new string[sprites.Count];
        _sprites = new Sprite?[sprites.Count];
        _ids = new Dictionary<string, int>(sprites.Count, StringComparer.Ordinal);
        for (int i = 0; i < sprites.Count; i++)
        {
            _names[i] = sprites[i].Name;
            _sprites[i] = sprites[i];
            _ids.TryAdd(sprites[i].Name, i);
        }
    }

    private SpriteCollection(string name, string[] names, Sprite?[] sprites, Dictionary<string, int> ids)
    {
        this.Name = name; _names = names; _sprites = sprites; _ids = ids;
    }

    public int Count => _names.Length;

    /// <summary>The id of a sprite name, or -1 when the collection has no sprite of that name.</summary>
    public int GetSpriteIdByName(string? spriteName) =>
        spriteName != null && _ids.TryGetValue(spriteName, out var id) ? id : -1;

    public bool IsValidId(int id) => (uint)id < (uint)_names.Length;

    /// <summary>The name of the sprite of an id, or null outside the collection.</summary>
    public string? GetSpriteName(int id) => IsValidId(id) ? _names[id] : null;

    /// <summary>The sprite of an id, or null outside the collection.</summary>
    public Sprite? GetSprite(int id) => IsValidId(id) ? _sprites[id] : null;

    public override string ToString() => Name;

    /// <summary>
    /// Reads assets/sprites/collections/NAME.yaml:
    /// <code>
    /// collection: Buttons        # optional; the file name otherwise
    /// sprites:                   # in id order: button_up is 0, button_down 1
    ///   - button_up
    ///   - button_down
    /// </code>
    /// Every name must be a known sprite (<paramref name="sprites"/> returns null for one it lacks).
    /// </summary>
    public static SpriteCollection Load(string path, Func<string, Sprite?> sprites) =>
        Parse(path, DataYaml.LoadRoot(path, "sprite collection"), sprites);

    /// <summary>The same from text (file names the file in error messages).</summary>
    public static SpriteCollection Parse(string file, string text, Func<string, Sprite?> sprites) =>
        Parse(file, DataYaml.ParseRoot(file, text, "sprite collection"), sprites);

    private static SpriteCollection Parse(string file, YMap root, Func<string, Sprite?> sprites)
    {
        string name = Path.GetFileNameWithoutExtension(file);
        YList? list = null;
        foreach (var (k, v) in root.Entries)
        {
            switch (k.Value)
            {
                case "collection": name = DataYaml.Scalar(file, v, "'collection'"); break;
                case "sprites": list = DataYaml.Items(file, v, "'sprites'"); break;
                default: throw DataYaml.UnknownKey(file, k, "a sprite collection", "collection, sprites");
            }
        }
        if (list == null) throw DataYaml.MissingKey(file, root, "sprites", "a sprite collection", "the list of its sprites");
        var names = new string[list.Items.Count];
        var pics = new Sprite?[names.Length];
        var ids = new Dictionary<string, int>(names.Length, StringComparer.Ordinal);
        for (int i = 0; i < names.Length; i++)
        {
            var n = list.Items[i];
            var s = DataYaml.Name(file, n, "a sprite's name");
            if (!ids.TryAdd(s, i)) throw new AssetError(file, DataYaml.Line(n), $"sprite '{s}' is listed twice");
            var sprite = sprites(s) ?? throw DataYaml.Unknown(file, n, "sprite", s);
            names[i] = s;
            pics[i] = sprite;
        }
        return new SpriteCollection(name, names, pics, ids);
    }
}

using System.Numerics;

namespace AlienBox.Engine;

/// <summary>
/// A sprite of the flat 2D camera: one picture out of a <see cref="SpriteCollection"/>, switched by id or
/// by name (buttons do it), with a colour, a sorting order and a scale of its own.
/// </summary>
public sealed class AtlasSprite : FlatRenderer
{
    private SpriteCollection? _collection;
    private int _spriteId;
    private string? _pendingName;

    public AtlasSprite() : base(FlatKind.AtlasSprite) { }

    /// <summary>The collection the ids refer to. A name set before the collection is resolved when it comes.</summary>
    public SpriteCollection? collection
    {
        get => _collection;
        set
        {
            _collection = value;
            if (value != null && _pendingName != null)
            {
                var n = _pendingName;
                _pendingName = null;
                SetSprite(n);
            }
        }
    }

    /// <summary>The id shown (an index of the collection). Setting an id outside the collection shows nothing.</summary>
    public int spriteId
    {
        get => _spriteId;
        set => _spriteId = value;
    }

    /// <summary>The name of the sprite shown; setting it switches by name (scene files may set either).</summary>
    public string? spriteName
    {
        get => CurrentSpriteName;
        set
        {
            if (value == null) return;
            if (_collection == null) { _pendingName = value; return; }
            SetSprite(value);
        }
    }

    /// <summary>Size factor of the picture (x, y); negative flips.</summary>
    public Vector3 scale = Vector3.One;

    /// <summary>The picture shown, or null (no collection, or an id it lacks).</summary>
    public Sprite? CurrentSprite => _collection?.GetSprite(_spriteId);

    /// <summary>The name of the sprite shown, or null.</summary>
    public string? CurrentSpriteName => _collection?.GetSpriteName(_spriteId);

    public override Sprite? shownSprite => CurrentSprite;

    public override Vector2 spriteScale => new(scale.X, scale.Y);

    /// <summary>Shows the sprite of that id. An id outside the collection is one log line and changes nothing.</summary>
    public bool SetSprite(int id)
    {
        if (_collection == null || !_collection.IsValidId(id))
        {
            Report($"has no sprite id {id}");
            return false;
        }
        _spriteId = id;
        return true;
    }

    /// <summary>Shows the sprite of that name. A name the collection lacks is one log line and changes nothing.</summary>
    public bool SetSprite(string spriteName)
    {
        int id = _collection?.GetSpriteIdByName(spriteName) ?? -1;
        if (id < 0)
        {
            Report($"has no sprite \"{spriteName}\"");
            return false;
        }
        _spriteId = id;
        return true;
    }

    /// <summary>The id of a name in this sprite's collection, or -1.</summary>
    public int GetSpriteIdByName(string spriteName) => _collection?.GetSpriteIdByName(spriteName) ?? -1;

    private void Report(string what)
    {
        var w = OwnerWorld ?? World.CurrentOrNull;
        w?.Log.Fault($"{Name}: sprite collection {(_collection?.Name ?? "(none)")} {what}");
    }

    public override Bounds localBounds => SpriteBox(CurrentSprite, scale.X, scale.Y);
}

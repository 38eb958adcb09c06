using System.Numerics;

namespace AlienBox.Game;

/// <summary>
/// How one dress-up category shows on the menu's alien: the piece that comes into view (moved to
/// <see cref="at"/> at full size, turned to <see cref="angles"/> when <see cref="turns"/>), the objects each
/// item shows (one list per item, from item 1), the parts its colours go on, and other pieces it moves.
/// Paths are below the figure.
/// </summary>
public sealed class OutfitPiece
{
    public string category = "";
    public string piece = "";
    public Vector3 at;
    public bool turns;
    public Vector3 angles;
    public List<List<string>> items = new();
    /// <summary>The parts the item's first colour goes on.</summary>
    public List<string> tint = new();
    /// <summary>The parts its second colour goes on (the bag's strap, the dress's sleeves).</summary>
    public List<string> secondTint = new();
    /// <summary>Other pieces the category moves when it is worn, and where to (the crowns rise onto the hair).</summary>
    public List<string> carries = new();
    public List<Vector3> carriedTo = new();
}

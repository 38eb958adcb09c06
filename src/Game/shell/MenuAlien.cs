using System.Numerics;
using AlienBox.Engine;

namespace AlienBox.Game;

/// <summary>
/// The child's alien on the main menu, waving beside the play button: the gallery's own doll (built from
/// the gallery's scene file, so that it is the alien the child dressed), wearing the stored outfit. Before
/// the first gallery visit there is none; a stored value that is not an outfit shows the alien undressed
/// and says so in one log line.
/// </summary>
public class MenuAlien : Behaviour
{
    /// <summary>The scene the doll comes from, and its path there.</summary>
    public string fromScene = "Gallery";
    public string figurePath = "doll/Alien";
    public List<OutfitPiece> pieces = new();

    /// <summary>The doll, once built.</summary>
    public SceneObject? Figure { get; private set; }

    protected override void OnSceneStart()
    {
        var outfit = Outfit.Stored(out var note);
        if (outfit == null)
        {
            // the alien has not been to the gallery yet
            Object.Hide();
            return;
        }
        var prefab = Prefabs.FromScene(fromScene, figurePath);
        if (prefab == null) { Object.Hide(); return; }
        Figure = Spawn(prefab, Transform);
        // the doll stands where this object stands
        Figure.Transform.LocalPosition = Vector3.Zero;
        if (note == null && OutOfRange(outfit) is { } problem) note = "the stored value is no outfit: " + problem;
        if (note != null)
        {
            Log.Write("Outfit: " + note + "; the menu's alien is undressed");
            return;
        }
        Dress(outfit);
    }

    /// <summary>Why the outfit does not fit this alien (an item it has no objects for), or null.</summary>
    private string? OutOfRange(Outfit outfit)
    {
        foreach (var p in pieces)
        {
            int k = Outfit.IndexOf(p.category);
            if (k < 0) continue;
            int item = outfit.Item(k);
            if (item != 0 && p.items.Count > 0 && item > p.items.Count) return $"{p.category} has no item {item}";
        }
        return null;
    }

    /// <summary>Puts the outfit on the doll: each worn category's piece, item and colours.</summary>
    public void Dress(Outfit outfit)
    {
        ArgumentNullException.ThrowIfNull(outfit);
        var figure = Figure ?? throw new InvalidOperationException("the menu's alien is not built");
        foreach (var p in pieces)
        {
            int k = Outfit.IndexOf(p.category);
            if (k < 0) { World.Current.Log.Fault($"{Name}: MenuAlien has no category \"{p.category}\""); continue; }
            int item = outfit.Item(k);
            if (item == 0) continue;
            if (p.piece.Length > 0)
            {
                var t = figure.Transform.Child(p.piece);
                t.LocalPosition = p.at;
                t.LocalScale = Vector3.One;
                if (p.turns) t.LocalRotation = MathUtil.Euler(p.angles);
            }
            if (p.items.Count > 0)
            {
                foreach (var set in p.items)
                    foreach (var path in set) figure.Transform.Child(path).Object.Hide();
                foreach (var path in p.items[item - 1]) figure.Transform.Child(path).Object.Show();
            }
            for (int c = 0; c < p.carries.Count && c < p.carriedTo.Count; c++)
                figure.Transform.Child(p.carries[c]).LocalPosition = p.carriedTo[c];
            int colours = Outfit.ColourCounts[k];
            if (colours > 0) Tint(figure, p.tint, outfit.Colour(k, 0));
            if (colours > 1) Tint(figure, p.secondTint, outfit.Colour(k, 1));
        }
    }

    private static void Tint(SceneObject figure, List<string> parts, Color colour)
    {
        foreach (var path in parts) figure.Transform.Child(path).Object.Get<MeshRenderer>().material.color = colour;
    }
}

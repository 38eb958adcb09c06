using System.Globalization;
using AlienBox.Engine;

namespace AlienBox.Game;

/// <summary>
/// The marker of the two-dial lock: a symbol of a dial that passes it names its number in its parent's
/// name ("Symbol (3)"), and the display of each dial that is being turned shows that symbol.
/// </summary>
public class LockTrigger : Behaviour
{
    public Sprite[] symbols = Array.Empty<Sprite>();
    public SpriteRenderer? bigDialSymbol;
    public SpriteRenderer? smallDialSymbol;
    public bool isBigDialMoving;
    public bool isSmallDialMoving;
    public SceneObject? NextObj;
    [MessageTo(nameof(NextObj))] public string nextObjEvent = "";

    protected override void OnContactEnter(Collider other)
    {
        var parent = other.Transform.Parent;
        Log.Write(other.Name);
        Log.Write((parent != null ? parent.Object.Name : "") + " : ");
        // a collider without a symbol number (a dial's own, a stray one) shows nothing and compares nothing
        if (SymbolNumber(parent != null ? parent.Object.Name : "") is not { } n) return;
        Log.Write(n.ToString(CultureInfo.InvariantCulture));
        if (n >= 1 && n <= symbols.Length)
        {
            if (isSmallDialMoving) smallDialSymbol!.sprite = symbols[n - 1];
            if (isBigDialMoving) bigDialSymbol!.sprite = symbols[n - 1];
        }
        if (NextObj != null) NextObj.Send(nextObjEvent);
    }

    /// <summary>The decimal number between the first "(" and the ")" after it, or null when there is none.</summary>
    public static int? SymbolNumber(string name)
    {
        var pieces = name.Split('(');
        if (pieces.Length < 2) return null;
        var inside = pieces[1].Split(')')[0];
        return int.TryParse(inside, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;
    }
}

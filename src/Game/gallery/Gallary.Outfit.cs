using AlienBox.Engine;

namespace AlienBox.Game;

// The outfit remembered: each item is stored as it goes on, and the next visit starts dressed as the child
// left it. The stored items go on quietly at the scene's start (no sound, no confetti, nothing counted: the
// next button still waits for six categories chosen in this visit).
public partial class Gallary
{
    private Outfit _outfit = new();
    // the stored outfit is going on: the items make no sound, earn nothing and are not stored again
    private bool _wearingStored;

    /// <summary>What the alien wears now.</summary>
    public Outfit Worn => _outfit;

    /// <summary>
    /// Scene start: puts the stored outfit on. A missing, old or broken value leaves the alien undressed and
    /// says so in one log line; the visit is stored at once (a broken value is replaced), so that the menu
    /// shows the child's alien from now on.
    /// </summary>
    private void WearStoredOutfit()
    {
        var stored = Outfit.Stored(out var note);
        if (stored != null && note == null && OutOfRange(stored) is { } problem)
        {
            note = "the stored value is no outfit: " + problem;
            stored = null;
        }
        if (note != null) Log.Write("Outfit: " + note + "; the alien starts undressed");
        _outfit = stored != null && note == null ? stored : new Outfit();
        if (note != null) StoredSettings.SetString(Outfit.Key, _outfit.Format());
        if (_outfit.IsBare) return;
        _wearingStored = true;
        try
        {
            for (int k = 0; k < Outfit.Categories.Length; k++)
            {
                int item = _outfit.Item(k);
                if (item == 0) continue;
                // each category on its own: a part missing from the scene costs that category alone
                Guard.Run(this, "wear " + Outfit.Categories[k], () =>
                {
                    Choose(k);
                    UIButtonFunction(item);
                });
            }
        }
        finally
        {
            _wearingStored = false;
            // as before any category button: none is chosen
            shoes = dress = glases = ear = eyes = crown = hair = begs = false;
        }
    }

    /// <summary>Why a stored outfit does not fit this gallery (an item its tables do not have), or null.</summary>
    private string? OutOfRange(Outfit o)
    {
        for (int k = 0; k < Outfit.Categories.Length; k++)
        {
            int item = o.Item(k);
            if (item != 0 && item > ItemsOf(k)) return $"{Outfit.Categories[k]} has no item {item}";
        }
        return null;
    }

    /// <summary>How many items category <paramref name="k"/> (0..7, button order) has: the shortest of the arrays it uses.</summary>
    private int ItemsOf(int k) => k switch
    {
        0 => haircolor.Length,
        1 => crowns.Length,
        2 => earscolor.Length,
        3 => glassObj.Length,
        4 => Math.Min(BegMat.Length, Begcolor.Length),
        5 => Math.Min(shirtMat.Length, armscolour.Length),
        6 => Math.Min(shoesObj.Length, Math.Min(leftShoes.Length, rightShoes.Length)),
        _ => eyesMat.Length,
    };

    /// <summary>The colours item i (from 0) of category k puts on, in the order the outfit keeps them.</summary>
    private Color[] ColoursOf(int k, int i) => k switch
    {
        0 => [haircolor[i]],
        2 => [earscolor[i]],
        4 => [BegMat[i].color, Begcolor[i]],
        5 => [shirtMat[i].color, armscolour[i]],
        7 => [eyesMat[i].color],
        _ => [],
    };

    /// <summary>Chooses category k (0..7, button order) as its button does, without the panel and the sound.</summary>
    private void Choose(int k)
    {
        hair = k == 0;
        crown = k == 1;
        ear = k == 2;
        glases = k == 3;
        begs = k == 4;
        dress = k == 5;
        shoes = k == 6;
        eyes = k == 7;
    }

    /// <summary>The chosen category (0..7, button order), read in the order the item buttons read the flags; -1 for none.</summary>
    private int ChosenCategory()
    {
        if (shoes) return 6;
        if (ear) return 2;
        if (begs) return 4;
        if (dress) return 5;
        if (glases) return 3;
        if (crown) return 1;
        if (hair) return 0;
        if (eyes) return 7;
        return -1;
    }

    /// <summary>Item <paramref name="num"/> (from 1) of the chosen category has gone on: it is stored at once.</summary>
    private void Remember(int num)
    {
        if (_wearingStored) return;
        int k = ChosenCategory();
        if (k < 0) return;
        _outfit.Wear(k, num, ColoursOf(k, num - 1));
        StoredSettings.SetString(Outfit.Key, _outfit.Format());
    }
}

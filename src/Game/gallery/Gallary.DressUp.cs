using System.Numerics;
using AlienBox.Engine;

namespace AlienBox.Game;

// Dress-up: the category buttons open their panels, the item buttons put an item on the doll.
public partial class Gallary
{
    /// <summary>
    /// One dress-up category: the name the log gives it, its category button, its flag, its first-use mark
    /// (none for the eyes, which are never counted), how many items every array it uses holds, and how
    /// item i (from 0) goes on the doll.
    /// </summary>
    private sealed record Category(
        string Name,
        int Button,
        Func<Gallary, bool> IsChosen,
        Action<Gallary, bool> Choose,
        Func<Gallary, bool>? FirstUseDone,
        Action<Gallary>? MarkFirstUse,
        Func<Gallary, int> Items,
        Action<Gallary, int> PutOn);

    /// <summary>
    /// The eight categories, in the order an item button asks their flags: the first chosen one decides.
    /// Button k (1..8) chooses the category whose <see cref="Category.Button"/> is k.
    /// </summary>
    private static readonly Category[] Categories =
    {
        new("shoes", 7, g => g.shoes, (g, on) => g.shoes = on, g => g.a, g => g.a = true,
            g => Math.Min(g.shoesObj.Length, Math.Min(g.leftShoes.Length, g.rightShoes.Length)), (g, i) => g.PutOnShoes(i)),
        new("ears", 3, g => g.ear, (g, on) => g.ear = on, g => g.b, g => g.b = true,
            g => g.earscolor.Length, (g, i) => g.PutOnEars(i)),
        new("handbag", 5, g => g.begs, (g, on) => g.begs = on, g => g.c, g => g.c = true,
            g => Math.Min(g.BegMat.Length, g.Begcolor.Length), (g, i) => g.PutOnHandbag(i)),
        new("dress", 6, g => g.dress, (g, on) => g.dress = on, g => g.d, g => g.d = true,
            g => Math.Min(g.shirtMat.Length, g.armscolour.Length), (g, i) => g.PutOnDress(i)),
        new("glasses", 4, g => g.glases, (g, on) => g.glases = on, g => g.e, g => g.e = true,
            g => g.glassObj.Length, (g, i) => g.PutOnGlasses(i)),
        new("crown", 2, g => g.crown, (g, on) => g.crown = on, g => g.f, g => g.f = true,
            g => g.crowns.Length, (g, i) => g.PutOnCrown(i)),
        new("hair", 1, g => g.hair, (g, on) => g.hair = on, g => g.g, g => g.g = true,
            g => g.haircolor.Length, (g, i) => g.PutOnHair(i)),
        new("eyes", 8, g => g.eyes, (g, on) => g.eyes = on, null, null,
            g => g.eyesMat.Length, (g, i) => g.PutOnEyes(i)),
    };

    /// <summary>A category button: shows its panel over the panel background and chooses the category.</summary>
    public void ButtonsFunction(string Num)
    {
        if (!ParseNumber(Num, out var k) || k < 1 || k > 8) return;
        img!.Show();
        Show(ui, false);
        ui[k - 1].Show();
        SoundManager.instance!.PlaySingle(SoundManager.instance.uiActive);
        foreach (var c in Categories) c.Choose(this, c.Button == k);
    }

    /// <summary>An item button of the open panel: puts item <paramref name="num"/> (from 1) of the chosen category on the doll.</summary>
    public void UIButtonFunction(int num)
    {
        int i = num - 1;
        var category = Chosen();
        if (category == null) return;
        // An item the category has no entry for would leave the doll half changed (all shoes gone, say):
        // it changes nothing at all.
        if ((uint)i >= (uint)category.Items(this))
        {
            Log.Write($"Gallary: {category.Name} has no item {num}");
            return;
        }
        category.PutOn(this, i);
        if (category.FirstUseDone != null) Reward(category);
        Remember(num);
    }

    /// <summary>The category chosen now: the first of the table whose flag is set, or null before any category button.</summary>
    private Category? Chosen()
    {
        foreach (var c in Categories)
            if (c.IsChosen(this)) return c;
        return null;
    }

    private void PutOnShoes(int i)
    {
        Show(shoesObj, false);
        Show(leftShoes, false);
        Show(rightShoes, false);
        Drop();
        var t = Part("Shoes_chng");
        t.MoveLocal(new Vector3(0f, -6f, 0f), 0.5f);
        t.ScaleTo(Vector3.One, 0.5f);
        shoesObj[i].Show();
        leftShoes[i].Show();
        rightShoes[i].Show();
    }

    private void PutOnEars(int i)
    {
        var t = Part("ears");
        t.MoveLocal(new Vector3(0f, 6.16f, 0f), 0.5f);
        t.ScaleTo(Vector3.One, 0.5f);
        Drop();
        _earsItem = i;
        var col = earscolor[i];
        Colour("Antenas", col);
        Colour("Ear", col);
        Colour("pCube218", col);
        Colour("pCube220", col);
        Colour("kaaan", col);
        Colour("antena", col);
    }

    private void PutOnHandbag(int i)
    {
        Drop();
        var t = Part("Handbag FBX");
        t.MoveLocal(new Vector3(5.15f, -0.78f, 0.5f), 0.5f);
        t.ScaleTo(Vector3.One, 0.5f);
        t.RotateTo(new Vector3(0f, -90f, 0f), 1f).SetDelay(0.5f);
        SetMaterial("Handbag:pCube2", BegMat[i]);
        Colour("Handbag:pCylinder4", Begcolor[i]);
        Colour("Handbag:pCylinder5", Begcolor[i]);
    }

    private void PutOnDress(int i)
    {
        Drop();
        var t = Part("shirt");
        t.MoveLocal(new Vector3(0.3f, -1.6f, -1.92f), 0.5f);
        t.ScaleTo(Vector3.One, 0.5f);
        SetMaterial("pasted__Frock", shirtMat[i]);
        Colour("pasted__Arms", armscolour[i]);
        Colour("pasted__Arms1", armscolour[i]);
        SetMaterial("pasted__Frock1", shirtMat[i]);
        Colour("pasted__Arms2", armscolour[i]);
        SetMaterial("pasted__Frock2", shirtMat[i]);
    }

    private void PutOnGlasses(int i)
    {
        Show(glassObj, false);
        Drop();
        var t = Part("Glasses_chng");
        t.MoveLocal(new Vector3(0.2f, 4.27f, 0.27f), 0.5f);
        t.ScaleTo(Vector3.One, 0.5f);
        glassObj[i].Show();
    }

    private void PutOnCrown(int i)
    {
        Show(crowns, false);
        Drop();
        crowns[i].Show();
    }

    private void PutOnHair(int i)
    {
        Drop();
        var t = Part("DollHair");
        t.MoveLocal(new Vector3(0.4011564f, 4.108821f, 0f), 0.5f);
        t.ScaleTo(Vector3.One, 0.5f);
        // the crowns rise with the hair, to sit on it instead of in it (a crown the scene lost is not the hair's affair)
        for (int c = 0; c < crowns.Length && c < crownsOnHair.Length; c++)
            if (crowns[c] is { } crownObject) crownObject.Transform.MoveLocal(crownsOnHair[c], 0.5f);
        var col = haircolor[i];
        for (int p = 0; p < HairParts.Length; p++) Colour(HairParts[p], col);
        for (int p = 0; p < AllHairs.Length; p++) AllHairs[p].Get<MeshRenderer>().material.color = col;
    }

    private void PutOnEyes(int i)
    {
        _eyesItem = i;
        Drop();
        SetMaterial("eyes_chng", eyesMat[i]);
        SetMaterial("ankh", eyesMat[i]);
    }

    private static readonly string[] HairParts =
    {
        "hair", "pCube1", "pCube5", "pCube6", "pCube7", "pCube8", "pCube10", "pCube11", "pCube12", "pCube13",
        "baal", "baal1", "baal2", "baal3", "baal4", "baal5", "baal6", "baal7", "baal8", "hairing",
    };

    /// <summary>The first use of a category bursts confetti, plays its cheer and counts; later uses do nothing more.</summary>
    private void Reward(Category category)
    {
        if (category.FirstUseDone!(this) || _wearingStored) return;
        SceneObject.Named("party").Get<ParticleSystem>().Play();
        SceneObject.Named("ss").Get<AudioSource>().Play();
        category.MarkFirstUse!(this);
        count++;
    }

    private void Drop()
    {
        if (_wearingStored) return;
        SoundManager.instance!.PlaySingle(SoundManager.instance.ObjectDrop);
    }

    private static Transform Part(string name) => SceneObject.Named(name).Transform;

    private static void Colour(string name, Color col) => SceneObject.Named(name).Get<MeshRenderer>().material.color = col;

    private static void SetMaterial(string name, Material m) => SceneObject.Named(name).Get<MeshRenderer>().sharedMaterial = m;
}

using System.Numerics;
using AlienBox.Engine;

namespace AlienBox.Game;

// Dress-up: the category buttons open their panels, the item buttons put an item on the doll.
public partial class Gallary
{
    /// <summary>A category button: shows its panel over the panel background and chooses the category.</summary>
    public void ButtonsFunction(string Num)
    {
        if (!ParseNumber(Num, out var k) || k < 1 || k > 8) return;
        img!.Show();
        Show(ui, false);
        ui[k - 1].Show();
        SoundManager.instance!.PlaySingle(SoundManager.instance.uiActive);
        hair = k == 1;
        crown = k == 2;
        ear = k == 3;
        glases = k == 4;
        begs = k == 5;
        dress = k == 6;
        shoes = k == 7;
        eyes = k == 8;
    }

    /// <summary>An item button of the open panel: puts item <paramref name="num"/> (from 1) of the chosen category on the doll.</summary>
    public void UIButtonFunction(int num)
    {
        int i = num - 1;
        // An item the category has no entry for would leave the doll half changed (all shoes gone, say):
        // it changes nothing at all.
        if (!HasItem(i, out var category))
        {
            if (category != null) Log.Write($"Gallary: {category} has no item {num}");
            return;
        }

        if (shoes)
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
            Reward(ref a);
        }
        else if (ear)
        {
            var t = Part("ears");
            t.MoveLocal(new Vector3(0f, 6.16f, 0f), 0.5f);
            t.ScaleTo(Vector3.One, 0.5f);
            Drop();
            var col = earscolor[i];
            Colour("Antenas", col);
            Colour("Ear", col);
            Colour("pCube218", col);
            Colour("pCube220", col);
            Colour("kaaan", col);
            Colour("antena", col);
            Reward(ref b);
        }
        else if (begs)
        {
            Drop();
            var t = Part("Handbag FBX");
            t.MoveLocal(new Vector3(5.15f, -0.78f, 0.5f), 0.5f);
            t.ScaleTo(Vector3.One, 0.5f);
            t.RotateTo(new Vector3(0f, -90f, 0f), 1f).SetDelay(0.5f);
            SetMaterial("Handbag:pCube2", BegMat[i]);
            Colour("Handbag:pCylinder4", Begcolor[i]);
            Colour("Handbag:pCylinder5", Begcolor[i]);
            Reward(ref c);
        }
        else if (dress)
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
            Reward(ref d);
        }
        else if (glases)
        {
            Show(glassObj, false);
            Drop();
            var t = Part("Glasses_chng");
            t.MoveLocal(new Vector3(0.2f, 4.27f, 0.27f), 0.5f);
            t.ScaleTo(Vector3.One, 0.5f);
            glassObj[i].Show();
            Reward(ref e);
        }
        else if (crown)
        {
            Show(crowns, false);
            Drop();
            crowns[i].Show();
            Reward(ref f);
        }
        else if (hair)
        {
            Drop();
            var t = Part("DollHair");
            t.MoveLocal(new Vector3(0.4011564f, 4.108821f, 0f), 0.5f);
            t.ScaleTo(Vector3.One, 0.5f);
            var col = haircolor[i];
            for (int p = 0; p < HairParts.Length; p++) Colour(HairParts[p], col);
            for (int p = 0; p < AllHairs.Length; p++) AllHairs[p].Get<MeshRenderer>().material.color = col;
            Reward(ref g);
        }
        else if (eyes)
        {
            Drop();
            SetMaterial("eyes_chng", eyesMat[i]);
            SetMaterial("ankh", eyesMat[i]);
        }
        Remember(num);
    }

    private static readonly string[] HairParts =
    {
        "hair", "pCube1", "pCube5", "pCube6", "pCube7", "pCube8", "pCube10", "pCube11", "pCube12", "pCube13",
        "baal", "baal1", "baal2", "baal3", "baal4", "baal5", "baal6", "baal7", "baal8", "hairing",
    };

    /// <summary>
    /// Whether the chosen category has item i in every array it uses; the category's name comes back
    /// for the log (null when no category is chosen). The flags are read in the order the items use them.
    /// </summary>
    private bool HasItem(int i, out string? category)
    {
        if (shoes) { category = "shoes"; return In(i, shoesObj.Length) && In(i, leftShoes.Length) && In(i, rightShoes.Length); }
        if (ear) { category = "ears"; return In(i, earscolor.Length); }
        if (begs) { category = "handbag"; return In(i, BegMat.Length) && In(i, Begcolor.Length); }
        if (dress) { category = "dress"; return In(i, shirtMat.Length) && In(i, armscolour.Length); }
        if (glases) { category = "glasses"; return In(i, glassObj.Length); }
        if (crown) { category = "crown"; return In(i, crowns.Length); }
        if (hair) { category = "hair"; return In(i, haircolor.Length); }
        if (eyes) { category = "eyes"; return In(i, eyesMat.Length); }
        category = null;
        return false;
    }

    private static bool In(int i, int length) => (uint)i < (uint)length;

    /// <summary>The first use of a category bursts confetti, plays its cheer and counts; later uses do nothing more.</summary>
    private void Reward(ref bool mark)
    {
        if (mark || _wearingStored) return;
        SceneObject.Named("party").Get<ParticleSystem>().Play();
        SceneObject.Named("ss").Get<AudioSource>().Play();
        mark = true;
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

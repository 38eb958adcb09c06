using AlienBox.Engine;
using AlienBox.Engine.Hosting;
using AlienBox.Game;

namespace AlienBox.Finishers;

/// <summary>
/// The gallery as a patient child plays it from any state: categories not yet dressed are opened and an
/// item of each put on (now and then the eyes too, which are not counted) until the next button comes in;
/// before its first press the doll wears every item this run chose; then the clue note, the second press
/// and the final view, a few dances, and home. The end state: the chosen items on the alien.
/// </summary>
public sealed class GalleryFinisher : GameFinisher
{
    public const string SceneName = "Gallery";

    private static readonly string[] Categories = ["hair", "crown", "ears", "glasses", "handbag", "dress", "shoes", "eyes"];

    public GalleryFinisher() : base(SceneName) { }

    // home grows in the final view
    protected override IReadOnlyCollection<string> ResizedByScene => ["Home"];

    private Gallary Controller => Part<Gallary>("Gallary");

    // the final view has begun once the next button has been sent away to the right
    private bool FinalView => Obj("Next").Transform.LocalPosition.X > 100f;

    protected override IEnumerable<FinisherMove> Play()
    {
        // first a look at the scene as the child finds it: every button at rest at its own size
        yield return Check(ButtonsAtOwnSize, "every button at its own size");
        // what this run put on, by category (1 to 8) and item (from 1)
        var chosen = new Dictionary<int, int>();
        // the count is both the categories dressed (up to six) and, after the first press, the note's 3
        if (Dressed() < 6 && !FinalView)
        {
            foreach (var m in Dress(chosen)) yield return m;
            Stage = "the gallery, dressed";
            yield return Until(() => Dressed() >= 6 && Controller.count == 5, 3f, "the next button to come in");
        }
        if (Controller.count == 5 && !FinalView)
        {
            yield return Check(() => OnTheAlien(chosen), "the chosen items on the alien");
            yield return Check(ButtonsAtOwnSize, "every button at its own size");
            Stage = "the gallery, the first press of next";
            foreach (var m in TapWhenSeen("Next", "next, to end the dressing")) yield return m;
            yield return Until(() => Controller.count == 3, 2f, "the clue note to begin");
            yield return Rest();
        }
        if (!FinalView)
        {
            // the note, read a while; a second press may already be on its way (the final view begins after an advertisement)
            Stage = "the gallery, the clue note";
            yield return WaitFor(() => FinalView || Controller.slip!.IsShownInScene, 3f, "the clue note to show");
            yield return WaitFor(() => FinalView, 1f + Random.Next(0, 4), "reading the clue note");
            var still = StandsStill("Next");
            yield return WaitFor(() => FinalView || still(), 10f, "the next button, to the final view");
            if (!FinalView)
            {
                foreach (var m in TapWhenSeen("Next", "next, to the final view")) yield return m;
                yield return Until(() => FinalView, 8f, "the final view to open");
            }
            yield return Rest();
        }
        Stage = "the gallery's final view";
        // the zoom ends, the dance buttons come into view; a few dances in any order
        yield return Until(() => !Controller.cam, 15f, "the final view's zoom to end");
        int dances = Random.Next(1, 7);
        for (int i = 0; i < dances; i++)
        {
            int k = Random.Next(1, 7);
            foreach (var m in TapWhenSeen("Dance" + k, "dance " + k)) yield return m;
            yield return Wait(0.5f + Random.Next(0, 4) * 0.5f, "watching dance " + k);
        }
        yield return Rest();
        yield return Check(ButtonsAtOwnSize, "every button at its own size");
        foreach (var m in TapWhenSeen("Home", "home")) yield return m.LeavesScene();
        yield return Until(() => World.Scenes.ActiveScene.Name != SceneName, 5f, "the main menu to load").LeavesScene();
    }

    // categories not yet rewarded, in a child's order, until six are (the eyes now and then on the way)
    private IEnumerable<FinisherMove> Dress(Dictionary<int, int> chosen)
    {
        var left = new List<int>();
        for (int k = 1; k <= 7; k++) if (!Rewarded(k)) left.Add(k);
        if (Random.Next(3) == 0) left.Insert(Random.Next(left.Count + 1), 8);
        // now and then one already dressed again, another colour
        for (int k = 1; k <= 7; k++) if (Rewarded(k) && Random.Next(6) == 0) left.Insert(Random.Next(left.Count + 1), k);
        while (left.Count > 0 && Dressed() < 6)
        {
            int pick = Random.Next(left.Count);
            int k = left[pick];
            left.RemoveAt(pick);
            string name = Categories[k - 1];
            Stage = $"the gallery, dressing: the {name}";
            foreach (var m in TapWhenSeen("Cat" + k, $"the {name} button")) yield return m;
            var panel = Controller.ui[k - 1];
            yield return Until(() => panel.IsShownInScene, 2f, $"the {name} panel to open");
            int items = Items(k);
            if (items == 0)
            {
                yield return Wrong($"the {name} panel offers no item the doll can wear");
                yield break;
            }
            int item = Random.Next(1, items + 1);
            foreach (var m in TapWhenSeen("Item" + item, $"{name} item {item}")) yield return m;
            if (k <= 7) yield return Until(() => Rewarded(k), 2f, $"the {name} to go on the doll");
            chosen[k] = item;
            yield return Rest();
        }
    }

    // how many counted categories the doll wears: six bring the next button
    private int Dressed()
    {
        int n = 0;
        for (int k = 1; k <= 7; k++) if (Rewarded(k)) n++;
        return n;
    }

    // the first-use marks of the counted categories: hair g, crown f, ears b, glasses e, handbag c, dress d, shoes a
    private bool Rewarded(int k)
    {
        var g = Controller;
        return k switch { 1 => g.g, 2 => g.f, 3 => g.b, 4 => g.e, 5 => g.c, 6 => g.d, 7 => g.a, _ => false };
    }

    // how many items of the category the doll can wear, and its panel shows
    private int Items(int k)
    {
        var g = Controller;
        int n = k switch
        {
            1 => g.haircolor.Length,
            2 => g.crowns.Length,
            3 => g.earscolor.Length,
            4 => g.glassObj.Length,
            5 => Math.Min(g.BegMat.Length, g.Begcolor.Length),
            6 => Math.Min(g.shirtMat.Length, g.armscolour.Length),
            7 => Math.Min(g.shoesObj.Length, Math.Min(g.leftShoes.Length, g.rightShoes.Length)),
            _ => g.eyesMat.Length,
        };
        var panel = g.ui[k - 1].Transform;
        int shown = 0;
        while (shown < n && panel.Find("Item" + (shown + 1)) != null) shown++;
        return shown;
    }

    private string? OnTheAlien(Dictionary<int, int> chosen)
    {
        var g = Controller;
        foreach (var (k, item) in chosen)
        {
            int i = item - 1;
            string name = Categories[k - 1];
            bool on = k switch
            {
                1 => Same(g.AllHairs[0].Get<MeshRenderer>().material.color, g.haircolor[i]),
                2 => OnlyShown(g.crowns, i),
                3 => Same(Part<MeshRenderer>("Ear").material.color, g.earscolor[i]),
                4 => OnlyShown(g.glassObj, i),
                5 => Part<MeshRenderer>("Handbag:pCube2").sharedMaterial == g.BegMat[i],
                6 => Part<MeshRenderer>("pasted__Frock").sharedMaterial == g.shirtMat[i],
                7 => OnlyShown(g.shoesObj, i) && OnlyShown(g.leftShoes, i) && OnlyShown(g.rightShoes, i),
                _ => Part<MeshRenderer>("eyes_chng").sharedMaterial == g.eyesMat[i],
            };
            if (!on) return $"the {name} chosen ({name} item {item}) is not on the alien";
        }
        return null;
    }

    private static bool OnlyShown(SceneObject[] objects, int i)
    {
        for (int j = 0; j < objects.Length; j++)
            if (objects[j].IsShown != (j == i)) return false;
        return true;
    }

    private static bool Same(Color a, Color b) =>
        Math.Abs(a.r - b.r) < 1e-3f && Math.Abs(a.g - b.g) < 1e-3f && Math.Abs(a.b - b.b) < 1e-3f && Math.Abs(a.a - b.a) < 1e-3f;
}

/*
 * Checks that an outfit chosen in the gallery is stored, comes back at the next launch and looks
 * the same on the menu's alien. Launches that share one temporary data folder stand for restarts,
 * and each run is disposed before the next one opens the folder. Look turns a figure into sorted
 * text, one entry per part, so two figures can be compared even when they live in different games.
 * Undressed supplies the bare doll as a baseline, and the log lines starting with "Outfit: " show
 * how a stored value was received.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using AlienBox.Engine;
using AlienBox.Game;
using AlienBox.Tests.Fixtures;
using AlienBox.Tests.Game.shell;

namespace AlienBox.Tests.Game.gallery;

/// <summary>The outfit the child chose, kept between launches: the gallery's next visit, the menu's alien, and broken values.</summary>
public class OutfitTests
{
    /// <summary>How every part below <paramref name="root"/> looks: shown or not, where, how large, turned how, and its colour.</summary>
    internal static SortedDictionary<string, string> Look(SceneObject root, ICollection<string>? posed = null)
    {
        // Ordinal order gives two looks of the same parts the same sequence, which the
        // SequenceEqual comparison further down relies on.
        var look = new SortedDictionary<string, string>(StringComparer.Ordinal);
        // Depth first; the key is the path of names below the root, such as "Crowns/Crown
        // Flowers". The root itself gets no entry, and of two siblings with the same name only the
        // later one is kept.
        void Walk(Transform t, string path)
        {
            for (int i = 0; i < t.ChildCount; i++)
            {
                var c = t.GetChild(i);
                var p = path.Length == 0 ? c.Object.Name : path + "/" + c.Object.Name;
                var sb = new StringBuilder(c.Object.IsShownInScene ? "shown" : "hidden");
                // a part the menu's wave moves is compared by what it is, not where it is
                if (posed == null || !posed.Contains(p))
                    sb.Append(' ').Append(V(c.LocalPosition)).Append(' ').Append(V(c.LocalScale)).Append(' ').Append(A(c.LocalAngles));
                // Colour is added only for parts that have a mesh renderer, so a part without one
                // is compared by visibility and pose alone.
                if (c.Object.GetOrNull<MeshRenderer>() is { } r) sb.Append(' ').Append(C(r.sharedMaterial.color));
                look[p] = sb.ToString();
                Walk(c, p);
            }
        }
        Walk(root.Transform, "");
        return look;
    }

    private static string V(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({R(v.X)}, {R(v.Y)}, {R(v.Z)})");
    private static string A(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"<{D(v.X)}, {D(v.Y)}, {D(v.Z)}>");
    private static string C(Color c) => string.Create(CultureInfo.InvariantCulture, $"#{R(c.r)}/{R(c.g)}/{R(c.b)}/{R(c.a)}");
    /// <summary>
    /// Three decimals hide float noise. Adding 0.0 turns a negative zero into a plain one: -0.0001
    /// rounds to -0, which would otherwise print as "-0" and differ from "0".
    /// </summary>
    private static double R(float f) => Math.Round(f, 3) + 0.0;
    /// <summary>
    /// Brings equal angles to one text in the range 0 to below 360: -90 becomes 270, and 359.96
    /// rounds to 360 and becomes 0.
    /// </summary>
    private static double D(float f) => ((Math.Round(f, 1) % 360 + 360) % 360 + 0.0) % 360;

    internal static SceneObject Doll(GameRun g) => g.Find("doll").Transform.Child("Alien").Object;

    /// <summary>
    /// Launches straight into the gallery on the given data folder. The two extra frames let the
    /// scene begin while staying early enough to catch a sound played on entry.
    /// </summary>
    private static GameRun Gallery(string data)
    {
        var g = new GameRun(data, null, "--scene", "Gallery");
        Assert.True(g.RunUntilScene("Gallery", 30));
        g.Step(2);
        return g;
    }

    private static GameRun Menu(string data)
    {
        var g = new GameRun(data, null, "--scene", "MainMenu");
        Assert.True(g.RunUntilScene("MainMenu", 30));
        g.Step(2);
        return g;
    }

    private static List<string> OutfitLines(GameRun g) => g.Log.Where(l => l.StartsWith("Outfit: ", StringComparison.Ordinal)).ToList();

    /// <summary>The gallery's doll as a first visit shows it, once its pieces have settled.</summary>
    private static SortedDictionary<string, string> Undressed()
    {
        // A new, empty folder guarantees that no stored outfit can dress this baseline.
        using var data = new TempFolder("game-data");
        using var g = Gallery(data.Path);
        g.Step(120);
        return Look(Doll(g));
    }

    [Fact]
    public void A_stored_outfit_survives_a_restart_the_next_visit_starts_dressed_quietly_and_the_menu_shows_it()
    {
        using var data = new TempFolder("game-data");
        SortedDictionary<string, string> dressed;
        string worn;
        using (var g = Gallery(data.Path))
        {
            // what a child does: categories and items, one changed twice (the last one stays)
            foreach (var (cat, item) in new[] { (1, 2), (2, 3), (5, 4), (6, 5), (7, 2), (8, 3), (4, 1), (1, 4) })
            {
                // The category has to be tapped first, since an item button acts on the category
                // chosen last.
                g.Tap("Cat" + cat, 15);
                g.Tap("Item" + item, 15);
            }
            g.Step(120);
            dressed = Look(Doll(g));
            worn = g.Find("Gallary").Get<Gallary>().Worn.Format();
            // Category 1 was given item 2 and later item 4. The text begins with version 1 and
            // hair 4, so the later choice replaced the earlier one.
            Assert.StartsWith("1|hair 4 ", worn);
        }
        // Without this the comparison after the restart could pass on a doll that was never
        // dressed.
        Assert.NotEqual(Undressed(), dressed);

        using (var g = Gallery(data.Path))
        {
            var gal = g.Find("Gallary").Get<Gallary>();
            var sm = SoundManager.instance!;
            // quietly: no drop sound, no confetti, no cheer, nothing counted and no category chosen
            Assert.False(sm.efxSource!.isPlaying && sm.efxSource.clip == sm.ObjectDrop, "the drop sound plays");
            g.Step(120);
            Assert.Equal(dressed, Look(Doll(g)));
            Assert.Equal(worn, gal.Worn.Format());
            Assert.Equal(0, gal.count);
            Assert.DoesNotContain(true, new[] { gal.a, gal.b, gal.c, gal.d, gal.e, gal.f, gal.g });
            Assert.DoesNotContain(true, new[] { gal.shoes, gal.dress, gal.glases, gal.ear, gal.eyes, gal.crown, gal.hair, gal.begs });
            Assert.Equal(0, g.Find("party").Get<ParticleSystem>().particleCount);
            Assert.False(g.Find("ss").Get<AudioSource>().isPlaying);
            // A stored outfit that reads well is put on without a log line; only a missing or
            // broken one is reported.
            Assert.Empty(OutfitLines(g));
            // an item button before any category button still does nothing
            gal.UIButtonFunction(1);
            Assert.Equal(worn, gal.Worn.Format());
        }

        using (var g = Menu(data.Path))
        {
            var alien = g.Find("Child Alien");
            Assert.True(alien.IsShownInScene);
            var figure = alien.Get<MenuAlien>().Figure!;
            Assert.True(figure.Transform.Child("Crowns/Crown Flowers").Object.IsShownInScene);
            Assert.Empty(OutfitLines(g));
            Assert.DoesNotContain(g.Log, GameLog.IsFault);
        }
    }

    [Fact]
    public void The_menu_has_no_alien_before_the_first_gallery_visit_and_an_undressed_one_after_a_visit_without_dressing()
    {
        using var data = new TempFolder("game-data");
        using (var g = Menu(data.Path))
            Assert.False(g.Find("Child Alien").IsShownInScene);
        // Entering the gallery is enough to store an outfit without items, which is why the menu
        // below shows an alien although nothing was tapped.
        using (var g = Gallery(data.Path))
            Assert.Equal("Outfit: none stored; the alien starts undressed", Assert.Single(OutfitLines(g)));
        using (var g = Menu(data.Path))
        {
            var alien = g.Find("Child Alien");
            Assert.True(alien.IsShownInScene);
            // Hair that is not worn is scaled to zero rather than hidden, so the scale is what
            // tells.
            Assert.False(alien.Get<MenuAlien>().Figure!.Transform.Child("DollHair").LocalScale.X > 0f);
        }
    }

    /// <summary>A settings file that holds <paramref name="outfit"/> (raw JSON) beside the consent.</summary>
    private static byte[] WithOutfit(string outfit) => Encoding.UTF8.GetBytes("{\"GDPR\": 1, \"Outfit\": " + outfit + "}");

    /// <summary>
    /// Quotes and escapes the line as a JSON string, control characters included, so the file stays
    /// valid JSON and only the outfit inside it is broken.
    /// </summary>
    private static string Q(string s) => System.Text.Json.JsonSerializer.Serialize(s);

    /// <summary>
    /// Every broken form of the stored outfit: the broken settings files (the outfit then reads as missing), a
    /// value of another kind, and lines that are not an outfit of this version. The third column: the value is
    /// there, so the menu shows the alien (undressed); without it, the menu has none.
    /// </summary>
    public static TheoryData<string, byte[], bool> BrokenOutfits()
    {
        var rows = new TheoryData<string, byte[], bool>();
        foreach (var row in BadSettingsTests.BadFiles()) rows.Add("a broken file: " + (string)row[0], (byte[])row[1], false);
        // A flag or a list reads as no value at all, even a list around a good line, so the menu
        // has no alien. A number does count as a value, though not as an outfit.
        rows.Add("a flag", WithOutfit("true"), false);
        rows.Add("a list", WithOutfit("[\"1|crown 2\"]"), false);
        rows.Add("a number", WithOutfit("3"), true);
        // One bad entry rejects the whole line: "1|hat 2|crown 2" must not leave crown 2 on. The
        // colour belongs to some categories only: "hair 2" fails for lacking one, "crown 2
        // #FFFFFFFF" for having one.
        foreach (var (what, line) in new[]
        {
            ("empty", ""),
            ("no version", "hair 2 #FF8AD8FF"),
            ("an old version", "0|crown 2"),
            ("a newer version", "2|crown 2"),
            ("an unknown category", "1|hat 2"),
            ("a category twice", "1|crown 2|crown 3"),
            ("item zero", "1|crown 0"),
            ("an item the gallery does not have", "1|crown 9"),
            ("an item that is no number", "1|crown two"),
            ("a colour missing", "1|hair 2"),
            ("a colour that is no colour", "1|hair 2 #GGGGGGGG"),
            ("a short colour", "1|hair 2 #FFF"),
            ("a word too many", "1|crown 2 #FFFFFFFF"),
            ("a good item after a broken one", "1|hat 2|crown 2"),
            ("control characters", "1|crown\u0000 2\u0001"),
            ("far too long", "1|" + new string('x', 5000)),
        })
            rows.Add(what, WithOutfit(Q(line)), true);
        return rows;
    }

    [Theory]
    [MemberData(nameof(BrokenOutfits))]
    public void Every_broken_form_of_the_stored_outfit_is_an_undressed_alien_and_one_log_line(string what, byte[] file, bool present)
    {
        var undressed = Undressed();
        using var data = new TempFolder("game-data");
        var path = Path.Combine(data.Path, SettingsStore.FileName);

        File.WriteAllBytes(path, file);
        using (var g = Gallery(data.Path))
        {
            g.Step(120);
            // Compares path and description pair by pair, so a single part that is shown, moved or
            // coloured differently fails the case.
            Assert.True(undressed.SequenceEqual(Look(Doll(g))), what + ": the doll is dressed");
            Assert.True(OutfitLines(g).Count == 1, what + ": " + string.Join(" | ", OutfitLines(g)));
            Assert.DoesNotContain(g.Log, GameLog.IsFault);
            // the visit replaces the broken value: the next one starts clean
            Assert.Equal("1", g.World.Settings.GetString(Outfit.Key));
        }

        // The gallery visit has just replaced the broken value with "1", so the file is written
        // again for the menu to meet the same input.
        File.WriteAllBytes(path, file);
        using (var g = Menu(data.Path))
        {
            var alien = g.Find("Child Alien");
            Assert.True(alien.IsShownInScene == present, what + ": the menu's alien");
            // Unlike the gallery, the menu logs nothing when the value is missing; it reports only
            // a value that is there and cannot be read.
            Assert.Equal(present ? 1 : 0, OutfitLines(g).Count);
            if (present)
            {
                var figure = alien.Get<MenuAlien>().Figure!;
                foreach (var piece in new[] { "DollHair", "Glasses_chng", "Handbag FBX", "shirt", "Shoes_chng" })
                    Assert.True(figure.Transform.Child(piece).LocalScale == Vector3.Zero, $"{what}: {piece} is on");
                // Crowns are taken off by hiding, not by scaling. A key with exactly one slash is
                // a direct child of Crowns; deeper parts are left out.
                Assert.DoesNotContain(Look(figure), kv => kv.Key.StartsWith("Crowns/", StringComparison.Ordinal) && kv.Key.Count(ch => ch == '/') == 1 && kv.Value.StartsWith("shown", StringComparison.Ordinal));
            }
            Assert.DoesNotContain(g.Log, GameLog.IsFault);
        }
    }

    [Fact]
    public void The_menu_s_alien_wears_every_item_as_the_gallery_puts_it_on()
    {
        using var galleryData = new TempFolder("game-data");
        using var menuData = new TempFolder("game-data");
        // An outfit of version 1 with no items makes the menu show its alien, so there is a figure
        // to dress.
        File.WriteAllText(Path.Combine(menuData.Path, SettingsStore.FileName), "{\"Outfit\": \"1\"}");
        using var gallery = Gallery(galleryData.Path);
        using var menu = Menu(menuData.Path);
        var alien = menu.Find("Child Alien").Get<MenuAlien>();
        // the menu's wave moves the left arm and hand
        var posed = new HashSet<string> { "Arm L", "Hand L" };
        int compared = 0, items;
        // Two games are alive at once, so code that touches one runs inside that game's Use block,
        // and the blocks are never nested.
        using (gallery.World.Use())
        {
            var gal = gallery.Find("Gallary").Get<Gallary>();
            // The total over the eight categories, taken from the gallery's own arrays; the last
            // assertion uses it to prove that the loops below skipped nothing.
            items = gal.haircolor.Length + gal.crowns.Length + gal.earscolor.Length + gal.glassObj.Length + gal.BegMat.Length
                + gal.shirtMat.Length + gal.shoesObj.Length + gal.eyesMat.Length;
        }
        for (int k = 1; k <= 8; k++)
        {
            for (int item = 1; ; item++)
            {
                Outfit worn;
                SortedDictionary<string, string> inGallery;
                using (gallery.World.Use())
                {
                    var gal = gallery.Find("Gallary").Get<Gallary>();
                    var before = gal.Worn.Format();
                    gal.ButtonsFunction(k.ToString(CultureInfo.InvariantCulture));
                    gal.UIButtonFunction(item);
                    // Pressing a number past the last item leaves the outfit unchanged, which ends
                    // the category: with four items, the fifth press breaks. Item 1 is exempt, so
                    // a category that does nothing cannot slip by uncompared.
                    if (gal.Worn.Format() == before && item > 1) break; // past the category's last item
                    // The gallery's pieces need time to settle, while the menu gets a single frame
                    // after Dress and so has to show them in place at once. The outfit is not
                    // reset between items, so later categories are compared on top of earlier
                    // choices.
                    gallery.Step(120);
                    worn = gal.Worn;
                    inGallery = Look(Doll(gallery), posed);
                }
                using (menu.World.Use())
                {
                    alien.Dress(worn);
                    menu.Step();
                    var inMenu = Look(alien.Figure!, posed);
                    // Goes through the gallery's parts only: one that the menu's figure lacks
                    // counts as a difference, while an extra part there does not.
                    var differ = inGallery.Where(kv => !inMenu.TryGetValue(kv.Key, out var m) || m != kv.Value).Select(kv => $"{kv.Key}: {kv.Value} / {inMenu.GetValueOrDefault(kv.Key)}").ToList();
                    Assert.True(differ.Count == 0, $"category {k}, item {item}: " + string.Join("; ", differ.Take(4)));
                }
                compared++;
            }
        }
        Assert.Equal(items, compared);
    }
}

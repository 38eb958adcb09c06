using System.Numerics;
using AlienBox.Engine;
using AlienBox.Game;

namespace AlienBox.Tests.Game.gallery;

public class DanceTests
{
    [Theory]
    [InlineData("1", "Wave Hip Hop Dance", "bg_dance1", "Dance1")]
    [InlineData("2", "Northern Soul Spin Combo", "bg_dance2", "Dance2")]
    [InlineData("3", "Salsa Dancing", "bg_dance3", "Dance3")]
    [InlineData("4", "Swing Dancing", "bg_dance4", "Dance4")]
    [InlineData("5", "Samba Dancing", "bg_dance5", "Dance5")]
    [InlineData("6", "Locking Hip Hop Dance", "bg_dance6", "Dance1")] // five tracks: the sixth dances to the first
    public void A_dance_button_plays_its_dance_background_and_music(string k, string state, string background, string music)
    {
        using var r = new GalleryRun();
        var dancer = Dancer(r);
        r.Gal.DanceButtons(k);
        r.Seconds(0.5f);
        Assert.Equal(state, dancer.GetOrNull<Animator>()!.CurrentStateName);
        Assert.Equal(background, r.Find("Background1").GetOrNull<SpriteRenderer>()!.sprite!.Name);
        Assert.Equal(music, r.Music);
        Assert.True(SoundManager.instance!.efxBackgrondSource!.isPlaying);
    }

    [Fact]
    public void The_six_dances_move_the_limbs_differently()
    {
        using var r = new GalleryRun();
        var dancer = Dancer(r);
        var poses = new List<string>();
        for (int k = 1; k <= 6; k++)
        {
            r.Gal.DanceButtons(k.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var pose = new System.Text.StringBuilder();
            for (int f = 0; f < 8; f++)
            {
                r.G.Step(7);
                foreach (var j in new[] { "Hips", "Hips/Torso", "Hips/Torso/ArmLeft", "Hips/Torso/ArmRight", "Hips/LegLeft" })
                {
                    var t = dancer.Transform.Find(j)!;
                    pose.Append(System.Globalization.CultureInfo.InvariantCulture, $"{t.LocalAngles.X:0}/{t.LocalAngles.Y:0}/{t.LocalAngles.Z:0}/{t.LocalPosition.X:0.0}/{t.LocalPosition.Y:0.0};");
                }
            }
            poses.Add(pose.ToString());
        }
        Assert.Equal(6, poses.Distinct().Count());
    }

    [Theory]
    [InlineData("0")]
    [InlineData("7")]
    [InlineData("two")]
    [InlineData("")]
    public void A_number_outside_the_table_does_nothing(string k)
    {
        using var r = new GalleryRun();
        r.Gal.DanceButtons("3");
        r.Gal.DanceButtons(k);
        Assert.Equal("bg_dance3", r.Find("Background1").GetOrNull<SpriteRenderer>()!.sprite!.Name);
        Assert.Equal("Dance3", r.Music);
        Assert.Equal("Salsa Dancing", Dancer(r).GetOrNull<Animator>()!.CurrentStateName);
    }

    [Fact]
    public void With_no_active_character_neither_background_nor_music_changes()
    {
        using var r = new GalleryRun();
        r.Gal.DanceButtons("2");
        foreach (var c in r.G.Host.FindAll("character")) c.Hide();
        r.Find("Gallary").Send("DanceButtons", "4"); // through the engine, which logs the fault
        Assert.Contains(r.G.Log, l => l.Contains(GameLog.FaultMarker, StringComparison.Ordinal) && l.Contains("DanceButtons", StringComparison.Ordinal));
        Assert.Equal("bg_dance2", r.Find("Background1").GetOrNull<SpriteRenderer>()!.sprite!.Name);
        Assert.Equal("Dance2", r.Music);
    }

    [Fact]
    public void The_dance_buttons_find_the_dancer_not_the_pointing_figure()
    {
        using var r = new GalleryRun();
        // while both figures are active (the dressing), and once the pointing figure has gone
        r.Gal.DanceButtons("5");
        Assert.Equal("Samba Dancing", Dancer(r).GetOrNull<Animator>()!.CurrentStateName);
        r.Gal.character!.Hide();
        r.Gal.DanceButtons("1");
        Assert.Equal("Wave Hip Hop Dance", Dancer(r).GetOrNull<Animator>()!.CurrentStateName);
        Assert.DoesNotContain(r.G.Log, l => l.Contains(GameLog.FaultMarker, StringComparison.Ordinal));
    }

    private static SceneObject Dancer(GalleryRun r) =>
        r.G.Host.FindAll("character").Single(c => c.GetOrNull<Animator>()!.HasState("Samba Dancing"));
}

/// <summary>The dancer of the final view wears what the child chose for the doll, and dances in it.</summary>
public class DressedDancerTests
{
    private static SceneObject Dancer(GalleryRun r) =>
        r.G.Host.FindAll("character").Single(c => c.GetOrNull<Animator>()!.HasState("Samba Dancing"));

    /// <summary>The second press of next, through to the final view (the dancer is dressed as it begins).</summary>
    private static void ToFinalView(GalleryRun r)
    {
        r.Gal.count = 3;
        r.Gal.StartRoutine(r.Gal.Next());
        Assert.True(r.G.Host.RunUntil(() => r.Gal.cam, 60 * 20), "the final view begins");
        r.G.Step();
    }

    private static Transform Copy(GalleryRun r, string wear, string piece) =>
        Dancer(r).Transform.Find(wear)!.Find(piece)!;

    private static bool Drawn(Transform t) => t.Object.IsShownInScene && t.LossyScale.X > 1e-4f && t.LossyScale.Y > 1e-4f;

    /// <summary>Whether any mesh below is drawn (its object shown in the scene and of some size).</summary>
    private static bool AnyDrawn(Transform t) => Meshes(t).Any(m => Drawn(m.Transform));

    private static List<MeshRenderer> Meshes(Transform t)
    {
        var list = new List<MeshRenderer>();
        void Walk(Transform x)
        {
            if (x.Object.GetOrNull<MeshRenderer>() is { } m) list.Add(m);
            for (int i = 0; i < x.ChildCount; i++) Walk(x.GetChild(i));
        }
        Walk(t);
        return list;
    }

    // The wear on the dancer's bones: its place (path below the dancer), and the doll's piece it copies.
    private static readonly (string Wear, string Piece)[] Wear =
    {
        ("Hips/Torso/Head/Dancer Head Wear", "DollHair"),
        ("Hips/Torso/Head/Dancer Head Wear", "Crowns"),
        ("Hips/Torso/Head/Dancer Head Wear", "Glasses_chng"),
        ("Hips/Torso/Dancer Dress", "shirt"),
        ("Hips/Torso/ArmRight/Dancer Handbag", "Handbag FBX"),
        ("Hips/LegLeft/Dancer Shoes Left", "Shoes_chng"),
        ("Hips/LegRight/Dancer Shoes Right", "Shoes_chng"),
    };

    // One category chosen, the others left alone: the dancer wears that one thing as the doll does, in
    // its colours, and nothing else of the doll's; its own ears and eyes stay unless they were chosen.
    [Theory]
    [InlineData(1, 3, "DollHair")]
    [InlineData(2, 1, "Crowns")]
    [InlineData(2, 4, "Crowns")]
    [InlineData(4, 2, "Glasses_chng")]
    [InlineData(5, 3, "Handbag FBX")]
    [InlineData(6, 4, "shirt")]
    [InlineData(7, 3, "Shoes_chng")]
    [InlineData(3, 5, null)]
    [InlineData(8, 4, null)]
    public void The_dancer_wears_the_chosen_category_and_keeps_its_own_look_for_the_rest(int category, int item, string? piece)
    {
        using var r = new GalleryRun();
        var dancer = Dancer(r);
        var ownEye = dancer.Transform.Find("Hips/Torso/Head/Dancer Eye L")!.Object.GetOrNull<MeshRenderer>()!.sharedMaterial;
        var ownEar = dancer.Transform.Find("Hips/Torso/Head/Ear L")!.Object.GetOrNull<MeshRenderer>()!.sharedMaterial.color;
        r.Press($"{category}:{item}");
        r.Seconds(2f);
        var model = r.Find("Alien").Transform;
        ToFinalView(r);

        foreach (var (wear, name) in Wear)
        {
            var copy = Copy(r, wear, name);
            Assert.Equal(name == piece, AnyDrawn(copy));
            if (name != piece) continue;
            // piece by piece, the doll's showing, size and materials
            var mine = Meshes(copy);
            var its = Meshes(model.Find(name)!).ToDictionary(m => m.Object.Name + "@" + m.Transform.Parent!.Object.Name);
            foreach (var m in mine)
            {
                var twin = its[m.Object.Name + "@" + m.Transform.Parent!.Object.Name];
                Assert.Equal(twin.Object.IsShown, m.Object.IsShown);
                Assert.Equal(twin.sharedMaterial.color, m.sharedMaterial.color);
            }
        }
        var eye = dancer.Transform.Find("Hips/Torso/Head/Dancer Eye L")!.Object.GetOrNull<MeshRenderer>()!;
        var ear = dancer.Transform.Find("Hips/Torso/Head/Ear L")!.Object.GetOrNull<MeshRenderer>()!;
        Assert.Equal(category == 8 ? r.Gal.eyesMat[item - 1] : ownEye, eye.sharedMaterial);
        Assert.Equal(category == 3 ? r.Gal.earscolor[item - 1] : ownEar, ear.sharedMaterial.color);
    }

    // Everything on at once: each copy sits on the dancer where its piece sits on the doll (measured in
    // the doll's own units from each figure's root, before any dance), then moves with its bone.
    [Fact]
    public void The_whole_outfit_sits_on_the_dancer_as_on_the_doll_and_dances_with_it()
    {
        using var r = new GalleryRun();
        r.Press("1:2 2:3 4:1 5:2 6:5 7:4 3:2 8:3");
        r.Seconds(2f);
        var model = r.Find("Alien").Transform;
        Vector3 OnDoll(Vector3 world) => (world - model.Position) / model.LossyScale;
        var dancer = Dancer(r).Transform;
        Vector3 OnDancer(Vector3 world) => (world - dancer.Position) / (dancer.LossyScale / 3f);
        var dollAt = Wear.ToDictionary(w => w.Wear + w.Piece, w => OnDoll(Centre(model.Find(w.Piece)!, w.Wear)));
        ToFinalView(r);
        foreach (var (wear, piece) in Wear)
        {
            var at = OnDancer(Centre(Copy(r, wear, piece), wear));
            Assert.True(Vector3.Distance(dollAt[wear + piece], at) < 0.15f, $"{piece} on {wear}: {at} on the dancer, {dollAt[wear + piece]} on the doll");
        }

        // in a dance the head wear keeps to the head, the bag to the hand, the shoes to the feet
        var pairs = new (Transform copy, Transform bone)[]
        {
            (Copy(r, Wear[0].Wear, "DollHair"), dancer.Find("Hips/Torso/Head/Skull")!),
            (Copy(r, Wear[4].Wear, "Handbag FBX"), dancer.Find("Hips/Torso/ArmRight/Hand")!),
            (Copy(r, Wear[5].Wear, "Shoes_chng"), dancer.Find("Hips/LegLeft/Foot")!),
            (Copy(r, Wear[6].Wear, "Shoes_chng"), dancer.Find("Hips/LegRight/Foot")!),
        };
        var rest = pairs.Select(p => Vector3.Distance(p.copy.Position, p.bone.Position)).ToArray();
        var start = pairs.Select(p => p.copy.Position).ToArray();
        var travelled = new float[pairs.Length];
        r.Gal.DanceButtons("2");
        for (int f = 0; f < 90; f++)
        {
            r.G.Step();
            for (int i = 0; i < pairs.Length; i++)
            {
                Assert.Equal(rest[i], Vector3.Distance(pairs[i].copy.Position, pairs[i].bone.Position), 3);
                travelled[i] = Math.Max(travelled[i], Vector3.Distance(start[i], pairs[i].copy.Position));
            }
        }
        Assert.All(travelled, d => Assert.True(d > 0.05f, "the dance moved it"));
    }

    // The first press of next hides the dressed doll and brings in the pointing figure in its place: the
    // child's outfit must not vanish with the doll. Everything on at once: the figure shows each piece as
    // the doll does (showing and colours, piece by piece), in the doll's ears and eyes.
    [Fact]
    public void The_pointing_figure_that_takes_the_dolls_place_wears_its_outfit()
    {
        using var r = new GalleryRun();
        r.Press("1:2 2:3 4:1 5:2 6:5 7:4 3:2 8:3");
        r.Seconds(2f);
        var model = r.Find("Alien").Transform;
        var pointer = r.Gal.character!.Transform;
        r.Gal.count = 5;
        r.Gal.StartRoutine(r.Gal.Next());
        r.Seconds(0.5f);
        Assert.False(r.Gal.doll!.IsShownInScene);
        Assert.True(pointer.Object.IsShownInScene);

        foreach (var (wear, piece) in Wear)
        {
            var copy = pointer.Find(wear.Replace("Dancer ", "Pointer ", StringComparison.Ordinal))!.Find(piece)!;
            Assert.True(AnyDrawn(copy), $"{piece} is worn by the pointing figure");
            var its = Meshes(model.Find(piece)!).ToDictionary(m => m.Object.Name + "@" + m.Transform.Parent!.Object.Name);
            foreach (var m in Meshes(copy))
            {
                var twin = its[m.Object.Name + "@" + m.Transform.Parent!.Object.Name];
                Assert.Equal(twin.Object.IsShown, m.Object.IsShown);
                Assert.Equal(twin.sharedMaterial.color, m.sharedMaterial.color);
            }
        }
        Assert.Equal(r.Gal.eyesMat[2], pointer.Find("Hips/Torso/Head/Pointer Eye L")!.Object.GetOrNull<MeshRenderer>()!.sharedMaterial);
        Assert.Equal(r.Gal.earscolor[1], pointer.Find("Hips/Torso/Head/Ear R")!.Object.GetOrNull<MeshRenderer>()!.sharedMaterial.color);
        // the head wear keeps to the head as the figure points
        var hair = pointer.Find("Hips/Torso/Head/Pointer Head Wear")!.Find("DollHair")!;
        var skull = pointer.Find("Hips/Torso/Head/Skull")!;
        var rest = Vector3.Distance(hair.Position, skull.Position);
        r.Seconds(0.5f);
        Assert.Equal(rest, Vector3.Distance(hair.Position, skull.Position), 3);
    }

    /// <summary>The middle of what a piece (or its copy) draws; a pair of shoes counts only the foot of its wear.</summary>
    private static Vector3 Centre(Transform piece, string wear)
    {
        var side = wear.EndsWith("Left", StringComparison.Ordinal) ? "Left" : wear.EndsWith("Right", StringComparison.Ordinal) ? "Right" : null;
        var drawn = Meshes(piece).Where(m => Drawn(m.Transform) && (side == null || OnSide(m.Transform, side))).ToList();
        Assert.NotEmpty(drawn);
        var b = drawn[0].bounds;
        foreach (var m in drawn) b.Encapsulate(m.bounds);
        return b.center;
    }

    private static bool OnSide(Transform t, string side)
    {
        for (var x = t; x != null; x = x.Parent)
            if (x.Object.Name.EndsWith(side, StringComparison.Ordinal)) return true;
        return false;
    }
}

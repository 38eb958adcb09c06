/*
 * Presses the dress-up's category and item buttons in a newly started gallery and checks what
 * follows: the count, panels, sounds, confetti, moves, colours and materials. Each test makes its
 * own GalleryRun, whose Press calls ButtonsFunction for a category and then UIButtonFunction for
 * an item, without running a frame. Asserts straight after Press therefore see only what changes
 * at once; the per-frame check and timed moves need Step or Seconds first.
 */
using System.Numerics;
using AlienBox.Engine;
using AlienBox.Game;

namespace AlienBox.Tests.Game.gallery;

/// <summary>
/// Categories and items count from 1 in the presses, but the controller's arrays start at 0: item 3
/// is checked against index 2.
/// </summary>
public class DressUpTests
{
    // presses, then count after one frame (the per-frame check runs), how many first-use marks are set
    [Theory]
    [InlineData("eyes are never counted", "8:1 8:2 8:3", 0, 0)]
    [InlineData("a repeated category counts once", "1:1 1:2 1:3 1:1", 1, 1)]
    [InlineData("the same category button twice counts once", "2:1 2:2", 1, 1)]
    [InlineData("items before any category do nothing", "i:1 i:2", 0, 0)]
    [InlineData("five categories", "1:1 2:1 3:1 4:1 5:1", 5, 5)]
    [InlineData("six categories bring the next button: 6, checked down to 5", "1:1 2:1 3:1 4:1 5:1 6:1", 5, 6)]
    [InlineData("a seventh category raises it to 6 again, checked down to 5", "1:1 2:1 3:1 4:1 5:1 6:1 7:1", 5, 7)]
    [InlineData("eyes between counted categories change nothing", "8:1 1:2 8:2 3:4", 2, 2)]
    public void First_uses_of_counted_categories_raise_count(string _, string presses, int count, int marks)
    {
        using var r = new GalleryRun();
        r.Press(presses);
        // Press runs no frame, so this step lets the per-frame check act before count is read.
        // With six or seven categories count then reads 5 while 6 or 7 marks stay set, so the
        // marks cannot be worked out from count.
        r.G.Step();
        Assert.Equal(count, r.Gal.count);
        Assert.Equal(marks, r.Marks.Count(m => m));
    }

    [Fact]
    public void Items_before_a_category_play_no_sound_and_change_no_part()
    {
        using var r = new GalleryRun();
        var efx = SoundManager.instance!.efxSource!;
        var shoes = r.Find("Shoes_chng").Transform.LocalScale;
        r.Press("i:1 i:3");
        // Checked before time passes, as a short sound could have ended a second later.
        Assert.False(efx.isPlaying);
        // Gives a wrongly started grow the time to show in the scale.
        r.Seconds(1);
        Assert.Equal(shoes, r.Find("Shoes_chng").Transform.LocalScale);
        Assert.Equal(0, r.Confetti);
    }

    [Fact]
    public void A_category_button_shows_its_panel_alone_with_the_card_and_sets_one_flag()
    {
        using var r = new GalleryRun();
        r.Gal.ButtonsFunction("3");
        // The second press must hide panel 3 and clear its flag, not just add its own.
        r.Gal.ButtonsFunction("5");
        for (int k = 1; k <= 8; k++) Assert.Equal(k == 5, r.Find($"Panel{k}").IsShown);
        Assert.True(r.Find("img").IsShown);
        Assert.Equal(SoundManager.instance!.uiActive, SoundManager.instance.efxSource!.clip);
        // Listed in the order of the category numbers 1 to 8, so the single true at index 4 stands
        // for category 5.
        var flags = new[] { r.Gal.hair, r.Gal.crown, r.Gal.ear, r.Gal.glases, r.Gal.begs, r.Gal.dress, r.Gal.shoes, r.Gal.eyes };
        Assert.Equal(new[] { false, false, false, false, true, false, false, false }, flags);
        // not a number, or out of 1..8: nothing at all
        foreach (var bad in new[] { "0", "9", "x", "" }) r.Gal.ButtonsFunction(bad);
        // Category 5 still being chosen shows that the refused values neither cleared it nor
        // opened another panel.
        Assert.True(r.Gal.begs);
        Assert.True(r.Find("Panel5").IsShown);
    }

    [Fact]
    public void A_first_use_bursts_confetti_and_cheers_later_ones_do_not()
    {
        using var r = new GalleryRun();
        r.Press("4:1");
        r.G.Step(3);
        Assert.True(r.Confetti > 0);
        Assert.True(r.Cheering);
        // The first burst must have died out, or its last particles would be counted against the
        // presses that follow.
        r.Seconds(4);
        Assert.Equal(0, r.Confetti);
        // Covers both ways of not bursting: category 4 has been used already, and the eyes are
        // never counted.
        r.Press("4:2 8:1");
        r.G.Step(3);
        Assert.Equal(0, r.Confetti);
    }

    [Fact]
    public void Shoes_are_three_objects_of_the_same_index()
    {
        using var r = new GalleryRun();
        // For each set gives the index of the first shown object and how many are shown: "1:1" is
        // index 1 alone, "-1:0" is none.
        string Shown() => string.Join(",",
            new[] { r.Gal.shoesObj, r.Gal.leftShoes, r.Gal.rightShoes }.Select(set => Array.FindIndex(set, s => s.IsShown) + ":" + set.Count(s => s.IsShown)));
        Assert.Equal("-1:0,-1:0,-1:0", Shown());
        r.Press("7:2");
        Assert.Equal("1:1,1:1,1:1", Shown());
        r.Press("7:4");
        Assert.Equal("3:1,3:1,3:1", Shown());
        // Which shoes show is settled at once, but their place and size are reached over time.
        r.Seconds(1);
        Assert.Equal(new Vector3(0, -6, 0), r.LocalPosition("Shoes_chng"));
        Assert.Equal(Vector3.One, r.Find("Shoes_chng").Transform.LocalScale);
    }

    [Fact]
    public void The_handbag_moves_and_grows_at_once_and_turns_only_after_half_a_second()
    {
        using var r = new GalleryRun();
        var bag = r.Find("Handbag FBX").Transform;
        r.Press("5:3");
        // 15 frames in, the bag is partly grown and its turn has not begun.
        r.Seconds(0.25f);
        Assert.InRange(bag.LocalScale.X, 0.3f, 0.999f);
        Assert.Equal(0f, bag.Angles.Y, 3);
        r.Seconds(0.5f);
        // Angles are read from 0 to 360, so a turn from 0 to -90 runs from 360 down to 270; the
        // bounds leave out both ends to catch it midway.
        Assert.InRange(bag.Angles.Y, 270.5f, 359.5f); // on its way to -90
        r.Seconds(1f);
        Assert.Equal(270f, bag.Angles.Y, 2);
        Assert.Equal(new Vector3(5.15f, -0.78f, 0.5f), bag.LocalPosition);
        Assert.Equal(r.Gal.BegMat[2], r.Find("Handbag:pCube2").GetOrNull<MeshRenderer>()!.sharedMaterial);
        Assert.Equal(r.Gal.Begcolor[2], r.Find("Handbag:pCylinder5").GetOrNull<MeshRenderer>()!.material.color);
    }

    [Fact]
    public void Colours_and_materials_go_on_every_named_part_and_stay_across_categories()
    {
        using var r = new GalleryRun();
        r.Press("1:4 3:2 6:5 8:3");
        Color Col(string n) => r.Find(n).GetOrNull<MeshRenderer>()!.material.color;
        foreach (var n in new[] { "hair", "pCube1", "pCube13", "baal", "baal8", "hairing", "Pigtail Left", "Pigtail Right" })
            Assert.Equal(r.Gal.haircolor[3], Col(n));
        foreach (var n in new[] { "Antenas", "Ear", "pCube218", "pCube220", "kaaan", "antena" })
            Assert.Equal(r.Gal.earscolor[1], Col(n));
        // Materials must be the very same object as in the array, hence Same; colours are compared
        // by value.
        foreach (var n in new[] { "pasted__Frock", "pasted__Frock1", "pasted__Frock2" })
            Assert.Same(r.Gal.shirtMat[4], r.Find(n).GetOrNull<MeshRenderer>()!.sharedMaterial);
        foreach (var n in new[] { "pasted__Arms", "pasted__Arms1", "pasted__Arms2" })
            Assert.Equal(r.Gal.armscolour[4], Col(n));
        Assert.Same(r.Gal.eyesMat[2], r.Find("eyes_chng").GetOrNull<MeshRenderer>()!.sharedMaterial);
        Assert.Same(r.Gal.eyesMat[2], r.Find("ankh").GetOrNull<MeshRenderer>()!.sharedMaterial);
    }

    // An item the category has no entry for would hide every shoe (or leave a part half changed) and
    // fault: it changes nothing, plays nothing and counts nothing.
    [Theory]
    [InlineData(7, 0)]
    [InlineData(7, 5)]
    [InlineData(2, 99)]
    [InlineData(6, -3)]
    public void An_item_out_of_range_changes_nothing(int category, int item)
    {
        using var r = new GalleryRun();
        // Item 1 makes the category active and puts something on; with no category chosen, any
        // item would be ignored and the test would prove nothing.
        r.Press($"{category}:1");
        // ToArray fixes the state now; a lazy query would be read again after the press and match
        // itself.
        var shown = r.Gal.shoesObj.Concat(r.Gal.crowns).Select(o => o.IsShown).ToArray();
        var frock = r.Find("pasted__Frock").GetOrNull<MeshRenderer>()!.sharedMaterial;
        r.G.Step();
        int count = r.Gal.count;
        // Called directly, as Press would choose the category again.
        r.Gal.UIButtonFunction(item);
        r.G.Step();
        Assert.Equal(shown, r.Gal.shoesObj.Concat(r.Gal.crowns).Select(o => o.IsShown).ToArray());
        Assert.Same(frock, r.Find("pasted__Frock").GetOrNull<MeshRenderer>()!.sharedMaterial);
        Assert.Equal(count, r.Gal.count);
        Assert.DoesNotContain(r.G.Log, l => l.Contains(GameLog.FaultMarker, StringComparison.Ordinal));
        Assert.Contains(r.G.Log, l => l.Contains($"has no item {item}", StringComparison.Ordinal));
    }
}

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

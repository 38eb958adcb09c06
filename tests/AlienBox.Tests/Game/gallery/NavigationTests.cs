using System.Numerics;
using AlienBox.Engine;
using AlienBox.Game;

namespace AlienBox.Tests.Game.gallery;

public class NavigationTests
{
    private const string SixCategories = "1:1 2:1 3:1 4:1 5:1 6:1";

    private static float Alpha(GalleryRun r, string text) => r.Find(text).GetOrNull<FlatRenderer>()!.color.a;

    private static void Next(GalleryRun r) => r.Gal.StartRoutine(r.Gal.Next());

    [Fact]
    public void Six_categories_bring_the_next_button_in_and_a_seventh_brings_it_to_the_same_place()
    {
        using var r = new GalleryRun();
        var start = r.LocalPosition("Next");
        r.Press("1:1 2:1 3:1 4:1 5:1");
        r.Seconds(1.5f);
        Assert.Equal(start, r.LocalPosition("Next"));
        r.Press("6:1");
        r.G.Step();
        Assert.Equal(5, r.Gal.count);
        r.Seconds(1.2f);
        Assert.Equal(new Vector3(4.07f, 2.72f, 0f), r.LocalPosition("Next"));
        r.Press("7:1");
        Assert.Equal(6, r.Gal.count);
        r.G.Step();
        Assert.Equal(5, r.Gal.count);
        Assert.Equal(new Vector3(4.07f, 2.72f, 0f), r.LocalPosition("Next"));
        Assert.True(r.G.Host.ScreenPointOf(r.Find("Next")).HasValue, "next is on screen");
    }

    [Fact]
    public void The_first_press_ends_the_dressing_shows_the_note_and_fades_the_texts_in_one_after_the_other()
    {
        using var r = new GalleryRun();
        r.Press(SixCategories);
        r.G.Step();
        Next(r);
        Assert.Equal(3, r.Gal.count);
        Assert.False(r.Find("doll").IsShown);
        Assert.False(r.Find("Cat1").IsShownInScene); // the category bar goes with the doll: nothing can raise count now
        Assert.All(r.Gal.ui, p => Assert.False(p.IsShown));
        var pointer = r.Gal.character!;
        Assert.Equal("Pointing", pointer.GetOrNull<Animator>()!.CurrentStateName);
        r.Seconds(1.4f);
        Assert.False(r.Find("slip").IsShown);
        r.Seconds(0.2f);
        Assert.True(r.Find("slip").IsShown);
        Assert.True(pointer.IsShown);
        r.Seconds(1f);
        Assert.False(pointer.IsShown);
        Assert.Contains("count->3", r.G.Log);
        Assert.True(r.Find("Galary").IsShown);
        r.Seconds(1.1f);
        Assert.False(r.Find("Galary").IsShown);
        // counted from the start of the texts, the fades begin after 1.5, 3.5, 5.5, 7.5 and 9.5 s
        r.Seconds(0.6f); // 1.8 s into the texts
        Assert.InRange(Alpha(r, "P-Text-1"), 0.01f, 0.99f);
        Assert.Equal(0f, Alpha(r, "P-Text-2"));
        r.Seconds(12.9f); // 14.7 s: the last fade ended at 14.5 s
        for (int n = 1; n <= 5; n++) Assert.Equal(1f, Alpha(r, $"P-Text-{n}"), 3);
        Assert.Equal(new Vector3(0f, 0f, 0f), r.LocalPosition("slip"));
        Assert.Equal(new Vector3(1.3f, 1.25f, 1f), r.Find("slip").Transform.LocalScale);
    }

    // count, then whether a press runs the first sequence (note), the second (final view) or nothing
    [Theory]
    [InlineData(0, "nothing")]
    [InlineData(4, "nothing")]
    [InlineData(5, "note")]
    [InlineData(3, "final")]
    [InlineData(2, "nothing")]
    public void What_a_press_of_next_does_depends_on_count(int count, string expect)
    {
        using var r = new GalleryRun();
        r.Gal.count = count;
        Next(r);
        r.Seconds(3f);
        Assert.Equal(expect == "note", r.Find("slip").IsShown);
        Assert.Equal(expect != "note", r.Find("doll").IsShown);
        Assert.Equal(expect == "final", r.Gal.cam || r.G.Host.FindAll("LoadingCanvas").Count > 0);
        Assert.Equal(expect switch { "note" => 3, _ => count }, r.Gal.count);
    }

    [Fact]
    public void Rewards_after_the_first_press_raise_count_again_and_at_5_the_note_comes_again()
    {
        using var r = new GalleryRun();
        r.Press(SixCategories);
        r.G.Step();
        Next(r);
        r.Seconds(3f);
        r.Gal.count = 4; // a rewarded first use after the first press
        Next(r);
        r.G.Step();
        Assert.Equal(4, r.Gal.count);
        Assert.False(r.Gal.cam);
        r.Gal.count = 6;
        r.G.Step();
        Assert.Equal(5, r.Gal.count);
        Next(r);
        Assert.Equal(3, r.Gal.count);
    }

    [Fact]
    public void The_second_press_shows_the_advert_behind_the_loading_panel_and_opens_the_final_view()
    {
        using var r = new GalleryRun();
        r.Press(SixCategories);
        r.G.Step();
        Next(r);
        r.Seconds(4f);
        Next(r);
        Assert.False(r.Find("slip").IsShown);
        Assert.Single(r.G.Host.FindAll("LoadingCanvas"));
        r.Seconds(0.2f);
        Assert.Contains(r.G.Log, l => l.Contains("Calling form AppLovin", StringComparison.Ordinal));
        // the interstitial holds game time; the view changes once it has closed and the panel faded out
        Assert.True(r.G.Host.RunUntil(() => r.Gal.cam, 60 * 20), "the zoom starts");
        var tk = r.Find("2D Camera").GetOrNull<FlatCamera>()!;
        Assert.Equal(1f, tk.zoomFactor); // zoom 1 when the final view begins
        r.Seconds(0.2f);
        Assert.Equal(Vector3.Zero, r.LocalPosition("Main Camera"));
        Assert.Equal(new Vector3(400f, 2.69f, 0f), r.LocalPosition("Next"));
        Assert.Equal(new Vector3(-30f, 11.64f, 0f), r.LocalPosition("Home"));
        Assert.Equal(new Vector3(4f, 4f, 4f), r.Find("Home").Transform.LocalScale);
        Assert.Single(r.G.Host.FindAll("LoadingCanvas")); // the faded-out panel stays
    }

    [Fact]
    public void The_zoom_falls_a_step_a_frame_to_exactly_018_and_the_camera_moves_back()
    {
        using var r = new GalleryRun();
        var tk = r.Find("2D Camera").GetOrNull<FlatCamera>()!;
        Assert.Equal(1f, tk.zoomFactor);
        r.Gal.cam = true;
        int frames = 0;
        while (r.Gal.cam && frames < 200) { r.G.Step(); frames++; }
        Assert.Equal(81, frames);
        Assert.Equal(0.18f, tk.zoomFactor);
        r.Seconds(0.2f);
        Assert.Equal(new Vector3(0, 0, -30), r.LocalPosition("2D Camera"));
        // the final view's pieces are in view now, and were not at zoom 1
        foreach (var n in new[] { "Dance1", "Dance6", "Background1" })
            Assert.True(r.G.Host.ScreenPointOf(r.Find(n)).HasValue, n + " on screen");
    }

    [Fact]
    public void A_zoom_already_below_019_is_left_alone_and_the_ramp_never_ends()
    {
        using var r = new GalleryRun();
        var tk = r.Find("2D Camera").GetOrNull<FlatCamera>()!;
        tk.zoomFactor = 0.185f;
        r.Gal.cam = true;
        r.Seconds(1f);
        Assert.Equal(0.185f, tk.zoomFactor);
        Assert.True(r.Gal.cam);
    }

    [Fact]
    public void The_final_view_pieces_are_out_of_view_during_the_dressing()
    {
        using var r = new GalleryRun();
        foreach (var n in new[] { "Dance1", "Dance3", "Dance4", "Dance6" })
            Assert.Null(r.G.Host.ScreenPointOf(r.Find(n)));
        var dancer = r.G.Host.FindAll("character").Single(c => c.GetOrNull<Animator>()!.HasState("Salsa Dancing"));
        var cam = r.Find("2D Camera").GetOrNull<Camera>()!;
        var p = cam.WorldToScreenPoint(dancer.Transform.Position);
        Assert.True(p.X > 1280 + 200, "the dancer stands right of the screen");
    }

    // A second press within 2.5 s of the first would bring the note and its texts back over the final
    // view, and one within 3.5 s would leave the dressing room in its middle: the first press's sequence
    // stops once the second has begun, and the second hides the room.
    [Theory]
    [InlineData(0.5f)] // during the first wait
    [InlineData(2.0f)] // during the second, with the note already shown
    [InlineData(3.0f)] // the texts have begun but not yet hidden the room
    public void An_early_second_press_opens_the_final_view_without_the_note_or_the_room(float after)
    {
        using var r = new GalleryRun();
        r.Press(SixCategories);
        r.G.Step();
        Next(r);
        r.Seconds(after);
        Next(r);
        Assert.True(r.G.Host.RunUntil(() => r.Gal.cam, 60 * 20), "the final view begins");
        r.Seconds(12f);
        Assert.False(r.Find("slip").IsShown);
        Assert.False(r.Gal.character!.IsShown);
        Assert.False(r.Find("Galary").IsShown);
        Assert.Equal(0f, Alpha(r, "P-Text-1"));
        Assert.Equal(after > 2.5f, r.G.Log.Contains("count->3"));
    }

    [Fact]
    public void Home_loads_the_main_menu_after_the_frame_with_the_video_advert_and_a_click()
    {
        using var r = new GalleryRun();
        r.Gal.HomeButton();
        Assert.Equal("Gallery", r.G.Scene);
        Assert.Equal(SoundManager.instance!.click, SoundManager.instance.efxSource!.clip);
        r.G.Step();
        Assert.Equal("MainMenu", r.G.Scene);
    }
}

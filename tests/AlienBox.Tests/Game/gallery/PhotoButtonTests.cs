/*
 * Drives the gallery to its final view and checks the camera button there: its place among the
 * other buttons, and the flash, sound and log line of a press. ToFinalView has to come first, as
 * the button is off screen until then.
 */
using AlienBox.Engine;
using AlienBox.Game;
using AlienBox.Tests.Game.shell;

namespace AlienBox.Tests.Game.gallery;

/// <summary>The camera button of the gallery's final view, headless: where it is, and what a press does without a window.</summary>
public class PhotoButtonTests
{
    private static void ToFinalView(GalleryRun r)
    {
        // At 5 a call of Next runs the note sequence, which sets count to 3; the next call then
        // opens the final view.
        r.Gal.count = 5;
        r.Gal.StartRoutine(r.Gal.Next());
        Assert.True(r.G.Host.RunUntil(() => r.G.Log.Contains("count->3"), 60 * 5));
        r.Gal.StartRoutine(r.Gal.Next());
        Assert.True(r.G.Host.RunUntil(() => r.Gal.cam, 60 * 20));
        // cam is true only while the zoom runs, so its fall marks the end; the half second after
        // it lets the remaining moves finish.
        Assert.True(r.G.Host.RunUntil(() => !r.Gal.cam, 60 * 5));
        r.Seconds(0.5f);
    }

    [Fact]
    public void The_camera_button_waits_off_screen_until_the_final_view_and_then_is_large_clear_of_the_banner_and_the_other_buttons()
    {
        using var r = new GalleryRun();
        Assert.Null(r.G.Host.ScreenPointOf(r.Find("Photo")));
        ToFinalView(r);
        var photo = Layout.OnScreen(r.Find("Photo"));
        Layout.AssertTarget("Photo", photo);
        foreach (var name in new[] { "Home", "Dance1", "Dance2", "Dance3", "Dance4", "Dance5", "Dance6" })
            Layout.AssertApart("Photo", photo, name, Layout.OnScreen(r.Find(name)));
        Layout.AssertApart("Photo", photo, "the sign", r.Find("Sign").Get<Image>().screenRect);
    }

    [Fact]
    public void A_press_flashes_and_clicks_and_without_a_window_says_there_is_no_picture_and_shows_no_sign()
    {
        using var r = new GalleryRun();
        ToFinalView(r);
        var flash = r.Find("Flash").Get<Image>();
        var shutter = r.Find("Photo").Get<AudioSource>();
        Assert.Equal(0f, flash.color.a);
        r.G.Tap("Photo", 0);
        Assert.True(r.G.Host.RunUntil(() => flash.color.a > 0f, 10), "the flash");
        // The wait stops at the first frame with any flash, so this demands a bright start rather
        // than a slow fade in.
        Assert.True(flash.color.a > 0.5f, $"the flash is at {flash.color.a}");
        Assert.True(shutter.Shots.Take(shutter.ShotCount).Any(s => s.Clip?.Name == "shutter"), "the shutter is heard");
        r.Seconds(0.6f);
        Assert.Equal(0f, flash.color.a);
        var said = Assert.Single(r.G.Log, l => l.StartsWith("Photo", StringComparison.Ordinal));
        // Only the beginning is fixed; the reason in the brackets may vary.
        Assert.StartsWith("Photo: no picture (", said);
        Assert.False(r.Find("Sign").IsShownInScene);
        Assert.DoesNotContain(r.G.Log, GameLog.IsFault);
    }
}

/*
 * Checks which sprite textures the window's art store keeps, drops and uploads when the scene
 * changes. Both tests call ChangeScene with lists of sprites on the window's thread, let WaitIdle
 * finish the pending work, then look at the textures, the counters and each sprite's RendererData.
 */
using AlienBox.Desktop;
using AlienBox.Engine;
using AlienBox.Tests.Fixtures;
using AlienBox.Tests.Desktop.Window;

namespace AlienBox.Tests.Desktop.Rendering;

/// <summary>Only the shown scene's sprites stay on the graphics card: a scene change unloads the rest and keeps what both scenes show.</summary>
[Collection("Window")]
public class SceneArtTests
{
    private static Sprite Make(string name, string svg) => Scenes.RepoSprite(name, 96, 96, svg);

    [WindowFact]
    public void A_scene_change_unloads_the_sprites_only_the_old_scene_showed_and_keeps_the_shared_ones()
    {
        Sprite gone = Make("gone", "splash_star"), both = Make("both", "panel_card"), fresh = Make("fresh", "pill_blue_up"), survivor = Make("survivor", "star");
        var r = WindowThread.Run(w =>
        {
            var art = w.Art;
            art.ChangeScene(new[] { gone, both, survivor });
            art.WaitIdle();
            var bothBefore = art.Get(both, 96)!.Texture.Id;
            // Without this, the later null check would also pass for a sprite that had never been
            // loaded.
            bool goneWasReady = art.Get(gone, 96) != null;
            // The second list names sprites still shown by objects that outlive the change;
            // survivor is only there, so that list alone keeps it.
            art.ChangeScene(new[] { both, fresh }, new[] { survivor });
            art.WaitIdle();
            return (goneWasReady, bothBefore, both: art.Get(both, 96)?.Texture.Id, fresh: art.Get(fresh, 96) != null,
                survivor: art.Get(survivor, 96) != null, goneData: gone.RendererData, count: art.SpriteTextures);
        });
        Assert.True(r.goneWasReady);
        Assert.Null(r.goneData);
        Assert.Equal(r.bothBefore, r.both); // the same texture: not drawn again
        Assert.True(r.fresh, "the new scene's sprite is ready before its first frame");
        Assert.True(r.survivor, "a sprite a surviving object shows is kept");
        // The three are both, fresh and survivor.
        Assert.Equal(3, r.count);
    }

    [WindowFact]
    public void A_sprite_dropped_before_its_picture_is_drawn_is_not_uploaded()
    {
        Sprite[] first = Enumerable.Range(0, 12).Select(i => Make("s" + i, "panel_card")).ToArray();
        var kept = Make("kept", "star");
        var r = WindowThread.Run(w =>
        {
            var art = w.Art;
            // Finishes earlier work first, since SpritesUploaded keeps counting and only the
            // difference is tested.
            art.WaitIdle();
            int before = art.SpritesUploaded;
            art.ChangeScene(first);
            art.ChangeScene(new[] { kept }); // before any upload
            art.WaitIdle();
            return (uploaded: art.SpritesUploaded - before, count: art.SpriteTextures, kept: art.Get(kept, 96) != null, dropped: first.Count(s => s.RendererData != null));
        });
        // Only kept may be uploaded; the twelve dropped sprites must add nothing.
        Assert.Equal(1, r.uploaded);
        Assert.Equal(1, r.count);
        Assert.True(r.kept);
        Assert.Equal(0, r.dropped);
    }
}

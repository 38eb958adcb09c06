/*
 * Plays the gallery's recorded script from start to end and samples the scene after each frame,
 * because the states, backgrounds and music it looks for exist only for a while. The sampled names
 * collect in sets that are judged once the script has ended.
 */
using AlienBox.Engine.Hosting;
using AlienBox.Engine;
using AlienBox.Game;
using AlienBox.Tests.Fixtures;

namespace AlienBox.Tests.Game.gallery;

public class GalleryScriptTests
{
    [Fact]
    public void A_child_dresses_the_doll_reads_the_note_plays_all_six_dances_and_goes_home()
    {
        var script = Path.Combine(HostFixtures.RepoAssetsDir, "..", "tests", "scripts", "gallery.txt");
        using var g = new GameRun(null, script, "--scene", "Gallery");
        var states = new HashSet<string>();
        var backgrounds = new HashSet<string>();
        var music = new HashSet<string>();
        int most = 0;
        // The cap of 60 * 120 = 7200 frames ends a stalled run; the status is then still Running,
        // so the first assertion fails instead of the test hanging.
        while (g.Host.Status == HostStatus.Running && g.Host.Frames < 60 * 120)
        {
            g.Step();
            // The objects looked up below belong to the gallery, so frames spent in another scene,
            // such as the menu after home, are skipped.
            if (g.Scene != "Gallery") continue;
            var gal = g.Find("Gallary").GetOrNull<Gallary>()!;
            most = Math.Max(most, new[] { gal.a, gal.b, gal.c, gal.d, gal.e, gal.f, gal.g }.Count(m => m));
            foreach (var c in g.Host.FindAll("character"))
                if (c.GetOrNull<Animator>()!.CurrentStateName is { } s) states.Add(s);
            if (g.Find("Background1").GetOrNull<SpriteRenderer>()!.sprite is { } bg) backgrounds.Add(bg.Name);
            if (SoundManager.instance?.efxBackgrondSource?.clip is { } clip) music.Add(clip.Name);
        }
        Assert.True(g.Host.Status == HostStatus.ScriptEnded, g.Host.Failure);
        Assert.Equal("MainMenu", g.Scene);
        Assert.Equal(6, most);
        Assert.Superset(new HashSet<string> { "Pointing", "Wave Hip Hop Dance", "Northern Soul Spin Combo", "Salsa Dancing", "Swing Dancing", "Samba Dancing", "Locking Hip Hop Dance" }, states);
        Assert.Superset(new HashSet<string> { "bg_dance1", "bg_dance2", "bg_dance3", "bg_dance4", "bg_dance5", "bg_dance6" }, backgrounds);
        // Six backgrounds but five clips: Equal, unlike Superset, also fails on an additional clip
        // heard in the gallery.
        Assert.Equal(new HashSet<string> { "Dance1", "Dance2", "Dance3", "Dance4", "Dance5" }, music);
        Assert.DoesNotContain(g.Log, l => l.Contains(GameLog.FaultMarker, StringComparison.Ordinal));
    }
}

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
        // what the dancer wears as the final view begins: the hair's colour, the flower crown, the eyes,
        // and no shoes (the script never chose any)
        Color? hair = null, eye = null;
        bool? flowers = null, shoes = null;
        while (g.Host.Status == HostStatus.Running && g.Host.Frames < 60 * 120)
        {
            g.Step();
            if (g.Scene != "Gallery") continue;
            var gal = g.Find("Gallary").GetOrNull<Gallary>()!;
            if (gal.cam && hair == null)
            {
                var head = gal.dancerWear[0].Transform;
                hair = head.Find("DollHair/hair")!.Object.GetOrNull<MeshRenderer>()!.sharedMaterial.color;
                flowers = head.Find("Crowns/Crown Flowers")!.Object.IsShownInScene;
                eye = gal.dancerEyes[0].GetOrNull<MeshRenderer>()!.sharedMaterial.color;
                shoes = gal.dancerWear.Any(w => w.Transform.Find("Shoes_chng") is { } s && s.LossyScale.X > 1e-4f);
            }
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
        Assert.Equal(new HashSet<string> { "Dance1", "Dance2", "Dance3", "Dance4", "Dance5" }, music);
        Assert.Single(g.Log, l => l.Contains("Calling form AppLovin", StringComparison.Ordinal));
        Assert.True(Color.TryParseHex("#FF8AD8", out var pink));
        Assert.True(Color.TryParseHex("#2E7BD9", out var blue));
        Assert.Equal(pink, hair);
        Assert.True(flowers);
        Assert.Equal(blue, eye);
        Assert.False(shoes);
        Assert.DoesNotContain(g.Log, l => l.Contains(GameLog.FaultMarker, StringComparison.Ordinal));
    }
}

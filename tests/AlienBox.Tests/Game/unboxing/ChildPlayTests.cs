using AlienBox.Engine.Hosting;
using AlienBox.Engine;
using AlienBox.Game;

namespace AlienBox.Tests.Game.unboxing;

/// <summary>
/// The unboxing played as a young child plays it: out of order, twice, the wrong way. Each case is a script of
/// tests/scripts played through the real input path; the test then looks at what the play left behind.
/// </summary>
public class ChildPlayTests
{
    /// <summary>Plays a script of tests/scripts in the unboxing scene to its end, or to the scene it leads to.</summary>
    internal static GameRun Play(string script, string? dataDir = null, Action<GameRun>? everyFrame = null, int maxSeconds = 400)
    {
        var path = Path.Combine(AlienBox.Tests.Fixtures.HostFixtures.RepoAssetsDir, "..", "tests", "scripts", script);
        var g = new GameRun(dataDir, path, "--scene", "scene_1");
        try
        {
            AlienBox.Tests.Fixtures.LowerStageShortcut.AttachTo(g.World);
            while (g.Host.Status == HostStatus.Running && g.Host.Frames < maxSeconds * 60)
            {
                g.Step();
                everyFrame?.Invoke(g);
            }
            Assert.True(g.Host.Status == HostStatus.ScriptEnded, g.Host.Failure);
            Assert.DoesNotContain(g.Log, GameLog.IsFault);
            return g;
        }
        catch
        {
            g.Dispose();
            throw;
        }
    }

    private static string ParentOf(GameRun g, string name) => g.Find(name).Transform.Parent?.Object.Name ?? "(none)";

    // Another pack tapped while the caught one comes forward, and again while it waits in front: the cut
    // opens the pack in front, and each part reaches the side bar in its turn. The caught box tapped again up
    // to its opening comes out once and opens whole.
    [Fact]
    public void A_tap_on_another_pack_does_not_change_the_pack_being_cut()
    {
        // the order in which the contents reach their bars (the shortcut's parts, put there all at once, not counted)
        var arrived = new List<string>();
        string[] watched = { "Hair", "Face", "Shoes 1", "Cap FBX" };
        using var g = Play("unboxing-pack-relay.txt", everyFrame: g =>
        {
            if (g.Scene != "scene_1") return;
            foreach (var name in watched)
                if (!arrived.Contains(name) && ParentOf(g, name).StartsWith("Side-Bar", StringComparison.Ordinal)
                    && !g.Log.Any(l => l.StartsWith("lower stage done", StringComparison.Ordinal) && name is "Hair" or "Face"))
                    arrived.Add(name);
        });
        Assert.Equal(watched, arrived);
        // two packs and two boxes brought out, each once
        Assert.Equal(4, g.Find("scene_1").GetOrNull<scene_1>()!.movnext);
    }

    // The cover and the unlock button pressed twice: one press each is followed (one down sound, one message),
    // the second door opens by 100 degrees once.
    [Fact]
    public void A_button_whose_routine_runs_once_takes_one_press()
    {
        var downs = new Dictionary<string, int>();
        bool hooked = false;
        using var g = Play("unboxing-press-twice.txt", everyFrame: g =>
        {
            if (hooked || g.Scene != "scene_1") return;
            hooked = true;
            foreach (var name in new[] { "Surprise Box Cover", "Unlock" })
            {
                downs[name] = 0;
                g.Find(name).GetOrNull<SpriteButton>()!.ButtonDownEvent += _ => downs[name]++;
            }
        });
        Assert.Equal(1, downs["Surprise Box Cover"]);
        Assert.Equal(1, downs["Unlock"]);
        Assert.Single(g.Log, l => l == "Button Clicked");
        Assert.Equal(100f, UnboxingTests.TurnedFrom(g.Find("Door1"), new System.Numerics.Vector3(0, 0, -90)), 1f);
    }

    // The scissors dragged off the screen the wrong way come back when let go, and cut at the next drag.
    [Fact]
    public void Scissors_let_go_after_a_wrong_way_drag_come_back_within_reach()
    {
        using var g = Play("unboxing-scissors-astray.txt");
        Assert.Equal("Side-Bar", ParentOf(g, "Hair"));
        Assert.Equal(1, g.Find("scene_1").GetOrNull<scene_1>()!.count);
    }

    // The first play shows the whole fly-in, a tap on the box notwithstanding, and remembers it; the next play
    // on the same data folder lands the box at the tap, and the unboxing goes on from there.
    [Fact]
    public void Once_seen_whole_the_fly_in_ends_at_a_tap_on_the_box()
    {
        using var data = new AlienBox.Tests.Fixtures.TempFolder("intro");
        float Answers(string script)
        {
            float at = float.NaN;
            using var g = Play(script, data.Path, g =>
            {
                if (float.IsNaN(at) && g.Scene == "scene_1" && g.Find("Surprise Box Cover").GetOrNull<SpriteButton>()!.Enabled)
                    at = g.Host.Frames / 60f;
            });
            return at;
        }
        Assert.InRange(Answers("unboxing-intro-first.txt"), 28f, 29f);
        Assert.Contains("\"" + scene_1.IntroSeenKey + "\"", File.ReadAllText(Path.Combine(data.Path, "settings.json")), StringComparison.Ordinal);
        Assert.InRange(Answers("unboxing-intro-again.txt"), 5f, 6f);
    }

    private static readonly Dictionary<string, string> CaptionPart = new()
    {
        ["caption_hair"] = "Hair", ["caption_face"] = "Face", ["caption_arms"] = "Arms",
        ["caption_body"] = "Body", ["caption_legs"] = "Legs", ["caption_ears"] = "Body Colour Ears",
    };

    /// <summary>
    /// While a pack's caption shows (the reveal and the turn), how far in pixels the centre of the revealed
    /// part's drawn shape lies from the centre of the light rays, at most, by part.
    /// </summary>
    internal static Action<GameRun> RevealWatch(Dictionary<string, float> farthest, Dictionary<string, System.Numerics.Vector3>? seenFrom = null)
    {
        int shownFor = 0;
        var renderers = new List<Renderer>();
        return g =>
        {
            if (g.Scene != "scene_1") return;
            var text1 = g.Find("text1");
            shownFor = text1.IsShown ? shownFor + 1 : 0;
            // the part grows for a tenth of a second first
            if (shownFor < 15) return;
            var caption = g.Find("Text-1").GetOrNull<SpriteRenderer>()!.sprite!.Name;
            var part = g.Find(CaptionPart[caption]);
            var cam = g.Find("scene_1").GetOrNull<scene_1>()!.maincam!.GetOrNull<Camera>()!;
            // the side the part shows the camera as it is revealed (before its turn), in its own space
            if (seenFrom != null && shownFor == 15) seenFrom[part.Name] = SeenFrom(part, cam);
            renderers.Clear();
            part.GetAllBelow(renderers);
            float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
            foreach (var r in renderers)
            {
                var b = r.bounds;
                for (int i = 0; i < 8; i++)
                {
                    var corner = new System.Numerics.Vector3((i & 1) == 0 ? b.min.X : b.max.X, (i & 2) == 0 ? b.min.Y : b.max.Y, (i & 4) == 0 ? b.min.Z : b.max.Z);
                    var q = cam.WorldToScreenPoint(corner);
                    x0 = Math.Min(x0, q.X); x1 = Math.Max(x1, q.X); y0 = Math.Min(y0, q.Y); y1 = Math.Max(y1, q.Y);
                }
            }
            var rays = cam.WorldToScreenPoint(g.Find("Rays").Transform.Position);
            float d = System.Numerics.Vector2.Distance(new((x0 + x1) / 2, (y0 + y1) / 2), new(rays.X, rays.Y));
            farthest[part.Name] = Math.Max(farthest.GetValueOrDefault(part.Name), d);
        };
    }

    /// <summary>The direction from the object to the camera, in the object's own space: which side of it the camera sees.</summary>
    internal static System.Numerics.Vector3 SeenFrom(SceneObject o, Camera cam) =>
        System.Numerics.Vector3.Normalize(System.Numerics.Vector3.Transform(cam.Transform.Position - o.Transform.Position,
            System.Numerics.Quaternion.Inverse(o.Transform.Rotation)));

    // Turned the other way, each pack stops the other side of its place in the catch; each part still shows in
    // the light of the rays (their bright heart is some 200 px across; a part that turns with its holder swings a little about it).
    [Fact]
    public void Every_reveal_happens_in_the_light_whichever_way_the_turntable_turned()
    {
        var farthest = new Dictionary<string, float>();
        using var g = Play("unboxing-turn-left.txt", everyFrame: RevealWatch(farthest));
        Assert.Equal(new[] { "Body", "Body Colour Ears", "Legs" }, farthest.Keys.Order());
        Assert.All(farthest, kv => Assert.True(kv.Value < 100f, $"{kv.Key} shows {kv.Value:0} px from the rays' centre"));
    }

    // The "?" card zooms the clue card as the card itself does (two zooms in the script); the magnifier close
    // up follows the finger and goes back to its place on the card when let go.
    [Fact]
    public void The_question_card_opens_the_clue_card_and_its_magnifier_drags_and_snaps_back()
    {
        System.Numerics.Vector3? home = null;
        float farthest = 0f;
        int zooms = 0;
        bool zoomed = false;
        using var g = Play("unboxing-clue-card.txt", everyFrame: g =>
        {
            if (g.Scene != "scene_1" || !g.Find("Locker").IsShown) return;
            var magnifier = g.Find("Blue-Search").Transform.LocalPosition;
            home ??= magnifier;
            farthest = Math.Max(farthest, System.Numerics.Vector3.Distance(magnifier, home.Value));
            bool big = g.Find("Back-Card").Transform.LocalScale.X > 0.9f;
            if (big && !zoomed) zooms++;
            zoomed = big;
        });
        Assert.Equal(2, zooms);
        Assert.True(farthest > 0.5f, $"the magnifier moved {farthest} under the finger");
        Assert.True(System.Numerics.Vector3.Distance(home!.Value, g.Find("Blue-Search").Transform.LocalPosition) < 1e-3f, "the magnifier is back on its place");
    }

    // The open button tapped while the first clue card is up close: the locker opens and the card goes back to
    // its corner, so that the lower stage is not hidden under it (the script checks the side bar, the caught
    // pack and its caption can be seen).
    [Fact]
    public void The_open_button_tapped_beside_the_close_up_card_puts_the_card_away()
    {
        using var g = Play("unboxing-open-card-close.txt");
        var card = g.Find("Back-Card").Transform;
        Assert.Equal(0.3f, card.LocalScale.X, 0.01f);
        Assert.False(g.Find("Cancel").GetOrNull<SpriteButton>()!.Enabled);
        Assert.Equal(1, g.Find("scene_1").GetOrNull<scene_1>()!.movnext);
    }

    // The home button leads back to the menu from the middle of the unboxing; in every stage it stands whole on
    // the screen below the banner, at least 64 px across.
    [Fact]
    public void The_home_button_leads_back_to_the_menu_and_stands_clear_of_the_banner()
    {
        var rects = new List<ScreenRect>();
        using var g = Play("unboxing-home.txt", everyFrame: g =>
        {
            if (g.Scene != "scene_1" || g.Host.Frames % 30 != 0) return;
            var home = g.Find("Home");
            Assert.True(home.IsShownInScene);
            rects.Add(home.GetOrNull<Image>()!.screenRect);
        });
        Assert.Equal("MainMenu", g.Scene);
        Assert.NotEmpty(rects);
        Assert.All(rects, r =>
        {
            Assert.True(r.width >= 64 && r.height >= 64, r.ToString());
            Assert.True(r.x >= 0 && r.xMax <= 1280 && r.y >= 0 && r.yMax <= 720 - 60, r.ToString());
        });
    }
}

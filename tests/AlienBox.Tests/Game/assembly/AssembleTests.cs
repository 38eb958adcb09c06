using AlienBox.Engine.Hosting;
using System.Numerics;
using AlienBox.Engine;
using AlienBox.Game;
using AlienBox.Tests.Fixtures;

namespace AlienBox.Tests.Game.assembly;

/// <summary>Counts the messages the box's button sends to "Assemble" (every component there gets them).</summary>
public sealed class BoxTapCounter : Behaviour
{
    public int Taps;
    public void box() => Taps++;
}

/// <summary>The assembly scene on the real assets, played headless through the real input path.</summary>
public class AssembleTests
{
    private static readonly string[] Order = { "Body", "Legs", "head", "Arms", "Ear_1" };

    private static GameRun InAssemble()
    {
        var g = new GameRun(null, null, "--scene", "Assemble");
        try
        {
            Assert.True(g.RunUntilScene("Assemble"), g.Scene);
            g.Step(2);
            return g;
        }
        catch
        {
            g.Dispose();
            throw;
        }
    }

    private static Assemble Controller(GameRun g) => g.Find("Assemble").GetOrNull<Assemble>()!;

    private static Vector2 Screen(Vector3 world)
    {
        var s = Cameras.Main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// Presses on the part where a finger would (its collider's centre), moves so that the part's own
    /// position passes through the given world points in turn, a few frames per leg, and lets go.
    /// </summary>
    private static void DragPart(GameRun g, string part, params Vector3[] through)
    {
        var t = g.Find(part).Transform;
        var grip = g.Host.ScreenPointOf(t.Object) ?? throw new InvalidOperationException(part + " is not on screen");
        // the pointer keeps its distance from the part's own position
        var lead = new Vector3(grip.X, grip.Y, 0) - new Vector3(Screen(t.Position), 0);
        g.Host.SetMouse(grip, false); g.Step();
        g.Host.SetMouse(grip, true); g.Step();
        var from = grip;
        foreach (var w in through)
        {
            var to = Screen(w) + new Vector2(lead.X, lead.Y);
            for (int i = 1; i <= 12; i++) { g.Host.SetMouse(Vector2.Lerp(from, to, i / 12f), true); g.Step(); }
            from = to;
        }
        g.Host.SetMouse(from, true); g.Step();
        g.Host.SetMouse(from, false); g.Step();
    }

    /// <summary>Drags a part straight onto the doll, as the scripts do.</summary>
    private static void DropOnDoll(GameRun g, string part) => DragPart(g, part, g.Find("player").Transform.Position);

    private static void AssembleAll(GameRun g)
    {
        foreach (var part in Order)
        {
            DropOnDoll(g, part);
            g.Step(70);
        }
    }

    [Fact]
    public void The_parts_can_be_picked_up_only_in_their_order_each_once_its_previous_routine_has_ended()
    {
        using var g = InAssemble();
        var a = Controller(g);
        for (int n = 0; n < Order.Length; n++)
        {
            // every later part is still out of reach: a drag on it moves nothing
            for (int later = n + 1; later < Order.Length; later++)
            {
                var t = g.Find(Order[later]).Transform;
                var before = t.Position;
                DropOnDoll(g, Order[later]);
                Assert.Equal(before, t.Position);
                Assert.NotNull(t.Object.GetOrNull<Drag>());
            }
            Assert.Equal(n, a.count);

            DropOnDoll(g, Order[n]);
            Assert.Null(g.Find(Order[n]).GetOrNull<Drag>());
            Assert.True(g.Find("ss").GetOrNull<AudioSource>()!.isPlaying, Order[n] + " lands with its sound");
            if (n + 1 < Order.Length)
            {
                // the routine has not yet ended: the next part still cannot be picked up
                var next = g.Find(Order[n + 1]).Transform;
                var at = next.Position;
                DropOnDoll(g, Order[n + 1]);
                Assert.Equal(at, next.Position);
            }
            g.Step(60);
            // the fifth is counted and at once moved past the trigger by the frame check
            Assert.Equal(n + 1 < Order.Length ? n + 1 : 6, a.count);
        }
        Assert.Equal(0, g.World.FaultCount);
    }

    [Fact]
    public void A_part_dropped_on_the_doll_flies_to_its_place_once_and_no_longer_reacts()
    {
        using var g = InAssemble();
        var a = Controller(g);
        var body = g.Find("Body").Transform;
        var doll = g.Find("player").Transform.Position;
        // one long press that stays on the doll for many frames counts once
        DragPart(g, "Body", doll, doll + new Vector3(0.5f, 0.3f, 0), doll);
        Assert.True(g.Find("party").GetOrNull<ParticleSystem>()!.isPlaying);
        g.Step(70);
        Assert.Equal(1, a.count);
        Assert.Equal(new Vector3(0f, 0.18f, 0.3342084f), body.LocalPosition);
        Assert.Equal(new Vector3(0.3f), body.LocalScale);

        // pressed and dragged again, it stays on the doll and nothing counts
        DropOnDoll(g, "Body");
        DragPart(g, "Body", new Vector3(4f, 0f, 0f));
        g.Step(70);
        Assert.Equal(new Vector3(0f, 0.18f, 0.3342084f), body.LocalPosition);
        Assert.Equal(1, a.count);
    }

    // Where the body is let go, as the world position of the part itself: inside the window on the doll
    // (world x -3.42..2, y -2.65..1.92, edges excluded) its routine starts; outside it the part stays.
    // Each path reaches its end without passing through the window on the way.
    [Theory]
    [InlineData(1.99f, 0f, 4.05f, 0f, true)]
    [InlineData(2.01f, 0f, 4.05f, 0f, false)]
    [InlineData(1.9f, 1.91f, 1.9f, 2.6f, true)]
    [InlineData(1.9f, 1.93f, 1.9f, 2.6f, false)]
    [InlineData(-3.41f, 0f, -3.41f, 2.6f, true)]
    [InlineData(-3.43f, 0f, -3.43f, 2.6f, false)]
    [InlineData(0f, -2.64f, 0f, -3.05f, true)]
    [InlineData(0f, -2.66f, 0f, -3.05f, false)]
    public void The_window_on_the_doll_has_strict_edges(float x, float y, float viaX, float viaY, bool starts)
    {
        using var g = InAssemble();
        var body = g.Find("Body").Transform;
        var start = body.Position;
        var end = new Vector3(x, y, start.Z);
        DragPart(g, "Body", new Vector3(start.X, viaY, start.Z), new Vector3(viaX, viaY, start.Z), end);
        g.Step(70);
        Assert.Equal(starts ? 1 : 0, Controller(g).count);
        if (!starts)
        {
            Assert.Equal(end.X, body.Position.X, 3);
            Assert.Equal(end.Y, body.Position.Y, 3);
            Assert.NotNull(body.Object.GetOrNull<Drag>());
        }
    }

    [Fact]
    public void A_part_dropped_beside_the_doll_stays_there_and_can_be_dragged_on_again()
    {
        using var g = InAssemble();
        var body = g.Find("Body").Transform;
        var beside = new Vector3(2.7f, -1.2f, body.Position.Z);
        DragPart(g, "Body", beside);
        g.Step(70);
        Assert.Equal(beside.X, body.Position.X, 3);
        Assert.Equal(beside.Y, body.Position.Y, 3);
        Assert.Equal(0, Controller(g).count);

        DropOnDoll(g, "Body");
        g.Step(70);
        Assert.Equal(1, Controller(g).count);
    }

    // A part let go where no finger can pick it up again (off the screen, under a button) would leave
    // the doll unfinished: it goes back where it was picked up.
    [Theory]
    [InlineData("off the right edge", 7.2f, 0.5f)]
    [InlineData("under the home button", -5.7f, 2.35f)]
    public void A_part_let_go_out_of_reach_goes_back_where_it_was_picked_up(string where, float x, float y)
    {
        using var g = InAssemble();
        var body = g.Find("Body").Transform;
        var start = body.Position;
        // around the doll's window, above it
        DragPart(g, "Body", new Vector3(start.X, 2.6f, start.Z), new Vector3(x, 2.6f, start.Z), new Vector3(x, y, start.Z));
        Assert.True(Vector3.Distance(start, body.Position) < 1e-3f, where + ": " + body.Position);
        DropOnDoll(g, "Body");
        g.Step(70);
        Assert.Equal(1, Controller(g).count);
    }

    [Fact]
    public void The_box_is_offered_in_the_frame_after_the_fifth_routine_ends_and_not_before()
    {
        using var g = InAssemble();
        var a = Controller(g);
        var counter = g.Find("Assemble").Add<BoxTapCounter>();
        var button = g.Find("box").GetOrNull<SpriteButton>()!;
        var text = g.Find("text").GetOrNull<FlatRenderer>()!;
        var hand = g.Find("hand").Transform;
        foreach (var part in Order[..4]) { DropOnDoll(g, part); g.Step(70); }

        // before the fifth part a tap on the box does nothing
        g.Tap("box");
        Assert.Equal(0, counter.Taps);

        DropOnDoll(g, "Ear_1");
        int guard = 0;
        while (a.count < 5 && guard++ < 120) g.Step();
        Assert.Equal(5, a.count);
        // the frame in which the last routine counted: the box is not offered yet
        Assert.False(button.Enabled);
        var handAt = hand.LocalPosition;
        g.Step();
        Assert.Equal(6, a.count);
        Assert.True(button.Enabled);
        Assert.Equal(25, text.sortingOrder);
        g.Step(70);
        Assert.True(Vector3.Distance(new Vector3(-0.39f, -0.74f, -5.62f), hand.LocalPosition) < 0.01f, $"{handAt} -> {hand.LocalPosition}");
        // once offered, never again: the count stays past the trigger
        Assert.Equal(6, a.count);
        // the ears and antennae come alive a second and a half after the offer
        g.Step(25);
        Assert.True(g.Find("Ear").GetOrNull<TweenAnimation>()!.tween.IsPlaying);
        Assert.True(g.Find("Antenas").GetOrNull<TweenAnimation>()!.tween.IsPlaying);

        // a second tap right after the first is taken by the button's own press: the finale runs once
        var p = g.Host.ScreenPointOf(g.Find("box"))!.Value;
        g.Tap(p, 2);
        g.Tap(p, 60);
        Assert.Equal(1, counter.Taps);
        Assert.Equal(0, g.World.FaultCount);
    }

    [Fact]
    public void The_finale_runs_on_its_timetable_and_the_twin_takes_the_dolls_place()
    {
        using var g = InAssemble();
        AssembleAll(g);
        g.Step(100);
        var player = g.Find("player");
        var chr = g.Find("chr");
        var button = g.Find("box").GetOrNull<SpriteButton>()!;
        var txt = g.Find("txt");
        var txt1 = g.Find("txt1");
        var wave1 = g.Find("wave1").GetOrNull<ParticleSystem>()!;
        var rig = chr.Transform.Find("Rig")!;

        // from the frame of the tap: each step lands in the frame its wait ends, not a frame before
        g.Find("Assemble").Send("box");
        var steps = new (int frame, Func<bool> done, string what)[]
        {
            (6, () => !button.Enabled, "the button switched off at 0.1 s"),
            (66, () => txt.IsShown && wave1.isPlaying, "the first caption and the confetti at 1.1 s"),
            (186, () => !txt.IsShown && txt1.IsShown, "the second caption at 3.1 s"),
            (246, () => !player.IsShown && chr.IsShown, "the twin at 4.1 s"),
        };
        int at = 0;
        foreach (var (frame, done, what) in steps)
        {
            g.Step(frame - 1 - at);
            Assert.False(done(), what + ": a frame early");
            g.Step();
            Assert.True(done(), what);
            at = frame;
        }
        Assert.True(chr.GetOrNull<Animator>()!.IsPlaying("Speedbag (1)"));
        Assert.Equal(new Vector3(-0.36f, -3f, 0f), chr.Transform.LocalPosition);
        // the doll turned once on the spot
        Assert.True(Vector3.Distance(Vector3.Zero, player.Transform.LocalAngles) < 0.01f || Math.Abs(player.Transform.LocalAngles.Y - 360f) < 0.01f);

        // the twin really moves, and the next button has slid in
        var poses = new HashSet<Vector3>();
        for (int i = 0; i < 30; i++) { g.Step(2); poses.Add(rig.LocalPosition); }
        Assert.True(poses.Count > 10, $"{poses.Count} poses");
        g.Step(40);
        Assert.True(Vector3.Distance(new Vector3(4.08f, 2.24f, -4.42f), g.Find("Next").Transform.LocalPosition) < 0.01f);
        Assert.NotNull(g.Host.ScreenPointOf(g.Find("Next")));
        Assert.Equal(0, g.World.FaultCount);
    }

    // The scene change is asked for first; it happens after the frame, and the click plays on from the
    // sound player, which survives the load.
    [Theory]
    [InlineData("NextButton", "Gallery")]
    [InlineData("HomeButton", "MainMenu")]
    public void The_buttons_change_the_scene_after_the_frame_and_the_click_is_still_heard(string message, string scene)
    {
        using var g = InAssemble();
        g.Find("Assemble").Send(message);
        Assert.Equal("Assemble", g.Scene);
        var sm = SoundManager.instance!;
        Assert.Same(sm.click, sm.efxSource!.clip);
        g.Step();
        Assert.Equal(scene, g.Scene);
        Assert.Same(sm, SoundManager.instance);
        Assert.True(sm.efxSource.isPlaying);
        Assert.Same(sm.click, sm.efxSource.clip);
    }

    [Fact]
    public void The_home_button_is_a_real_button_from_the_start()
    {
        using var g = InAssemble();
        g.Tap("Home", 30);
        Assert.Equal("MainMenu", g.Scene);
    }

    // An object the scene's code addresses, left out of the scene: the operation that needs it ends
    // there with one fault line, the steps before it stay done, and the game runs on.
    [Theory]
    [InlineData("hand", "Assemble: Assemble.OnSceneStart failed: no object \"hand\" found")]
    [InlineData("party", "Assemble: Assemble.body failed: no object \"party\" found")]
    [InlineData("box", "Assemble: Assemble.OnFrame failed: no object \"box\" found")]
    [InlineData("Stand", "Assemble: Assemble.box failed: no object \"Stand\" found")]
    public void With_an_object_left_out_the_scene_runs_on_and_logs_the_failure(string left, string logged)
    {
        using var folder = new TempFolder("missing");
        var assets = MissingObjectTests.AssetsWithout(folder, "Assemble.yaml", left);
        using var g = new GameRun(null, null, "--assets", assets, "--scene", "Assemble");
        Assert.True(g.RunUntilScene("Assemble"), g.Scene);
        g.Step(2);
        if (left == "Stand")
        {
            AssembleAll(g);
            g.Step(100);
            g.Tap("box", 300);
            // the first caption came before the missing stand; the twin never does
            Assert.True(g.Find("txt").IsShown);
            Assert.False(g.Find("chr").IsShown);
        }
        else if (left == "box")
        {
            AssembleAll(g);
            // offered once: the count moved past the trigger before the missing box ended the check
            Assert.Equal(6, Controller(g).count);
            Assert.Single(g.Log, l => l.Contains(logged, StringComparison.Ordinal));
        }
        else DropOnDoll(g, "Body");
        g.Step(120);
        Assert.Contains(g.Log, l => l.Contains(logged, StringComparison.Ordinal));
        Assert.Equal("Assemble", g.Scene);
        g.Tap("Home", 30);
        Assert.Equal("MainMenu", g.Scene);
    }

    [Fact]
    public void The_script_assembles_the_doll_through_real_input_and_goes_on_to_the_gallery()
    {
        var path = Path.Combine(HostFixtures.RepoAssetsDir, "..", "tests", "scripts", "assemble-doll.txt");
        using var run = HostFixtures.Headless(new GameOptions { Script = path, AssetsDir = HostFixtures.RepoAssetsDir, Headless = true, Scene = "Assemble" });
        Assert.True(run.ExitCode == 0, run.Error);
        Assert.Contains("Loaded scene Gallery", run.Log);
        Assert.DoesNotContain(GameLog.FaultMarker, run.Log);
    }
}

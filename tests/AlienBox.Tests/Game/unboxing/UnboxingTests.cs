using AlienBox.Engine.Hosting;
using System.Numerics;
using AlienBox.Engine;
using AlienBox.Game;

namespace AlienBox.Tests.Game.unboxing;

/// <summary>The unboxing scene on the real assets: the frame driver's watchers and ramps, the captions, the turn by drag.</summary>
public class UnboxingTests
{
    /// <summary>The real scene, a few frames in, with the fly-in stopped so that one block can be driven alone.</summary>
    private sealed class Scene : IDisposable
    {
        public readonly GameRun G = new(null, null, "--scene", "scene_1");
        public readonly scene_1 C;
        public readonly SceneObject Box;

        public Scene(bool quiet = true)
        {
            Assert.True(G.RunUntilScene("scene_1", 10));
            G.Step(2);
            C = G.Find("scene_1").GetOrNull<scene_1>()!;
            Box = G.Find("Surprise Box");
            if (!quiet) return;
            C.StopAllRoutines();
            C.cam = false;
            Tween.KillAll(Box.Transform);
            Tween.KillAll(G.Find("Main Camera").Transform);
            G.Step(1);
        }

        public FlatCamera Tk => C.flatcam!.GetOrNull<FlatCamera>()!;
        public Camera Main => C.maincam!.GetOrNull<Camera>()!;
        public int Failures => G.Log.Count(l => l.Contains("failed", StringComparison.OrdinalIgnoreCase));
        public string LogText => string.Join("\n", G.Log);

        public void Yaw(float y)
        {
            Box.Transform.Angles = new Vector3(0, y, 0);
            G.Step(1);
        }

        public void Dispose() => G.Dispose();
    }

    // First turn: lockchk armed, the open window (180, 182). Second: count 8, the window (25, 30). The box's
    // turn from one frame to the next (the shorter way round) that meets an armed window fires its watcher,
    // also when it jumps right over it, and the box settles at the window's middle; a window not armed
    // (its stage not the current one) lets the box through.
    [Theory]
    [InlineData("first", new float[] { 181f }, 0)]
    [InlineData("first", new float[] { 180.5f }, 0)]
    [InlineData("first", new float[] { 170f, 180f }, -1)]     // up to the edge: not inside
    [InlineData("first", new float[] { 190f, 182f }, -1)]
    [InlineData("first", new float[] { 170f, 182f }, 1)]      // to the far edge: it crossed
    [InlineData("first", new float[] { 179f, 183f }, 1)]      // right over it in one frame
    [InlineData("first", new float[] { 190f, 183f, 179f }, 2)]// from the other side, back over it
    [InlineData("first", new float[] { 170f, 178f, 175f }, -1)]
    [InlineData("second", new float[] { 27f }, 0)]
    [InlineData("second", new float[] { 330f, 200f, 60f, 35f, 30f }, -1)] // round the long way, then to the edge
    [InlineData("second", new float[] { 20f, 25f }, -1)]
    [InlineData("second", new float[] { 24f, 31f }, 1)]
    [InlineData("second", new float[] { 330f, 200f, 60f, 40f, 31f, 24f }, 5)]
    [InlineData("none", new float[] { 179f, 183f, 24f, 31f, 27f }, -1)]
    public void A_turn_watcher_fires_when_the_turn_meets_its_armed_window_and_settles_the_box_in_its_middle(string window, float[] yaws, int firesAt)
    {
        using var s = new Scene();
        bool first = window == "first";
        if (first) s.C.lockchk = true;
        else if (window == "second") s.C.count = 8;
        s.Box.GetOrNull<BoxCollider>()!.Enabled = true; // as the cover's routine leaves it
        for (int i = 0; i < yaws.Length; i++)
        {
            s.Yaw(yaws[i]);
            Assert.Equal(i >= firesAt && firesAt >= 0, s.C.flatcam!.IsShown);
            if (i == firesAt) Assert.Equal(first ? 181f : 27.5f, s.Box.Transform.Angles.Y, 0.001f);
            if (i >= firesAt && firesAt >= 0) break;
        }
        bool fires = firesAt >= 0;
        Assert.Equal(!fires, s.C.maincam!.IsShown);
        Assert.Equal(fires, s.Box.GetOrNull<rotate_object>() == null);
        Assert.Equal(!fires, s.Box.GetOrNull<BoxCollider>()!.Enabled); // presses reach what stands inside the box
        Assert.Equal(fires, s.G.Find("scene_1").GetOrNull<CameraAnchor>()!.Enabled);
        if (first) Assert.Equal(!fires, s.C.lockchk);
        else if (window == "second")
        {
            Assert.Equal(fires ? 9 : 8, s.C.count);
            Assert.Equal(fires, s.C.a && s.C.b && s.C.c && s.C.d && s.C.e && s.C.f);
        }
        Assert.True(s.Failures == 0, s.LogText);
    }

    // The first 2D zoom-in: 0.02 a frame below 3; at 3 or more it opens the locker view (count 0) or stops (count 9).
    [Theory]
    [InlineData(0.74f, 0, 1)]
    [InlineData(0.74f, 0, 200)]
    [InlineData(2.99f, 0, 1)]
    [InlineData(2.99f, 0, 2)]
    [InlineData(3f, 0, 1)]
    [InlineData(2.95f, 9, 5)]
    [InlineData(2.5f, 4, 40)]
    public void The_zoom_in_adds_exactly_two_hundredths_a_frame_and_acts_at_three(float zoom, int count, int frames)
    {
        using var s = new Scene();
        s.C.flatcam!.Show();
        s.C.maincam!.Hide();
        s.C.miror1!.Show();
        s.C.count = count;
        s.Tk.zoomFactor = zoom;
        s.C.tkchk = false;

        // the same float steps as the driver: the view opens in the first frame that finds 3 or more
        float expect = zoom;
        bool opened = false, idle = false;
        for (int i = 0; i < frames; i++)
        {
            if (opened || idle) break;
            if (expect < 3f) expect += 0.02f;
            else if (count == 0) { opened = true; expect = 1.15f; }
            else if (count == 9) idle = true;
        }
        s.G.Step(frames);

        Assert.Equal(expect, s.Tk.zoomFactor);
        Assert.Equal(opened, s.C.Locker!.IsShown);
        Assert.Equal(opened || idle, s.C.tkchk);
        Assert.Equal(opened, !s.C.miror1!.IsShown);
        if (opened) Assert.False(s.Box.GetOrNull<BoxCollider>()!.Enabled);
        Assert.Equal(0, s.Failures);
    }

    [Fact]
    public void From_the_scene_zoom_the_first_locker_view_opens_with_its_card_and_clue_pictures()
    {
        using var s = new Scene();
        s.C.flatcam!.Show();
        s.Tk.zoomFactor = 0.74f;
        s.C.tkchk = false;
        int steps = 0;
        for (float z = 0.74f; z < 3f; z += 0.02f) steps++;
        Assert.InRange(steps, 113, 114);
        s.G.Step(steps);
        Assert.False(s.C.Locker!.IsShown);
        Assert.True(s.Tk.zoomFactor >= 3f);
        s.G.Step(1);
        Assert.True(s.C.Locker.IsShown);
        Assert.Equal(1.15f, s.Tk.zoomFactor);
        // the card comes to its corner and shrinks after half a second; the hand points at it
        s.G.Step(120);
        Assert.True(Vector3.Distance(new Vector3(28.55f, 2.1f, -6f), s.G.Find("Back-Card").Transform.LocalPosition) < 0.01f);
        Assert.True(Vector3.Distance(new Vector3(0.3f, 0.3f, 0.3f), s.G.Find("Back-Card").Transform.LocalScale) < 0.01f);
        Assert.True(Vector3.Distance(new Vector3(28.6f, 1.72f, -6.38f), s.G.Find("hand").Transform.LocalPosition) < 0.01f);
        Assert.True(s.G.Find("Back-Card").GetOrNull<SpriteButton>()!.Enabled);
        Assert.True(s.G.Find("Cancel").GetOrNull<SpriteButton>()!.Enabled);
        // the card's picture: the look first, the code 2.1 s later
        Assert.Equal("clue_look", s.C.spy!.GetOrNull<SpriteRenderer>()!.sprite!.Name);
        s.G.Step(20);
        Assert.Equal("clue_digits", s.C.spy.GetOrNull<SpriteRenderer>()!.sprite!.Name);
    }

    [Fact]
    public void The_second_zoom_in_adds_one_half_a_frame_then_stops()
    {
        using var s = new Scene();
        s.Tk.zoomFactor = 1.15f;
        s.C.SecondPuzzleCam = true;
        var seen = new List<float>();
        for (int i = 0; i < 6; i++) { s.G.Step(1); seen.Add(s.Tk.zoomFactor); }
        Assert.Equal(new[] { 1.65f, 2.15f, 2.65f, 3.15f, 3.15f, 3.15f }, seen);
        Assert.False(s.C.SecondPuzzleCam);
    }

    // The fly-in: the field of view rises by exactly 1 a frame below 60 (each such frame a fresh move); at 60 or more it only clears cam.
    [Theory]
    [InlineData(30f, 1, 31f, true, true)]
    [InlineData(30f, 29, 59f, true, true)]
    [InlineData(30f, 30, 60f, false, true)]
    [InlineData(59.5f, 1, 60.5f, false, true)]
    [InlineData(60f, 1, 60f, false, false)]
    [InlineData(75f, 3, 75f, false, false)]
    public void The_camera_fly_in_widens_one_degree_a_frame(float fov, int frames, float expect, bool camAfter, bool moves)
    {
        using var s = new Scene();
        var camera = s.G.Find("Main Camera");
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        camera.GetOrNull<Camera>()!.fieldOfView = fov;
        s.C.cam = true;
        s.G.Step(frames);
        Assert.Equal(expect, camera.GetOrNull<Camera>()!.fieldOfView);
        Assert.Equal(camAfter, s.C.cam);
        // a started move shows in the next frame
        s.C.cam = false;
        s.G.Step(1);
        Assert.Equal(moves, camera.Transform.LocalPosition.Y > 0.01f);
    }

    // The line-up: from count 7 the main camera widens 0.5 a frame; the frame that reaches 40 finishes it, once.
    [Theory]
    [InlineData(20f, 39, 39.5f, 7)]
    [InlineData(20f, 40, 40f, 8)]
    [InlineData(20f, 60, 40f, 8)]
    [InlineData(39.5f, 1, 40f, 8)]
    public void The_line_up_widens_half_a_degree_a_frame_and_finishes_once(float fov, int frames, float expect, int countAfter)
    {
        using var s = new Scene();
        s.C.maincam!.GetOrNull<Camera>()!.fieldOfView = fov;
        s.C.count = 7;
        // the first turn took the box's own turn-by-drag away
        Component.Destroy(s.Box.GetOrNull<rotate_object>());
        var rotater = s.G.Find("Rotater");
        s.G.Step(frames);
        Assert.Equal(expect, s.Main.fieldOfView);
        Assert.Equal(countAfter, s.C.count);
        bool done = countAfter == 8;
        Assert.Equal(done, s.C.chk);
        Assert.Equal(done, s.Box.GetOrNull<BoxCollider>()!.Enabled);
        Assert.Equal(done, rotater.GetOrNull<MeshCollider>() == null);
        Assert.Equal(done, s.G.Find("pCube8").GetOrNull<BoxCollider>() == null);
        // a finished line-up added exactly one new turn-by-drag to the box
        Assert.Equal(done ? 1 : 0, s.Box.GetAll<rotate_object>().Length);
        Assert.Equal(0, s.Failures);
    }

    [Fact]
    public void The_next_button_comes_in_once_when_six_boxes_are_open()
    {
        using var s = new Scene();
        var next = s.G.Find("Next");
        s.C.seceneMove = 6;
        s.G.Step(90);
        Assert.Equal(0, s.C.seceneMove);
        Assert.True(Vector3.Distance(new Vector3(33.33f, 0.81f, -7f), next.Transform.LocalPosition) < 0.01f);
    }

    [Fact]
    public void The_six_captions_come_four_seconds_apart_and_only_once()
    {
        using var s = new Scene(quiet: false);
        var text = s.G.Find("text").GetOrNull<SpriteRenderer>()!;
        var names = new List<string> { text.sprite!.Name };
        var frames = new List<int>();
        for (int i = 1; i <= 40 * 60; i++)
        {
            s.G.Step(1);
            var n = text.sprite!.Name;
            if (names[^1] == n) continue;
            names.Add(n);
            frames.Add(i);
        }
        Assert.Equal(new[] { "caption_intro", "caption_0", "caption_1", "caption_2", "caption_3", "caption_4", "caption_5" }, names);
        for (int k = 1; k < frames.Count; k++) Assert.Equal(240, frames[k] - frames[k - 1]);
        // the first caption comes 4 s after the scene started (three frames before this count began)
        Assert.InRange(frames[0], 240 - 3, 240);
        Assert.Equal(7, s.C.t);
        Assert.Equal(0, s.Failures);
    }

    // A drag on the box after the cover came off: a pointer moving left turns it toward 180 by 0.1 x 3 degrees a pixel
    // (half a turn for 600 px); with chk clear it stays put; either way both hint hands are sent away.
    [Theory]
    [InlineData(-10, 20, true, 60f)]
    [InlineData(10, 20, true, -60f)]
    [InlineData(-4, 50, true, 60f)]
    [InlineData(-10, 20, false, 0f)]
    public void Dragging_the_box_turns_it_about_the_up_axis_while_chk_is_set(int dx, int frames, bool chk, float turn)
    {
        using var s = new Scene(quiet: false);
        s.G.Step(28 * 60 + 30);
        s.G.Tap("Surprise Box Cover", settle: 150);
        Assert.True(s.C.chk && s.C.lockchk);
        s.C.chk = chk;
        var hand1 = s.G.Find("hand1").Transform;
        hand1.LocalPosition = new Vector3(32f, -1.3f, -4f);
        float yaw0 = s.Box.Transform.Angles.Y;

        var p = s.G.Host.ScreenPointOf(s.Box) ?? throw new InvalidOperationException("the box is not on screen");
        s.G.Host.SetMouse(p, false); s.G.Step();
        s.G.Host.SetMouse(p, true); s.G.Step();
        for (int i = 1; i <= frames; i++) { s.G.Host.SetMouse(p + new Vector2(dx * i, 0), true); s.G.Step(); }
        s.G.Host.SetMouse(p + new Vector2(dx * frames, 0), false); s.G.Step(60);

        float delta = (s.Box.Transform.Angles.Y - yaw0 + 540f) % 360f - 180f;
        Assert.True(MathF.Abs(delta - turn) < 0.01f, $"turned {delta}, expected {turn}");
        Assert.True(Vector3.Distance(new Vector3(0f, 15f, -4f), s.G.Find("hand").Transform.LocalPosition) < 0.05f);
        Assert.True(Vector3.Distance(new Vector3(0f, 15f, -4f), hand1.LocalPosition) < 0.05f);
        Assert.True(s.Failures == 0, s.LogText);
    }

    // What a clue-card routine leaves behind: the card's place and size, the buttons, the lock input, the clue colliders.
    private static string CardState(Scene s, bool second)
    {
        var g = s.G;
        string V(Vector3 v) => FormattableString.Invariant($"({v.X:F3},{v.Y:F3},{v.Z:F3})");
        bool On(string name) => g.Find(name).GetOrNull<SpriteButton>()!.Enabled;
        if (!second)
        {
            var card = g.Find("Back-Card").Transform;
            var swipe = g.Find("Locker 123").GetOrNull<SwipeThree>()!;
            return $"{V(card.LocalPosition)} {V(card.LocalScale)} cancel:{On("Cancel")} card:{On("Back-Card")} swipe:{swipe.Enabled}/{swipe.RotateDial} " +
                   $"search:{g.Find("Blue-Search").GetOrNull<BoxCollider>()!.Enabled} gestures:{s.C.gesturetouch!.IsShown}";
        }
        var card2 = g.Find("Back-Card2").Transform;
        return $"{V(card2.LocalPosition)} {V(card2.LocalScale)} cancel:{On("Cancel2")} card:{On("Back-Card2")} " +
               $"dials:{g.Find("Big_Dial").GetOrNull<MeshCollider>()!.Enabled}/{g.Find("Small_Dial").GetOrNull<MeshCollider>()!.Enabled} " +
               $"spies:{g.Find("spy1").GetOrNull<BoxCollider>()!.Enabled}/{g.Find("spy2").GetOrNull<BoxCollider>()!.Enabled} " +
               $"{V(g.Find("spy1").Transform.LocalPosition)} {V(g.Find("spy2").Transform.LocalPosition)}";
    }

    private static Scene AtLocker(bool second)
    {
        var s = new Scene();
        if (second) s.C.locker1!.Show();
        else s.C.Locker!.Show();
        s.G.Step(2);
        return s;
    }

    // A second tap within 0.1 s starts the routine twice: both runs end in the state of one.
    [Theory]
    [InlineData("Zoom", false, 1)]
    [InlineData("Zoom", false, 5)]
    [InlineData("cancel", false, 3)]
    [InlineData("Zoom1", true, 2)]
    [InlineData("cancel1", true, 5)]
    public void A_clue_card_routine_started_twice_within_a_tenth_ends_as_one_run_does(string routine, bool second, int gap)
    {
        string once, twice;
        using (var s = AtLocker(second))
        {
            s.C.Object.Send(routine);
            s.G.Step(40);
            once = CardState(s, second);
        }
        using (var s = AtLocker(second))
        {
            s.C.Object.Send(routine);
            s.G.Step(gap);
            s.C.Object.Send(routine);
            s.G.Step(40);
            twice = CardState(s, second);
            Assert.True(s.Failures == 0, s.LogText);
        }
        Assert.Equal(once, twice);
    }

    [Theory]
    [InlineData("Zoom", "(31.950,-0.140,-6.000) (1.000,1.000,1.000) cancel:True card:False swipe:False/True search:True gestures:False")]
    [InlineData("cancel", "(28.540,2.170,-6.000) (0.300,0.300,0.300) cancel:False card:True swipe:True/True search:False gestures:True")]
    public void The_first_card_zooms_with_the_lock_resting_and_goes_back_with_it_answering(string routine, string state)
    {
        using var s = AtLocker(false);
        // a swipe was under way: cancel lets the dials answer again all the same
        s.G.Find("Locker 123").GetOrNull<SwipeThree>()!.RotateDial = false;
        s.G.Find("Back-Card").GetOrNull<SpriteButton>()!.Enabled = routine == "Zoom";
        s.C.Object.Send(routine);
        s.G.Step(1);
        // the card's button answers for the first 0.1 s
        if (routine == "Zoom") Assert.True(s.G.Find("Back-Card").GetOrNull<SpriteButton>()!.Enabled);
        s.G.Step(40);
        if (routine == "Zoom") state = state.Replace("swipe:False/True", "swipe:False/False");
        Assert.Equal(state, CardState(s, false));
    }

    [Fact]
    public void The_unboxing_script_plays_from_the_fly_in_to_the_second_locker_by_real_input()
    {
        var script = Path.Combine(AlienBox.Tests.Fixtures.HostFixtures.RepoAssetsDir, "..", "tests", "scripts", "unboxing.txt");
        using var g = new GameRun(null, script, "--scene", "scene_1");
        AlienBox.Tests.Fixtures.LowerStageShortcut.AttachTo(g.World);
        while (g.Host.Status == HostStatus.Running && g.Host.Frames < 120 * 60) g.Step();
        Assert.True(g.Host.Status == HostStatus.ScriptEnded, g.Host.Failure);
        Assert.DoesNotContain(g.Log, l => l.Contains("failed", StringComparison.OrdinalIgnoreCase));
        var c = g.Find("scene_1").GetOrNull<scene_1>()!;
        Assert.Equal(9, c.count);
        Assert.True(c.uperchk && c.upercolider);
        // both doors stand open by 100 degrees from where the scene puts them (hinged along their bottom edge)
        Assert.Equal(100f, TurnedFrom(g.Find("Door"), new System.Numerics.Vector3(0, 0, 90)), 1f);
        Assert.Equal(100f, TurnedFrom(g.Find("Door1"), new System.Numerics.Vector3(0, 0, -90)), 1f);
        int matched = g.Log.ToList().FindIndex(l => l == "Code Matched"), clicked = g.Log.ToList().FindIndex(l => l == "Button Clicked");
        Assert.True(matched >= 0 && clicked > matched);
    }

    /// <summary>The angle in degrees between an object's turn now and the turn the scene gives it.</summary>
    internal static float TurnedFrom(SceneObject o, System.Numerics.Vector3 sceneEuler)
    {
        var start = MathUtil.Euler(sceneEuler.X, sceneEuler.Y, sceneEuler.Z);
        float d = MathF.Min(1f, MathF.Abs(System.Numerics.Quaternion.Dot(o.Transform.LocalRotation, start)));
        return 2f * MathF.Acos(d) * 180f / MathF.PI;
    }

    // Start states the stages rely on: what a routine turns on later starts off, what the child uses first is on.
    [Theory]
    [InlineData("Surprise Box", "BoxCollider", false)]
    [InlineData("Surprise Box", "rotate_object", true)]
    [InlineData("Surprise Box Cover", "BoxCollider", true)]
    [InlineData("Surprise Box Cover", "SpriteButton", false)]
    [InlineData("Blue-Search", "BoxCollider", false)]
    [InlineData("spy1", "BoxCollider", false)]
    [InlineData("spy2", "BoxCollider", false)]
    [InlineData("box1", "BoxCollider", false)]
    [InlineData("box6", "BoxCollider", false)]
    [InlineData("Rotater", "MeshCollider", false)]
    [InlineData("Rotater", "rotate_object", false)]
    [InlineData("Rotater1", "BoxCollider", false)]
    [InlineData("Rotater1", "rotate_object", false)]
    [InlineData("Top_Part", "BoxCollider", false)]
    [InlineData("Locker 123", "SwipeThree", true)]
    [InlineData("Dial1", "BoxCollider", true)]
    [InlineData("Big_Dial", "MeshCollider", true)]
    [InlineData("Small_Dial", "MeshCollider", true)]
    [InlineData("scene_1", "CameraAnchor", false)]
    [InlineData("Back-Card", "SpriteButton", false)]
    [InlineData("Cancel", "SpriteButton", false)]
    [InlineData("Back-Card2", "SpriteButton", true)]
    [InlineData("Cancel2", "SpriteButton", false)]
    public void The_scene_starts_with_the_colliders_and_buttons_of_its_first_stage(string obj, string component, bool enabled)
    {
        using var s = new Scene(quiet: false);
        var c = s.G.Find(obj).GetOrNull(component switch
        {
            "BoxCollider" => typeof(BoxCollider), "MeshCollider" => typeof(MeshCollider), "SpriteButton" => typeof(SpriteButton),
            "rotate_object" => typeof(rotate_object), "SwipeThree" => typeof(SwipeThree), _ => typeof(CameraAnchor),
        });
        Assert.NotNull(c);
        Assert.Equal(enabled, c!.Enabled);
        // the hint hands point and take no touch
        Assert.Null(s.G.Find("hand").GetBelowOrNull<Collider>(true));
        Assert.Null(s.G.Find("hand1").GetBelowOrNull<Collider>(true));
        Assert.True(s.C.gesturetouch!.IsShown);
        Assert.False(s.C.Locker!.IsShown || s.C.locker1!.IsShown);
    }

    [Fact]
    public void The_next_button_leaves_for_the_assembly_behind_the_loading_panel_and_an_interstitial()
    {
        using var s = new Scene();
        s.C.Object.Send("NextButton");
        s.G.Step(1);
        Assert.NotNull(s.G.Host.Find("LoadingCanvas"));
        bool shown = false, again = false;
        for (int i = 0; i < 20 * 60 && s.G.Scene == "scene_1"; i++)
        {
            s.G.Step();
            shown |= s.G.World.Ads.Current != null;
            // next pressed again as the advertisement closes, before the scene changes: nothing more happens
            if (shown && !again && s.G.World.Ads.Current == null) { again = true; s.C.Object.Send("NextButton"); }
        }
        Assert.Equal("Assemble", s.G.Scene);
        Assert.True(shown, "no interstitial was shown");
        Assert.Single(s.G.Log, l => l.Contains("Calling form AppLovin", StringComparison.Ordinal));
        Assert.Same(SoundManager.instance!.click, SoundManager.instance.efxSource!.clip);
    }
}

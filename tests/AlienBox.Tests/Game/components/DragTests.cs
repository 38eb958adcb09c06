using System.Numerics;
using AlienBox.Engine;
using AlienBox.Game;

namespace AlienBox.Tests.Game.components;

public class DragTests
{
    // A camera at z = -10 looking at a unit cube at (1, 0.5, 2) that carries the drag, and the hint hand.
    private sealed class Rig : IDisposable
    {
        public readonly TestWorld T = new();
        public readonly Camera Cam;
        public readonly Drag Drag;
        public readonly Transform Hand;
        public readonly List<string> Events = new();

        public Rig(bool orthographic, string name)
        {
            var cam = new SceneObject("cam") { Tag = "MainCamera" };
            cam.Transform.Position = new Vector3(0, 0, -10);
            Cam = cam.Add<Camera>();
            Cam.orthographic = orthographic;
            Cam.orthographicSize = 3.6f;
            Hand = new SceneObject("hand").Transform;
            Hand.Position = new Vector3(2, 2, -5);
            Hand.MoveLocal(new Vector3(0, -1, -5), 1f).SetLoops(-1, LoopType.Yoyo);
            var go = new SceneObject(name);
            go.Transform.Position = new Vector3(1, 0.5f, 2);
            go.Add<BoxCollider>();
            Drag = go.Add<Drag>();
            Drag.ActionDownEvent += () => Events.Add("down");
            Drag.ActionMoveEvent += () => Events.Add("move");
            Drag.ActionUpEvent += () => Events.Add("up");
            Drag.ActionUpEvent += () => Events.Add("up, second handler");
            T.Step(1);
        }

        public Vector2 ScreenOf(Vector3 world) { var s = Cam.WorldToScreenPoint(world); return new Vector2(s.X, s.Y); }
        public void Mouse(Vector2 p, bool down) { T.World.Input.Feed.SetMouse(p, down); T.Step(1); }
        public void Dispose() => T.Dispose();
    }

    // The object keeps its depth and its distance from the pointer: pressed off its centre, it does not
    // jump, and it follows the pointer pixel for pixel. "Blue-Search" goes back on release; other objects stay.
    [Theory]
    [InlineData(false, "Blue-Search")]
    [InlineData(true, "Blue-Search")]
    [InlineData(false, "Crate")]
    [InlineData(true, "Crate")]
    public void A_dragged_object_stays_under_the_finger_at_its_depth(bool orthographic, string name)
    {
        using var r = new Rig(orthographic, name);
        var t = r.Drag.Transform;
        var start = t.Position;
        var grip = r.ScreenOf(start) + new Vector2(12, -9);
        r.Mouse(grip, false);
        r.Mouse(grip, true);
        r.Mouse(grip, true);
        Assert.True(Vector3.Distance(start, t.Position) < 1e-3f, $"jumped to {t.Position}");

        var depth = r.Cam.WorldToScreenPoint(start).Z;
        r.Mouse(grip + new Vector2(-150, 80), true);
        var moved = r.Cam.WorldToScreenPoint(t.Position);
        Assert.Equal(depth, moved.Z, 3);
        Assert.True(Vector2.Distance(r.ScreenOf(start) + new Vector2(-150, 80), new Vector2(moved.X, moved.Y)) < 0.05f, $"{moved}");
        var dropped = t.Position;

        r.Mouse(grip + new Vector2(-150, 80), false);
        Assert.Equal(name == "Blue-Search" ? start : dropped, t.Position);
        Assert.Equal(new[] { "down", "move", "move", "up", "up, second handler" }, r.Events);
    }

    [Fact]
    public void While_the_child_drags_the_hint_holds_still_and_it_leaves_once_the_drag_ends()
    {
        using var r = new Rig(false, "Crate");
        var grip = r.ScreenOf(r.Drag.Transform.Position);
        r.Mouse(grip, false);
        r.Mouse(grip, true);
        var held = r.Hand.LocalPosition;
        // every drag frame pauses the hand's tweens, its swing included, and starts a move away anew
        for (int i = 0; i < 30; i++) r.Mouse(grip + new Vector2(i, 0), true);
        Assert.Equal(held, r.Hand.LocalPosition);
        r.Mouse(grip, false);
        r.T.Step(60);
        Assert.True(Vector3.Distance(new Vector3(60, 15, -4), r.Hand.LocalPosition) < 0.01f, $"{r.Hand.LocalPosition}");
        // a crate is no doll part: it keeps its drag
        Assert.True(r.Drag.IsAlive);
    }

    [Fact]
    public void Without_a_hint_hand_the_drag_frame_ends_at_that_step_and_the_game_goes_on()
    {
        using var r = new Rig(false, "Crate");
        Component.Destroy(r.Hand.Object);
        r.T.Step(1);
        var grip = r.ScreenOf(r.Drag.Transform.Position);
        r.Mouse(grip, false);
        r.Mouse(grip, true);
        r.Mouse(grip + new Vector2(40, 0), true);
        // the move itself happened before the missing hand ended the operation
        Assert.True(r.ScreenOf(r.Drag.Transform.Position).X > grip.X + 39);
        Assert.DoesNotContain("move", r.Events);
        Assert.Contains(r.T.Log, l => l.Contains("Crate: Drag.OnDrag failed: no object \"hand\" found", StringComparison.Ordinal));
    }

    // Another object bearing a part's name (created first, so found first by name) must not keep the
    // dragged part's own drag alive: held on the doll for many frames, the part still counts once.
    [Fact]
    public void A_part_whose_name_another_object_bears_still_counts_once()
    {
        using var t = new TestWorld();
        var cam = new SceneObject("cam") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.Add<Camera>().orthographic = true;
        new SceneObject("Body").Add<Drag>(); // the namesake, far off
        _ = new SceneObject("hand");
        new SceneObject("party").Add<ParticleSystem>();
        new SceneObject("ss").Add<AudioSource>();
        foreach (var n in new[] { "Legs", "head", "Arms", "Ear_1" }) new SceneObject(n).Add<BoxCollider>();
        var body = new SceneObject("Body");
        body.Transform.Position = new Vector3(4, 0, 0);
        body.Add<BoxCollider>();
        body.Add<Drag>();
        var a = new SceneObject("Assemble").Add<Assemble>();
        t.Step(1);

        var c = Cameras.Main!;
        Vector2 At(Vector3 w) { var s = c.WorldToScreenPoint(w); return new Vector2(s.X, s.Y); }
        var feed = t.World.Input.Feed;
        feed.SetMouse(At(body.Transform.Position), false); t.Step(1);
        feed.SetMouse(At(body.Transform.Position), true); t.Step(1);
        for (int i = 0; i < 90; i++) { feed.SetMouse(At(new Vector3(0, 0, 0)), true); t.Step(1); }
        feed.SetMouse(At(Vector3.Zero), false);
        t.Step(60);
        Assert.Equal(1, a.count);
        Assert.Null(body.GetOrNull<Drag>());
    }
}

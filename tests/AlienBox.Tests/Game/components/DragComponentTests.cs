using System.Numerics;
using AlienBox.Engine;
using AlienBox.Game;
using AlienBox.Tests.Fixtures;

namespace AlienBox.Tests.Game.components;

public class DragComponentTests
{
    private const float Track = -3.7f;

    /// <summary>
    /// One stage's view with the scissors on their track: the lower stage's perspective camera
    /// (32, -1.33, -10) at fov 20, or the upper stage's 2D camera (32.35, -0.14, -10) at zoom 3; an
    /// unboxing controller that counts cuts; the hint hand.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly TestWorld T = new();
        public readonly CutRecorder Scene;
        public readonly Camera View;
        public readonly SceneObject Hand;

        public Rig(bool upper)
        {
            var cam = new SceneObject(upper ? "flatcam" : "Main Camera") { Tag = "MainCamera" };
            View = cam.Add<Camera>();
            if (upper)
            {
                cam.Transform.Position = new Vector3(32.35f, -0.14f, -10f);
                var tk = cam.Add<FlatCamera>();
                tk.nativeHeight = 750f;
                tk.zoomFactor = 3f;
            }
            else
            {
                cam.Transform.Position = new Vector3(32f, -1.33f, -10f);
                View.fieldOfView = 20f;
            }
            Scene = new SceneObject("scene_1").Add<CutRecorder>();
            Hand = new SceneObject("hand");
            Hand.Transform.Position = new Vector3(30.75f, -1.87f, -4f);
            T.Step(1);
        }

        [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "The rig's helper: it works in the world the rig made current, so it is asked of the rig")]
        public SceneObject Body(string name, Vector3 at)
        {
            var g = new SceneObject(name);
            g.Transform.Position = at;
            g.Add<BoxCollider>().size = new Vector3(0.4f, 0.25f, 0.05f);
            return g;
        }

        public Vector2 ScreenOf(SceneObject g)
        {
            var p = View.WorldToScreenPoint(g.Transform.Position);
            return new Vector2(p.X, p.Y);
        }

        public void Press(Vector2 p) { T.World.Input.Feed.SetMouse(p, true); T.Step(1); }

        // moves the held pointer by (dx, dy) pixels in equal steps, one a frame
        public Vector2 Move(Vector2 from, float dx, float dy, int frames)
        {
            for (int i = 1; i <= frames; i++)
            {
                T.World.Input.Feed.SetMouse(from + new Vector2(dx, dy) * i / frames, true);
                T.Step(1);
            }
            return from + new Vector2(dx, dy);
        }

        public void Release(Vector2 p) { T.World.Input.Feed.SetMouse(p, false); T.Step(1); }

        public void Dispose() => T.Dispose();
    }

    // The cut is a drag to the left: 300 px in half a second passes the line in both stages. The line
    // is x 33 for a pack (lower stage, coliderchk) and 32.5 for a box (upper stage, upercolider): 200 px
    // cuts a pack but not a box. Wherever the finger goes, the point it took stays under it; with neither
    // stage in play nothing moves. Let go without a cut, the scissors go back; after a cut they stay.
    [Theory]
    [InlineData(false, true, false, -0.47f, -300f, 33f)]
    [InlineData(false, true, false, -0.47f, -200f, 33f)]
    [InlineData(true, false, true, 0.2f, -300f, 32.5f)]
    [InlineData(true, false, true, 0.2f, -200f, float.NaN)]
    [InlineData(false, true, true, -0.3f, -300f, 33f)]
    [InlineData(false, false, false, -0.3f, -300f, float.NaN)]
    public void Dragging_the_scissors_keeps_the_grabbed_point_under_the_finger_and_starts_one_cut_past_the_stage_line(
        bool upper, bool coliderchk, bool upercolider, float startY, float dx, float cutLine)
    {
        using var r = new Rig(upper);
        r.Scene.coliderchk = coliderchk;
        r.Scene.upercolider = upercolider;
        r.Scene.movnext = 12;
        bool inPlay = coliderchk || upercolider;
        var start = new Vector3(33.3f, startY, Track);
        var scisor = r.Body("scisor", start);
        var drag = scisor.Add<BlankDrag3D>();
        var grip = new Vector2(15f, 5f); // the finger lands right of the centre
        var press = r.ScreenOf(scisor) + grip;

        // the press takes hold without a jump
        r.Press(press);
        Assert.True(drag.isMouseDrag);
        Assert.Equal(scisor, drag.target);
        Assert.Equal(start, scisor.Transform.Position);
        var finger = r.Move(press, dx, 40f, 30);
        Assert.Contains(r.T.Log, l => l.StartsWith("target position :(33.30, ", StringComparison.Ordinal));

        var at = scisor.Transform.Position;
        if (!inPlay) Assert.Equal(start, at);
        else
        {
            Assert.True(Vector2.Distance(finger - grip, r.ScreenOf(scisor)) < 0.5f, $"the scissors at {r.ScreenOf(scisor)}, the finger's point at {finger - grip}");
            Assert.Equal(Track, at.Z, 4);
        }
        // one cut at most, and the finger keeps the scissors through it
        Assert.Equal(float.IsNaN(cutLine) ? Array.Empty<int>() : new[] { 12 }, r.Scene.cuts);
        Assert.True(drag.isMouseDrag);
        // the pack stage logs its progress with the cut, the box stage does not
        Assert.Equal(coliderchk && !float.IsNaN(cutLine) ? 1 : 0, r.T.Log.Count(l => l == "12"));

        r.Release(finger);
        Assert.False(drag.isMouseDrag);
        Assert.Equal(float.IsNaN(cutLine) ? start : at, scisor.Transform.Position);
        r.T.Step(70);
        Assert.Equal(new Vector3(0f, 15f, -4f), r.Hand.Transform.LocalPosition);
    }

    // The cut's first step leaves the scissors to the finger for two seconds; then its routine has them,
    // even while the finger still holds on, and the finger's moves no longer reach them.
    [Fact]
    public void Once_the_cut_has_had_the_scissors_for_two_seconds_the_finger_lets_go_of_them()
    {
        using var r = new Rig(upper: false);
        r.Scene.coliderchk = true;
        var scisor = r.Body("scisor", new Vector3(33.3f, -0.47f, Track));
        var drag = scisor.Add<BlankDrag3D>();
        var press = r.ScreenOf(scisor);
        r.Press(press);
        // left 10 px a frame until the cut starts, then held still until the drag lets go
        var finger = press;
        while (r.Scene.cuts.Count == 0) { finger.X -= 10f; r.Press(finger); }
        int held = 0;
        while (drag.isMouseDrag && held < 300) { r.Press(finger); held++; }
        Assert.InRange(held, 119, 121);
        var left = scisor.Transform.Position;
        r.Move(finger, -100f, 0f, 10);
        Assert.Equal(left, scisor.Transform.Position);
        Assert.Single(r.Scene.cuts);
    }

    // Picks and pointer points go through the camera that draws the scissors, not the main camera.
    [Fact]
    public void The_scissors_follow_the_finger_on_the_camera_that_draws_them()
    {
        using var r = new Rig(upper: false);
        r.Scene.upercolider = true;
        const int Layer = 8;
        r.View.cullingMask &= ~(1 << Layer);
        var other = new SceneObject("cam2");
        other.Transform.Position = new Vector3(32.35f, -0.14f, -10f);
        var view = other.Add<Camera>();
        view.cullingMask = 1 << Layer;
        view.depth = 1f;
        var tk = other.Add<FlatCamera>();
        tk.nativeHeight = 750f;
        tk.zoomFactor = 3f;
        var scisor = r.Body("scisor", new Vector3(33.8f, 0.5f, Track));
        scisor.Layer = Layer;
        var drag = scisor.Add<BlankDrag3D>();
        var p = view.WorldToScreenPoint(scisor.Transform.Position);

        r.Press(new Vector2(p.X, p.Y));
        var finger = r.Move(new Vector2(p.X, p.Y), -200f, 0f, 20);

        Assert.True(drag.isMouseDrag);
        Assert.Equal(finger.X, view.WorldToScreenPoint(scisor.Transform.Position).X, 0);
    }

    public enum Press { Nothing, OtherObject, TapInOneFrame }

    // Every press picks; only the object of this component's name is dragged, and a press released at
    // once leaves no drag behind.
    [Theory]
    [InlineData(Press.Nothing)]
    [InlineData(Press.OtherObject)]
    [InlineData(Press.TapInOneFrame)]
    public void A_press_that_is_not_a_drag_of_the_scissors_moves_nothing(Press kind)
    {
        using var r = new Rig(upper: false);
        r.Scene.coliderchk = true;
        var start = new Vector3(33.3f, -0.3f, Track);
        var scisor = r.Body("scisor", start);
        var drag = scisor.Add<BlankDrag3D>();
        var rays = r.Body("Rays", new Vector3(31f, -1.2f, Track));
        var at = kind switch
        {
            Press.Nothing => new Vector2(100f, 600f),
            Press.OtherObject => r.ScreenOf(rays),
            _ => r.ScreenOf(scisor),
        };

        r.T.World.Input.Feed.SetMouse(at, true);
        if (kind == Press.TapInOneFrame) r.T.World.Input.Feed.SetMouse(at, false);
        r.T.Step(1);
        if (kind != Press.TapInOneFrame) r.Move(at, -300f, 0f, 30);
        r.Release(at + new Vector2(-300f, 0f));
        r.T.Step(2);

        Assert.False(drag.isMouseDrag);
        Assert.Equal(kind switch { Press.Nothing => null, Press.OtherObject => rays, _ => scisor }, drag.target);
        Assert.Equal(start.X, scisor.Transform.Position.X, 3);
        Assert.Equal(new Vector3(31f, -1.2f, Track), rays.Transform.Position);
        Assert.Empty(r.Scene.cuts);
    }

    // The scissors' own drag: the point the finger took stays under it at z -3.7, whatever its height,
    // and the object goes back on release; the scissors dragged past x 33 start one cut and are left to it.
    [Theory]
    [InlineData("scisor", -300f, 30, true)]
    [InlineData("scisor", -100f, 10, false)]
    [InlineData("Rays", -300f, 30, false)]
    [InlineData("scisor", 0f, 0, false)]
    public void The_scissors_drag_follows_the_finger_and_returns_unless_a_cut_took_the_scissors(string name, float dx, int frames, bool cuts)
    {
        using var r = new Rig(upper: false);
        var start = new Vector3(33.6f, -0.5f, Track);
        var g = r.Body(name, start);
        var drag = g.Add<ScissorDrag>();
        var events = new List<string>();
        drag.ActionDownEvent += () => events.Add("down");
        drag.ActionMoveEvent += () => events.Add("move");
        drag.ActionUpEvent += () => events.Add("up");
        var grip = new Vector2(-12f, 4f);
        var press = r.ScreenOf(g) + grip;

        r.T.World.Input.Feed.SetMouse(press, true);
        if (frames == 0) r.T.World.Input.Feed.SetMouse(press, false); // a tap within one frame
        r.T.Step(1);
        Assert.Equal(start, drag.old_pos);
        Assert.Contains("Drag Working", r.T.Log);
        var finger = r.Move(press, dx, 150f, frames);
        var held = g.Transform.Position;
        if (frames > 0)
        {
            Assert.Equal(Track, held.Z, 4);
            Assert.True(Vector2.Distance(finger - grip, r.ScreenOf(g)) < 0.5f, $"{name} at {r.ScreenOf(g)}, the finger's point at {finger - grip}");
        }
        if (frames > 0) r.Release(finger);
        r.T.Step(1);

        Assert.Equal(cuts ? 1 : 0, r.Scene.cuts.Count);
        Assert.Equal(cuts ? held : start, g.Transform.Position);
        Assert.Equal(new[] { "down" }.Concat(Enumerable.Repeat("move", frames)).Append("up"), events);
    }

    [Fact]
    public void The_pick_only_component_logs_and_holds_its_own_object_and_moves_nothing()
    {
        using var r = new Rig(upper: true);
        var start = new Vector3(33.3f, 0.5f, Track);
        var scisor = r.Body("scisor", start);
        var pick = scisor.Add<ObjectsDrag3D1>();
        var other = r.Body("box1", new Vector3(31f, 0f, Track)).Add<ObjectsDrag3D1>();
        var press = r.ScreenOf(scisor);

        r.Press(press);
        Assert.True(pick.isMouseDrag);
        Assert.False(other.isMouseDrag);
        Assert.Equal(scisor, other.target); // it picked too, but the name is not its own
        Assert.Single(r.T.Log, "target position :(33.30, 0.50, -3.70)");
        Assert.Equal(press.X, pick.screenPosition.X, 1);
        Assert.Equal(0f, pick.offset.Length(), 3);
        var finger = r.Move(press, -300f, 0f, 10);
        Assert.Equal(start, scisor.Transform.Position);
        r.Release(finger);
        Assert.False(pick.isMouseDrag);
    }

    [Fact]
    public void The_placing_aid_draws_a_black_unit_line_from_the_local_position_along_world_x()
    {
        using var r = new Rig(upper: false);
        var parent = new SceneObject("Stage");
        parent.Transform.Position = new Vector3(32f, 0f, 0f);
        var g = new SceneObject("marker");
        g.Transform.SetParent(parent.Transform, false);
        g.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        g.Add<AmIInPos>();
        r.T.Step(1);

        var line = Assert.Single(r.T.World.Render.Lines.ToArray());
        Assert.Equal(new Vector3(1f, 2f, 3f), line.from);
        Assert.Equal(new Vector3(2f, 2f, 3f), line.to);
        Assert.Equal(Color.black, line.color);
    }
}

using System.Numerics;
using AlienBox.Engine;

namespace AlienBox.Tests.Engine.Core;

public class GuardTests
{
    // reaches every frame for what it is told to, through the required look-ups
    private sealed class Reacher : Behaviour
    {
        public string Target = "Nowhere";
        public string Path = "";
        public bool Reaching = true;

        protected internal override void OnFrame()
        {
            if (!Reaching) return;
            var t = Path.Length > 0 ? Transform.Child(Path) : SceneObject.Named(Target).Transform;
            t.LocalPosition = System.Numerics.Vector3.One;
        }
    }

    [Fact]
    public void A_missing_object_is_named_once_however_many_frames_it_repeats()
    {
        using var t = new TestWorld();
        _ = new SceneObject("Here");
        var r = new SceneObject("Hand").Add<Reacher>();
        var child = new SceneObject("Panel");
        child.Transform.SetParent(r.Transform, false);
        t.Step(100);
        var faults = t.Log.Where(GameLog.IsFault).ToList();
        Assert.Single(faults);
        Assert.EndsWith("Hand: Reacher.OnFrame failed: no object \"Nowhere\" found", faults[0], StringComparison.Ordinal);

        // a different fault ends the run of repeats: the count, then the new line, naming the path looked up
        r.Path = "Panel/Missing";
        t.Step(1);
        var tail = t.Log.TakeLast(2).ToList();
        Assert.Equal("(the fault above came 99 more times, frame after frame)", tail[0]);
        Assert.EndsWith("failed: no object \"Hand/Panel/Missing\" found", tail[1], StringComparison.Ordinal);

        // the same fault after a pause is written again; a look-up that finds its object names nothing
        r.Reaching = false;
        t.Step(5);
        r.Reaching = true;
        t.Step(1);
        Assert.Equal(3, t.World.FaultCount);
        r.Path = "";
        r.Target = "Here";
        t.Step(3);
        Assert.Equal(3, t.World.FaultCount);
    }

    // one step of game code: an optional look-up first (it may miss on purpose), then what it needs
    private sealed class Needs : Behaviour
    {
        public Action Step = () => { };
        protected internal override void OnFrame() => Step();
    }

    public static TheoryData<string, Action, string> Steps() => new()
    {
        { "a missing object", () => { _ = SceneObject.Find("Maybe"); SceneObject.Named("Gone").Show(); }, "no object \"Gone\" found" },
        { "a present object without the component asked for", () => { _ = SceneObject.Find("Maybe"); SceneObject.Named("Here").Get<BoxCollider>().Enabled = true; }, "\"Here\" has no BoxCollider" },
        { "a path below an object", () => { _ = SceneObject.Find("Maybe"); SceneObject.Named("Here").Transform.Child("Arm/Hand").LocalScale = System.Numerics.Vector3.One; }, "no object \"Here/Arm/Hand\" found" },
        { "a component on or below an object", () => SceneObject.Named("Here").GetBelow<Camera>().Enabled = false, "\"Here\" has no Camera on it or below it" },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_required_look_up_names_exactly_what_is_missing_whatever_missed_before_it(string what, Action step, string named)
    {
        using var t = new TestWorld();
        _ = new SceneObject("Here");
        var n = new SceneObject("Asker").Add<Needs>();
        n.Step = step;
        t.Step(1);
        var faults = t.Log.Where(GameLog.IsFault).ToList();
        Assert.True(faults.Count == 1, what);
        Assert.EndsWith("Asker: Needs.OnFrame failed: " + named, faults[0], StringComparison.Ordinal);
        Assert.DoesNotContain("Maybe", faults[0], StringComparison.Ordinal);
    }
}

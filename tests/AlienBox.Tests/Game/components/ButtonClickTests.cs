/*
 * Checks that a ButtonClick relay turns a press and a release into named messages to its target.
 * Each test builds a world with a camera, a Receiver that records arrivals in Got, and a Pack
 * carrying the relay. One frame is stepped after each pointer change, so press and release are
 * handled separately.
 */
using System.Numerics;
using AlienBox.Engine;
using AlienBox.Game;

namespace AlienBox.Tests.Game.components;

public class ButtonClickTests
{
    /// <summary>
    /// With "-1" the down message arrives without an argument and the up message carries the Pack;
    /// 5 and 6 arrive as the argument.
    /// </summary>
    [Theory]
    [InlineData("-1", "-1", "Hit()", "Hit[Pack]")]
    [InlineData("5", "6", "Hit(5)", "Hit(6)")]
    public void The_relay_sends_its_down_and_up_messages(string downParam, string upParam, string down, string up)
    {
        using var t = new TestWorld();
        var cam = new SceneObject("cam") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.Add<Camera>();
        var rec = new SceneObject("Receiver").Add<Receiver>();
        var pack = new SceneObject("Pack");
        pack.Add<BoxCollider>();
        var relay = pack.Add<ButtonClick>();
        relay.TargetObject = rec.Object;
        relay.ActionDownMethodCall = "Hit";
        relay.ActionUpMethodCall = "Hit";
        relay.ItemDownParam = downParam;
        relay.ItemUpParam = upParam;
        t.Step(1);
        t.World.Input.Feed.SetMouse(new Vector2(640, 360), true); t.Step(1);
        Assert.Equal(new[] { down }, rec.Got);
        // released elsewhere: still sent while something lies under the pointer
        var other = new SceneObject("Other");
        other.Transform.Position = new Vector3(4.8f, 0, 0); // 300 px right of the centre at depth 10
        // At 62.5 px a unit its width spans about 238 to 363 px right of the centre, so the
        // release meets it.
        other.Add<BoxCollider>().size = new Vector3(2, 2, 1);
        t.World.Input.Feed.SetMouse(new Vector2(640 + 300, 360), false); t.Step(1);
        Assert.Equal(new[] { down, up }, rec.Got);
    }

    [Fact]
    public void An_empty_name_or_a_disabled_relay_sends_nothing()
    {
        using var t = new TestWorld();
        var cam = new SceneObject("cam") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.Add<Camera>();
        var rec = new SceneObject("Receiver").Add<Receiver>();
        var pack = new SceneObject("Pack");
        pack.Add<BoxCollider>();
        var relay = pack.Add<ButtonClick>();
        relay.TargetObject = rec.Object;
        // The down name stays unset, so the press has nothing to send; the release has a name, so
        // only disabling silences it.
        relay.ActionUpMethodCall = "Hit";
        t.Step(1);
        t.World.Input.Feed.SetMouse(new Vector2(640, 360), true); t.Step(1);
        relay.Enabled = false;
        t.World.Input.Feed.SetMouse(new Vector2(640, 360), false); t.Step(1);
        Assert.Empty(rec.Got);
    }
}

using System.Numerics;
using AlienBox.Engine;
using AlienBox.Engine.Hosting;

namespace AlienBox.Tests.Engine.Scripting;

/// <summary>
/// The visibility rule on small scenes built in code: a camera at z -10 looking at a target at the
/// origin, and one other thing in front of it, behind it, over it or under the banner.
/// </summary>
public class VisibilityTests
{
    private sealed class Relay : Behaviour, IPressRelay
    {
        public SceneObject? To;
        SceneObject? IPressRelay.RelayTarget => To;
    }

    private static Camera Cam(string name = "cam", float depth = 0f, int mask = Layers.All)
    {
        var g = new SceneObject(name) { Tag = "MainCamera" };
        g.Transform.Position = new Vector3(0, 0, -10);
        var c = g.Add<Camera>();
        c.depth = depth;
        c.cullingMask = mask;
        return c;
    }

    private static SceneObject Cube(string name, Vector3 at, float size = 1f, float alpha = 1f)
    {
        var g = new SceneObject(name);
        g.Transform.Position = at;
        g.Transform.LocalScale = new Vector3(size);
        var r = g.Add<MeshRenderer>();
        r.mesh = Primitives.Get(Shape.Cube);
        r.sharedMaterial = new Material(name) { color = new Color(1, 0.4f, 0.6f, alpha) };
        g.Add<BoxCollider>();
        return g;
    }

    private static SceneObject Picture(string name, Vector3 at, int order = 0, float px = 100f, bool seeThrough = false, float alpha = 1f)
    {
        var g = new SceneObject(name);
        g.Transform.Position = at;
        var s = g.Add<SpriteRenderer>();
        s.sprite = new Sprite(name, px, px);
        s.sortingOrder = order;
        s.seeThrough = seeThrough;
        s.color = new Color(1, 1, 1, alpha);
        return g;
    }

    private static Sight Check(TestWorld t, SceneObject g) => new Visibility(t.World).Check(g);

    private static void Covered(Sight s, string by)
    {
        Assert.Equal(SightKind.Covered, s.Kind);
        Assert.Equal(by, s.CoveredBy!.Name);
    }

    [Theory]
    // meshes by depth: a cube nearer the camera hides the target, one behind it does not
    [InlineData("cube in front", true)]
    [InlineData("cube behind", false)]
    // sprites by sorting order whatever their depth
    [InlineData("sprite of a higher order behind", true)]
    [InlineData("sprite of a lower order in front", false)]
    // a sprite and a mesh by depth: the depth test decides
    [InlineData("sprite in front of a mesh target", true)]
    [InlineData("mesh behind a sprite target", false)]
    [InlineData("mesh in front of a sprite target", true)]
    // what never covers
    [InlineData("see-through sprite in front", false)]
    [InlineData("faint sprite in front", false)]
    [InlineData("sprite beside the point", false)]
    public void WhatIsDrawnAfterItAtItsPointCoversIt(string arrangement, bool covered)
    {
        using var t = new TestWorld();
        Cam();
        SceneObject target = arrangement.EndsWith("sprite target", StringComparison.Ordinal)
            ? Picture("Target", Vector3.Zero, order: 5)
            : arrangement.StartsWith("sprite of", StringComparison.Ordinal) ? Picture("Target", Vector3.Zero, order: 3) : Cube("Target", Vector3.Zero);
        if (target.GetOrNull<Collider>() == null) target.Add<BoxCollider>();
        _ = arrangement switch
        {
            "cube in front" => Cube("Other", new Vector3(0, 0, -3), 0.5f),
            "cube behind" => Cube("Other", new Vector3(0, 0, 3), 4f),
            "sprite of a higher order behind" => Picture("Other", new Vector3(0, 0, 2), order: 4),
            "sprite of a lower order in front" => Picture("Other", new Vector3(0, 0, -2), order: 2),
            "sprite in front of a mesh target" => Picture("Other", new Vector3(0, 0, -2)),
            "mesh behind a sprite target" => Cube("Other", new Vector3(0, 0, 2), 3f),
            "mesh in front of a sprite target" => Cube("Other", new Vector3(0, 0, -2), 0.5f),
            "see-through sprite in front" => Picture("Other", new Vector3(0, 0, -2), order: 9, px: 400, seeThrough: true),
            "faint sprite in front" => Picture("Other", new Vector3(0, 0, -2), order: 9, alpha: 0.3f),
            _ => Picture("Other", new Vector3(2, 0, -2), order: 9),
        };
        var s = Check(t, target);
        if (covered) Covered(s, "Other");
        else Assert.Equal(SightKind.Visible, s.Kind);
    }

    [Fact]
    public void APictureDrawnOnTopIsOverEverythingOfItsCameraWhateverTheDepth()
    {
        using var t = new TestWorld();
        Cam();
        var caption = Picture("Caption", new Vector3(0, 0, 2), order: 0);
        caption.Add<BoxCollider>();
        var box = Cube("Box", new Vector3(0, 0, -2), 0.5f);
        Covered(Check(t, caption), "Box");
        caption.Get<SpriteRenderer>().onTop = true;
        Assert.Equal(SightKind.Visible, Check(t, caption).Kind);
        Covered(Check(t, box), "Caption");
    }

    [Fact]
    public void ItsOwnChildrenTheRelaysPictureAndThePictureItIsTheTapAreaOfNeverCoverIt()
    {
        using var t = new TestWorld();
        Cam();
        var target = Cube("Target", Vector3.Zero);
        var badge = Picture("Badge", new Vector3(0, 0, -2), order: 9);
        badge.Transform.SetParent(target.Transform);
        Assert.Equal(SightKind.Visible, Check(t, target).Kind);

        // the picture of a relay that passes presses on to the target is the target's own
        var sign = Picture("Sign", new Vector3(0, 0, -3), order: 9);
        var relay = sign.Add<Relay>();
        Covered(Check(t, target), "Sign");
        relay.To = target;
        Assert.Equal(SightKind.Visible, Check(t, target).Kind);

        // a collider that draws nothing is the tap area of its parent's picture: the pack's art does not
        // hide it, a door in front does
        var pack = new SceneObject("Pack");
        pack.Transform.Position = new Vector3(-3, 0, 0);
        var art = Picture("Pack Art", new Vector3(-3, 0, -0.2f), order: 2);
        art.Transform.SetParent(pack.Transform);
        var tap = new SceneObject("Tap");
        tap.Transform.SetParent(pack.Transform, false);
        tap.Add<BoxCollider>();
        Assert.Equal(SightKind.Visible, Check(t, tap).Kind);
        Cube("Door", new Vector3(-2.4f, 0, -2), 0.5f); // on the line from the camera to the tap area
        Covered(Check(t, tap), "Door");
    }

    [Fact]
    public void ALaterCameraAndTheScreenCanvasDrawOverEverythingBeforeThem()
    {
        using var t = new TestWorld();
        Cam();
        var target = Cube("Target", Vector3.Zero);
        var top = Cam("top", depth: 1f, mask: 1 << 9);
        var far = Picture("Far", new Vector3(0, 0, 40), px: 300);
        far.Layer = 9;
        // far behind the target, but drawn by the camera drawn after
        Covered(Check(t, target), "Far");
        top.Object.Hide();
        Assert.Equal(SightKind.Visible, Check(t, target).Kind);

        var canvas = new SceneObject("Canvas");
        canvas.Add<Canvas>();
        var panel = new SceneObject("Panel");
        panel.Transform.SetParent(canvas.Transform, false);
        var img = panel.Add<Image>();
        img.size = new Vector2(200, 200);
        Covered(Check(t, target), "Panel");
        img.color = new Color(1, 1, 1, 0);
        Assert.Equal(SightKind.Visible, Check(t, target).Kind);

        // on the canvas: an element drawn later covers, one drawn earlier does not
        img.color = Color.white;
        var button = new SceneObject("Button");
        button.Transform.SetParent(canvas.Transform, false);
        button.Add<Image>().size = new Vector2(80, 80);
        Assert.Equal(SightKind.Visible, Check(t, button).Kind);
        Covered(Check(t, panel), "Button");
    }

    [Theory]
    [InlineData(0f, 0f, true, SightKind.Visible)]
    // a 60 degree view at depth 10 shows 5.77 units above the middle: a cube at 4.2 has its centre on the
    // screen (622 px) and its top in the 60 px strip of the banner
    [InlineData(0f, 4.2f, true, SightKind.UnderBanner)]
    [InlineData(0f, 4.2f, false, SightKind.Visible)]
    [InlineData(9.9f, 0f, false, SightKind.PastEdge)]
    [InlineData(0f, 0f, false, SightKind.Visible)]
    public void WhatItDrawsLiesInsideTheScreenAndClearOfTheBanner(float x, float y, bool banner, SightKind kind)
    {
        using var t = new TestWorld();
        Cam();
        var target = Cube("Target", new Vector3(x, y, 0));
        if (banner) t.World.Ads.ShowBanner(BannerPosition.Top);
        var s = Check(t, target);
        Assert.True(kind == s.Kind, $"{s.Kind}: {s.Why}");
    }

    [Fact]
    public void AnInactiveObjectOneBehindTheCameraAndAnyUnderAnAdvertisementAreNotVisible()
    {
        using var t = new TestWorld();
        Cam();
        var target = Cube("Target", Vector3.Zero);
        var behind = Cube("Behind", new Vector3(0, 0, -20));
        Assert.Equal(SightKind.NotOnScreen, Check(t, behind).Kind);
        Assert.True(t.World.Ads.Show(AdKind.Interstitial, SupportedAdvertisers.AppLovin, null));
        Assert.Equal(SightKind.Advertisement, Check(t, target).Kind);
        target.Hide();
        Assert.Equal(SightKind.Inactive, Check(t, target).Kind);
    }
}

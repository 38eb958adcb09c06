/*
 * Checks where canvas elements land on a 1280 x 720 screen with y up, in which order they are
 * drawn, and which of them gets the pointer or the Escape key. The tests build small canvases with
 * the helpers below, feed mouse and keys into the world's input, and step a frame so that the UI
 * takes them in. Clicks are seen through a UiMessages component, which records the messages that
 * buttons send. Rectangles, the draw list and hit tests are asked for directly, with no frame in
 * between.
 */
using System.Numerics;
using AlienBox.Engine;
using AlienBox.Tests.Engine.Input;

namespace AlienBox.Tests.Engine.UI;

// the tests' namespace AlienBox.Tests.Engine.Input would otherwise hide the engine's Input
using Input = AlienBox.Engine.Input;

public class UITests
{
    private static SceneObject CanvasRoot(string name = "Canvas", int order = 0)
    {
        var g = new SceneObject(name);
        g.Add<Canvas>().sortingOrder = order;
        return g;
    }

    /// <summary>
    /// Null for anchor or pos keeps the component's own default, and tests that leave them out
    /// count on the centre of the parent. SetParent does not keep the world place, so no offset
    /// creeps into the rectangle.
    /// </summary>
    private static T Element<T>(string name, Transform parent, Vector2 size, Vector2? anchor = null, Vector2? pos = null) where T : CanvasElement, new()
    {
        var g = new SceneObject(name);
        g.Transform.SetParent(parent, false);
        var e = g.Add<T>();
        e.size = size;
        if (anchor is { } a) e.anchor = a;
        if (pos is { } p) e.anchoredPosition = p;
        return e;
    }

    /// <summary>
    /// The Image gives the button its rectangle. Messages go to a separate receiver object outside
    /// the canvas, so hiding a panel does not hide the log; a caller may set another target
    /// afterwards.
    /// </summary>
    private static (Button button, UiMessages log) ButtonOn(Transform parent, string name, Vector2 size, Vector2 anchor, string method = "Press")
    {
        var img = Element<Image>(name, parent, size, anchor);
        var b = img.Object.Add<Button>();
        var receiver = new SceneObject(name + " receiver").Add<UiMessages>();
        b.target = receiver.Object;
        b.method = method;
        return (b, receiver);
    }

    /// <summary>
    /// Press and release each get a frame of their own, so that the UI sees both. With releaseAt
    /// the pointer lets go somewhere else.
    /// </summary>
    private static void Tap(TestWorld t, Vector2 at, Vector2? releaseAt = null)
    {
        t.World.Input.Feed.SetMouse(at, true); t.Step();
        t.World.Input.Feed.SetMouse(releaseAt ?? at, false); t.Step();
    }

    // ---- rectangles ----

    public static TheoryData<float[], float[]> RectCases => new()
    {
        // anchor x, y, anchoredPosition x, y, size w, h, pivot x, y, scale x, y -> x, y, w, h
        { new float[] { 0.5f, 0.5f, 0, 0, 200, 100, 0.5f, 0.5f, 1, 1 }, new float[] { 540, 310, 200, 100 } },   // centred
        { new float[] { 0, 0, 10, 20, 200, 100, 0, 0, 1, 1 }, new float[] { 10, 20, 200, 100 } },              // bottom-left corner, y up
        { new float[] { 1, 1, -10, -10, 200, 100, 1, 1, 1, 1 }, new float[] { 1070, 610, 200, 100 } },         // top-right corner
        { new float[] { 0.5f, 0.5f, 0, 0, 200, 100, 0.5f, 0.5f, 2, 0.5f }, new float[] { 440, 335, 400, 50 } }, // scaled about its pivot
        { new float[] { 0.5f, 0, 0, 40, 100, 100, 0.5f, 0, 0.5f, 0.5f }, new float[] { 615, 40, 50, 50 } },    // scale keeps its own offset
    };

    /// <summary>
    /// Size times scale gives the extent, and the pivot says which point of it sits at anchor *
    /// screen + offset. In the scaled case 200 x 100 by (2, 0.5) is 400 x 50, so x is 640 - 200 =
    /// 440 and y is 360 - 25 = 335. In the last case y stays 40 although the scale is 0.5.
    /// </summary>
    [Theory]
    [MemberData(nameof(RectCases))]
    public void An_element_hangs_on_the_screen_by_anchor_offset_pivot_size_and_scale(float[] i, float[] r)
    {
        using var t = new TestWorld();
        var e = Element<Image>("e", CanvasRoot().Transform, new Vector2(i[4], i[5]), new Vector2(i[0], i[1]), new Vector2(i[2], i[3]));
        e.pivot = new Vector2(i[6], i[7]);
        e.Transform.LocalScale = new Vector3(i[8], i[9], 1);
        Assert.Equal(new ScreenRect(r[0], r[1], r[2], r[3]), UISystem.GetScreenRect(e));
    }

    [Fact]
    public void Children_hang_on_their_parent_rect_and_inherit_its_scale()
    {
        using var t = new TestWorld();
        var canvas = CanvasRoot();
        canvas.Transform.LocalScale = new Vector3(3, 3, 3); // the canvas's own scale changes nothing
        var panel = Element<Image>("Panel", canvas.Transform, new Vector2(400, 200), new Vector2(0, 0), new Vector2(100, 100));
        panel.pivot = Vector2.Zero;                         // panel: (100, 100) 400 x 200
        var holder = new SceneObject("Holder");              // an object without a rectangle in between
        holder.Transform.SetParent(panel.Transform, false);
        // The holder has no rectangle, so the icon hangs on the panel's top right corner, (500,
        // 300). The offset puts its centre at (475, 275), and half its size off that gives (450,
        // 250).
        var icon = Element<Image>("Icon", holder.Transform, new Vector2(50, 50), new Vector2(1, 1), new Vector2(-25, -25));
        Assert.Equal(new ScreenRect(450, 250, 50, 50), icon.screenRect);

        // The corner moves to (900, 500), and the icon's offset and size double: centre (850,
        // 450), less 50 gives (800, 400).
        panel.Transform.LocalScale = new Vector3(2, 2, 1);  // panel: (100, 100) 800 x 400
        Assert.Equal(new ScreenRect(800, 400, 100, 100), icon.screenRect);
        // Both shifts are doubled by the panel's scale: y is 400 - 20 = 380 and x is 800 + 10 =
        // 810.
        holder.Transform.LocalPosition = new Vector3(0, -10, 0);
        icon.Transform.LocalPosition = new Vector3(5, 0, 0); // position tweens move it and its children, scaled by the parents
        Assert.Equal(new ScreenRect(810, 380, 100, 100), icon.screenRect);

        // With stretch, size is added to the parent's: (400 - 20) * 2 = 760 by (200 - 20) * 2 =
        // 360, starting 10 * 2 = 20 in from (100, 100).
        var fill = Element<CanvasRect>("Fill", panel.Transform, new Vector2(-20, -20));
        fill.stretch = true;                                // the parent's rectangle, 10 px inset each side (in the parent's units)
        Assert.Equal(new ScreenRect(120, 120, 760, 360), fill.screenRect);
        // Directly on the canvas the parent rectangle is the whole screen, and a zero size leaves
        // no inset.
        var screen = Element<Image>("Screen", canvas.Transform, Vector2.Zero);
        screen.stretch = true;
        Assert.Equal(UISystem.Screen, screen.screenRect);
    }

    // ---- drawing order and hits ----

    [Fact]
    public void The_draw_list_goes_by_canvas_order_then_depth_first_and_skips_what_is_hidden()
    {
        using var t = new TestWorld();
        // Top is created first but has the higher order, so creation order cannot pass for canvas
        // order.
        var top = CanvasRoot("Top", 5);
        var back = CanvasRoot("Back", -1);
        var a = Element<Image>("A", top.Transform, new Vector2(10, 10));
        var a1 = Element<CanvasText>("A1", a.Transform, new Vector2(10, 10));
        var b = Element<Image>("B", top.Transform, new Vector2(10, 10));
        var bg = Element<Image>("Bg", back.Transform, new Vector2(10, 10));
        var hidden = Element<Image>("Hidden", top.Transform, new Vector2(10, 10));
        Element<Image>("UnderHidden", hidden.Transform, new Vector2(10, 10));
        hidden.Object.Hide();
        var list = new List<CanvasElement>();
        t.World.UI.FillDrawList(list);
        Assert.Equal(new[] { "Bg", "A", "A1", "B" }, list.ConvertAll(e => e.Name));

        a.Enabled = false;                       // a disabled element hides itself, not its children
        back.GetOrNull<Canvas>()!.sortingOrder = 9;
        // The same list is filled again and must hold only the new result. Both changes count at
        // once, without a frame.
        t.World.UI.FillDrawList(list);
        Assert.Equal(new[] { "A1", "B", "Bg" }, list.ConvertAll(e => e.Name));
        _ = a1; _ = b; _ = bg;
    }

    [Fact]
    public void HitTest_finds_the_topmost_element_that_takes_the_pointer()
    {
        using var t = new TestWorld();
        var ui = t.World.UI;
        var canvas = CanvasRoot().Transform;
        // Siblings added later lie on top. All three cover the centre, where the label is topmost
        // but is passed over.
        var under = Element<Image>("Under", canvas, new Vector2(400, 400));
        var over = Element<Image>("Over", canvas, new Vector2(100, 100));
        var label = Element<CanvasText>("Label", canvas, new Vector2(300, 300)); // text does not take the pointer
        var centre = new Vector2(640, 360);
        Assert.Same(over, ui.HitTest(centre));
        Assert.Same(under, ui.HitTest(centre + new Vector2(150, 0)));
        // Without raycastTarget the hit falls through to the next element below.
        over.raycastTarget = false;
        Assert.Same(under, ui.HitTest(centre));
        Assert.Null(ui.HitTest(new Vector2(10, 10)));
        canvas.Object.Hide();
        Assert.Null(ui.HitTest(centre));
        _ = label;
    }

    // ---- buttons ----

    [Fact]
    public void A_button_clicks_on_press_and_release_over_it_with_or_without_its_argument()
    {
        using var t = new TestWorld();
        var canvas = CanvasRoot().Transform;
        var (plain, plainLog) = ButtonOn(canvas, "Plain", new Vector2(100, 100), new Vector2(0.25f, 0.5f));
        var (numbered, numLog) = ButtonOn(canvas, "Numbered", new Vector2(100, 100), new Vector2(0.75f, 0.5f), "Pick");
        numbered.hasArgument = true;
        numbered.argument = 4;
        // Anchors at 0.25 and 0.75 of 1280 put the centres at x 320 and 960.
        var onPlain = new Vector2(320, 360);
        var onNumbered = new Vector2(960, 360);

        Tap(t, onPlain);
        Tap(t, onNumbered);
        Tap(t, onPlain, releaseAt: onNumbered);      // released elsewhere: nothing
        Tap(t, onNumbered, releaseAt: onPlain);
        Tap(t, new Vector2(640, 600), releaseAt: onPlain); // began elsewhere: nothing
        Assert.Equal(new[] { "Press" }, plainLog.Calls);
        Assert.Equal(new[] { "Pick 4" }, numLog.Calls);

        // Each switch is tried alone: interactable is set back before the button is disabled. The
        // call from the first tap must remain the only one.
        plain.interactable = false;
        Tap(t, onPlain);
        plain.interactable = true;
        plain.Enabled = false;
        Tap(t, onPlain);
        Assert.Single(plainLog.Calls);
    }

    [Fact]
    public void A_button_knows_while_it_is_held_and_slid_off_and_back()
    {
        using var t = new TestWorld();
        var (b, log) = ButtonOn(CanvasRoot().Transform, "B", new Vector2(100, 100), new Vector2(0.5f, 0.5f));
        var feed = t.World.Input.Feed;
        feed.SetMouse(new Vector2(640, 360), true); t.Step();
        Assert.True(b.isPressed);
        // The mouse button stays down while the pointer leaves, so isPressed needs both the hold
        // and the pointer over the button.
        feed.MoveMouse(new Vector2(100, 100)); t.Step();
        Assert.False(b.isPressed);
        feed.MoveMouse(new Vector2(650, 370)); t.Step();
        Assert.True(b.isPressed);
        // Sliding off and back does not lose the press: letting go over the button still makes one
        // click.
        feed.SetMouse(new Vector2(650, 370), false); t.Step();
        Assert.False(b.isPressed);
        Assert.Equal(new[] { "Press" }, log.Calls);
    }

    [Fact]
    public void A_button_without_a_target_logs_and_the_frame_goes_on()
    {
        using var t = new TestWorld();
        var (b, _) = ButtonOn(CanvasRoot().Transform, "Lonely", new Vector2(100, 100), new Vector2(0.5f, 0.5f));
        b.target = null;
        // clicked must fire even though the message has nowhere to go.
        int clicks = 0;
        b.clicked += _ => clicks++;
        Tap(t, new Vector2(640, 360));
        Assert.Contains(t.Log, l => l.Contains("Button Lonely: no target for Press", StringComparison.Ordinal));
        Assert.Equal(1, clicks);
    }

    // ---- a modal element (the parental gate) ----

    [Fact]
    public void While_a_modal_element_is_up_only_it_gets_the_pointer()
    {
        using var t = new TestWorld();
        var probe = new SceneObject("probe").Add<InputProbe>();
        var canvas = CanvasRoot().Transform;
        // Centred at x 256, this button spans 156 to 356 and the gate 340 to 940, so a tap at 256
        // misses the gate and would reach the button if the gate were not modal.
        var (outside, outLog) = ButtonOn(canvas, "Behind", new Vector2(200, 200), new Vector2(0.2f, 0.5f));
        var gate = Element<Image>("Gate", canvas, new Vector2(600, 400));
        gate.modal = true;
        var (inside, _) = ButtonOn(gate.Transform, "Answer", new Vector2(100, 100), new Vector2(0.5f, 0.5f), "Close");
        // The log sits on the gate itself and replaces the receiver from ButtonOn, so that Close
        // arrives at the gate's object.
        var gateLog = gate.Object.Add<UiMessages>();
        inside.target = gate.Object;
        // One frame passes with the gate up before the probe is emptied, so frames from before it
        // took hold are not judged.
        t.Step();
        probe.Frames.Clear();

        Tap(t, new Vector2(256, 360));               // behind the gate, outside it
        Tap(t, new Vector2(640, 360));               // its own button: it closes the gate
        Assert.Empty(outLog.Calls);
        Assert.Equal(new[] { "Close" }, gateLog.Calls);
        Assert.All(probe.Frames, f => Assert.False(f.Held)); // the game saw no press meanwhile
        // The release that closed the gate was still kept from the game; after one more frame the
        // input is free.
        t.Step();
        Assert.False(t.World.Input.IsBlocked);

        Tap(t, new Vector2(256, 360));               // the gate is gone: the world's buttons work again
        Assert.Equal(new[] { "Press" }, outLog.Calls);
        Assert.Contains(probe.Frames, f => f.Down);
        _ = outside;
    }

    [Fact]
    public void A_modal_owner_blocks_the_canvas_too()
    {
        using var t = new TestWorld();
        var (_, log) = ButtonOn(CanvasRoot().Transform, "B", new Vector2(100, 100), new Vector2(0.5f, 0.5f));
        var ad = new object();
        // A plain object serves as owner and is passed again to end the block; no modal element is
        // on the canvas.
        t.World.Input.PushModal(ad);
        Tap(t, new Vector2(640, 360));
        t.World.Input.PopModal(ad);
        Assert.Empty(log.Calls);
        Tap(t, new Vector2(640, 360));
        Assert.Single(log.Calls);
    }

    [Fact]
    public void Escape_clicks_the_way_back_of_the_topmost_modal_panel_only_and_not_under_an_advertisement()
    {
        using var t = new TestWorld();
        var others = new List<UiMessages>();
        (Image panel, UiMessages back) Panel(string name, int order)
        {
            // Every panel fills the screen and is modal, so canvas order alone decides which one
            // is on top.
            var panel = Element<Image>(name, CanvasRoot(name + " canvas", order).Transform, new Vector2(1280, 720));
            panel.modal = true;
            var (b, log) = ButtonOn(panel.Transform, name + " back", new Vector2(100, 60), new Vector2(0.5f, 0.2f), "Close");
            b.pressedByEscape = true;
            // a plain button of the panel, which the key leaves alone
            others.Add(ButtonOn(panel.Transform, name + " other", new Vector2(100, 60), new Vector2(0.5f, 0.8f)).log);
            return (panel, log);
        }
        var (low, lowBack) = Panel("low", 10);
        var (high, highBack) = Panel("high", 20);
        // a panel on top whose way back the key does not press: the key does not reach the panel below it
        var (blank, blankBack) = Panel("blank", 30);
        blank.Transform.Child("blank back").Object.Get<Button>().pressedByEscape = false;

        void Escape() { t.World.Input.Feed.PressKey(Key.Escape); t.Step(); }
        Escape();
        Assert.Empty(blankBack.Calls);
        Assert.Empty(highBack.Calls);
        Assert.Empty(lowBack.Calls);
        blank.Object.Hide();

        var ad = new object();
        t.World.Input.PushModal(ad);
        // This press is spent, not saved up: after the pop, the next Escape brings exactly one
        // click.
        Escape();
        t.World.Input.PopModal(ad);
        Assert.Empty(highBack.Calls);

        Escape();
        Assert.Equal((1, 0), (highBack.Calls.Count, lowBack.Calls.Count));
        // The click goes to the button's own receiver, not to the panel, so the test hides the
        // panel itself to bring the next one to the top.
        high.Object.Hide();
        Escape();
        Assert.Equal((1, 1), (highBack.Calls.Count, lowBack.Calls.Count));
        low.Object.Hide();
        Escape(); // nothing open: nothing happens
        Assert.Equal((1, 1), (highBack.Calls.Count, lowBack.Calls.Count));
        Assert.All(others, o => Assert.Empty(o.Calls));
        Assert.DoesNotContain(t.World.Log.Lines, GameLog.IsFault);
    }
}

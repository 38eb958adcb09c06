/*
 * Drives a SpriteButton through whole presses in a small world and checks its sprite, scale,
 * events and the message it sends. Rig builds the camera, the button and a Receiver; a test then
 * sets the pointer with Mouse, or feeds touches, and calls T.Step to let the button see it.
 * Results are read from Receiver.Got for messages, Events for the button's own events and Shown
 * for the sprite. Input set twice without a step between them would not give the button a frame
 * for the first, so the order of Mouse and Step matters throughout.
 */
using System.Numerics;
using AlienBox.Engine;
using AlienBox.Game;

namespace AlienBox.Tests.Game.components;

public class SpriteButtonTests
{
    // A 2D camera at z = -10 looking at a 2x1 button at the origin; screen centre is (640, 360).
    private sealed class Rig : IDisposable
    {
        public readonly TestWorld T = new();
        public readonly SpriteButton Button;
        public readonly AtlasSprite Sprite;
        public readonly Receiver Receiver;
        public readonly List<string> Events = new();
        /// <summary>
        /// On is the screen centre, where the camera sees the origin and so the middle of the
        /// button; Off is well outside it.
        /// </summary>
        public static readonly Vector2 On = new(640, 360);
        public static readonly Vector2 Off = new(100, 100);

        /// <summary>
        /// With the default scale of 1.1 a press takes some frames to grow and to shrink again;
        /// tests that are not about this pass 1 to get their results within a frame or two. The
        /// param "-1" makes the button send itself instead of a text.
        /// </summary>
        public Rig(float targetScale = 1.1f, string param = "-1", bool plain = false)
        {
            var cam = new SceneObject("flatcam");
            cam.Tag = "MainCamera";
            cam.Transform.Position = new Vector3(0, 0, -10);
            cam.Add<Camera>();
            cam.Add<FlatCamera>();
            var sprites = new[] { new Sprite("button_up", 200, 100), new Sprite("button_down", 200, 100), new Sprite("button_done", 200, 100) };
            var go = new SceneObject("Btn");
            Sprite = go.Add<AtlasSprite>();
            Sprite.collection = new SpriteCollection("ui", sprites);
            Sprite.SetSprite("button_up");
            go.Add<AudioSource>();
            Receiver = new SceneObject("Receiver").Add<Receiver>();
            Button = go.Add<SpriteButton>();
            Button.targetObject = Receiver.Object;
            Button.messageName = "Hit";
            Button.messageParam = param;
            Button.plain = plain;
            Button.targetScale = targetScale;
            Button.buttonPressedSprite = "button_done";
            Button.ButtonDownEvent += _ => Events.Add("down");
            Button.ButtonUpEvent += _ => Events.Add("up");
            Button.ButtonPressedEvent += _ => Events.Add("pressed");
            // Auto-fire comes again in frame after frame while the button is held, so tests that
            // compare the order of events filter "auto" out.
            Button.ButtonAutoFireEvent += _ => Events.Add("auto");
            // One frame runs before any input, so that a test's first press meets a button already
            // at rest.
            T.Step(1);
        }

        /// <summary>
        /// The second argument is the state of the mouse button, not a change: Off with true means
        /// sliding away while still holding, Off with false means letting go there.
        /// </summary>
        public void Mouse(Vector2 p, bool down) => T.World.Input.Feed.SetMouse(p, down);
        public string Shown => Sprite.CurrentSpriteName!;
        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void A_press_released_over_the_button_sends_the_message_then_shows_pressed_then_up()
    {
        using var r = new Rig(param: "3");
        r.Mouse(Rig.On, true);
        r.T.Step(1);
        Assert.True(r.Button.buttonDown);
        Assert.Equal(Vector3.One, r.Button.Transform.LocalScale); // the first scale frame: elapsed 0
        r.T.Step(4);
        Assert.Equal(1.1f, r.Button.Transform.LocalScale.X, 4);
        Assert.Equal("button_down", r.Shown);
        Assert.Contains("auto", r.Events);
        r.Mouse(Rig.On, false);
        // Six frames cover the shrinking, after which the message goes out, and still end inside
        // the pressed wait, so the done sprite is seen.
        r.T.Step(6);
        Assert.Equal(new[] { "Hit(3)" }, r.Receiver.Got);
        Assert.Equal("button_done", r.Shown);
        Assert.Equal(1f, r.Button.Transform.LocalScale.X, 4);
        Assert.Equal(new[] { "down", "up", "pressed" }, r.Events.Where(e => e != "auto"));
        r.T.Step(20); // the pressed wait of 0.3 s
        Assert.Equal("button_up", r.Shown);
        Assert.False(r.Button.buttonDown);
    }

    // A once-only button answers its first completed press; later presses, also after it was switched off and
    // on, are not followed at all. A press let go off the button does not spend it.
    [Fact]
    public void A_once_only_button_answers_one_completed_press()
    {
        using var r = new Rig();
        r.Button.once = true;
        // Five frames let the button finish growing; the 40 after the release outlast the
        // shrinking and the pressed wait, so the next tap cannot be refused merely because the
        // last one is still running.
        void Tap(Vector2 at) { r.Mouse(at, true); r.T.Step(5); r.Mouse(at, false); r.T.Step(40); }
        // The pointer presses on the button, slides off while held and is let go outside, which
        // must leave the single answer unspent.
        r.Mouse(Rig.On, true); r.T.Step(5); r.Mouse(Rig.Off, true); r.T.Step(5); r.Mouse(Rig.Off, false); r.T.Step(5);
        Assert.Empty(r.Receiver.Got);
        Tap(Rig.On);
        Assert.Single(r.Receiver.Got);
        // Cleared so that the empty list at the end proves that later presses raise no events at
        // all, not just that no message is sent.
        r.Events.Clear();
        Tap(Rig.On);
        // Enabling clears the pressed flag, but it must not give a spent once-only button a second
        // answer.
        r.Button.Enabled = false;
        r.T.Step(1);
        r.Button.Enabled = true;
        Tap(Rig.On);
        Assert.Single(r.Receiver.Got);
        Assert.Empty(r.Events);
        Assert.Equal(Vector3.One, r.Button.Transform.LocalScale);
    }

    [Theory]
    [InlineData("-1", false, "Hit[Btn]")]
    [InlineData("hello", false, "Hit(hello)")]
    [InlineData("-1", true, "Hit()")]
    public void The_message_carries_the_text_or_the_button_or_nothing_for_the_plain_variant(string param, bool plain, string expected)
    {
        using var r = new Rig(targetScale: 1f, param: param, plain: plain);
        r.Mouse(Rig.On, true); r.T.Step(1);
        r.Mouse(Rig.On, false); r.T.Step(2);
        Assert.Equal(new[] { expected }, r.Receiver.Got);
    }

    // A child's quick tap: let go while the button still grows (three frames), and the next press comes
    // elsewhere before the button looks again. Where the tap was let go decides, not the later press.
    [Theory]
    [InlineData(true, "Hit()")]
    [InlineData(false, "")]
    public void A_quick_tap_followed_by_a_press_elsewhere_counts_where_it_was_let_go(bool releasedOver, string expected)
    {
        using var r = new Rig(plain: true);
        r.Mouse(Rig.On, true); r.T.Step(1);
        r.Mouse(releasedOver ? Rig.On : Rig.Off, false); r.T.Step(1);
        // The pointer is still up here. This frame separates the release from the new press, so
        // the two cannot be taken for one long hold.
        r.Mouse(Rig.Off, false); r.T.Step(1);
        r.Mouse(Rig.Off, true); r.T.Step(8);
        // Joining the messages turns an empty list into "", so one expected text serves both
        // cases, and a message sent twice would give "Hit()Hit()" and fail.
        Assert.Equal(expected, string.Concat(r.Receiver.Got));
        r.Mouse(Rig.Off, false); r.T.Step(30);
        Assert.Equal("button_up", r.Shown);
        Assert.False(r.Button.buttonDown);
    }

    [Fact]
    public void Target_scale_one_shows_the_down_sprite_in_the_frame_of_the_press()
    {
        using var r = new Rig(targetScale: 1f);
        r.Mouse(Rig.On, true);
        r.T.Step(1);
        Assert.Equal("button_down", r.Shown);
        // Auto-fire starts in the very frame of the press, right after the down event.
        Assert.Equal(new[] { "down", "auto" }, r.Events);
        Assert.Equal(Vector3.One, r.Button.Transform.LocalScale);
    }

    [Fact]
    public void Sliding_off_and_back_on_switches_sprites_and_releasing_off_sends_nothing()
    {
        using var r = new Rig(targetScale: 1f);
        r.Mouse(Rig.On, true); r.T.Step(1);
        r.Mouse(Rig.Off, true); r.T.Step(1);
        Assert.Equal("button_up", r.Shown);
        // Counted after the frame that left the button, so the three frames that follow must add
        // nothing.
        int autos = r.Events.Count(e => e == "auto");
        r.T.Step(3);
        Assert.Equal(autos, r.Events.Count(e => e == "auto")); // no auto-fire while away
        r.Mouse(Rig.On, true); r.T.Step(1);
        Assert.Equal("button_down", r.Shown);
        r.Mouse(Rig.Off, true); r.T.Step(1);
        r.Mouse(Rig.Off, false); r.T.Step(1);
        Assert.Empty(r.Receiver.Got);
        Assert.False(r.Button.buttonDown); // free at once, no pressed wait
        // Sliding off raises up and sliding back raises down, giving two pairs for one press. The
        // final release outside adds neither another up nor a pressed event.
        Assert.Equal(new[] { "down", "up", "down", "up" }, r.Events.Where(e => e != "auto"));
    }

    [Fact]
    public void The_scale_and_the_pressed_wait_run_on_real_time_while_game_time_stands_still()
    {
        using var r = new Rig();
        // Stopped only once the rig is built. A scale or wait counted in game time would get no
        // further from here, and the checks below would fail.
        Clock.Scale = 0f;
        r.Mouse(Rig.On, true); r.T.Step(5);
        Assert.Equal(1.1f, r.Button.Transform.LocalScale.X, 4);
        r.Mouse(Rig.On, false); r.T.Step(6);
        Assert.Single(r.Receiver.Got);
        r.T.Step(20);
        Assert.Equal("button_up", r.Shown);
        Assert.False(r.Button.buttonDown);
    }

    [Fact]
    public void A_collider_in_front_of_the_button_takes_the_press()
    {
        using var r = new Rig(targetScale: 1f);
        var cover = new SceneObject("cover");
        // The camera looks along z from -10, so the cover at -1 is nearer than the button at 0,
        // and its 4 by 4 face hides the whole 2 by 1 button.
        cover.Transform.Position = new Vector3(0, 0, -1);
        cover.Add<BoxCollider>().size = new Vector3(4, 4, 0.1f);
        r.Mouse(Rig.On, true); r.T.Step(1);
        Assert.False(r.Button.buttonDown);
        // Let go first, so that the next Mouse call is a new press and not the old one still held.
        r.Mouse(Rig.On, false); r.T.Step(1);
        // a collider just behind the button's face does not cover it
        cover.Transform.Position = new Vector3(0, 0, 0.5f);
        r.Mouse(Rig.On, true); r.T.Step(1);
        Assert.True(r.Button.buttonDown);
    }

    [Fact]
    public void A_receiver_that_hides_the_button_frees_it_at_once_with_the_up_sprite()
    {
        using var r = new Rig(targetScale: 1f);
        // The button is hidden from inside its own message call, so it has to tidy up there and
        // then rather than after the pressed wait.
        r.Receiver.HideSender = true;
        r.Mouse(Rig.On, true); r.T.Step(1);
        r.Mouse(Rig.On, false); r.T.Step(1);
        Assert.False(r.Button.Object.IsShown);
        Assert.Equal("button_up", r.Shown);
        Assert.False(r.Button.buttonDown);
    }

    [Fact]
    public void A_second_finger_is_ignored_while_the_first_holds_the_button()
    {
        using var r = new Rig(targetScale: 1f);
        var feed = r.T.World.Input.Feed;
        feed.TouchDown(1, Rig.On); r.T.Step(1);
        Assert.True(r.Button.buttonDown);
        // The second finger lands and lifts on the same spot as the first. A button that answered
        // to just any finger would send its message at that release.
        feed.TouchDown(2, Rig.On); r.T.Step(1);
        feed.TouchUp(2, Rig.On); r.T.Step(1);
        Assert.Empty(r.Receiver.Got);
        feed.TouchUp(1, Rig.On); r.T.Step(2);
        Assert.Single(r.Receiver.Got);
    }

    [Fact]
    public void Disabling_ignores_new_presses_and_enabling_clears_the_pressed_flag()
    {
        using var r = new Rig(targetScale: 1f);
        r.Button.Enabled = false;
        r.Mouse(Rig.On, true); r.T.Step(1);
        Assert.False(r.Button.buttonDown);
        r.Mouse(Rig.On, false); r.T.Step(1);
        // Set by hand to stand for a press cut short by disabling. No frame runs before the check,
        // so enabling itself must clear the flag.
        r.Button.buttonDown = true;
        r.Button.Enabled = true;
        Assert.False(r.Button.buttonDown);
    }
}

/*
 * Loads the two lock scenes through LockRun and checks what only the finished scenes can show. Two
 * tests project a dial's collider to screen pixels, check its size there, then ask the pointer
 * what it picks around the dial's centre. Another steps a settled scene and expects no allocation,
 * idle or busy. The last turns a dial by hand and collects the names its display shows. Each test
 * builds and disposes its own LockRun, so no dial position carries over.
 */
using AlienBox.Engine.Hosting;
using System.Numerics;
using AlienBox.Engine;
using AlienBox.Game;
using AlienBox.Tests.Fixtures;

namespace AlienBox.Tests.Game.components;

/// <summary>What the scripts and a child's finger rely on in the two lock subtrees.</summary>
public class LockWiringTests
{
    [Theory]
    [InlineData(1.15f)] // the first locker view
    [InlineData(3f)]    // the zoom at which the view opens
    public void Every_drum_takes_a_swipe_over_at_least_80_px_with_nothing_in_front(float zoom)
    {
        using var r = new LockRun("LockOne");
        r.Get<FlatCamera>("flatcam").zoomFactor = zoom;
        var cam = r.Get<Camera>("flatcam");
        foreach (var name in new[] { "Dial1", "Dial2", "Dial3" })
        {
            var dial = r.Find(name);
            // The size comes from the collider, not the drawn mesh, because the collider is what a
            // press has to hit.
            var box = dial.GetOrNull<BoxCollider>()!.bounds;
            float tall = cam.WorldToScreenPoint(box.max).Y - cam.WorldToScreenPoint(box.min).Y;
            Assert.True(tall >= 80f, $"{name} is {tall:0} px tall at zoom {zoom}");
            var c = r.Point(name);
            // The offsets run from 40 px below the centre to 40 px above, which is the 80 px just
            // required. Picking must return the dial itself, so a collider lying in front at one
            // of these points fails the test.
            foreach (var dy in new[] { -40f, -30f, 0f, 30f, 40f })
                Assert.Same(dial, r.World.Pointer.Pick(c + new Vector2(0, dy))?.Object);
        }
    }

    [Theory]
    [InlineData("Big_Dial")]
    [InlineData("Small_Dial")]
    public void Each_dial_is_over_140_px_across_and_owns_the_whole_circle_the_pointer_runs(string name)
    {
        using var r = new LockRun("LockTwo");
        var cam = r.Get<Camera>("cam2");
        var dial = r.Find(name);
        var box = dial.GetOrNull<MeshCollider>()!.bounds;
        float across = cam.WorldToScreenPoint(box.max).X - cam.WorldToScreenPoint(box.min).X;
        Assert.True(across > 140f, $"{name} is {across:0} px across");
        var c = r.Point(name);
        for (int deg = 0; deg < 360; deg += 15)
        {
            // The circle has a radius of 60 px, so its 120 px fit inside the 140 px demanded
            // above. Its 24 points start right of the centre: 0 degrees gives (60, 0) and 90
            // degrees gives (0, 60).
            var p = c + 60f * new Vector2(MathF.Cos(deg * MathUtil.Deg2Rad), MathF.Sin(deg * MathUtil.Deg2Rad));
            Assert.Same(dial, r.World.Pointer.Pick(p)?.Object);
        }
    }

    [Theory]
    [InlineData("LockOne", false)]
    [InlineData("LockOne", true)]  // matched: "Inner" is looked for every frame
    [InlineData("LockTwo", false)]
    [InlineData("LockTwo", true)]  // a dial held: a drag frame with its sound
    public void A_steady_frame_of_a_lock_allocates_nothing(string scene, bool busy)
    {
        Assert.Equal(0, Steady.Least(() =>
        {
            using var r = new LockRun(scene);
            if (busy && scene == "LockOne")
            {
                var l = r.Get<SwipeThree>("Locker 123");
                // 4-6-5 is the matching code, set directly so that no swipe or wheel turn is still
                // running when measuring begins.
                l.currentIndexDial1 = 4; l.currentIndexDial2 = 6; l.currentIndexDial3 = 5;
            }
            if (busy && scene == "LockTwo")
            {
                var p = r.Point("Big_Dial") + new Vector2(60, 0);
                // The pointer arrives with the button up and goes down a frame later, so the press
                // begins on the dial.
                r.Run.Host.SetMouse(p, false); r.Step();
                r.Run.Host.SetMouse(p, true);
            }
            // Thirty frames pass unmeasured so that start-up work and the press itself are over;
            // only the next 60 count.
            r.Step(30);
            return Steady.Allocated(() => r.Step(60));
        }));
    }

    [Theory]
    [InlineData("Big_Dial")]
    [InlineData("Small_Dial")]
    public void A_full_turn_brings_every_symbol_of_the_dial_past_the_marker(string name)
    {
        using var r = new LockRun("LockTwo");
        var dial = r.Find(name).Transform;
        var marker = r.Get<LockTrigger>("Marker");
        var display = r.Get<SpriteRenderer>(name == "Big_Dial" ? "BigSymbol" : "SmallSymbol");
        // No pointer holds the dial here, so the moving flags are set by hand: the marker changes
        // only the display of a dial flagged as moving.
        marker.isBigDialMoving = name == "Big_Dial";
        marker.isSmallDialMoving = name == "Small_Dial";
        var seen = new HashSet<string>();
        // Steps of 3 degrees, with a frame after each, let the symbols meet the marker one after
        // another instead of jumping past it.
        for (int deg = 0; deg <= 360; deg += 3)
        {
            dial.Rotation = MathUtil.Euler(0, 0, -deg);
            r.Step();
            seen.Add(display.sprite!.Name);
        }
        // Both lists are sorted because the turn decides the order of sighting. A symbol that is
        // missed fails, and so does a sprite shown that is not among the marker's symbols.
        Assert.Equal(marker.symbols.Select(s => s.Name).Order(), seen.Order());
    }
}

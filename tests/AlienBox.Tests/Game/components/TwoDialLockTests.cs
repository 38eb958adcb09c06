/*
 * Covers the two-dial lock along the path from finger to opened lock. The first test circles a
 * dial in the real scene and follows its angle and sound. MarkerRig then isolates LockTrigger,
 * with a Receiver in place of the next object, to see which display a passing symbol changes and
 * whether a compare is asked for. The last tests check how a symbol's number is read from a name
 * and when LockCodeManager opens or closes the lock.
 */
using AlienBox.Engine.Hosting;
using System.Numerics;
using AlienBox.Engine;
using AlienBox.Game;
using AlienBox.Tests.Fixtures;

namespace AlienBox.Tests.Game.components;

public class TwoDialLockTests
{
    [Fact]
    public void Circling_a_dial_turns_it_and_plays_the_turn_sound_every_drag_frame_and_the_next_press_picks_up_from_its_angle()
    {
        using var r = new LockRun("LockTwo");
        var dial = r.Find("Big_Dial");
        var turn = dial.GetOrNull<RotateWithMouseX>()!;
        var marker = r.Get<LockTrigger>("Marker");
        var c = r.Point("Big_Dial");
        // A point 60 px from the dial's centre, with angles counted anticlockwise from the right.
        // Keeping the radius fixed means only the angle changes between frames.
        Vector2 At(float deg) => c + 60f * new Vector2(MathF.Cos(deg * MathUtil.Deg2Rad), MathF.Sin(deg * MathUtil.Deg2Rad));

        r.Run.Host.SetMouse(At(0), false); r.Step();
        r.Run.Host.SetMouse(At(0), true); r.Step();
        Assert.True(marker.isBigDialMoving);
        Assert.False(marker.isSmallDialMoving);
        for (int i = 1; i <= 3; i++)
        {
            var p = At(10 * i);
            // The lambda holds both the move and the frame, so Played hears just the sound of that
            // one drag frame.
            Assert.Equal("RotateObject", r.Played(() => { r.Run.Host.SetMouse(p, true); r.Step(); }));
        }
        Assert.Equal("RotateObject", r.Played(() => r.Step())); // held still, still a drag frame
        r.Run.Host.SetMouse(At(30), false); r.Step();
        Assert.False(marker.isBigDialMoving);
        // the pointer went 30 degrees anticlockwise round the dial's centre, and so did the dial
        Assert.Equal(30f, turn.error, 1);
        // The logged angle is a float and may fall just short of 30, so a text starting with 29.9
        // is accepted too.
        Assert.Contains(r.Run.Log, l => l.StartsWith("30", StringComparison.Ordinal) || l.StartsWith("29.9", StringComparison.Ordinal));

        // the next press leaves the dial where it was; each drag frame adds the pointer's turn since the press
        r.Run.Host.SetMouse(At(30), true); r.Step();
        Assert.Equal(30f, dial.Transform.Angles.Z, 1);
        // The press began at pointer angle 30 with the dial at 30, so a pointer at 40 gives 30 +
        // (40 - 30) = 40.
        r.Run.Host.SetMouse(At(40), true); r.Step();
        Assert.Equal(40f, dial.Transform.Angles.Z, 1);
        // Still measured from the press and not from the last frame: 30 + (20 - 30) = 20.
        r.Run.Host.SetMouse(At(20), true); r.Step();
        Assert.Equal(20f, dial.Transform.Angles.Z, 1);
        r.Run.Host.SetMouse(At(20), false); r.Step();
        // Letting go stores the angle reached, which is what the next press starts from.
        Assert.Equal(20f, turn.error, 1);
    }

    /// <summary>
    /// A bare marker at the origin with two displays and three symbols. The Receiver stands where
    /// the code check would be, so each compare request appears as one entry in Got.
    /// </summary>
    private sealed class MarkerRig : IDisposable
    {
        public readonly TestWorld T = new();
        public readonly LockTrigger Trigger;
        public readonly SpriteRenderer Big, Small;
        public readonly Receiver Next;
        public readonly Sprite[] Symbols = { new("s1", 10, 10), new("s2", 10, 10), new("s3", 10, 10) };
        private readonly Sprite _start = new("start", 10, 10);

        public MarkerRig()
        {
            var marker = new SceneObject("Marker");
            var box = marker.Add<BoxCollider>();
            box.isTrigger = true;
            marker.Add<KinematicBody>();
            Trigger = marker.Add<LockTrigger>();
            Big = new SceneObject("BigSymbol").Add<SpriteRenderer>();
            Small = new SceneObject("SmallSymbol").Add<SpriteRenderer>();
            // The start sprite is not one of the symbols, so a display that was left alone can be
            // told from one that was changed.
            Big.sprite = Small.sprite = _start;
            Next = new SceneObject("LockCode").Add<Receiver>();
            Trigger.symbols = Symbols;
            Trigger.bigDialSymbol = Big;
            Trigger.smallDialSymbol = Small;
            Trigger.NextObj = Next.Object;
            Trigger.nextObjEvent = "Hit";
            T.Step();
        }

        /// <summary>A collider under a parent of that name moves into the marker.</summary>
        public void Pass(string parentName)
        {
            // The number is read from the parent's name, while the collider sits on the child, so
            // both objects are needed.
            var parent = new SceneObject(parentName);
            parent.Transform.Position = new Vector3(5, 0, 0);
            var hit = new SceneObject("Hit");
            // With false the child keeps its local position of zero and goes along with the parent
            // to x = 5. Holding its world position instead would leave it at the origin, already
            // inside the marker.
            hit.Transform.SetParent(parent.Transform, false);
            hit.Add<BoxCollider>();
            // One frame with the collider outside makes the move to the origin an entry into the
            // trigger.
            T.Step();
            parent.Transform.Position = Vector3.Zero;
            T.Step();
        }

        public void Dispose() => T.Dispose();
    }

    /// <summary>
    /// Numbers count from 1, so "Symbol (2)" shows s2, the entry at index 1. A number past the end
    /// changes no display but still asks for a compare, whereas a name without a number does
    /// neither.
    /// </summary>
    [Theory]
    [InlineData(true, false, "Symbol (2)", "s2", "start", true)]
    [InlineData(false, true, "Symbol (2)", "start", "s2", true)]
    [InlineData(true, true, "Symbol (3)", "s3", "s3", true)]  // both dials held: both displays
    [InlineData(false, false, "Symbol (1)", "start", "start", true)] // no dial held: a compare all the same
    [InlineData(true, true, "Symbol (7)", "start", "start", true)]  // a number beyond the symbols
    [InlineData(true, true, "Big_Dial", "start", "start", false)]  // no number: not a symbol at all
    public void A_symbol_passing_the_marker_shows_on_the_displays_of_the_dials_being_turned(bool big, bool small, string parent, string bigShows, string smallShows, bool compared)
    {
        using var m = new MarkerRig();
        m.Trigger.isBigDialMoving = big;
        m.Trigger.isSmallDialMoving = small;
        m.Pass(parent);
        Assert.Equal(bigShows, m.Big.sprite!.Name);
        Assert.Equal(smallShows, m.Small.sprite!.Name);
        Assert.Equal(compared ? 1 : 0, m.Next.Got.Count);
        // The names of the collider and its parent are logged for whatever enters, even when it
        // turns out not to be a symbol.
        Assert.Contains("Hit", m.T.Log);
        Assert.Contains(parent + " : ", m.T.Log);
    }

    /// <summary>
    /// The first bracket wins, so "a (4) b (5)" gives 4. Null means no number at all, which is
    /// different from a number too large for the symbols: that one is still returned, as 12 is
    /// here.
    /// </summary>
    [Theory]
    [InlineData("Symbol (3)", 3)]
    [InlineData("Symbol (12)", 12)]
    [InlineData("a (4) b (5)", 4)]
    [InlineData("Symbol", null)]
    [InlineData("Symbol (x)", null)]
    [InlineData("Symbol ()", null)]
    [InlineData("Symbol (-2)", null)]
    public void The_symbol_number_is_the_bracketed_decimal_of_the_name(string name, int? number) =>
        Assert.Equal(number, LockTrigger.SymbolNumber(name));

    [Theory]
    [InlineData("moon", "fish", true)]
    [InlineData("moon", "leaf", false)] // one symbol right
    [InlineData("star", "fish", false)]
    [InlineData("fish", "moon", false)] // both shown, on the wrong dials
    [InlineData("moon", null, false)]
    public void CompareCode_opens_only_when_both_displays_show_their_symbols(string? bigShown, string? smallShown, bool open)
    {
        using var t = new TestWorld();
        // Each call makes a new sprite, so a display and the code never share an object here, and
        // a match has to come from the name.
        Sprite S(string n) => new(n, 10, 10);
        var unlock = new SceneObject("Unlock");
        var col = unlock.Add<BoxCollider>();
        var cube = new SceneObject("Cube");
        // LockCodeManager is handed only Unlock, yet the face it colours belongs to Inner, two
        // levels down, so the tree is complete before the first frame.
        cube.Transform.SetParent(unlock.Transform, false);
        var inner = new SceneObject("Inner");
        inner.Transform.SetParent(cube.Transform, false);
        var face = inner.Add<MeshRenderer>();
        var next = new SceneObject("Next").Add<Receiver>();
        var code = new SceneObject("LockCode").Add<LockCodeManager>();
        code.lockSymbolBigDial = S("moon");
        code.lockSymbolSmallDial = S("fish");
        code.bigDialSymbol = new SceneObject("BigSymbol").Add<SpriteRenderer>();
        code.smallDialSymbol = new SceneObject("SmallSymbol").Add<SpriteRenderer>();
        code.BtnUnlock = unlock;
        code.nextObj = next.Object;
        code.nextObjEvent = "Hit";
        // White is neither of the lock's two colours at the check below, so finding the unmatched
        // one proves that the first frame painted it.
        face.material.color = Color.white;
        t.Step();
        Assert.Equal(code.unmatchedColor, face.material.color); // red from the start

        // open first, so that a wrong code has something to close
        code.bigDialSymbol.sprite = S("moon");
        code.smallDialSymbol.sprite = S("fish");
        code.CompareCode();
        // Null leaves the display without a sprite, which must count as a wrong symbol and not
        // fail.
        code.bigDialSymbol.sprite = bigShown == null ? null : S(bigShown);
        code.smallDialSymbol.sprite = smallShown == null ? null : S(smallShown);
        code.CompareCode();
        Assert.Equal(open ? code.matchedColor : code.unmatchedColor, face.material.color);
        Assert.Equal(open, col.Enabled);
        // The opening compare sent one message. A second match sends another although the lock is
        // already open, and a wrong code sends none, hence 2 or 1.
        Assert.Equal(open ? 2 : 1, next.Got.Count);
    }
}

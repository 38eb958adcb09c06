/*
 * Checks how script text turns into steps, and how bad text is refused, without running a frame.
 * One test parses a single script that covers the step forms and reads the fields of the resulting
 * list by index, so the script and the asserts must change together. The other puts one bad line
 * into an otherwise good script and goes through ScriptRunner.Parse, which also takes a world, to
 * show that the error names its file, line and reason while the clock still stands at frame 0.
 */
using AlienBox.Engine.Hosting;
using System.Numerics;
using AlienBox.Engine;

namespace AlienBox.Tests.Engine.Scripting;

public class ScriptSyntaxTests
{
    [Fact]
    public void EveryStepParsesWithItsDefaults()
    {
        // Line numbers count from the first line inside the quotes, comments included, while the
        // list holds only steps: steps[i] comes from line i + 2. A step put in the middle shifts
        // every index and line asserted after it.
        const string text = """
            # a comment line
            wait 1.5
            frames 3            # a comment after a step
            expect-scene "Main Menu"
            expect-log "say \"hi\" # not a comment"
            expect Box active
            expect "Lid Top" inactive
            tap Button
            press Button
            release
            drag Dial 40 -20
            drag-to Part Doll 1
            swipe Lock down
            turn Box -4 until yaw Box 80 100
            circle Dial 5 until sprite Dial open max 3
            turn Box 4 until log "box open"
            send scene_1 bt1 "1"
            send scene_1 SetNum int:-3
            send scene_1 Reset
            screenshot shot.png
            tap Button same-frame
            expect Next visible 2.5
            expect Hair near Side-Bar
            expect Hair near "Side-Bar" 120
            expect Hair near "Side-Bar" 120 5
            expect Title says "Hallo, Welt!"
            key escape
            """;
        var steps = ScriptSyntax.Parse("t.txt", text);
        Assert.Equal(26, steps.Count);
        Assert.Equal((StepKind.Wait, 2, 1.5f), (steps[0].Kind, steps[0].Line, steps[0].Seconds));
        Assert.Equal(3, steps[1].Count);
        // Neither line names a time, so the defaults show: 60 s for expect-scene, 10 s for
        // expect-log. A # inside quotes is text, and \" is a quote within it.
        Assert.Equal(("Main Menu", 60f), (steps[2].Text, steps[2].Seconds));
        Assert.Equal(("say \"hi\" # not a comment", 10f), (steps[3].Text, steps[3].Seconds));
        // Without a time, expect gets 0 s; steps[20] shows a written one, 2.5.
        Assert.Equal((ExpectState.Active, 0f), (steps[4].State, steps[4].Seconds));
        Assert.Equal(("Lid Top", ExpectState.Inactive), (steps[5].Name, steps[5].State));
        Assert.Equal(StepKind.Release, steps[8].Kind);
        Assert.Equal((40f, -20f, 0.5f), (steps[9].X, steps[9].Y, steps[9].Seconds));
        Assert.Equal(("Part", "Doll", 1f), (steps[10].Name, steps[10].Text, steps[10].Seconds));
        // X carries the swipe's length here, not a sideways offset. Down is (0, -1) because y
        // points up; 60 px and 0.15 s are the defaults.
        Assert.Equal((new Vector2(0, -1), 60f, 0.15f), (steps[11].Direction, steps[11].X, steps[11].Seconds));
        var turn = steps[12];
        // X is the DX of the turn, Lo and Hi are the condition's two angles, and Seconds is the
        // limit: 30 when no max is written, 3 for the circle below.
        Assert.Equal((-4f, ConditionKind.Yaw, "Box", 80f, 100f, 30f), (turn.X, turn.Until!.Kind, turn.Until.Name, turn.Until.Lo, turn.Until.Hi, turn.Seconds));
        Assert.Equal((ConditionKind.Sprite, "Dial", "open", 3f), (steps[13].Until!.Kind, steps[13].Until!.Name, steps[13].Until!.Text, steps[13].Seconds));
        Assert.Equal((ConditionKind.Log, "box open"), (steps[14].Until!.Kind, steps[14].Until!.Text));
        // The quoted "1" stays text although it looks like a number; the int: prefix in the next
        // step is what makes a whole number.
        Assert.Equal((MessageArgKind.Text, "1"), (steps[15].Arg.Kind, (string)steps[15].Arg.Ref!));
        Assert.Equal((MessageArgKind.Whole, -3), (steps[16].Arg.Kind, steps[16].Arg.Whole));
        Assert.Equal(MessageArgKind.None, steps[17].Arg.Kind);
        Assert.Equal(("shot.png", 20), (steps[18].Text, steps[18].Line));
        Assert.Equal((StepKind.Tap, false), (steps[6].Kind, steps[6].SameFrame));
        Assert.Equal((StepKind.Tap, "Button", true), (steps[19].Kind, steps[19].Name, steps[19].SameFrame));
        Assert.Equal((StepKind.Expect, ExpectState.Visible, 2.5f), (steps[20].Kind, steps[20].State, steps[20].Seconds));
        // The object to be near goes into Text and the distance into X, 40 px by default.
        Assert.Equal((StepKind.ExpectNear, "Hair", "Side-Bar", 40f), (steps[21].Kind, steps[21].Name, steps[21].Text, steps[21].X));
        Assert.Equal((120f, 0f), (steps[22].X, steps[22].Seconds));
        Assert.Equal((120f, 5f), (steps[23].X, steps[23].Seconds));
        Assert.Equal((StepKind.ExpectSays, "Title", "Hallo, Welt!"), (steps[24].Kind, steps[24].Name, steps[24].Text));
        Assert.Equal((StepKind.Key, Key.Escape), (steps[25].Kind, steps[25].Key));
    }

    /// <summary>
    /// Rows on either side of a limit differ by step: wait and a swipe's time may be 0, but a
    /// swipe's length and max must be above it.
    /// </summary>
    [Theory]
    [InlineData("hop Box", "unknown step \"hop\"")]
    [InlineData("key", "write key NAME")]
    [InlineData("key space", "key knows escape, not \"space\"")]
    [InlineData("key Escape now", "write key NAME")]
    [InlineData("tap \"Box", "a quote is not closed")]
    [InlineData("tap \"Box\"x", "a closing quote must end its word")]
    [InlineData("tap Bo\"x\"", "a quote inside a word")]
    [InlineData("wait soon", "wait's seconds must be a number, not \"soon\"")]
    [InlineData("wait -1", "wait needs a time of 0 s or more")]
    [InlineData("frames 2.5", "frames needs a whole number")]
    [InlineData("tap", "write tap NAME")]
    [InlineData("tap A B", "after tap's name comes only same-frame, not \"B\"")]
    [InlineData("tap A same-frame now", "write tap NAME [same-frame]")]
    [InlineData("press A same-frame", "write press NAME")]
    [InlineData("expect Box open", "expect needs active, inactive, visible, near or says")]
    [InlineData("expect Title says", "write expect NAME says \"TEXT\"")]
    [InlineData("expect Box visible soon", "expect's seconds must be a number")]
    [InlineData("expect Box near", "write expect NAME near TARGET [PX [S]]")]
    [InlineData("expect Box near Bar -3", "near needs a distance of 0 px or more")]
    [InlineData("swipe Lock sideways", "swipe goes up, down, left or right")]
    [InlineData("swipe Lock down 0", "swipe needs a length above 0 px")]
    [InlineData("swipe Lock down far", "swipe's PX must be a number")]
    [InlineData("swipe Lock down 80 -1", "swipe needs a time of 0 s or more")]
    [InlineData("swipe Lock down 80 0.2 fast", "write swipe NAME up|down|left|right [PX [S]]")]
    [InlineData("turn Box 4 yaw Box 1 2", "write turn NAME DX until COND [max S]")]
    [InlineData("circle Dial 5 until colour Dial red", "unknown condition \"colour\"")]
    [InlineData("turn Box 4 until yaw Box 10", "yaw needs an object and two angles")]
    [InlineData("turn Box 4 until log \"x\" max", "after the condition comes only max S")]
    [InlineData("turn Box 4 until log \"x\" max 0", "max needs a time above 0")]
    [InlineData("send scene_1 bt1 int:one", "int: needs a whole number")]
    [InlineData("expect-log \"\"", "not empty")]
    public void SyntaxErrorsNameTheirLine(string bad, string reason)
    {
        // The bad line is the third, after a step and a comment, so a count that skipped comments
        // would report 2.
        var text = "frames 1\n# fine so far\n" + bad + "\nframes 1\n";
        using var tw = new TestWorld();
        var e = Assert.Throws<ScriptError>(() => ScriptRunner.Parse("bad.txt", text, tw.World));
        Assert.Equal(("bad.txt", 3), (e.File, e.Line));
        Assert.StartsWith("bad.txt:3: ", e.Message);
        // Only a part is compared, as some rows give just a fragment of the reason, such as "not
        // empty".
        Assert.Contains(reason, e.Reason);
        Assert.Equal(0, tw.World.Clock.FrameCount); // found before any frame
    }
}

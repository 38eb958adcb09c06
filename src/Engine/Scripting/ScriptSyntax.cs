/*
 * Turns the text of a script into a list of ScriptStep, one for each line that holds words, and
 * defines the step and condition types that carry the result. Parse reads line by line: Tokenize
 * splits a line into words, ParseStep picks the step from the first word, and Condition reads the
 * part after until for turn and circle. The helpers below them throw SyntaxError with only a
 * reason; Parse and Words catch it and throw ScriptError with the file and line added. Nothing is
 * run here and no scene is looked at, so a name that matches no object still parses.
 */
using System.Globalization;
using System.Numerics;

namespace AlienBox.Engine.Hosting;

internal enum StepKind : byte
{
    /// <summary>
    /// Expect, ExpectNear and ExpectSays all come from the verb expect: a third word of near or
    /// says picks the latter two, anything else is read as a state.
    /// </summary>
    Wait, Frames, ExpectScene, ExpectLog, Expect, ExpectNear, ExpectSays, Tap, Press, Release, Drag, DragTo, Swipe, Turn, Circle, Send, Screenshot, Key,
    // made by a finisher in code, never written in a script: wait for a test, check the scene, give up
    Until, Check, Stuck,
}

/// <summary>
/// Condition makes Log, Yaw and Sprite; no script word leads to Test.
/// </summary>
internal enum ConditionKind : byte { Log, Yaw, Sprite, Test }

/// <summary>What `expect NAME ...` looks for.</summary>
internal enum ExpectState : byte { Active, Inactive, Visible }

/// <summary>COND of turn and circle: a log line since the step began, an euler y window, or a shown sprite.</summary>
internal sealed class ScriptCondition
{
    public ConditionKind Kind;
    public string Name = "";
    public string Text = "";
    /// <summary>
    /// Kept as written: the parser neither orders the two angles nor wraps them, so yaw NAME 350 10
    /// gives Lo 350 and Hi 10.
    /// </summary>
    public float Lo, Hi;
    /// <summary>A finisher's own condition (kind Test); <see cref="Text"/> says what it waits for.</summary>
    public Func<bool>? Test;

    /// <summary>
    /// Gives the condition back nearly as a script writes it. The angles are formatted with the
    /// invariant culture, so 10.5 keeps its point on a machine that writes decimals with a comma.
    /// </summary>
    public override string ToString() => Kind switch
    {
        ConditionKind.Test => Text,
        ConditionKind.Log => $"log \"{Text}\"",
        ConditionKind.Yaw => string.Create(CultureInfo.InvariantCulture, $"yaw {Name} {Lo} {Hi}"),
        _ => $"sprite {Name} {Text}",
    };
}

/// <summary>One parsed line of a script.</summary>
internal sealed class ScriptStep
{
    /// <summary>
    /// Counted from 1. ParseStep leaves it 0; Parse fills it in once the step has come back.
    /// </summary>
    public int Line;
    public StepKind Kind;
    public string Name = "";
    /// <summary>drag-to's and expect near's TARGET, expect says' TEXT, send's MESSAGE, expect-scene's scene, expect-log's TEXT, screenshot's FILE.</summary>
    public string Text = "";
    /// <summary>drag's DX, DY; turn's DX; circle's DEG; swipe's length PX; expect near's PX.</summary>
    public float X, Y;
    /// <summary>A duration or a time limit in seconds (expect's: how long it may wait, 0 to check now); frames' count in <see cref="Count"/>.</summary>
    public float Seconds;
    /// <summary>
    /// Set by frames alone among the parsed steps, never negative; 0 is accepted.
    /// </summary>
    public int Count;
    public ExpectState State;
    /// <summary>tap's same-frame: the press and the release are fed together, before one frame.</summary>
    public bool SameFrame;
    /// <summary>
    /// Swipe's unit vector with y pointing up; the length is kept apart in X, so swipe NAME left 80
    /// gives (-1, 0) and 80.
    /// </summary>
    public Vector2 Direction;
    public ScriptCondition? Until;
    /// <summary>
    /// Stays at its default when send has no fourth word.
    /// </summary>
    public MessageArg Arg;
    /// <summary>key's key.</summary>
    public Key Key;
    /// <summary>A finisher's step: Until waits for it (<see cref="Text"/> says what for); a quiet Until goes on when its time is up.</summary>
    public Func<bool>? Test;
    public bool Quiet;
    /// <summary>A finisher's turn pressed this far from the object's screen point, where the press lands on the object itself (its point being covered).</summary>
    public Vector2? Offset;
    /// <summary>A finisher's check: null when the scene is as it should be, else what is wrong.</summary>
    public Func<string?>? Probe;
}

/// <summary>Reads script text into steps: one step a line, "..." quoting with \", # comments outside quotes.</summary>
internal static class ScriptSyntax
{
    /// <summary>
    /// These times stand in when a step leaves out its optional seconds. Expect is the exception:
    /// without a time it gets 0.
    /// </summary>
    public const float DefaultDragSeconds = 0.5f;
    public const float DefaultSceneSeconds = 60f;
    public const float DefaultLogSeconds = 10f;
    public const float DefaultMaxSeconds = 30f;
    /// <summary>
    /// Together with SwipeLength this makes the default swipe 60 px in 0.15 s, or 400 px a second;
    /// changing either one changes that speed.
    /// </summary>
    public const float SwipeSeconds = 0.15f;
    public const float SwipeLength = 60f;
    public const float CircleRadius = 60f;
    /// <summary>How close, in logical pixels, `expect NAME near TARGET` wants the two screen points by default.</summary>
    public const float DefaultNearPixels = 40f;

    /// <summary>
    /// Holds the reason only, as the methods that throw it know neither file nor line. It is
    /// private, so it has to be turned into ScriptError before it leaves this class.
    /// </summary>
    private sealed class SyntaxError(string reason) : Exception(reason);

    /// <summary>
    /// Stops at the first bad line by throwing ScriptError, so a caller gets the steps of the whole
    /// script or none. A text of blank lines and comments gives an empty list.
    /// </summary>
    public static List<ScriptStep> Parse(string file, string text)
    {
        var steps = new List<ScriptStep>();
        // One list serves all lines, and Tokenize clears it each time. A step may keep the strings
        // in it but must not keep the list itself.
        var words = new List<string>();
        int lineNo = 0;
        using var reader = new StringReader(text);
        for (var line = reader.ReadLine(); line != null; line = reader.ReadLine())
        {
            // Counted before blank and comment lines are skipped, so the number in a step or an
            // error matches the line in the file.
            lineNo++;
            try
            {
                Tokenize(line, words);
                if (words.Count == 0) continue;
                var step = ParseStep(words);
                step.Line = lineNo;
                steps.Add(step);
            }
            catch (SyntaxError e)
            {
                throw new ScriptError(file, lineNo, e.Message);
            }
        }
        return steps;
    }

    /// <summary>
    /// The words of one line as a script reads them (blanks between, a name with spaces in double quotes, #
    /// a comment); a broken quote throws <see cref="ScriptError"/> at that line.
    /// </summary>
    internal static void Words(string file, int lineNo, string line, List<string> words)
    {
        // After a failure the list still holds the words read before the broken one.
        try { Tokenize(line, words); }
        catch (SyntaxError e) { throw new ScriptError(file, lineNo, e.Message); }
    }

    /// <summary>
    /// Replaces whatever the list held. For example, tap "Red Door" # open gives two words, tap and
    /// Red Door. It throws the private SyntaxError, so code outside this class should go through
    /// Words to get the file and line.
    /// </summary>
    internal static void Tokenize(string line, List<string> words)
    {
        words.Clear();
        int i = 0;
        var sb = new System.Text.StringBuilder();
        while (i < line.Length)
        {
            char c = line[i];
            if (char.IsWhiteSpace(c)) { i++; continue; }
            // Reached at the start of a word and also right after one, since the loops below stop
            // at #: tap a#b gives tap and a. A name containing # must be quoted.
            if (c == '#') break;
            sb.Clear();
            if (c == '"')
            {
                i++;
                bool closed = false;
                while (i < line.Length)
                {
                    c = line[i];
                    // Only \" and \\ are escapes; a backslash before any other character stays as
                    // it is. Stepping over both characters keeps an escaped quote from closing the
                    // word: "a\"b" gives a"b.
                    if (c == '\\' && i + 1 < line.Length && (line[i + 1] == '"' || line[i + 1] == '\\')) { sb.Append(line[i + 1]); i += 2; continue; }
                    if (c == '"') { closed = true; i++; break; }
                    sb.Append(c);
                    i++;
                }
                // The line ran out first: a quoted word cannot go on to the next line.
                if (!closed) throw new SyntaxError("a quote is not closed");
                // Refuses "a"b instead of guessing whether one word or two was meant. A comment
                // may follow the quote directly.
                if (i < line.Length && !char.IsWhiteSpace(line[i]) && line[i] != '#')
                    throw new SyntaxError("a closing quote must end its word");
            }
            else
            {
                while (i < line.Length && !char.IsWhiteSpace(line[i]) && line[i] != '#')
                {
                    if (line[i] == '"') throw new SyntaxError("a quote inside a word: quote the whole word");
                    sb.Append(line[i]);
                    i++;
                }
            }
            // An empty word can come only from "", and it is added like any other, so steps that
            // need a text check for emptiness themselves.
            words.Add(sb.ToString());
        }
    }

    /// <summary>
    /// Needs at least one word. Each case checks the word count before it reads past the verb, so
    /// keep that order when adding a step. Verbs match by exact case, and quotes are already gone,
    /// so "near" and near are the same here.
    /// </summary>
    private static ScriptStep ParseStep(List<string> w)
    {
        var s = new ScriptStep();
        var verb = w[0];
        switch (verb)
        {
            case "wait":
                Count(w, 2, 2, "wait S");
                s.Kind = StepKind.Wait;
                s.Seconds = Seconds(w[1], "wait");
                break;
            case "frames":
                Count(w, 2, 2, "frames N");
                s.Kind = StepKind.Frames;
                // NumberStyles.None takes digits only: a sign, a blank, a decimal point or a
                // number too big for int ends in the error.
                if (!int.TryParse(w[1], NumberStyles.None, CultureInfo.InvariantCulture, out s.Count))
                    throw new SyntaxError($"frames needs a whole number, not \"{w[1]}\"");
                break;
            case "expect-scene":
                Count(w, 2, 3, "expect-scene NAME [S]");
                s.Kind = StepKind.ExpectScene;
                s.Text = w[1];
                s.Seconds = w.Count > 2 ? Seconds(w[2], verb) : DefaultSceneSeconds;
                break;
            case "expect-log":
                Count(w, 2, 3, "expect-log \"TEXT\" [S]");
                s.Kind = StepKind.ExpectLog;
                s.Text = w[1];
                if (s.Text.Length == 0) throw new SyntaxError("expect-log needs a text that is not empty");
                s.Seconds = w.Count > 2 ? Seconds(w[2], verb) : DefaultLogSeconds;
                break;
            case "expect":
                // Near and says are tested before the word count of the plain form, so that a
                // mistake is answered with the usage of the form the writer chose.
                if (w.Count >= 3 && w[2] == "near")
                {
                    Count(w, 4, 6, "expect NAME near TARGET [PX [S]]");
                    s.Kind = StepKind.ExpectNear;
                    s.Name = w[1];
                    s.Text = w[3];
                    s.X = w.Count > 4 ? Number(w[4], "near's PX") : DefaultNearPixels;
                    // The default of 40 never fails this test, so w[4] is sure to exist when the
                    // message is built.
                    if (s.X < 0f) throw new SyntaxError($"near needs a distance of 0 px or more, not {w[4]}");
                    s.Seconds = w.Count > 5 ? Seconds(w[5], verb) : 0f;
                    break;
                }
                // This form takes no time, so Seconds stays 0; an empty TEXT is allowed.
                if (w.Count >= 3 && w[2] == "says")
                {
                    Count(w, 4, 4, "expect NAME says \"TEXT\"");
                    s.Kind = StepKind.ExpectSays;
                    s.Name = w[1];
                    s.Text = w[3];
                    break;
                }
                Count(w, 3, 4, "expect NAME active|inactive|visible [S]");
                s.Kind = StepKind.Expect;
                s.Name = w[1];
                s.State = w[2] switch
                {
                    "active" => ExpectState.Active,
                    "inactive" => ExpectState.Inactive,
                    "visible" => ExpectState.Visible,
                    _ => throw new SyntaxError($"expect needs active, inactive, visible, near or says, not \"{w[2]}\""),
                };
                s.Seconds = w.Count > 3 ? Seconds(w[3], verb) : 0f;
                break;
            case "tap":
                Count(w, 2, 3, "tap NAME [same-frame]");
                s.Kind = StepKind.Tap;
                s.Name = w[1];
                if (w.Count == 3)
                {
                    if (w[2] != "same-frame") throw new SyntaxError($"after tap's name comes only same-frame, not \"{w[2]}\"");
                    s.SameFrame = true;
                }
                break;
            case "press":
                Count(w, 2, 2, "press NAME");
                s.Kind = StepKind.Press;
                s.Name = w[1];
                break;
            case "release":
                Count(w, 1, 1, "release");
                s.Kind = StepKind.Release;
                break;
            case "drag":
                Count(w, 4, 5, "drag NAME DX DY [S]");
                s.Kind = StepKind.Drag;
                s.Name = w[1];
                s.X = Number(w[2], "drag's DX");
                s.Y = Number(w[3], "drag's DY");
                s.Seconds = w.Count > 4 ? Seconds(w[4], verb) : DefaultDragSeconds;
                break;
            case "drag-to":
                Count(w, 3, 4, "drag-to NAME TARGET [S]");
                s.Kind = StepKind.DragTo;
                s.Name = w[1];
                s.Text = w[2];
                s.Seconds = w.Count > 3 ? Seconds(w[3], verb) : DefaultDragSeconds;
                break;
            case "swipe":
                Count(w, 3, 5, "swipe NAME up|down|left|right [PX [S]]");
                s.Kind = StepKind.Swipe;
                s.Name = w[1];
                s.Direction = w[2] switch
                {
                    "up" => new Vector2(0, 1),
                    "down" => new Vector2(0, -1),
                    "left" => new Vector2(-1, 0),
                    "right" => new Vector2(1, 0),
                    _ => throw new SyntaxError($"swipe goes up, down, left or right, not \"{w[2]}\""),
                };
                s.X = w.Count > 3 ? Number(w[3], "swipe's PX") : SwipeLength;
                // Zero would give no movement and a negative length would turn the direction
                // round. The default passes, so w[3] exists whenever this throws.
                if (!(s.X > 0f)) throw new SyntaxError($"swipe needs a length above 0 px, not {w[3]}");
                s.Seconds = w.Count > 4 ? Seconds(w[4], verb) : SwipeSeconds;
                break;
            case "turn":
            case "circle":
            {
                var form = verb == "turn" ? "turn NAME DX until COND [max S]" : "circle NAME DEG until COND [max S]";
                // Five words at least means w[4], the first word of the condition, is there for
                // Condition to read.
                if (w.Count < 5 || w[3] != "until") throw new SyntaxError("write " + form);
                s.Kind = verb == "turn" ? StepKind.Turn : StepKind.Circle;
                s.Name = w[1];
                s.X = Number(w[2], verb == "turn" ? "turn's DX" : "circle's DEG");
                // Conditions differ in length, so Condition moves this index past its own words.
                // In turn Door 200 until yaw Door 80 100 max 5 it goes from 4 to 8, the place of
                // max.
                int next = 4;
                s.Until = Condition(w, ref next, form);
                s.Seconds = DefaultMaxSeconds;
                if (next < w.Count)
                {
                    // Exactly one word must follow max, which also makes w[next + 1] below a valid
                    // index: in the ten-word example, 8 + 2 is 10.
                    if (w[next] != "max" || next + 2 != w.Count) throw new SyntaxError($"after the condition comes only max S: write {form}");
                    s.Seconds = Seconds(w[next + 1], "max");
                    // Seconds lets 0 through, so it is refused here.
                    if (s.Seconds <= 0f) throw new SyntaxError("max needs a time above 0");
                }
                break;
            }
            case "send":
                Count(w, 3, 4, "send NAME MESSAGE [ARG]");
                s.Kind = StepKind.Send;
                s.Name = w[1];
                s.Text = w[2];
                if (w.Count > 3)
                {
                    var a = w[3];
                    // The prefix decides the type: int:-3 sends the integer -3, while a bare 42 is
                    // sent as text. Quoting does not change this, and int: with nothing after it
                    // is an error.
                    if (a.StartsWith("int:", StringComparison.Ordinal))
                    {
                        if (!int.TryParse(a.AsSpan(4), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
                            throw new SyntaxError($"int: needs a whole number, not \"{a[4..]}\"");
                        s.Arg = MessageArg.Of(n);
                    }
                    else s.Arg = MessageArg.Of(a);
                }
                break;
            case "key":
                Count(w, 2, 2, "key NAME");
                s.Kind = StepKind.Key;
                s.Key = w[1] switch
                {
                    "escape" => Key.Escape,
                    _ => throw new SyntaxError($"key knows escape, not \"{w[1]}\""),
                };
                break;
            case "screenshot":
                Count(w, 2, 2, "screenshot FILE");
                s.Kind = StepKind.Screenshot;
                s.Text = w[1];
                break;
            default:
                throw new SyntaxError($"unknown step \"{verb}\"");
        }
        return s;
    }

    /// <summary>
    /// On entry i must point at an existing word, the condition's kind; on return it points just
    /// past the condition and may equal w.Count. The caller judges what follows.
    /// </summary>
    private static ScriptCondition Condition(List<string> w, ref int i, string form)
    {
        var c = new ScriptCondition();
        switch (w[i])
        {
            case "log":
                if (i + 1 >= w.Count) throw new SyntaxError("log needs a text: log \"TEXT\"");
                c.Kind = ConditionKind.Log;
                c.Text = w[i + 1];
                if (c.Text.Length == 0) throw new SyntaxError("log needs a text that is not empty");
                i += 2;
                break;
            case "yaw":
                // Tests the last index the form needs: with i at 4, HI is w[7], so at least eight
                // words are required.
                if (i + 3 >= w.Count) throw new SyntaxError("yaw needs an object and two angles: yaw NAME LO HI");
                c.Kind = ConditionKind.Yaw;
                c.Name = w[i + 1];
                c.Lo = Number(w[i + 2], "yaw's LO");
                c.Hi = Number(w[i + 3], "yaw's HI");
                i += 4;
                break;
            case "sprite":
                if (i + 2 >= w.Count) throw new SyntaxError("sprite needs an object and a sprite name: sprite NAME SPRITE");
                c.Kind = ConditionKind.Sprite;
                c.Name = w[i + 1];
                c.Text = w[i + 2];
                i += 3;
                break;
            default:
                throw new SyntaxError($"unknown condition \"{w[i]}\": log, yaw or sprite ({form})");
        }
        return c;
    }

    /// <summary>
    /// Both limits include the verb itself: 2, 2 means the verb and exactly one argument.
    /// </summary>
    private static void Count(List<string> w, int min, int max, string form)
    {
        if (w.Count < min || w.Count > max) throw new SyntaxError("write " + form);
    }

    /// <summary>
    /// Reads with the invariant culture, so 1.5, -2 and 1e3 pass while 1,5 does not. NaN and
    /// infinities are refused too, which lets callers compare the result without treating them
    /// apart.
    /// </summary>
    private static float Number(string text, string what)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            throw new SyntaxError($"{what} must be a number, not \"{text}\"");
        return v;
    }

    /// <summary>
    /// Zero is allowed; a step that needs more, as max does, must check that itself.
    /// </summary>
    private static float Seconds(string text, string what)
    {
        var v = Number(text, what + "'s seconds");
        if (v < 0f) throw new SyntaxError($"{what} needs a time of 0 s or more, not {text}");
        return v;
    }
}

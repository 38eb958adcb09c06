using System.Diagnostics;
using System.Numerics;
using AlienBox.Desktop;
using AlienBox.Engine;
using AlienBox.Tests.Engine.Input;

namespace AlienBox.Tests.Desktop.Window;

/// <summary>How the desktop puts Raylib's poll and the window system's own presses together, frame by frame.</summary>
public class PointerMergeTests
{
    /// <summary>A watch whose edges the test hands it; those "behind" arrive only when asked to catch up.</summary>
    private sealed class ScriptedWatch : IPressWatch
    {
        public readonly List<ButtonEdge> Heard = new(), Behind = new();
        public bool Alive { get; set; } = true;
        public int CatchUps;

        public int Take(Span<ButtonEdge> into)
        {
            int n = Math.Min(into.Length, Heard.Count);
            for (int i = 0; i < n; i++) into[i] = Heard[i];
            Heard.RemoveRange(0, n);
            return n;
        }

        public void CatchUp()
        {
            CatchUps++;
            Heard.AddRange(Behind);
            Behind.Clear();
        }

        public void Dispose() { }
    }

    private static readonly Vector2 HeardAt = new(100, 100);   // window pixels
    private static readonly Vector2 PolledAt = new(500, 300);  // logical pixels

    /// <summary>
    /// Plays frames written "POLL EDGES": the poll's button (d down, u up), then the edges the watch heard
    /// since the frame before (+ a press, - a release; ~ before one: it arrives only at a catch-up; ! before
    /// one: it was heard a second ago). The presses and releases the game saw, where it saw the presses.
    /// </summary>
    private static (int presses, int releases, List<Vector2> pressedAt, int catchUps) Play(string[] frames, bool alive = true, int windowWidth = 1280)
    {
        using var t = new TestWorld();
        var probe = new SceneObject("probe").Add<InputProbe>();
        t.Step();
        probe.Frames.Clear();
        var merge = new PointerMerge();
        var watch = new ScriptedWatch { Alive = alive };
        var box = new Letterbox(windowWidth, 720);
        long now = Stopwatch.Frequency * 100;
        foreach (var frame in frames.Concat(["u", "u", "u"]))
        {
            var words = frame.Split(' ');
            char mark = ' ';
            foreach (var c in words.Length > 1 ? words[1] : "")
            {
                if (c is '~' or '!') { mark = c; continue; }
                var e = new ButtonEdge(c == '+', HeardAt, mark == '!' ? now - Stopwatch.Frequency : now - Stopwatch.Frequency / 200);
                (mark == '~' ? watch.Behind : watch.Heard).Add(e);
                mark = ' ';
            }
            merge.Feed(t.World.Input.Feed, PolledAt, words[0] == "d", watch, box, now);
            t.Step();
            now += Stopwatch.Frequency / 60;
        }
        var pressed = probe.Frames.Where(f => f.Down).Select(f => f.Pos).ToList();
        return (pressed.Count, probe.Frames.Count(f => f.Up), pressed, watch.CatchUps);
    }

    public static TheoryData<string, string[], int, int> Cases => new()
    {
        // a touchpad's tap: both edges between two polls, which the poll never sees
        { "a tap between two polls", ["u +-"], 1, 0 },
        { "two taps in two frames in a row", ["u +-", "u +-"], 2, 0 },
        // a click held over polls: both hear it, it goes in once
        { "a click both see", ["d +", "d", "u -"], 1, 0 },
        { "a click heard a frame before the poll shows it", ["u +", "d", "d -", "u"], 1, 0 },
        { "a quick click one poll happened to catch", ["d +-", "u"], 1, 0 },
        { "a tap and then a click, heard before one frame", ["d +-+", "d", "u -"], 2, 0 },
        // the poll ahead of the watch: the watch catches up before the press is judged
        { "a click the poll sees before the watch has it", ["d ~+", "d", "u ~-"], 1, 2 },
        // what the watch cannot hear (a touch screen's press) goes in as the poll saw it
        { "a press only the poll sees", ["d", "d", "u"], 1, 1 },
        { "a press the watch hears late, the poll's click already in", ["d", "u", "u +-"], 1, 1 },
        // edges that waited while the game was held are not replayed; a press still down is
        { "a tap heard long ago", ["u !+!-"], 0, 0 },
        { "a press heard long ago and still down", ["d !+", "d", "u -"], 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_click_goes_in_once(string what, string[] frames, int clicks, int catchUps)
    {
        var seen = Play(frames);
        Assert.True((clicks, clicks, catchUps) == (seen.presses, seen.releases, seen.catchUps),
            $"{what}: {seen.presses} presses, {seen.releases} releases, {seen.catchUps} catch-ups");
    }

    [Fact]
    public void A_heard_press_goes_in_where_it_was_heard_through_the_letterbox_and_a_polled_one_where_the_poll_saw_it()
    {
        Assert.Equal([new Vector2(100, 620)], Play(["u +-"]).pressedAt);
        // a 1000 x 720 window shows the picture 1000 x 562.5 with bars of 78.75 above and below
        var p = Assert.Single(Play(["u +-"], windowWidth: 1000).pressedAt);
        Assert.Equal(128f, p.X, 3);
        Assert.Equal(720f - (100f - 78.75f) / (1000f / 1280f), p.Y, 3);
        Assert.Equal([PolledAt], Play(["d", "u"]).pressedAt);
    }

    [Fact]
    public void Without_a_live_watch_the_poll_alone_drives_the_button()
    {
        var seen = Play(["u +-", "d", "d +", "u -"], alive: false);
        Assert.Equal((1, 1, 0), (seen.presses, seen.releases, seen.catchUps));
        Assert.Equal([PolledAt], seen.pressedAt);
    }

    [Fact]
    public void A_steady_frame_of_polls_and_heard_taps_allocates_nothing()
    {
        Assert.Equal(0, Steady.Least(() =>
        {
            using var t = new TestWorld();
            var w = t.World;
            var merge = new PointerMerge();
            var watch = new ScriptedWatch();
            watch.Heard.Capacity = 8;
            var box = new Letterbox(1280, 720);
            long now = Stopwatch.Frequency * 100;
            void Frame(int i)
            {
                now += Stopwatch.Frequency / 60;
                if (i % 7 == 0)
                {
                    watch.Heard.Add(new ButtonEdge(true, new Vector2(i % 1280, 200), now));
                    watch.Heard.Add(new ButtonEdge(false, new Vector2(i % 1280, 200), now));
                }
                // the poll holds some presses over frames and misses others; some it sees alone
                merge.Feed(w.Input.Feed, new Vector2(i % 700, 300), i % 20 < 3, watch, box, now);
                w.Input.BeginFrame();
                w.Pointer.Deliver();
                w.Input.EndFrame();
            }
            for (int i = 0; i < 1200; i++) Frame(i);
            return Steady.Allocated(() => { for (int i = 0; i < 1200; i++) Frame(i); });
        }));
    }
}

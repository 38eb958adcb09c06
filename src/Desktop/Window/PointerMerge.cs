using System.Diagnostics;
using System.Numerics;
using AlienBox.Engine;

namespace AlienBox.Desktop;

/// <summary>
/// The desktop's pointer for one frame, made from Raylib's poll and the press watch. The watch speaks for
/// the button: every press it heard on the window and each one's release go to the input feed in order, at
/// the places they were heard (the feed hands on a press and a release that came before one frame over two
/// frames, so a touchpad's tap is not lost). The poll speaks for the pointer's place between them, and for
/// what the watch cannot hear: a press the poll saw that no heard press matches, even once the watch has
/// caught up with the window system (a touch screen's, say), goes in as the poll saw it, and so does its
/// release. A press both heard, which is every press held over a poll, goes in once. Without a watch, or
/// once it has stopped, the poll alone drives the button.
/// </summary>
internal sealed class PointerMerge
{
    /// <summary>
    /// A heard edge older than this when the game takes it (half a second: the game was held while its window
    /// was away, or a scene change stalled it) is not replayed on what the screen shows now: only whether the
    /// button is still down counts, as a poll would have seen it.
    /// </summary>
    public static readonly long StaleTicks = Stopwatch.Frequency / 2;

    /// <summary>The poll sees a press in the frame the watch heard it, or in the next.</summary>
    private const int MatchFrames = 1;

    private readonly ButtonEdge[] _taken = new ButtonEdge[EdgeQueue.Capacity];
    // the frames of heard presses that no press of the poll has matched yet
    private readonly long[] _heard = new long[8];
    private int _heardCount;
    private long _frame;
    private bool _polledDown;
    // a heard press is down in the feed (its release is the watch's to give)
    private bool _heardHeld;
    // a press only the poll saw is down (its release is the poll's), and until when a heard press may
    // still turn out to be that same press reaching the watch late
    private bool _pollHeld;
    private long _lateEchoUntil = -1;
    private bool _echoHeld;

    /// <summary>
    /// Feeds this frame's pointer: <paramref name="polledAt"/> and <paramref name="polledDown"/> as Raylib's
    /// poll has them (logical pixels), the watch's edges (window pixels, mapped through <paramref name="box"/>).
    /// </summary>
    public void Feed(InputFeed feed, Vector2 polledAt, bool polledDown, IPressWatch? watch, in Letterbox box, long now)
    {
        _frame++;
        bool polledPress = polledDown && !_polledDown;
        bool polledRelease = !polledDown && _polledDown;
        _polledDown = polledDown;
        if (watch is not { Alive: true })
        {
            _heardCount = 0;
            _heardHeld = _pollHeld = _echoHeld = false;
            feed.SetMouse(polledAt, polledDown);
            return;
        }

        bool edges = Hear(feed, watch, box, polledAt, now);
        if (polledPress && !Match())
        {
            // the watch may be a moment behind the poll: let it catch up before deciding it cannot hear this press
            watch.CatchUp();
            edges |= Hear(feed, watch, box, polledAt, now);
            if (!Match())
            {
                if (!feed.MouseDown) { feed.SetMouse(polledAt, true); edges = true; }
                _pollHeld = true;
                _lateEchoUntil = _frame + MatchFrames + 1;
            }
        }
        else if (polledRelease && _heardHeld)
        {
            watch.CatchUp();
            edges |= Hear(feed, watch, box, polledAt, now);
        }
        if (_pollHeld && !polledDown)
        {
            _pollHeld = false;
            if (feed.MouseDown && !_heardHeld) { feed.SetMouse(polledAt, false); edges = true; }
        }
        // in a frame with heard edges the pointer stands where the last of them put it
        if (!edges) feed.MoveMouse(polledAt);
        Forget(_frame - MatchFrames);
    }

    /// <summary>Feeds the edges the watch heard since the last frame; true when any went in.</summary>
    private bool Hear(InputFeed feed, IPressWatch watch, in Letterbox box, Vector2 polledAt, long now)
    {
        int n = watch.Take(_taken);
        bool fed = false;
        bool folding = false, foldedDown = false;
        for (int i = 0; i < n; i++)
        {
            var e = _taken[i];
            if (e.Down)
            {
                if (_frame <= _lateEchoUntil)
                {
                    // the press the poll saw, reaching the watch after its time ran out: it is in already
                    _lateEchoUntil = -1;
                    _echoHeld = true;
                    continue;
                }
                Remember();
            }
            else if (_echoHeld)
            {
                _echoHeld = false;
                continue;
            }
            _heardHeld = e.Down;
            if (now - e.Ticks > StaleTicks)
            {
                folding = true;
                foldedDown = e.Down;
                continue;
            }
            if (folding) { fed |= Settle(feed, foldedDown, polledAt); folding = false; }
            feed.SetMouse(box.PointerToLogical(e.Window), e.Down);
            fed = true;
        }
        if (folding) fed |= Settle(feed, foldedDown, polledAt);
        return fed;
    }

    // edges too old to replay leave the button as they left it
    private static bool Settle(InputFeed feed, bool down, Vector2 at)
    {
        if (feed.MouseDown == down) return false;
        feed.SetMouse(at, down);
        return true;
    }

    private void Remember()
    {
        if (_heardCount == _heard.Length)
        {
            Array.Copy(_heard, 1, _heard, 0, _heardCount - 1);
            _heardCount--;
        }
        _heard[_heardCount++] = _frame;
    }

    /// <summary>Takes the oldest heard press that the poll's press of this frame may be; false when there is none.</summary>
    private bool Match()
    {
        for (int i = 0; i < _heardCount; i++)
        {
            if (_heard[i] < _frame - MatchFrames) continue;
            Array.Copy(_heard, i + 1, _heard, i, _heardCount - i - 1);
            _heardCount--;
            return true;
        }
        return false;
    }

    private void Forget(long before)
    {
        int keep = 0;
        for (int i = 0; i < _heardCount; i++)
            if (_heard[i] >= before) _heard[keep++] = _heard[i];
        _heardCount = keep;
    }
}

using System.Numerics;

namespace AlienBox.Engine;

internal enum FeedKind : byte { Move, Down, Up, Cancel }

internal struct FeedEvent
{
    public FeedKind Kind;
    public int Id;
    public Vector2 Pos;
}

/// <summary>
/// The input source: what the device (or a script, or a test) did since the last frame. The desktop
/// fills it from the mouse and the touch screen before each frame; <see cref="InputSystem"/> samples it
/// at the start of the frame. Events are kept in order, so a press and a release fed between two frames
/// are both seen, in two frames. Positions are logical pixels of the 1280x720 screen, origin bottom-left.
/// </summary>
public sealed class InputFeed
{
    /// <summary>The id under which the mouse travels through the event queue (fingers are 0 and up).</summary>
    internal const int MouseId = -1;
    private const int MaxQueued = 256;

    private readonly List<FeedEvent> _queue = new(64);
    private readonly List<Key> _keys = new(8);
    private readonly List<int> _fedFingers = new(10);
    private readonly List<int> _scratch = new(10);
    private bool _mouseDown;
    private Vector2 _mousePos;
    private bool _mouseKnown;

    internal List<FeedEvent> Queue => _queue;
    internal List<Key> Keys => _keys;

    /// <summary>Whether the primary button is down, as last fed.</summary>
    public bool MouseDown => _mouseDown;
    /// <summary>The mouse position as last fed.</summary>
    public Vector2 PointerPosition => _mousePos;
    /// <summary>Fingers down, as last fed.</summary>
    public int FingerCount => _fedFingers.Count;

    /// <summary>The mouse as the device shows it now: its position and whether the primary button is down.</summary>
    public void SetMouse(Vector2 position, bool primaryDown)
    {
        if (primaryDown != _mouseDown)
        {
            _mouseDown = primaryDown;
            _mousePos = position;
            _mouseKnown = true;
            Push(primaryDown ? FeedKind.Down : FeedKind.Up, MouseId, position);
            return;
        }
        MoveMouse(position);
    }

    /// <summary>Moves the mouse without changing its button.</summary>
    public void MoveMouse(Vector2 position)
    {
        if (_mouseKnown && position == _mousePos) return;
        _mousePos = position;
        _mouseKnown = true;
        Push(FeedKind.Move, MouseId, position);
    }

    public void MouseButtonDown() => SetMouse(_mousePos, true);
    public void MouseButtonUp() => SetMouse(_mousePos, false);

    /// <summary>A finger touches the screen (a finger already down just moves).</summary>
    public void TouchDown(int fingerId, Vector2 position)
    {
        CheckFinger(fingerId);
        if (_fedFingers.Contains(fingerId)) { TouchMove(fingerId, position); return; }
        _fedFingers.Add(fingerId);
        Push(FeedKind.Down, fingerId, position);
    }

    /// <summary>A finger that is down moves (ignored for a finger that is not down).</summary>
    public void TouchMove(int fingerId, Vector2 position)
    {
        CheckFinger(fingerId);
        if (!_fedFingers.Contains(fingerId)) return;
        Push(FeedKind.Move, fingerId, position);
    }

    /// <summary>A finger leaves the screen (ignored for a finger that is not down).</summary>
    public void TouchUp(int fingerId, Vector2 position)
    {
        CheckFinger(fingerId);
        if (!_fedFingers.Remove(fingerId)) return;
        Push(FeedKind.Up, fingerId, position);
    }

    /// <summary>The system took a finger away (a call, a gesture of the system): its touch ends as cancelled.</summary>
    public void TouchCancel(int fingerId)
    {
        CheckFinger(fingerId);
        if (!_fedFingers.Remove(fingerId)) return;
        Push(FeedKind.Cancel, fingerId, default);
    }

    /// <summary>
    /// The fingers that are down on the device now: new ids go down, known ids move, ids that are no
    /// longer listed go up where they were last seen.
    /// </summary>
    public void SetTouches(ReadOnlySpan<TouchPoint> down)
    {
        _scratch.Clear();
        for (int i = 0; i < _fedFingers.Count; i++)
        {
            int id = _fedFingers[i];
            bool still = false;
            for (int j = 0; j < down.Length; j++) if (down[j].FingerId == id) { still = true; break; }
            if (!still) _scratch.Add(id);
        }
        for (int i = 0; i < _scratch.Count; i++)
        {
            int id = _scratch[i];
            _fedFingers.Remove(id);
            Push(FeedKind.Up, id, LastPosition(id));
        }
        for (int j = 0; j < down.Length; j++) TouchDown(down[j].FingerId, down[j].Position);
    }

    /// <summary>
    /// A key went down. Presses are kept in order: the input layer shows one press of a key a frame, so two
    /// presses fed before one frame are seen in two frames.
    /// </summary>
    public void PressKey(Key key)
    {
        if (!Enum.IsDefined(key)) throw new ArgumentOutOfRangeException(nameof(key), key, "not a key the game listens to");
        if (_keys.Count >= MaxQueued) _keys.RemoveAt(0); // a host that stopped stepping: the oldest press goes
        _keys.Add(key);
    }

    /// <summary>Forgets everything queued and lifts every finger and the button (a lost focus).</summary>
    public void ReleaseAll()
    {
        for (int i = _fedFingers.Count - 1; i >= 0; i--) TouchCancel(_fedFingers[i]);
        if (_mouseDown) SetMouse(_mousePos, false);
    }

    private Vector2 LastPosition(int id)
    {
        for (int i = _queue.Count - 1; i >= 0; i--)
            if (_queue[i].Id == id) return _queue[i].Pos;
        return new Vector2(float.NaN, float.NaN); // the sampler keeps the finger's last position
    }

    private void Push(FeedKind kind, int id, Vector2 pos)
    {
        int n = _queue.Count;
        if (kind == FeedKind.Move && n > 0)
        {
            // moves of one pointer in a row collapse into the last one
            var last = _queue[n - 1];
            if (last.Kind == FeedKind.Move && last.Id == id)
            {
                last.Pos = pos;
                _queue[n - 1] = last;
                return;
            }
        }
        if (n >= MaxQueued)
        {
            if (kind == FeedKind.Move) return;
            _queue.RemoveAt(0); // a host that stopped stepping: the oldest event goes
        }
        _queue.Add(new FeedEvent { Kind = kind, Id = id, Pos = pos });
    }

    private static void CheckFinger(int fingerId)
    {
        if (fingerId < 0) throw new ArgumentOutOfRangeException(nameof(fingerId), fingerId, "finger ids are 0 or more");
    }
}

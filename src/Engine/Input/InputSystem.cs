using System.Numerics;

namespace AlienBox.Engine;

/// <summary>
/// Touches, mouse and the pointer axis for this frame, sampled from <see cref="Feed"/> at the start of
/// the frame. The mouse never makes a touch; the first finger down also drives the mouse (its position
/// and the primary button), as phones do. While a modal owner is set (an advertisement) or a modal
/// canvas element is up (the parental gate), the game-facing view sees no press; the modal owner reads
/// the <c>Raw*</c> members instead.
/// </summary>
public sealed class InputSystem
{
    /// <summary>
    /// "Mouse X" is the pointer's x movement this frame in logical pixels times this: with the turn-by-drag's
    /// 3 degrees a unit, 600 pixels of dragging turn the surprise box half round.
    /// </summary>
    public const float MouseAxisScale = 0.1f;
    private const int NoFinger = int.MinValue;

    private readonly World _world;

    // fingers in the order they went down; ended ones stay for the frame that reports them
    private readonly List<TouchState> _touches = new(10);
    private readonly List<Touch> _gameTouches = new(10);
    private readonly List<int> _blocked = new(8);
    private readonly List<object> _modal = new(2);
    private readonly HashSet<string> _unknownAxes = new(StringComparer.Ordinal);
    private int _primaryFinger = NoFinger;

    // the mouse device on its own
    private bool _devHeld, _devEdge;
    private Vector2 _devPos;
    private bool _devMoved;

    // the pointer: the mouse device, or the first finger while it is down
    private Vector2 _pos, _prevPos, _pressPos;
    private bool _posKnown;
    private float _axisX;
    private bool _jumped;

    private PointerView _raw, _ui, _game;
    // the keys pressed this frame, a bit each
    private uint _keysDown;
    private bool _gameBlocked;

    private struct TouchState
    {
        public Touch T;
        public bool Hidden;     // went down (or was held) while the game could not see the pointer
        public bool EdgeThisFrame;
    }

    private struct PointerView
    {
        public bool Held, Down, Up, Suppressed;

        public void Sample(bool rawHeld, bool blocked)
        {
            if (!rawHeld) Suppressed = false;
            else if (blocked) Suppressed = true;
            bool now = rawHeld && !Suppressed;
            Down = now && !Held;
            Up = !now && Held;
            Held = now;
        }
    }

    internal InputSystem(World world) => _world = world;

    /// <summary>The input source that the desktop, scripts and tests fill.</summary>
    public InputFeed Feed { get; } = new();

    /// <summary>With multi-touch off only the first finger is reported.</summary>
    public bool MultiTouch { get; set; } = true;

    /// <summary>Whether the system pointer is shown; the desktop follows this flag.</summary>
    public bool CursorVisible { get; set; } = true;

    // ---- the game-facing view ----

    public Vector2 PointerPosition => _pos;
    /// <summary>Where the pointer was when its current press began (or its last one, once let go).</summary>
    public Vector2 PressPosition => _pressPos;
    public bool IsHeld(int button) => button == 0 && _game.Held;
    public bool WasPressed(int button) => button == 0 && _game.Down;
    public bool WasReleased(int button) => button == 0 && _game.Up;
    public int TouchCount => _gameTouches.Count;

    public Touch TouchAt(int index)
    {
        if ((uint)index >= (uint)_gameTouches.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"there are {_gameTouches.Count} touches");
        return _gameTouches[index];
    }

    /// <summary>"Mouse X": the pointer's x movement this frame times <see cref="MouseAxisScale"/>. Other axes read 0 (logged once each).</summary>
    public float Axis(string axisName)
    {
        if (axisName == "Mouse X") return _gameBlocked ? 0f : _axisX;
        if (_unknownAxes.Add(axisName)) _world.Log.Fault($"Input axis {axisName} is not set up");
        return 0f;
    }

    /// <summary>Whether <paramref name="key"/> went down this frame (false while a modal owner or a modal canvas element is up).</summary>
    public bool WasKeyPressed(Key key) => !_gameBlocked && KeyDown(key);

    // ---- the raw pointer, for the modal owner ----

    public Vector2 RawPointerPosition => _pos;
    public bool RawButton => _raw.Held;
    public bool RawButtonDown => _raw.Down;
    public bool RawButtonUp => _raw.Up;
    public float RawAxisX => _axisX;
    public int RawTouchCount => _touches.Count;
    public Touch RawTouchAt(int index) => _touches[index].T;

    // ---- the canvas view (blocked by modal owners, not by modal canvas elements) ----

    internal bool UiButton => _ui.Held;
    internal bool UiButtonDown => _ui.Down;
    internal bool UiButtonUp => _ui.Up;
    /// <summary>A key pressed this frame, for the canvas: nothing while a modal owner (an advertisement) holds the input.</summary>
    internal bool UiKeyPressed(Key key) => _modal.Count == 0 && KeyDown(key);

    private bool KeyDown(Key key) => (_keysDown & (1u << (int)key)) != 0;

    // ---- modal input ----

    /// <summary>From now on only <paramref name="owner"/> receives the pointer, through the Raw members.</summary>
    public void PushModal(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (!_modal.Contains(owner)) _modal.Add(owner);
    }

    /// <summary>Gives the pointer back (unknown owners are ignored).</summary>
    public void PopModal(object owner) => _modal.Remove(owner);

    /// <summary>The modal owner on top, or null.</summary>
    public object? ModalOwner => _modal.Count > 0 ? _modal[^1] : null;

    /// <summary>True while the game-facing view sees no press: a modal owner or a modal canvas element is up.</summary>
    public bool IsBlocked => _gameBlocked;

    // ---- the frame ----

    internal void BeginFrame()
    {
        // what the previous frame reported as ended goes; the rest stands still until moved
        for (int i = _touches.Count - 1; i >= 0; i--)
        {
            var s = _touches[i];
            if (s.T.Phase is PointerPhase.Ended or PointerPhase.Canceled) { _touches.RemoveAt(i); continue; }
            s.T.Phase = PointerPhase.Stationary;
            s.T.DeltaPosition = Vector2.Zero;
            s.EdgeThisFrame = false;
            _touches[i] = s;
        }
        _devEdge = false;
        _devMoved = false;
        _blocked.Clear();
        bool ownerUp = _modal.Count > 0;
        _gameBlocked = ownerUp || _world.UI.ModalElementActive();

        Consume(Feed.Queue);
        ConsumeKeys(Feed.Keys);

        // the first finger down drives the mouse until it lifts
        int primary = -1;
        if (_primaryFinger != NoFinger) primary = IndexOf(_primaryFinger);
        else
        {
            for (int i = 0; i < _touches.Count; i++)
                if (_touches[i].T.Phase == PointerPhase.Began) { primary = i; _primaryFinger = _touches[i].T.FingerId; break; }
        }
        if (primary < 0) _primaryFinger = NoFinger;

        bool touchHeld = false;
        _jumped = false;
        _prevPos = _pos;
        if (primary >= 0)
        {
            var t = _touches[primary].T;
            touchHeld = t.Phase is not (PointerPhase.Ended or PointerPhase.Canceled);
            _jumped = t.Phase == PointerPhase.Began;
            SetPos(t.Position);
            if (!touchHeld) _primaryFinger = NoFinger;
        }
        else if (_devMoved) SetPos(_devPos);
        _axisX = _jumped ? 0f : (_pos.X - _prevPos.X) * MouseAxisScale;

        bool rawHeld = _devHeld || touchHeld;
        _raw.Sample(rawHeld, false);
        if (_raw.Down) _pressPos = _pos;
        _ui.Sample(rawHeld, ownerUp);
        _game.Sample(rawHeld, _gameBlocked);

        // the fingers the game sees
        _gameTouches.Clear();
        for (int i = 0; i < _touches.Count; i++)
        {
            var s = _touches[i];
            if (_gameBlocked && !s.Hidden) { s.Hidden = true; _touches[i] = s; }
            if (s.Hidden) continue;
            if (!MultiTouch && i != primary) continue;
            _gameTouches.Add(s.T);
        }
    }

    internal void EndFrame()
    {
        _raw.Down = _raw.Up = false;
        _ui.Down = _ui.Up = false;
        _game.Down = _game.Up = false;
        _keysDown = 0;
    }

    // One press of a key a frame: a second press of the same key, and everything after it, waits for the next.
    private void ConsumeKeys(List<Key> q)
    {
        _keysDown = 0;
        int taken = 0;
        while (taken < q.Count)
        {
            uint bit = 1u << (int)q[taken];
            if ((_keysDown & bit) != 0) break;
            _keysDown |= bit;
            taken++;
        }
        q.RemoveRange(0, taken);
    }

    private void SetPos(Vector2 p)
    {
        if (float.IsNaN(p.X)) return;
        if (!_posKnown) { _prevPos = p; _posKnown = true; }
        _pos = p;
    }

    private int IndexOf(int finger)
    {
        for (int i = 0; i < _touches.Count; i++) if (_touches[i].T.FingerId == finger) return i;
        return -1;
    }

    private bool IsBlockedId(int id)
    {
        for (int i = 0; i < _blocked.Count; i++) if (_blocked[i] == id) return true;
        return false;
    }

    // Applies the queued events in order. A pointer changes its button (or a finger its contact) at most
    // once a frame: a second change waits, with everything after it for that pointer, for the next frame.
    private void Consume(List<FeedEvent> q)
    {
        int keep = 0;
        for (int i = 0; i < q.Count; i++)
        {
            var e = q[i];
            if (IsBlockedId(e.Id) || !Apply(e))
            {
                if (!IsBlockedId(e.Id)) _blocked.Add(e.Id);
                q[keep++] = e;
            }
        }
        q.RemoveRange(keep, q.Count - keep);
    }

    // false: the event must wait for the next frame
    private bool Apply(in FeedEvent e)
    {
        if (e.Id == InputFeed.MouseId)
        {
            switch (e.Kind)
            {
                case FeedKind.Move:
                    _devPos = e.Pos; _devMoved = true;
                    return true;
                case FeedKind.Down:
                    if (_devHeld) { _devPos = e.Pos; _devMoved = true; return true; }
                    if (_devEdge) return false;
                    _devHeld = true; _devEdge = true; _devPos = e.Pos; _devMoved = true;
                    return true;
                default:
                    if (!_devHeld) return true;
                    if (_devEdge) return false;
                    _devHeld = false; _devEdge = true; _devPos = e.Pos; _devMoved = true;
                    return true;
            }
        }

        int i = IndexOf(e.Id);
        switch (e.Kind)
        {
            case FeedKind.Move:
            {
                if (i < 0) return true;
                var s = _touches[i];
                if (s.T.Phase is PointerPhase.Ended or PointerPhase.Canceled) return true;
                Move(ref s, e.Pos);
                _touches[i] = s;
                return true;
            }
            case FeedKind.Down:
            {
                if (i >= 0)
                {
                    var s = _touches[i];
                    if (s.T.Phase is PointerPhase.Ended or PointerPhase.Canceled) return false; // the same finger again: next frame
                    Move(ref s, e.Pos);
                    _touches[i] = s;
                    return true;
                }
                _touches.Add(new TouchState { T = new Touch(e.Id, e.Pos, Vector2.Zero, PointerPhase.Began), EdgeThisFrame = true });
                return true;
            }
            default:
            {
                if (i < 0) return true;
                var s = _touches[i];
                if (s.EdgeThisFrame) return false; // went down this frame: it ends in the next
                if (s.T.Phase is PointerPhase.Ended or PointerPhase.Canceled) return true;
                if (!float.IsNaN(e.Pos.X) && e.Kind == FeedKind.Up) Move(ref s, e.Pos);
                s.T.Phase = e.Kind == FeedKind.Up ? PointerPhase.Ended : PointerPhase.Canceled;
                s.EdgeThisFrame = true;
                _touches[i] = s;
                return true;
            }
        }
    }

    private static void Move(ref TouchState s, Vector2 p)
    {
        if (float.IsNaN(p.X)) return;
        var d = p - s.T.Position;
        if (d == Vector2.Zero) return;
        s.T.DeltaPosition += d;
        s.T.Position = p;
        if (s.T.Phase == PointerPhase.Stationary) s.T.Phase = PointerPhase.Moved;
    }
}

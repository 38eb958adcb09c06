using System.Numerics;

namespace AlienBox.Engine;

/// <summary>
/// The touch-gesture facility: while its object is active it watches the pointer (the mouse as a
/// finger). A press that travels at least <see cref="minDistance"/> pixels within <see cref="maxTime"/>
/// seconds (real time), mostly along one axis, is a swipe; on release the message of its direction is
/// sent to <see cref="target"/>, in the frame of the release, so that the pointer is still where the
/// swipe ended. An empty message name sends nothing; a target without a receiver is not an error.
/// </summary>
public sealed class SwipeGesture : Component
{
    public SceneObject? target;
    public float minDistance = 40f;
    public float maxTime = 0.5f;
    public string downMessage = "OnSwipDown";
    public string upMessage = "OnSwipUp";
    public string leftMessage = "OnSwipLeft";
    public string rightMessage = "OnSwipRight";

    /// <summary>The direction of the last swipe sent (None before the first).</summary>
    public SwipeDirection lastSwipe { get; private set; }

    private bool _tracking;
    private Vector2 _start;
    private long _startTicks;
    private SwipeDirection _found;

    internal override void OnAttached() => world.Pointer.AddSwipe(this);
    internal override void OnDetached() { _tracking = false; world.Pointer.RemoveSwipe(this); }

    internal void Watch(InputSystem input, long now)
    {
        if (!IsActiveAndEnabled) { _tracking = false; return; }
        var pos = input.PointerPosition;
        if (input.WasPressed(0))
        {
            _tracking = true;
            _start = pos;
            _startTicks = now;
            _found = SwipeDirection.None;
            return;
        }
        if (!_tracking) return;
        bool held = input.IsHeld(0);
        bool released = input.WasReleased(0);
        if (!held && !released) { _tracking = false; return; }
        if (_found == SwipeDirection.None && now - _startTicks <= Clock.ToTicks(maxTime)) _found = Classify(pos - _start, minDistance);
        if (!released) return;
        _tracking = false;
        if (_found != SwipeDirection.None) Send(_found);
    }

    /// <summary>The direction of a travel, or None when it is too short or too slanted.</summary>
    public static SwipeDirection Classify(Vector2 travel, float minDistance)
    {
        if (travel.Length() < minDistance) return SwipeDirection.None;
        float ax = MathF.Abs(travel.X), ay = MathF.Abs(travel.Y);
        if (ax == ay) return SwipeDirection.None;
        if (ay > ax) return travel.Y < 0 ? SwipeDirection.Down : SwipeDirection.Up;
        return travel.X < 0 ? SwipeDirection.Left : SwipeDirection.Right;
    }

    private void Send(SwipeDirection d)
    {
        lastSwipe = d;
        var message = d switch
        {
            SwipeDirection.Down => downMessage,
            SwipeDirection.Up => upMessage,
            SwipeDirection.Left => leftMessage,
            _ => rightMessage,
        };
        if (string.IsNullOrEmpty(message)) return;
        var w = world;
        if (target == null || !target.IsAlive) { w.Log.Fault($"SwipeGesture {Name}: no target for {message}"); return; }
        if (!target.IsShownInScene) return;
        // gestures go to whoever listens: a target without this operation is quietly skipped
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Destroyed && w.Messages.Resolve(c.GetType(), message, MessageArg.None, false) != null)
            {
                w.Messages.Send(target, message, MessageArg.None);
                return;
            }
        }
    }
}

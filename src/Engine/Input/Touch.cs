using System.Numerics;

namespace AlienBox.Engine;

public enum PointerPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen this frame, in logical pixels (bottom-left origin).</summary>
public struct Touch
{
    public int fingerId;
    public Vector2 position;
    /// <summary>Movement since the previous frame (zero in the frame the finger went down).</summary>
    public Vector2 deltaPosition;
    public PointerPhase phase;

    public Touch(int fingerId, Vector2 position, Vector2 deltaPosition, PointerPhase phase)
    {
        this.fingerId = fingerId; this.position = position; this.deltaPosition = deltaPosition; this.phase = phase;
    }

    public override readonly string ToString() => $"finger {fingerId} {phase} at ({position.X:0.#}, {position.Y:0.#})";
}

/// <summary>A finger that is down on the device, as the desktop reads it (see <see cref="InputFeed.SetTouches"/>).</summary>
public readonly struct TouchPoint
{
    public readonly int FingerId;
    public readonly Vector2 Position;
    public TouchPoint(int fingerId, Vector2 position) { FingerId = fingerId; Position = position; }
}

using System.Numerics;

namespace AlienBox.Engine;

/// <summary>One finger on the screen this frame, in logical pixels (bottom-left origin).</summary>
public struct Touch
{
    public int FingerId;
    public Vector2 Position;
    /// <summary>Movement since the previous frame (zero in the frame the finger went down).</summary>
    public Vector2 DeltaPosition;
    public PointerPhase Phase;

    public Touch(int fingerId, Vector2 position, Vector2 deltaPosition, PointerPhase phase)
    {
        this.FingerId = fingerId; this.Position = position; this.DeltaPosition = deltaPosition; this.Phase = phase;
    }

    public override readonly string ToString() => $"finger {FingerId} {Phase} at ({Position.X:0.#}, {Position.Y:0.#})";
}

using System.Numerics;

namespace AlienBox.Engine;

/// <summary>A diagnostic line of the developer overlay.</summary>
public readonly struct DebugLine
{
    public readonly Vector3 from;
    public readonly Vector3 to;
    public readonly Color color;
    /// <summary>Real-time tick after which the line is gone.</summary>
    public readonly long expiresAtTicks;
    internal int Born { get; init; }

    public DebugLine(Vector3 from, Vector3 to, Color color, long expiresAtTicks)
    {
        this.from = from; this.to = to; this.color = color; this.expiresAtTicks = expiresAtTicks;
    }
}

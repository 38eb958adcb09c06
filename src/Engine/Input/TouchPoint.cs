using System.Numerics;

namespace AlienBox.Engine;

/// <summary>A finger that is down on the device, as the desktop reads it (see <see cref="InputFeed.SetTouches"/>).</summary>
public readonly struct TouchPoint
{
    public readonly int FingerId;
    public readonly Vector2 Position;
    public TouchPoint(int fingerId, Vector2 position) { FingerId = fingerId; Position = position; }
}

using System.Numerics;

namespace AlienBox.Engine;

/// <summary>Diagnostic lines that only the developer overlay draws: <c>DebugDraw.Line(a, b, Color.red, 2f)</c>.</summary>
public static class DebugDraw
{
    public static void Line(Vector3 from, Vector3 to, Color color, float seconds = 0f) =>
        World.Current.Render.AddLine(from, to, color, seconds);

    public static void Line(Vector3 from, Vector3 to) => Line(from, to, Color.white, 0f);

    /// <summary>A ray from a point: from, from + direction.</summary>
    public static void Ray(Vector3 from, Vector3 direction, Color color, float seconds = 0f) =>
        World.Current.Render.AddLine(from, from + direction, color, seconds);
}

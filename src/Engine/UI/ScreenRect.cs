/*
 * Carries an element's place from layout to hit testing: UISystem computes one per element and
 * asks Contains about the pointer. Only corner and size are stored; the other edges and the centre
 * are worked out on each read.
 */
using System.Numerics;

namespace AlienBox.Engine;

/// <summary>A rectangle on the screen in logical pixels, origin bottom-left, y up.</summary>
public readonly struct ScreenRect : IEquatable<ScreenRect>
{
    public readonly float x, y, width, height;
    public ScreenRect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }

    public float xMax => x + width;
    /// <summary>
    /// The top edge, as y grows upwards: 720 for UISystem.Screen.
    /// </summary>
    public float yMax => y + height;
    public Vector2 min => new(x, y);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);

    /// <summary>Edges included, so that neighbours share their border.</summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;

    /// <summary>
    /// Exact comparison without tolerance, so rectangles that differ only by float rounding are
    /// unequal.
    /// </summary>
    public bool Equals(ScreenRect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override bool Equals(object? obj) => obj is ScreenRect r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(ScreenRect a, ScreenRect b) => a.Equals(b);
    public static bool operator !=(ScreenRect a, ScreenRect b) => !a.Equals(b);
    /// <summary>
    /// Invariant culture keeps the decimal point the same under every locale.
    /// </summary>
    public override string ToString() => FormattableString.Invariant($"({x:0.##}, {y:0.##}, {width:0.##} x {height:0.##})");
}

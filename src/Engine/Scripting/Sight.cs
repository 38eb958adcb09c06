using System.Globalization;
using System.Numerics;

namespace AlienBox.Engine.Hosting;

/// <summary>What the visibility rule found for one object.</summary>
public readonly struct Sight
{
    public SightKind Kind { get; init; }
    /// <summary>Its screen point (where a press goes), in logical pixels.</summary>
    public Vector2 Point { get; init; }
    /// <summary>The screen rectangle of what it draws.</summary>
    public ScreenRect Bounds { get; init; }
    /// <summary>For <see cref="SightKind.Covered"/>: the object drawn over it.</summary>
    public SceneObject? CoveredBy { get; init; }

    public bool Visible => Kind == SightKind.Visible;
    /// <summary>Active and its screen point on the screen (the old rule of pointer steps).</summary>
    public bool OnScreen => Kind != SightKind.Inactive && Kind != SightKind.NotOnScreen;

    /// <summary>Why it is not visible, as a failure says it.</summary>
    public string Why => Kind switch
    {
        SightKind.Inactive => "it is inactive",
        SightKind.NotOnScreen => "it is not on screen",
        SightKind.Advertisement => "an advertisement covers the screen",
        SightKind.PastEdge => string.Create(CultureInfo.InvariantCulture, $"it reaches past the edge of the screen (drawn at {Bounds})"),
        SightKind.UnderBanner => string.Create(CultureInfo.InvariantCulture, $"it reaches under the advertising banner (drawn at {Bounds})"),
        SightKind.Covered => $"\"{CoveredBy?.Name}\" is drawn over it",
        _ => "it is visible",
    };
}

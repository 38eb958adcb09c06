namespace AlienBox.Engine.Hosting;

/// <summary>Whether a child could see an object, and if not, why.</summary>
public enum SightKind : byte
{
    Visible,
    /// <summary>The object is inactive.</summary>
    Inactive,
    /// <summary>Its screen point is behind its camera or outside the screen, or no camera draws it.</summary>
    NotOnScreen,
    /// <summary>An advertisement covers the whole screen.</summary>
    Advertisement,
    /// <summary>What it draws reaches past the screen's edge.</summary>
    PastEdge,
    /// <summary>What it draws reaches under the advertising banner.</summary>
    UnderBanner,
    /// <summary>Something drawn after it covers its screen point.</summary>
    Covered,
}

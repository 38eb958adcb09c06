namespace AlienBox.Engine;

/// <summary>Where the banner stands: along the top of the screen or the bottom.</summary>
public enum BannerPosition { Top, Bottom }

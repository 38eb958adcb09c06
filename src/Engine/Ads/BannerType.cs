namespace AlienBox.Engine;

/// <summary>The kind of banner asked of the mediation facility: one that fits the screen's width, or the standard size.</summary>
public enum BannerType { Smart, Standard }

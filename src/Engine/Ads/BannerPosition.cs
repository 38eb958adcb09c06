namespace AlienBox.Engine;

public enum BannerPosition { TOP, BOTTOM }

namespace AlienBox.Engine;

public enum BannerType { SMART_BANNER, BANNER }

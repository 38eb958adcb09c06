namespace AlienBox.Engine;

/// <summary>The ad networks the mediation facility knows (the names are the facility's own).</summary>
public enum SupportedAdvertisers { Admob, Vungle, AdColony, Chartboost, VideoAdverts, Heyzap, AppLovin }

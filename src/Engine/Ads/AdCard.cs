namespace AlienBox.Engine;

/// <summary>An advertisement card on screen.</summary>
public sealed class AdCard
{
    public AdKind Kind { get; init; }
    public SupportedAdvertisers Network { get; init; }
    public AdPromo Promo { get; init; } = AdsSettings.DefaultPromo;
    /// <summary>Which promo of the settings this is (its turn; see AdsSettings.PromoAt).</summary>
    public int PromoIndex { get; init; }
    public long StartedRealTicks { get; init; }
    internal Action<bool>? Closed; // true: watched to the end
    public bool CloseButtonShown { get; internal set; }
}

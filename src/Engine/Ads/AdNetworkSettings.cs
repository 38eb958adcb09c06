namespace AlienBox.Engine;

/// <summary>One configured network of the local advertising layer.</summary>
public sealed class AdNetworkSettings
{
    public SupportedAdvertisers Network { get; init; }
    public bool InterstitialReady { get; init; }
    public bool RewardedReady { get; init; }
}

/*
 * Binds one network to the ads layer. Readiness is asked of the layer's settings at each call, and
 * a show request for a network that isn't ready returns without running the callback.
 */
namespace AlienBox.Engine;

/// <summary>One network's adapter in the mediation facility.</summary>
public sealed class AdAdapter
{
    private readonly AdsLayer _layer;
    public SupportedAdvertisers Network { get; }

    internal AdAdapter(AdsLayer layer, SupportedAdvertisers network) { _layer = layer; Network = network; }

    public bool IsInterstitialAvailable() => _layer.IsInterstitialReady(Network);

    public void ShowInterstitial(Action? closeCallback)
    {
        if (!IsInterstitialAvailable()) return;
        // The watched flag is dropped; a null callback stays null, so closing posts no call.
        _layer.Show(AdKind.Interstitial, Network, closeCallback == null ? null : _ => closeCallback());
    }

    public bool IsRewardVideoAvailable() => _layer.IsRewardedReady(Network);

    public void ShowRewardVideo(Action<bool, string>? completeCallback)
    {
        if (!IsRewardVideoAvailable()) return;
        var name = Network.ToString();
        _layer.Show(AdKind.RewardedVideo, Network, completeCallback == null ? null : watched => completeCallback(watched, name));
    }
}

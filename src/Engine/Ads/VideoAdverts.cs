/*
 * Forwards the video network's calls to the AdsLayer of World.Current, keeping no state itself.
 * Showing is gated by IsReady, which needs initialization, the ready setting and, when a placement
 * is named, its presence in the configured placements.
 */
namespace AlienBox.Engine;

/// <summary>The video ad network's own interface.</summary>
public static class VideoAdverts
{
    private static AdsLayer Layer => World.Current.Ads;

    public static bool isSupported => Layer.Settings.VideoSupported;
    public static bool isInitialized => Layer.VideoInitialized;

    public static void Initialize(string gameId, bool testMode) => Layer.InitializeVideo(gameId, testMode);

    public static bool IsReady() => Layer.VideoInitialized && Layer.Settings.VideoReady;
    public static bool IsReady(string placementId) => IsReady() && Layer.Settings.VideoPlacements.Contains(placementId);

    public static void Show()
    {
        if (IsReady()) Layer.Show(AdKind.Video, SupportedAdvertisers.VideoAdverts, null);
    }

    public static void Show(string placementId, VideoRequest? options)
    {
        // An unready or unlisted placement ends here with Failed, delivered before Show returns,
        // so Finished and Skipped come just from the layer's callback.
        if (!IsReady(placementId))
        {
            options?.resultCallback?.Invoke(VideoOutcome.Failed);
            return;
        }
        var cb = options?.resultCallback;
        Layer.Show(AdKind.Video, SupportedAdvertisers.VideoAdverts, cb == null ? null : watched => cb(watched ? VideoOutcome.Finished : VideoOutcome.Skipped));
    }
}

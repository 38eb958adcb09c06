/*
 * Carries the callback through which VideoAdverts.Show reports its outcome; null means no report.
 */
namespace AlienBox.Engine;

public sealed class VideoRequest
{
    public Action<VideoOutcome>? resultCallback { get; set; }
}

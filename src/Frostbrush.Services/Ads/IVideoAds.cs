namespace Frostbrush.Services.Ads;

/// <summary>How a rewarded video ended.</summary>
public enum ShowResult
{
    Failed,
    Skipped,
    Finished,
}

/// <summary>
/// Rewarded videos by placement. Completion callbacks run on the main thread. A placement without a ready video
/// shows nothing and never calls back.
/// </summary>
public interface IVideoAds
{
    /// <summary>Whether a video is loaded for <paramref name="placementId"/>.</summary>
    bool IsReady(string placementId);

    /// <summary>Shows the placement's video and reports how it ended through <paramref name="onFinished"/>.</summary>
    void Show(string placementId, Action<ShowResult> onFinished);
}

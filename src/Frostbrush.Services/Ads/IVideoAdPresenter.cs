namespace Frostbrush.Services.Ads;

/// <summary>What the video service asks its presenter to play.</summary>
/// <param name="PlacementId">The placement the video was shown for.</param>
/// <param name="TestMode">Whether the service was started in test mode (a presenter may mark the video as a test).</param>
public sealed record VideoAdRequest(string PlacementId, bool TestMode);

/// <summary>
/// Plays rewarded videos on screen for <see cref="LocalVideoAds"/>: the game's overlay, or a fake in tests.
/// Called on the main thread.
/// </summary>
public interface IVideoAdPresenter
{
    /// <summary>
    /// Starts playing a video and reports how it ended through <paramref name="onEnded"/>, once. The service plays
    /// one video at a time. The report may come at any time from any thread, even inside this call: the service
    /// hands it to the game on the main thread in a later frame.
    /// </summary>
    void Play(VideoAdRequest request, Action<ShowResult> onEnded);
}

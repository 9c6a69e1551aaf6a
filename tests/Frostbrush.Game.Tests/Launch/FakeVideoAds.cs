using Frostbrush.Services.Ads;

namespace Frostbrush.Game.Tests.Launch;

/// <summary>A video service whose videos end when the test says so.</summary>
internal sealed class FakeVideoAds : IVideoAds
{
    private Action<ShowResult>? showing;

    public bool Ready { get; set; } = true;

    public List<string> Shown { get; } = [];

    public bool IsReady(string placementId) => Ready;

    public void Show(string placementId, Action<ShowResult> onFinished)
    {
        Shown.Add(placementId);
        showing = onFinished;
    }

    /// <summary>Ends the video on screen with <paramref name="result"/>.</summary>
    public void End(ShowResult result)
    {
        var callback = showing ?? throw new InvalidOperationException("No video is showing.");
        showing = null;
        callback(result);
    }
}

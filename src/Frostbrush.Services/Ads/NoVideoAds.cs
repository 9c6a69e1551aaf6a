namespace Frostbrush.Services.Ads;

/// <summary>No video service: nothing is ever ready and nothing is shown.</summary>
public sealed class NoVideoAds : IVideoAds
{
    public bool IsReady(string placementId) => false;

    public void Show(string placementId, Action<ShowResult> onFinished)
    {
    }
}

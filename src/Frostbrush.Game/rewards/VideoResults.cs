using Frostbrush.Engine;
using Frostbrush.Services.Ads;

namespace Frostbrush.Game.Rewards;

/// <summary>How every rewarded placement reads the end of its video.</summary>
public static class VideoResults
{
    /// <summary>Whether the video was watched to the end; a skipped or failed one is logged and earns nothing.</summary>
    public static bool IsRewarded(ShowResult result, DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        switch (result)
        {
            case ShowResult.Finished:
                return true;
            case ShowResult.Skipped:
                log.LogWarning("The player skipped the video - DO NOT REWARD!");
                return false;
            default:
                log.LogError("Video failed to show");
                return false;
        }
    }
}

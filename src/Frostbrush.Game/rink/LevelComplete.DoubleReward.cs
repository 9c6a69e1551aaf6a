using Frostbrush.Game.Context;
using System.Globalization;
using Frostbrush.Game.Rewards;
using Frostbrush.Services.Ads;

namespace Frostbrush.Game.Rink;

// The level's coins once more for a rewarded video.
public sealed partial class LevelComplete
{
    /// <summary>Preference: results since the double-reward offer was last shown.</summary>
    public const string PlayedGamesDoubleRewardKey = "playedGamesDoubleReward";

    /// <summary>Results needed between two double-reward offers.</summary>
    public const int ResultsPerDoubleReward = 3;

    /// <summary>Counts this result toward the doubled reward; offers it on a three-star result every third result or more, when a video is ready.</summary>
    public void CheckDoubleRewardAvailable(int stars)
    {
        var prefs = World.Prefs;
        var played = prefs.GetInt(PlayedGamesDoubleRewardKey) + 1;
        prefs.SetInt(PlayedGamesDoubleRewardKey, played);
        if (AdPlacements.Videos(World).IsReady(placementIdDoubleReward) && stars == 3 && played >= ResultsPerDoubleReward)
        {
            doubleRewardBtn?.SetActive(true);
            prefs.SetInt(PlayedGamesDoubleRewardKey, 0);
        }
        else
        {
            doubleRewardBtn?.SetActive(false);
        }
    }

    /// <summary>The double-reward button: shows the video; what it pays is decided when it ends.</summary>
    public void ShowAd() => AdPlacements.Videos(World).Show(placementIdDoubleReward, HandleShowResult);

    /// <summary>
    /// How the double-reward video ended (main thread): watched to the end pays the level's coins once more. The
    /// answer may come after the results' scene is gone (the video plays over every scene): the player is still
    /// paid, and nothing of the gone screen is touched.
    /// </summary>
    public void HandleShowResult(ShowResult result)
    {
        if (!VideoResults.IsRewarded(result, World.Log))
        {
            return;
        }

        World.PlayFabData.AddCoins(coinsEarned);
        if (IsDestroyed || GameObject.IsDestroying)
        {
            World.Log.Log("Double reward paid after the results screen closed: +" + coinsEarned.ToString(CultureInfo.InvariantCulture));
            return;
        }

        doubleRewardBtn?.SetActive(false);
        startReward = coinsEarned;
        currentReward = coinsEarned;
        endReward = 2 * coinsEarned;
        treward = 0f;
        isReadyReward = true;
    }
}

using Frostbrush.Engine;
using Frostbrush.Services.Ads;

namespace Frostbrush.Game.Rewards;

/// <summary>Starts the world's video service when the start scene is created: with the game identifier setting, test mode off.</summary>
public sealed class VideoAdsStartup : Behaviour
{
    /// <summary>The identifier the video service starts with; the scene sets it from the settings.</summary>
    public string gameId = VideoAdsSettings.DefaultGameId;

    public bool testMode;

    protected override void Awake()
    {
        if (World.Services.Get<IVideoAds>() is LocalVideoAds { IsInitialized: false } videos)
        {
            videos.Initialize(gameId, testMode);
        }
    }
}

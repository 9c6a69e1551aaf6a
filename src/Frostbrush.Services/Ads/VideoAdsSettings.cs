using Frostbrush.Engine;

namespace Frostbrush.Services.Ads;

/// <summary>The video service's settings: the game identifier it starts with and the mode it runs in.</summary>
public sealed record VideoAdsSettings(string GameId, VideoAdsMode Mode)
{
    /// <summary>Environment variable choosing the mode: "fail" or "unready"; anything else, or unset, is normal.</summary>
    public const string ModeVariable = "FROSTBRUSH_ADS";

    /// <summary>Environment variable giving the game identifier the service starts with.</summary>
    public const string GameIdVariable = "FROSTBRUSH_ADS_GAME_ID";

    public const string DefaultGameId = "frostbrush-desktop";

    public static VideoAdsSettings Default { get; } = new(DefaultGameId, VideoAdsMode.Normal);

    /// <summary>
    /// Reads the settings from the environment. A mode the game does not know is written to the log as one warning
    /// and runs as normal.
    /// </summary>
    public static VideoAdsSettings FromEnvironment(Func<string, string?> getEnvironmentVariable, DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(getEnvironmentVariable);
        ArgumentNullException.ThrowIfNull(log);
        var gameId = getEnvironmentVariable(GameIdVariable);
        return new VideoAdsSettings(
            string.IsNullOrWhiteSpace(gameId) ? DefaultGameId : gameId.Trim(),
            ParseMode(getEnvironmentVariable(ModeVariable), log));
    }

    private static VideoAdsMode ParseMode(string? value, DebugLog log)
    {
        var mode = value?.Trim().ToUpperInvariant();
        switch (mode)
        {
            case null or "":
                return VideoAdsMode.Normal;
            case "FAIL":
                return VideoAdsMode.AlwaysFail;
            case "UNREADY":
                return VideoAdsMode.NeverReady;
            default:
                log.LogWarning($"{ModeVariable}='{value}' is not a video ads mode (use 'fail' or 'unready'); videos play normally.");
                return VideoAdsMode.Normal;
        }
    }
}

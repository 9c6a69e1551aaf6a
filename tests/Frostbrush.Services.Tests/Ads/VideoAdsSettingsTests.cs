/*
 * Checks how the ad settings are read from environment variables, through a lookup function passed
 * in so that the real environment is never touched. Missing, empty and unknown modes all give
 * Normal, but only the unknown one logs a warning.
 */
using Frostbrush.Engine;
using Frostbrush.Services.Ads;

namespace Frostbrush.Services.Tests.Ads;

public class VideoAdsSettingsTests
{
    [Theory]
    [InlineData(null, VideoAdsMode.Normal, false)]
    [InlineData("", VideoAdsMode.Normal, false)]
    [InlineData("fail", VideoAdsMode.AlwaysFail, false)]
    [InlineData(" UNREADY ", VideoAdsMode.NeverReady, false)]
    [InlineData("broken", VideoAdsMode.Normal, true)]
    public void The_mode_comes_from_the_environment_and_an_unknown_one_is_warned_about(string? value, VideoAdsMode expected, bool warned)
    {
        var logged = new CapturingLogSink();
        // The lookup answers for the mode variable alone, so the game identifier falls back to its
        // default. The row " UNREADY " shows that case and surrounding spaces are ignored.
        var settings = VideoAdsSettings.FromEnvironment(
            name => name == VideoAdsSettings.ModeVariable ? value : null, new DebugLog(logged));

        Assert.Equal(expected, settings.Mode);
        Assert.Equal(VideoAdsSettings.DefaultGameId, settings.GameId);
        // The warning has to name the variable, so whoever set it can find the mistake.
        Assert.Equal(warned ? 1 : 0, logged.Messages(LogLevel.Warning).Count(m => m.Contains(VideoAdsSettings.ModeVariable, StringComparison.Ordinal)));
    }

    [Fact]
    public void The_game_identifier_comes_from_its_own_variable()
    {
        var settings = VideoAdsSettings.FromEnvironment(
            name => name == VideoAdsSettings.GameIdVariable ? "frostbrush-kiosk" : null, new DebugLog());

        Assert.Equal("frostbrush-kiosk", settings.GameId);
    }
}

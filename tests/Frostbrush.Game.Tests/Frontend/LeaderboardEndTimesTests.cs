/*
 * Checks the countdown to the weekly leaderboard reset: its text, when it asks the backend for the
 * reset time, and how it behaves without a clock or after a failed request. The constructor puts
 * scripted boards in place of the player's backend, so tests can count requests, hold answers back
 * or make them fail. Countdown components share one LeaderboardResetTime per world, which holds
 * the fetched time and the loading state. The server time must be set before a countdown will
 * request anything.
 */
using Frostbrush.Engine.UI;
using Frostbrush.Game.Backend;
using Frostbrush.Game.Context;
using Frostbrush.Game.Tests.Backend;

namespace Frostbrush.Game.Tests.Frontend;

public class LeaderboardEndTimesTests : PlayerDataFixture
{
    private static readonly DateTime Now = new(2026, 3, 5, 14, 7, 9, DateTimeKind.Utc);

    private readonly ScriptedLeaderboards boards;

    public LeaderboardEndTimesTests()
    {
        // The extra 20 seconds keep the minute from turning while a test runs its few frames, so
        // the text stays at "2d 05h 03m".
        boards = new ScriptedLeaderboards(Backend, World.Dispatcher) { NextReset = Now.AddDays(2).AddHours(5).AddMinutes(3).AddSeconds(20) };
        Player.backend = boards;
    }

    /// <summary>
    /// Hours and minutes are padded to two digits, days are not, and days do not roll over into
    /// weeks. A target in the past gives zeros rather than a negative time.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 59, 0, "0d 00h 59m")]
    [InlineData(6, 23, 0, 0, "6d 23h 00m")]
    [InlineData(2, 5, 3, 0, "2d 05h 03m")]
    [InlineData(2, 5, 3, 59, "2d 05h 03m")] // whole minutes: the seconds are cut off
    [InlineData(9, 0, 0, 0, "9d 00h 00m")]
    [InlineData(0, 0, 0, -30, "0d 00h 00m")] // already passed
    public void The_time_left_reads_in_days_hours_and_minutes(int days, int hours, int minutes, int seconds, string expected)
    {
        var target = Now + new TimeSpan(days, hours, minutes, seconds);

        Assert.Equal(expected, LeaderboardEndTimes.GetTimeLeftStr(target, Now));
    }

    [Fact]
    public void The_countdown_shows_the_time_to_the_fetched_reset_and_fetches_again_once_it_passed()
    {
        World.PlayFabData.SetServerTime(Now);
        var text = Countdown();
        Frame();
        Frame();

        Assert.True(LeaderboardResetTime.Of(World).LoadedReset);
        Assert.Equal("2d 05h 03m", text.Value);
        Assert.Single(boards.Requests);
        var request = boards.Requests[0].Query;
        // The countdown needs only the reset time that comes with a board, so its request leaves
        // the profiles out.
        Assert.Equal((WeeklyLeaderboards.LINES_LEADERBOARD, 50, false), (request.StatisticName, request.MaxEntries, request.IncludeProfiles));

        // The reset passes: the countdown stands at zero until the next time arrives.
        boards.Hold = true;
        // One second past the reset triggers a second request. Its answer is held, so the next
        // frame must not send a third while it is pending.
        World.PlayFabData.SetServerTime(boards.NextReset!.Value.AddSeconds(1));
        Frame();
        Assert.Equal("0d 00h 00m", text.Value);
        Assert.Equal(2, boards.Requests.Count);
        Frame();
        Assert.Equal(2, boards.Requests.Count);

        boards.NextReset = boards.NextReset.Value.AddDays(7);
        boards.Requests[1].Answer();
        Frame();
        Frame();
        // The clock stands at least a second past the old reset and the new one is seven days
        // after it, so just under 6d 23h 59m 59s is left, cut to minutes.
        Assert.Equal("6d 23h 59m", text.Value);
    }

    [Fact]
    public void While_the_game_clock_is_unknown_the_countdown_says_there_is_no_connection_and_waits_for_the_clock()
    {
        var text = Countdown();
        Frame();
        Frame();

        Assert.Equal(LeaderboardEndTimes.NoConnectionText, text.Value);
        Assert.Empty(boards.Requests);

        World.PlayFabData.SetServerTime(Now);
        Frame();
        Frame();
        Assert.Single(boards.Requests);
        Assert.Equal("2d 05h 03m", text.Value);
    }

    [Fact]
    public void A_failed_reset_request_is_logged_and_never_made_again_in_the_run()
    {
        World.PlayFabData.SetServerTime(Now);
        boards.FailWhen = _ => ScriptedBackend.Timeout;
        var text = Countdown();
        // A marker text, to show that a failure leaves the caption as it was.
        text.Value = "earlier";
        Frame();
        Frame();

        Assert.Equal(RecordTimestamp.Zero, LeaderboardResetTime.Of(World).nextReset);
        // The loading flag stays set after the failure, and that is what keeps further requests
        // from going out.
        Assert.True(LeaderboardResetTime.Of(World).LoadingReset);
        Assert.Contains("Getting leaderboard Failed!: " + ScriptedBackend.Timeout.Report, Sink.Messages(Frostbrush.Engine.LogLevel.Error));
        Assert.Equal("earlier", text.Value);

        // Another screen's countdown, later in the run, shares the failed state.
        Countdown();
        World.RunFrames(5);
        Assert.Single(boards.Requests);
    }

    /// <summary>
    /// Adds a text and a countdown that writes to it. The caller runs the frames, because the
    /// request and its answer need them.
    /// </summary>
    private Text Countdown()
    {
        var go = World.CreateObject("Countdown");
        var text = go.AddComponent<Text>();
        go.AddComponent<LeaderboardEndTimes>(e => e.nextResetTexts = [text]);
        return text;
    }
}

/*
 * Drives the results screen through ResultsFixture. A test prepares the save, the counters or the
 * video service, calls SetUp with a score, a percentage, a level index and a time, then advances
 * frames. Saving, rewards and reports are checked straight after SetUp, while stars, counting
 * numbers and the best-score reveal need time to pass. The double reward adds a second stage:
 * ShowAd starts a video and the fixture ends it with a chosen result. Its counter lives in the
 * preferences and so carries over between screens.
 */
using Frostbrush.Engine;
using Frostbrush.Game.Backend;
using Frostbrush.Game.Context;
using Frostbrush.Game.Presentation;
using Frostbrush.Game.Rewards;
using Frostbrush.Game.Rink;
using Frostbrush.Game.Tests.Backend;
using Frostbrush.Services.Ads;
using Frostbrush.Services.Analytics;
using Frostbrush.Services.Backend;

namespace Frostbrush.Game.Tests.Rink;

/// <summary>The career results: stars, rewards, the best result, the weekly statistics, analytics and the doubled reward.</summary>
public class LevelCompleteTests
{
    /// <summary>
    /// A star needs a score strictly above its threshold: 3000 earns none and 3001 earns one, 3500
    /// still earns one and 3501 earns two. Zero stars still pay 50 coins and 5 XP.
    /// </summary>
    [Theory]
    [InlineData(3500, 1, 200, 15)]
    [InlineData(3000, 0, 50, 5)]
    [InlineData(3001, 1, 200, 15)]
    [InlineData(3501, 2, 300, 20)]
    [InlineData(4001, 3, 500, 25)]
    [InlineData(0, 0, 50, 5)]
    public void A_normal_level_pays_by_the_stars_its_score_earns_every_time(int score, int stars, int coins, int xp)
    {
        var f = new ResultsFixture([ResultsFixture.Normal(3000, 3500, 4000)]);
        // The stored best is above every score tried, so the rewards cannot depend on setting a
        // new best.
        f.Save.levelScores[0] = 9000f;

        f.Screen.SetUp(score, 40, 0, 91f);
        f.RunFor(3f);

        Assert.Equal(stars, f.StarsShown());
        Assert.Equal(coins, f.CoinsGained);
        Assert.Equal(xp, f.XpGained);
        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), f.Screen.rewardsAmount!.Value);
        Assert.Equal(stars == 0 ? LevelComplete.FailedTitle : "level complete!", f.Screen.nadpisText!.Value);
        Assert.Equal(score.ToString(System.Globalization.CultureInfo.InvariantCulture), f.Screen.scoreNumber!.Value);
    }

    [Fact]
    public void The_screen_opens_over_the_play_and_the_stars_come_one_by_one()
    {
        var f = new ResultsFixture([ResultsFixture.Normal()]);
        var camera = f.World.CreateObject("Follow Camera");
        var blur = camera.AddComponent<BackgroundBlur>();
        // The camera is registered before SetUp, since opening the screen is what must leave its
        // blur enabled.
        f.World.CreateObject("Cameras").AddComponent<CameraScript>(c => c.cameras = [camera]);
        Assert.False(f.Screen.levelCompleteBox!.ActiveSelf);

        f.Screen.SetUp(5000, 40, 0, 91f);
        Assert.True(f.Screen.levelCompleteBox.ActiveSelf);
        Assert.True(f.Screen.bg!.ActiveSelf);
        Assert.False(f.ReadOut.ActiveSelf);
        Assert.False(f.Controls.ActiveSelf);
        Assert.True(blur.Enabled);

        // Indexed by the number of stars showing, and holds the first frame at which that number
        // was seen. Zero means not seen yet, which is why frames are counted from 1. The 120
        // frames span 2.4 s, enough for the third star at about 1.5 s.
        var shownAt = new int[4];
        for (var frame = 1; frame <= 120; frame++)
        {
            f.Frame(0.02f);
            var n = f.StarsShown();
            if (shownAt[n] == 0)
            {
                shownAt[n] = frame;
            }
        }

        // Half a second before the first, then half a second apart, in frames of 20 ms.
        Assert.InRange(shownAt[1], 25, 26);
        Assert.InRange(shownAt[2] - shownAt[1], 25, 26);
        Assert.InRange(shownAt[3] - shownAt[2], 25, 26);
    }

    [Fact]
    public void A_failed_first_attempt_is_stored_and_revealed_as_the_best_and_the_level_keeps_no_star()
    {
        var f = new ResultsFixture([ResultsFixture.Normal(3000, 3500, 4000)]);
        f.Screen.SetUp(1200, 30, 0, 91f);
        // The score is saved as soon as SetUp runs, but the screen keeps showing the old best of 0
        // until the reveal, which falls between 1.7 and 1.9 s.
        Assert.Equal(1200f, f.World.PlayFabData.GetLevelScore(0));
        Assert.True(f.Log.Contains("SCORE SAVED: 1200"));
        Assert.Equal("0", f.Screen.highscoreNumber!.Value);
        var animator = f.Screen.highscoreNumber.GetComponent<Animator>()!;

        f.RunFor(1.7f);
        Assert.Equal("0", f.Screen.highscoreNumber.Value);
        f.RunFor(0.2f);
        Assert.Equal("1200", f.Screen.highscoreNumber.Value);
        Assert.Equal("NewHighscore", animator.CurrentStateName);
        // 1200 is a new best but lies below the 3000 needed for a star, so storing a score and
        // passing the level are separate matters.
        Assert.Equal(0, f.World.LevelManager!.GetNumberOfStars(0));
        Assert.Equal(LevelComplete.FailedTitle, f.Screen.nadpisText!.Value);
    }

    [Theory]
    [InlineData(1500f, 1200, 1500f, false)]
    [InlineData(1500f, 1500, 1500f, false)]
    [InlineData(1500f, 1501, 1501f, true)]
    public void Only_a_better_score_replaces_the_stored_best(float stored, int score, float kept, bool revealed)
    {
        var f = new ResultsFixture([ResultsFixture.Normal()]);
        f.Save.levelScores[0] = stored;
        f.Screen.SetUp(score, 30, 0, 91f);
        // Two seconds is past the reveal, so an animator still on Idle means that no reveal
        // happened.
        f.RunFor(2f);
        Assert.Equal(kept, f.World.PlayFabData.GetLevelScore(0));
        Assert.Equal(revealed ? "NewHighscore" : "Idle", f.Screen.highscoreNumber!.GetComponent<Animator>()!.CurrentStateName);
        Assert.Equal(((int)kept).ToString(System.Globalization.CultureInfo.InvariantCulture), f.Screen.highscoreNumber.Value);
    }

    [Fact]
    public void The_result_counts_up_smoothly_in_about_a_second_and_two_thirds()
    {
        var f = new ResultsFixture([ResultsFixture.Normal()]);
        f.Screen.SetUp(1000, 30, 0, 91f);
        f.Frame(0.25f);
        f.Frame(0.25f);
        f.Frame(0.25f);

        // The third frame shows progress 0.3 (0.6 a second over two frames of 0.25 s): 3(0.3)² − 2(0.3)³ = 0.216.
        Assert.InRange(int.Parse(f.Screen.scoreNumber!.Value, System.Globalization.CultureInfo.InvariantCulture), 215, 216);
        // At 0.6 a second the count needs about 1.67 s. This brings the total to 1.95 s, so the
        // exact score must be standing.
        f.RunFor(1.2f);
        Assert.Equal("1000", f.Screen.scoreNumber.Value);
    }

    // Line thresholds 60/45/30 s; a stored time of 0 is none, and the best reads "none" then.
    [Theory]
    [InlineData(0f, 100, 52.9f, 1, 52f, "00:52", true)]
    [InlineData(52f, 100, 52.5f, 1, 52f, "00:52", false)]
    [InlineData(52f, 100, 44.2f, 2, 44f, "00:44", true)]
    [InlineData(0f, 80, 60.02f, 0, 0f, "00:00", false)]
    [InlineData(52f, 80, 60.02f, 0, 52f, "00:00", false)]
    [InlineData(0f, 100, 61.5f, 0, 61f, "01:01", true)]
    public void A_drawn_line_counts_when_followed_to_its_end_and_keeps_its_best_time_in_whole_seconds(
        float stored, int percent, float time, int stars, float kept, string shown, bool newBest)
    {
        // Times under 60, 45 and 30 s earn one, two and three stars, but only at 100 percent.
        // Lower times are better and fractions are dropped before comparing: 52.5 becomes 52,
        // which does not beat a stored 52. An unfinished line shows 00:00 and leaves the stored
        // time alone.
        var f = new ResultsFixture([ResultsFixture.Line(60, 45, 30)]);
        f.Save.levelScores[0] = stored;
        f.Screen.SetUp(0, percent, 0, time);
        Assert.Equal("time", f.Screen.scoreText!.Value);
        Assert.Equal("best time", f.Screen.highscoreText!.Value);
        Assert.Equal(shown, f.Screen.scoreNumber!.Value);
        Assert.Equal(stored == 0f ? "none" : GameManager.SecondsToMins(stored), f.Screen.highscoreNumber!.Value);
        f.RunFor(3f);

        Assert.Equal(stars, f.StarsShown());
        // A finished line counts as a best time even without a star: 61.5 s is over the 60 s
        // limit, yet 61 is stored when there was no time before.
        Assert.Equal(kept, f.World.PlayFabData.GetLevelScore(0));
        Assert.Equal(newBest, f.Log.Contains("SCORE SAVED: " + (int)kept));
        Assert.Equal(newBest ? GameManager.SecondsToMins(time) : stored == 0f ? "none" : GameManager.SecondsToMins(stored), f.Screen.highscoreNumber.Value);
        var linesSent = f.StatisticsSent(WeeklyLeaderboards.LINES_LEADERBOARD).ToList();
        // The weekly line count goes by stars and not by a new best. The repeat run at 52.5 s
        // sends one, while the starless 61.5 s run sends none.
        Assert.Equal(stars > 0 ? 1 : 0, linesSent.Count);
        Assert.All(linesSent, s => Assert.Equal(1, s.Value));
        Assert.Equal(stars > 0 ? 1 : 0, f.World.PlayFabData.GetOtherStat(2));
        Assert.Equal(stars > 0, f.Log.Contains("User LinesDone updated"));
    }

    [Fact]
    public void Pucks_and_stars_taken_go_to_the_weekly_statistics_and_a_failed_update_is_only_logged()
    {
        var f = new ResultsFixture([ResultsFixture.Normal()]);
        f.Career.pucksCollected = 3;
        f.Career.starsCollected = 2;
        // Holding the backend leaves the calls unanswered, so the test can fail one and let the
        // others succeed.
        f.Backend.Hold = true;

        f.Screen.SetUp(3200, 40, 0, 91f);
        // ToList takes a snapshot first, because answering a call changes what the filter tests
        // and may lead to further calls.
        foreach (var call in f.Backend.Calls.Where(c => !c.Answered).ToList())
        {
            // Matches a call whose argument is a list with exactly one update, the one for pucks.
            if (call.Argument is IReadOnlyList<StatisticUpdate> sent && sent is [{ Name: WeeklyLeaderboards.PUCKS_LEADERBOARD }])
            {
                call.Fail(ScriptedBackend.Timeout);
            }
            else
            {
                call.Succeed();
            }
        }

        f.Frame();

        Assert.Equal(3, Assert.Single(f.StatisticsSent(WeeklyLeaderboards.PUCKS_LEADERBOARD)).Value);
        Assert.Equal(2, Assert.Single(f.StatisticsSent(WeeklyLeaderboards.STARS_LEADERBOARD)).Value);
        Assert.Contains(ScriptedBackend.Timeout.Report, f.Log.Messages(LogLevel.Error));
        Assert.False(f.Log.Contains("User PucksCollected updated: +3"));
        Assert.True(f.Log.Contains("User StarsCollected updated: +2"));
        // Coins and the stored score must come through although the pucks update failed, so one
        // lost statistic does not hold back the rest of the results.
        Assert.Equal(200, f.CoinsGained);
        Assert.Equal(3200f, f.World.PlayFabData.GetLevelScore(0));
    }

    [Fact]
    public void No_pickups_send_no_weekly_statistics()
    {
        // The pickup counters are left untouched, and a count of zero must send no update at all
        // instead of an update of 0.
        var f = new ResultsFixture([ResultsFixture.Normal()]);
        f.Screen.SetUp(3600, 40, 0, 91f);
        f.Frame();
        Assert.Empty(f.StatisticsSent(WeeklyLeaderboards.PUCKS_LEADERBOARD));
        Assert.Empty(f.StatisticsSent(WeeklyLeaderboards.STARS_LEADERBOARD));
    }

    /// <summary>
    /// 25 is 2.5 tens and goes down to 20, while 35 is 3.5 tens and goes up to 40. In the same way
    /// 1245 gives 1240 and 1255 gives 1260.
    /// </summary>
    [Theory]
    [InlineData(1234, 1230)]
    [InlineData(25, 20)]
    [InlineData(35, 40)]
    [InlineData(15, 20)]
    [InlineData(5, 0)]
    [InlineData(0, 0)]
    [InlineData(1245, 1240)]
    [InlineData(1255, 1260)]
    [InlineData(1249, 1250)]
    public void Scores_are_reported_to_the_nearest_ten_with_halves_to_the_even_ten(int score, int reported) =>
        Assert.Equal(reported, LevelComplete.RoundOff(score));

    [Fact]
    public void A_passed_level_reports_the_standard_completion_twice_with_its_score_and_the_pass()
    {
        var f = new ResultsFixture(ResultsFixture.NormalLevels(3), levelIndex: 2);
        f.Screen.SetUp(3545, 40, 2, 91f);

        // The order of events is checked too. Level index 2 is reported as level 3, and 3545
        // becomes 3540 because 354.5 rounds to the even 354. The inner Single also demands exactly
        // one parameter per event.
        Assert.Equal(
            [
                (InMemoryAnalytics.LevelCompleteEventName, "levelNumber", 3),
                ("LevelCompleted_3", "score", 3540),
                (InMemoryAnalytics.LevelCompleteEventName, "levelNumber", 3),
                ("LevelPassed", "levelIndex", 3),
            ],
            f.Analytics.Events.Select(e => (e.Name, Assert.Single(e.Parameters).Key, (int)Assert.Single(e.Parameters).Value)));
        // The completion is logged once although its standard event is sent twice.
        Assert.Equal(
            ["Analytics: Completed level | Index: 3", "Analytics: Passed level | Index: 3"],
            f.Log.Messages(LogLevel.Information).Where(m => m.StartsWith("Analytics: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_failed_level_reports_the_standard_completion_once_and_the_failure()
    {
        var f = new ResultsFixture(ResultsFixture.NormalLevels(3), levelIndex: 0);
        f.Screen.SetUp(25, 10, 0, 91f);

        // A failed level lacks the second standard completion and ends with LevelFailed. The score
        // 25 is reported as 20.
        Assert.Equal(
            [
                (InMemoryAnalytics.LevelCompleteEventName, "levelNumber", 1),
                ("LevelCompleted_1", "score", 20),
                ("LevelFailed", "levelIndex", 1),
            ],
            f.Analytics.Events.Select(e => (e.Name, Assert.Single(e.Parameters).Key, (int)Assert.Single(e.Parameters).Value)));
        Assert.Equal(
            ["Analytics: Completed level | Index: 1", "Analytics: Failed level | Index: 1"],
            f.Log.Messages(LogLevel.Information).Where(m => m.StartsWith("Analytics: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_double_reward_is_offered_on_three_stars_every_third_result_or_later_with_a_video_ready()
    {
        var f = new ResultsFixture([ResultsFixture.Normal()]);
        f.Videos.Ready = true;
        var offer = f.Screen.doubleRewardBtn!;

        // (stars earned, video ready) → offered, counter after.
        (int Score, bool Ready, bool Offered, int Counter)[] results =
        [
            (5000, true, false, 1),
            (5000, true, false, 2),
            (5000, true, true, 0),
            (3600, true, false, 1),
            (5000, true, false, 2),
            (3600, true, false, 3),
            (5000, false, false, 4),
            (3600, true, false, 5),
            (5000, true, true, 0),
        ];
        // Each result adds one to the counter, and an offer needs at least 3, three stars and a
        // ready video together. The sixth result reaches 3 without enough stars and the seventh
        // reaches 4 without a video, so the offer waits for the ninth. Making it resets the
        // counter to 0.
        foreach (var (score, ready, offered, counter) in results)
        {
            f.Videos.Ready = ready;
            f.Screen.SetUp(score, 40, 0, 91f);
            Assert.Equal(offered, offer.ActiveSelf);
            Assert.Equal(counter, f.World.Prefs.GetInt(LevelComplete.PlayedGamesDoubleRewardKey));
            // A fresh screen stands in for the next game, so the count can only carry over through
            // the preferences. The button belongs to the screen and has to be fetched again.
            f.NewScreen();
            offer = f.Screen.doubleRewardBtn!;
        }
    }

    [Fact]
    public void A_watched_video_pays_the_coins_again_and_counts_the_amount_up_to_double()
    {
        var f = new ResultsFixture([ResultsFixture.Normal()]);
        // Two earlier results are already counted, so this one is the third and makes the offer.
        f.World.Prefs.SetInt(LevelComplete.PlayedGamesDoubleRewardKey, 2);
        f.Videos.Ready = true;
        f.Screen.SetUp(5000, 40, 0, 91f);
        Assert.True(f.Screen.doubleRewardBtn!.ActiveSelf);
        Assert.Equal(500, f.CoinsGained);

        f.Screen.ShowAd();
        Assert.Equal(AdPlacements.DoubleReward, Assert.Single(f.Videos.Shown).Placement);
        f.Videos.End(ShowResult.Finished);
        Assert.False(f.Screen.doubleRewardBtn.ActiveSelf);
        // The second payment is made when the video ends, before the shown amount starts counting.
        Assert.Equal(1000, f.CoinsGained);

        var counted = new List<int>();
        for (var i = 0; i < 40; i++)
        {
            f.Frame(0.05f);
            counted.Add(int.Parse(f.Screen.rewardsAmount!.Value, System.Globalization.CultureInfo.InvariantCulture));
        }

        // The first frame still shows the starting 500. Comparing the samples with their sorted
        // copy then proves that the number does not fall on its way to 1000.
        Assert.Equal(500, counted[0]);
        Assert.Contains(counted, c => c is > 500 and < 1000);
        Assert.Equal(counted.Order(), counted);
        Assert.Equal(1000, counted[^1]);
        f.Frame();
        // The doubling is a second payment of 500 coins, not a correction of the first one to
        // 1000.
        Assert.Equal(2, f.Backend.CallsOf(nameof(ScriptedBackend.AddCurrency)).Count(c => c.Argument is CurrencyChange { Currency: CurrencyCodes.Coins, Amount: 500 }));
    }

    [Fact]
    public void A_video_finished_after_the_results_are_gone_still_pays_once_and_touches_nothing_of_the_screen()
    {
        var f = new ResultsFixture([ResultsFixture.Normal()]);
        f.World.Prefs.SetInt(LevelComplete.PlayedGamesDoubleRewardKey, 2);
        f.Videos.Ready = true;
        f.Screen.SetUp(5000, 40, 0, 91f);
        // The reference is kept so that the screen can still be inspected after it is destroyed.
        var gone = f.Screen;
        gone.ShowAd();

        gone.GoToMenu();
        // A frame has to pass after GoToMenu before the screen counts as destroyed, and only then
        // does the video end.
        f.Frame();
        Assert.True(gone.IsDestroyed);
        f.Videos.End(ShowResult.Finished);
        f.RunFor(1f);

        Assert.Equal(1000, f.CoinsGained);
        // The text stays at 500 even after another second, so the late payment started no count on
        // the dead screen. The payment is seen in the coins and in the log message instead.
        Assert.Equal("500", gone.rewardsAmount!.Value);
        Assert.Empty(f.Log.Messages(LogLevel.Error));
        Assert.Contains("Double reward paid after the results screen closed: +500", f.Log.Messages(LogLevel.Information));
    }

    [Theory]
    [InlineData(ShowResult.Skipped, LogLevel.Warning, "The player skipped the video - DO NOT REWARD!")]
    [InlineData(ShowResult.Failed, LogLevel.Error, "Video failed to show")]
    public void A_video_not_watched_to_the_end_pays_nothing_and_leaves_the_offer(ShowResult result, LogLevel level, string message)
    {
        var f = new ResultsFixture([ResultsFixture.Normal()]);
        // With five results counted this is the sixth, well past the minimum of three, so the
        // offer is up before the video starts.
        f.World.Prefs.SetInt(LevelComplete.PlayedGamesDoubleRewardKey, 5);
        f.Videos.Ready = true;
        f.Screen.SetUp(5000, 40, 0, 91f);

        f.Screen.ShowAd();
        f.Videos.End(result);
        // Gives a wrongly started count time to show itself before the amount is checked.
        f.RunFor(2f);

        Assert.Contains(message, f.Log.Messages(level));
        Assert.Equal(500, f.CoinsGained);
        Assert.Equal("500", f.Screen.rewardsAmount!.Value);
        // The button stays, since the reward has not been paid.
        Assert.True(f.Screen.doubleRewardBtn!.ActiveSelf);
    }
}

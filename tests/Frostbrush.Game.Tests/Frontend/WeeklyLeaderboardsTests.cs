/*
 * Checks the weekly leaderboards screen against a scripted backend: which rows it shows, when they
 * appear, and what the player's own entry says. The constructor scripts boards and own entries by
 * statistic and version, 4 for this week and 3 for the week before. A test may then hold, fail or
 * alter the answers, and must do so before Open, which sends the requests. Held requests are
 * answered by hand, and Frame lets the screen act on them before the test reads its texts, colours
 * and active flags.
 */
using Frostbrush.Game.Backend;
using Frostbrush.Game.Scenes;
using Frostbrush.Game.Tests.Backend;
using static Frostbrush.Game.Tests.Backend.ScriptedLeaderboards;

namespace Frostbrush.Game.Tests.Frontend;

public class WeeklyLeaderboardsTests : LeaderboardsFixture
{
    private const string Pucks = WeeklyLeaderboards.PUCKS_LEADERBOARD;

    public WeeklyLeaderboardsTests()
    {
        // Entry takes a zero-based position, so the player's position 1 has to come out as rank
        // "2". The entry for Bo leaves out the experience total on purpose, to cover the lowest
        // level.
        Boards.Boards[(Pucks, 4)] = [Entry("Ada", 0, 120, totalXp: 450), Entry(PlayerName, 1, 90, totalXp: 2500), Entry("Bo", 2, 30)];
        Boards.Boards[(WeeklyLeaderboards.STARS_LEADERBOARD, 4)] = [Entry("Cy", 0, 12, totalXp: 100)];
        Boards.Boards[(Pucks, 3)] = [Entry("Dee", 0, 300, totalXp: 900), Entry(PlayerName, 4, 20, totalXp: 2100)];
        // Own entries are scripted apart from the top lists and for the pucks board only, which
        // leaves the stars and lines boards without an entry of the player's.
        Boards.OwnEntries[(Pucks, 4)] = Entry(PlayerName, 1, 90);
        Boards.OwnEntries[(Pucks, 3)] = Entry(PlayerName, 4, 20);
        // The own entries above carry no experience total, so the level 7 expected beside them has
        // to come from this value. It equals the player's total in this week's list, so both rows
        // must agree.
        Player.Data.PFData.XP = 2500;
    }

    [Fact]
    public void This_weeks_rows_stay_hidden_until_the_sixth_answer_then_appear_together()
    {
        Boards.Hold = true;
        Open();
        var six = ThisWeeksRequests.ToList();
        // Three boards with two requests each: the top list and the entry around the player.
        Assert.Equal(6, six.Count);

        // The answers come in any order: own entries first, the pucks top list last.
        foreach (var request in six.OrderBy(r => r.AroundPlayer ? 0 : 1).ThenByDescending(r => r.Query.StatisticName == Pucks ? 0 : 1).Take(5))
        {
            // The descending key puts the other boards (1) before pucks (0), so Take(5) leaves
            // just the pucks top list unanswered.
            request.Answer();
            Frame();
        }

        Assert.Equal(5, Screen.loadedLeaderboards);
        Assert.True(Screen.loadingText!.ActiveSelf);
        // The stars board already has both of its answers here. Its rows staying hidden shows that
        // the screen waits for the whole set of six and not board by board.
        Assert.All(Rows(1), r => Assert.False(r.GameObject.ActiveSelf));

        six.Single(r => !r.Answered).Answer();
        Frame();

        Assert.False(Screen.loadingText.ActiveSelf);
        Assert.Equal(["Ada", PlayerName, "Bo"], Rows(0).Select(r => r.displayName));
        Assert.All(Rows(0).Concat(Rows(1)), r => Assert.True(r.GameObject.ActiveSelf));
        Assert.False(Screen.connectionFailedText!.ActiveSelf);
    }

    [Fact]
    public void Rows_show_rank_level_and_total_and_only_listed_rows_with_the_players_name_are_highlighted()
    {
        Open();
        Frame();

        var rows = Rows(0);
        Assert.Equal(["1", "2", "3"], rows.Select(r => r.rankTxt!.Value));
        Assert.Equal(["3", "7", "1"], rows.Select(r => r.levelTxt!.Value)); // Bo has no TotalXP: level 1
        Assert.Equal(["120", "90", "30"], rows.Select(r => r.statisticTxt!.Value));
        // The row with the player's name is matched by name, the second of the three here.
        Assert.Equal([LeaderboardRowTemplate.RowColor, LeaderboardRowTemplate.HighlightColor, LeaderboardRowTemplate.RowColor], rows.Select(r => r.bgImage!.Color));
        Assert.True(rows[0].puckIcon!.ActiveSelf);
        Assert.False(rows[0].starIcon!.ActiveSelf);

        var own = Screen.playerEntry!;
        Assert.Equal(PlayerName, own.displayName);
        Assert.Equal(("2", "90", "7"), (own.rankTxt!.Value, own.statisticTxt!.Value, own.levelTxt!.Value));
        // The own entry bears the player's name too, yet keeps the plain colour, because the
        // highlight is for listed rows.
        Assert.Equal(LeaderboardRowTemplate.RowColor, own.bgImage!.Color);
    }

    [Fact]
    public void Last_week_shows_its_own_rows_and_ranks_and_opening_again_returns_to_this_week()
    {
        Open();
        Frame();

        Screen.ShowPastWeekResults();
        Assert.Equal(WeeklyLeaderboards.ShowThisWeekCaption, Shown(Screen.lastWeekResultBtnText));
        Assert.Equal(["Dee", PlayerName], Rows(0, lastWeek: true).Select(r => r.displayName));
        Assert.True(Rows(0, lastWeek: true)[1].bgImage!.Color == LeaderboardRowTemplate.HighlightColor);
        Assert.True(Screen.PastLeaderboardContents[0]!.Parent!.Parent!.GameObject.ActiveSelf);
        Assert.False(Screen.LeaderboardContents[0]!.Parent!.Parent!.GameObject.ActiveSelf);
        // Last week's own entry has position 4, shown as "5". The single own row is refilled when
        // the week changes, so it must not keep this week's "2" and "90".
        Assert.Equal(("5", "20"), (Screen.playerEntry!.rankTxt!.Value, Screen.playerEntry.statisticTxt!.Value));

        Screen.GameObject.SetActive(false);
        Frame();
        Open();

        Assert.False(Screen.showingLastWeek);
        Assert.Equal(WeeklyLeaderboards.ShowLastWeekCaption, Shown(Screen.lastWeekResultBtnText));
        Assert.True(Screen.LeaderboardContents[0]!.Parent!.Parent!.GameObject.ActiveSelf);
        Assert.False(Screen.PastLeaderboardContents[0]!.Parent!.Parent!.GameObject.ActiveSelf);
        Frame();
        Assert.Equal(3, Rows(0).Count); // the first opening's rows are gone, not doubled
    }

    [Fact]
    public void A_board_the_player_is_not_on_shows_a_dash_for_the_rank_not_a_place()
    {
        Open();
        Frame();
        Screen.SwitchToLeaderboard(1); // the stars board has no entry of the player's

        // The statistic falls back to "0" while the rank shows a dash; a missing entry read as
        // position 0 would wrongly claim first place.
        Assert.Equal(("\u2014", "0"), (Screen.playerEntry!.rankTxt!.Value, Screen.playerEntry.statisticTxt!.Value));
        Screen.SwitchToLeaderboard(0);
        Assert.Equal("2", Screen.playerEntry.rankTxt.Value);
    }

    [Fact]
    public void Switching_tabs_shows_one_board_with_its_label_and_pressed_tab()
    {
        Open();
        Screen.SwitchToLeaderboard(2);

        Assert.Equal("lines completed", Shown(Screen.goalText));
        Assert.Equal("lines completed", Shown(Screen.infoText));
        // The grandparent of a board's content is the object switched on and off, so its state
        // tells which board is up.
        Assert.Equal([false, false, true], Screen.LeaderboardContents.Select(c => c!.Parent!.Parent!.GameObject.ActiveSelf));
        Assert.Equal([Screen.defaultButtonSprite.Color, Screen.defaultButtonSprite.Color, Screen.pressedButtonSprite.Color], Screen.buttonImages.Select(i => i!.Color));
        Assert.True(Screen.playerEntry!.lineIcon!.ActiveSelf);

        Screen.OpenInfoPanel();
        Assert.True(Screen.infoPanel!.ActiveSelf);
        Assert.Equal([false, false, true], Screen.infoTexts.Select(t => t!.ActiveSelf));
    }

    [Fact]
    public void A_loaded_board_with_nobody_on_it_says_so_and_a_loading_one_does_not()
    {
        Boards.Hold = true;
        Open();
        Screen.SwitchToLeaderboard(2);
        Assert.False(Screen.noEntriesText!.ActiveSelf); // still loading: the loading text speaks

        // Only this week's requests are answered here; last week's stay held for the second half
        // of the test.
        foreach (var request in ThisWeeksRequests.ToList())
        {
            request.Answer();
        }

        Frame();
        Assert.True(Screen.noEntriesText.ActiveSelf); // nobody has completed a line this week

        Screen.SwitchToLeaderboard(0);
        Assert.False(Screen.noEntriesText.ActiveSelf);

        // The stars tab is chosen first because last week's pucks board has two rows and would not
        // show the text.
        Screen.SwitchToLeaderboard(1);
        Screen.ShowPastWeekResults();
        foreach (var request in Boards.Requests.Where(r => !r.Answered).ToList())
        {
            request.Answer();
        }

        Frame();
        Assert.True(Screen.noEntriesText.ActiveSelf); // last week's stars board was empty
    }

    [Fact]
    public void Before_the_first_reset_last_week_is_empty_and_never_asked_for()
    {
        // Version 0 has no version before it, so there is no last week to request.
        Boards.CurrentVersion = 0;
        Boards.Boards[(Pucks, 0)] = [Entry("Ada", 0, 5)];
        Open();
        Frame();

        // A request for last week names its version and one for this week leaves it null, so
        // finding no version at all means that last week was never requested.
        Assert.DoesNotContain(Boards.Requests, r => r.Query.Version is not null);
        Assert.Empty(Rows(0, lastWeek: true));
        Assert.False(Screen.connectionFailedText!.ActiveSelf);
        Assert.DoesNotContain(Sink.Entries, e => e.Message.StartsWith(WeeklyLeaderboards.FailureLine, StringComparison.Ordinal));
        Assert.Single(Rows(0));

        Screen.ShowPastWeekResults();
        Assert.Equal((PlayerEntryLeaderboard.UnrankedText, "0"), (Screen.playerEntry!.rankTxt!.Value, Screen.playerEntry.statisticTxt!.Value));
    }

    [Fact]
    public void A_failed_request_shows_the_failure_text_logs_the_report_and_keeps_this_weeks_rows_hidden()
    {
        // One of this week's six requests fails, the own entry on the lines board. The other five
        // succeed, so the count stops at 5 and never reaches the six that would reveal the rows.
        Boards.FailWhen = r => r.ThisWeek && r.AroundPlayer && r.Query.StatisticName == WeeklyLeaderboards.LINES_LEADERBOARD ? ScriptedBackend.Timeout : null;
        Open();
        Frame();

        Assert.True(Screen.connectionFailedText!.ActiveSelf);
        Assert.False(Screen.loadingText!.ActiveSelf);
        Assert.Contains("Getting leaderboard Failed!: " + ScriptedBackend.Timeout.Report, Sink.Messages(Frostbrush.Engine.LogLevel.Error));
        Assert.Equal(5, Screen.loadedLeaderboards);
        Assert.All(Rows(0), r => Assert.False(r.GameObject.ActiveSelf));
        // Last week's rows do not depend on this week's set and are shown in spite of the failure.
        Assert.All(Rows(0, lastWeek: true), r => Assert.True(r.GameObject.ActiveSelf));
    }

    [Fact]
    public void Answers_of_an_earlier_opening_that_arrive_late_are_dropped()
    {
        // Holding the answers keeps the first opening's six requests pending while the screen
        // closes and opens again.
        Boards.Hold = true;
        Open();
        var first = ThisWeeksRequests.ToList();
        Screen.GameObject.SetActive(false);
        Frame();
        Open();
        foreach (var request in first)
        {
            request.Answer();
        }

        Frame();
        // The second opening's requests are still held, so a count above zero could only come from
        // the stale answers.
        Assert.Equal(0, Screen.loadedLeaderboards);
        Assert.Empty(Rows(0));
    }
}

/*
 * Covers what follows a line copy run: the revive offer's countdown and the results screen. The
 * countdown test plays one line in the fixture and lets the offer run out into the results. The
 * best score and payout tests skip the run, switch the results on and call SetUpCustomLine with a
 * line count of their own, then step frames for the reveal.
 */
using Frostbrush.Engine;
using Frostbrush.Game.Context;
using Frostbrush.Game.Rink;

namespace Frostbrush.Game.Tests.LineCopy;

public class LineCopyResultsTests
{
    [Fact]
    public void The_revive_countdown_shows_whole_seconds_rounded_up_and_ends_the_run_the_frame_after_zero()
    {
        var f = new LineCopyFixture();
        // One finished line makes the score at the end "1", which shows that the count travels
        // from the run through the panel to the results.
        f.FollowCurrentLine();
        f.Mode.ShowAdRevivePanel();
        var seconds = f.Countdown.timeLeftTxt!;
        Assert.Equal("8", seconds.Value);

        var shown = new List<string>();
        // 32 frames of 0.25 s make exactly 8 s. A quarter has no rounding error in binary, so the
        // countdown meets zero exactly on the last one.
        for (var i = 0; i < 32; i++)
        {
            f.Frame(0.25f);
            shown.Add(seconds.Value);
        }

        // 7.75 to 7.25 still read 8; 7 to 6.25 read 7; ... 1 to 0.25 read 1; 0 reads 0 and the offer is still up.
        string[] expected = ["8", "8", "8", .. Enumerable.Range(1, 7).Reverse().SelectMany(s => Enumerable.Repeat(s.ToString(System.Globalization.CultureInfo.InvariantCulture), 4)), "0"];
        Assert.Equal(expected, shown);
        Assert.True(f.RevivePanel.ActiveSelf);
        Assert.False(f.ResultsObject.ActiveSelf);

        f.Frame(0.25f);
        Assert.False(f.RevivePanel.ActiveSelf);
        Assert.True(f.ResultsObject.ActiveSelf);
        Assert.Equal("1", f.Results.scoreNumber!.Value);
        Assert.True(f.Mode.HasEnded);
        Assert.StartsWith("LineCompleted", Assert.Single(f.EventNames), StringComparison.Ordinal);

        // Shown again, it counts from the full time.
        f.RevivePanel.SetActive(true);
        Assert.Equal(8f, f.Countdown.timeLeft);
    }

    /// <summary>
    /// A first run counts as a new best even with no lines done. Later a tie does not: 5 against a
    /// stored 5 stays in Idle, while 8 is stored and revealed.
    /// </summary>
    public static TheoryData<int, int, string, int, string> Bests => new()
    {
        // best stored, lines done: best shown at first, best stored after, best shown after the reveal
        { 0, 0, "0", 0, "NewHighscore" },
        { 0, 3, "0", 3, "NewHighscore" },
        { 5, 3, "5", 5, "Idle" },
        { 5, 5, "5", 5, "Idle" },
        { 5, 8, "5", 8, "NewHighscore" },
    };

    [Theory]
    [MemberData(nameof(Bests))]
    public void The_most_lines_is_stored_when_beaten_and_always_on_the_first_run(int best, int linesDone, string shownFirst, int stored, string reveal)
    {
        var f = new LineCopyFixture(bestLines: best);
        f.ResultsObject.SetActive(true);
        f.Results.SetUpCustomLine(linesDone);
        var bestNumber = f.Results.highscoreNumber!;
        // The old best stays on screen until the reveal, though the new one is already stored:
        // with 5 stored and 8 done, the text still reads 5 here.
        Assert.Equal(shownFirst, bestNumber.Value);
        Assert.Equal(stored, f.World.PlayFabData.GetLinesScore());
        Assert.Equal(linesDone.ToString(System.Globalization.CultureInfo.InvariantCulture), f.Results.scoreNumber!.Value);

        // Twenty frames of 0.1 s give the reveal two seconds to play.
        for (var i = 0; i < 20; i++)
        {
            f.Frame();
        }

        Assert.Equal(reveal, bestNumber.GetComponent<Animator>()!.CurrentStateName);
        Assert.Equal(reveal == "Idle" ? shownFirst : linesDone.ToString(System.Globalization.CultureInfo.InvariantCulture), bestNumber.Value);
    }

    /// <summary>
    /// The cases sit on both sides of each limit: 5 and 6, 10 and 11, 15 and 16. The last shows
    /// that stars stop at three.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(5, 0)]
    [InlineData(6, 1)]
    [InlineData(10, 1)]
    [InlineData(11, 2)]
    [InlineData(15, 2)]
    [InlineData(16, 3)]
    [InlineData(40, 3)]
    public void Stars_come_at_six_eleven_and_sixteen_lines(int linesDone, int stars) =>
        Assert.Equal(stars, LevelComplete.LineCopyStars(linesDone));

    [Fact]
    public void A_line_copy_result_pays_nothing_and_reports_nothing()
    {
        // Amounts are read first and compared later, so the test does not depend on what a new
        // player starts with.
        var f = new LineCopyFixture();
        var coins = f.World.PlayFabData.GetCoins();
        var xp = f.World.PlayFabData.GetXP();
        f.ResultsObject.SetActive(true);
        // Twelve lines are worth two stars, so the lack of a payout is not down to a poor result.
        f.Results.SetUpCustomLine(12);
        for (var i = 0; i < 30; i++)
        {
            f.Frame();
        }

        Assert.Equal(coins, f.World.PlayFabData.GetCoins());
        Assert.Equal(xp, f.World.PlayFabData.GetXP());
        Assert.Empty(f.Analytics.Events);
        Assert.Equal(0, f.Results.currentLevelIndex);
    }
}

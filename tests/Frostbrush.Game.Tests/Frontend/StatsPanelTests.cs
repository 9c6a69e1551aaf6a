/*
 * Checks the statistics screen: how values are put into captions, how the win rate is worked out,
 * and that the record is read each time the screen is shown. A caption can serve as its own
 * template: the part inside the highlight colour is replaced and the wording around it stays. The
 * first two tests call the static helpers directly, and the last builds a whole panel over a
 * player record.
 */
using Frostbrush.Engine.UI;
using Frostbrush.Game.Frontend;

namespace Frostbrush.Game.Tests.Frontend;

public class StatsPanelTests
{
    /// <summary>
    /// The opening tag of the highlight colour, which marks the replaceable part of a caption.
    /// </summary>
    private const string Open = "<color=#5CE0FF>";

    [Fact]
    public void Only_the_highlighted_values_of_a_caption_change_every_one_of_them_and_as_written()
    {
        Assert.Equal("current stage: " + Open + "4</color>", StatsPanel.ReplaceColored("current stage: " + Open + "1</color>", "4"));
        Assert.Equal("a " + Open + "7</color> and b " + Open + "7</color>!",
            StatsPanel.ReplaceColored("a " + Open + "1</color> and b " + Open + "22</color>!", "7"));
        // "$1" would be a group reference in a regex replacement, so it shows that the value goes
        // in literally. The next line shows that text in another colour is left alone.
        Assert.Equal(Open + "$1</color>", StatsPanel.ReplaceColored(Open + "x</color>", "$1"));
        Assert.Equal("<color=#FFFFFF>1</color>", StatsPanel.ReplaceColored("<color=#FFFFFF>1</color>", "4"));
    }

    /// <summary>
    /// No duels at all gives 0% instead of a division by zero. The percentage is cut, not rounded:
    /// 2 of 3 is 66.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "0% (0/0)")]
    [InlineData(2, 1, "66% (2/3)")]
    [InlineData(3, 0, "100% (3/3)")]
    // Single precision: 29 of 50 is 58 % here where double precision would give 57, 53 of 100 is 52.
    [InlineData(29, 21, "58% (29/50)")]
    [InlineData(53, 47, "52% (53/100)")]
    public void The_win_rate_is_the_share_of_duels_won_cut_to_a_whole_per_cent_in_single_precision(int wins, int losses, string value)
    {
        Assert.Equal("multiplayer win rate: " + Open + value + "</color>", StatsPanel.WinRateText(wins, losses));
    }

    [Fact]
    public void The_screen_fills_every_statistic_from_the_record_each_time_it_is_shown()
    {
        var f = new CareerStarsFixture();
        var save = f.Player.Data.SaveData;
        // Markup in a name has to reach the text unchanged.
        f.Player.Data.PFData.displayName = "<b>Rinkrat</b>";
        save.earned = 12345;
        // Wins come first, then losses: 2 of 3 duels won.
        save.mpStats = [2, 1];
        save.otherStats = [57, 12, 4];
        f.Scores[0] = CareerStarsFixture.ThreeStars;
        f.Scores[1] = CareerStarsFixture.OneStar;

        var go = f.World.CreateObject("Statistics");
        // Inactive while the captions are assigned, because the panel fills them on activation.
        go.SetActive(false);
        Text Caption(string text) => f.World.CreateObject("Text", go.Transform).AddComponent<Text>(t => t.Value = text);
        var panel = go.AddComponent<StatsPanel>(s =>
        {
            s.nameTxt = Caption("");
            s.totalEarningsTxt = Caption("");
            s.currentStageTxt = Caption("stage " + Open + "1</color> of the career");
            s.careerStarsTxt = Caption("");
            s.winrateTxt = Caption("");
            s.pucksCollectedTxt = Caption("pucks: " + Open + "0</color>");
            s.starsCollectedTxt = Caption("stars: " + Open + "0</color>");
            s.linesCompletedTxt = Caption("lines: " + Open + "0</color>");
            s.freeRideBestTimeTxt = Caption("free ride: " + Open + "0</color>");
        });
        go.SetActive(true);

        // The stage is 3 because levels 1 and 2 have stars, and the career stars are 3 + 1 = 4.
        // The three otherStats values go to pucks, stars and lines in that order, and a record
        // without a free ride time reads "none".
        Assert.Equal(
            ["<b>Rinkrat</b>", "12345", "stage " + Open + "3</color> of the career", "4", "multiplayer win rate: " + Open + "66% (2/3)</color>",
                "pucks: " + Open + "57</color>", "stars: " + Open + "12</color>", "lines: " + Open + "4</color>", "free ride: " + Open + "none</color>"],
            Values(panel));

        // Hiding and showing again makes the panel read the changed record. 75.9 seconds is cut to
        // 75, so it reads 01:15.
        go.SetActive(false);
        save.frTime = 75.9f;
        save.mpStats = [0, 0];
        go.SetActive(true);
        Assert.Equal("free ride: " + Open + "01:15</color>", panel.freeRideBestTimeTxt!.Value);
        Assert.Equal("multiplayer win rate: " + Open + "0% (0/0)</color>", panel.winrateTxt!.Value);
    }

    /// <summary>
    /// The order here must match the expected list in the test above.
    /// </summary>
    private static string[] Values(StatsPanel p) =>
        [.. new[] { p.nameTxt, p.totalEarningsTxt, p.currentStageTxt, p.careerStarsTxt, p.winrateTxt, p.pucksCollectedTxt, p.starsCollectedTxt, p.linesCompletedTxt, p.freeRideBestTimeTxt }
            .Select(t => t!.Value)];
}

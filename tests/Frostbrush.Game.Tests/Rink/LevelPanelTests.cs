/*
 * Checks how the results bar turns an experience gain into a new total, a level-up reward and a
 * moving read-out. `AddXp` settles the total, gems and energy at once, so these are asserted
 * before any frame runs; the current-total text and the level-up panel follow as the fixture's
 * world is stepped. Starting experience is written straight into the player's data, while
 * `GemsGained` counts from the fixture's construction.
 */
using System.Globalization;
using Frostbrush.Game.Context;

namespace Frostbrush.Game.Tests.Rink;

/// <summary>The results screen's experience bar: the gain paid, the level-up reward, and the bar filling.</summary>
public class LevelPanelTests
{
    // Levels begin at 0, 100, 300, 600 and 1000 experience.
    [Theory]
    [InlineData(95, 4, false, "99/100 XP", "1")]
    [InlineData(95, 5, true, "0/200 XP", "2")]
    [InlineData(95, 250, true, "45/300 XP", "3")]
    [InlineData(95, 600, true, "95/400 XP", "4")]
    [InlineData(340, 25, false, "65/300 XP", "3")]
    public void A_gain_that_reaches_a_new_level_pays_the_level_up_reward_once(int xp, int gain, bool levelUp, string barText, string levelText)
    {
        // For 95 + 250 = 345, level 3 begins at 300 and level 4 at 600, so the bar ends at 45 of
        // 300; two levels are gained, yet the reward is paid once.
        var f = new ResultsFixture([ResultsFixture.Normal()]);
        f.Player.Data.PFData.XP = xp;
        // Energy starts at 1 so that the level-up refill to the maximum can be seen.
        f.Save.energy = 1;
        f.Screen.levelCompleteBox!.SetActive(true);
        var bar = f.Screen.levelPanel!;
        var panel = bar.levelUpPanel!;

        bar.AddXp(gain);
        Assert.Equal("+" + gain + " xp", bar.xpAddedTxt!.Value);
        Assert.Equal(xp + gain, f.World.PlayFabData.GetXP());
        Assert.Equal(levelUp ? GameConstants.XP_GEMS_PER_LEVEL_UP : 0, f.GemsGained);
        Assert.Equal(levelUp ? GameConstants.MAX_ENERGY : 1, f.World.PlayFabData.GetEnergy());
        Assert.Equal(levelUp ? 1 : 0, f.Log.Entries.Count(e => e.Message == "Detected level up!"));

        f.RunFor(2f);
        Assert.False(panel.ActiveSelf);
        f.RunFor(2.5f);
        Assert.Equal(levelUp, panel.ActiveSelf);
        Assert.Equal(barText, bar.xpTextCurrent!.Value);
        Assert.Equal(levelText, bar.levelText!.Value);
        // Compared again because opening the panel must not pay the gems a second time.
        Assert.Equal(levelUp ? GameConstants.XP_GEMS_PER_LEVEL_UP : 0, f.GemsGained);
    }

    [Fact]
    public void The_bar_waits_then_fills_smoothly_from_the_old_total_and_never_reads_against_the_old_levels_size()
    {
        var f = new ResultsFixture([ResultsFixture.Normal()]);
        f.Player.Data.PFData.XP = 60;
        f.Screen.levelCompleteBox!.SetActive(true);
        var bar = f.Screen.levelPanel!;
        bar.AddXp(100);
        Assert.Equal(0.6f, bar.levelFill!.FillAmount, 3);

        var texts = new List<string>();
        for (var i = 0; i < 300; i++)
        {
            f.Frame(0.02f);
            texts.Add(bar.xpTextCurrent!.Value);
        }

        // Nothing is written during the 0.4 s wait; then 60/100 climbing, and on into level 2 against its own size.
        Assert.All(texts.Take(19), t => Assert.Equal("", t));
        // Index 21 is 0.44 s in, just past the wait; the last frame is 6 s in, when the total of
        // 160 reads as 60 into level 2.
        Assert.Equal("60/100 XP", texts[21]);
        Assert.Equal("60/200 XP", texts[^1]);
        var shown = texts.Where(t => t.Length > 0).Select(t => t[..^3].Split('/')).Select(p => (Into: int.Parse(p[0], CultureInfo.InvariantCulture), Size: int.Parse(p[1], CultureInfo.InvariantCulture))).ToList();
        Assert.Equal([100, 200], shown.Select(s => s.Size).Distinct());
        for (var i = 1; i < shown.Count; i++)
        {
            // Progress may fall only when the size grows: 99/100 then 0/200 passes, 99/100 then
            // 60/100 fails.
            Assert.True(shown[i].Size > shown[i - 1].Size || shown[i].Into >= shown[i - 1].Into, $"{shown[i - 1]} then {shown[i]}");
        }
    }

    [Fact]
    public void The_result_pays_the_experience_of_its_stars_through_the_bar()
    {
        var f = new ResultsFixture([ResultsFixture.Normal()]);
        f.Player.Data.PFData.XP = 90;
        f.Screen.SetUp(5000, 40, 0, 91f);
        Assert.Equal(115, f.World.PlayFabData.GetXP());
        Assert.Equal(GameConstants.XP_GEMS_PER_LEVEL_UP, f.GemsGained);
        Assert.Equal("+25 xp", f.Screen.levelPanel!.xpAddedTxt!.Value);
    }
}

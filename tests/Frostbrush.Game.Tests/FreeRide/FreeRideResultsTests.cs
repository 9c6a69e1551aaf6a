/*
 * Checks what the results screen shows and stores after a free ride, for a clean rink and for a
 * run given up. The two theories call SetUpFreeRide directly with a percentage and a time, while
 * the other tests play a run through the mode and end it with the give-up panel. Either way the
 * timed reveals must be played out before the stars and texts are read.
 */
using Frostbrush.Game.Context;
using Frostbrush.Game.Rink;

namespace Frostbrush.Game.Tests.FreeRide;

/// <summary>
/// Only a percentage of 100 counts as a clean rink here; anything lower is treated as given up,
/// whatever time comes with it.
/// </summary>
public class FreeRideResultsTests
{
    [Theory]
    [InlineData(95.5f, 95.25f, 95.25f, "01:35", "01:35")] // better: stored with its fractions and revealed
    [InlineData(0f, 95.25f, 95.25f, "01:35", "01:35")] // the first finished run is always the best
    [InlineData(90f, 95.25f, 90f, "01:35", "01:30")] // slower: the best stays
    [InlineData(95.25f, 95.25f, 95.25f, "01:35", "01:35")] // as fast is no new best
    public void A_full_clean_shows_its_time_and_keeps_the_best_only_when_lower(float storedBest, float time, float bestAfter, string shown, string bestShown)
    {
        var f = new FreeRideFixture(10, 10);
        f.World.PlayFabData.SetFreeRideTime(storedBest);

        f.Results.SetUpFreeRide(100, time);
        f.LetTheResultsPlay();

        Assert.Equal(bestAfter, f.StoredBest);
        Assert.Equal((shown, bestShown), (f.Results.scoreNumber!.Value, f.Results.highscoreNumber!.Value));
        Assert.Equal(("time", "best time"), (f.Results.scoreText!.Value, f.Results.highscoreText!.Value));
        Assert.Equal(3, f.StarsShown);
        // A free ride counts as level index 0, which is why the way on from its results leads to
        // the second career level.
        Assert.Equal(0, f.Results.currentLevelIndex);
    }

    /// <summary>
    /// The limits are strict: above 50 earns one star and above 75 a second, so 75 still gives 1
    /// and 76 gives 2. The third star needs 100, so 99 stays at 2.
    /// </summary>
    [Theory]
    [InlineData(99, 2)]
    [InlineData(80, 2)]
    [InlineData(76, 2)]
    [InlineData(75, 1)]
    [InlineData(51, 1)]
    [InlineData(50, 0)]
    [InlineData(40, 0)]
    public void A_run_given_up_shows_no_time_keeps_the_best_and_earns_stars_by_its_percentage(int percent, int stars)
    {
        var f = new FreeRideFixture(10, 10);
        f.World.PlayFabData.SetFreeRideTime(61f);
        var coins = f.World.PlayFabData.GetCoins();

        // 42 s would beat the stored 61 s, so an unchanged best shows that the percentage decides,
        // not the time.
        f.Results.SetUpFreeRide(percent, 42f);
        f.LetTheResultsPlay();

        Assert.Equal(stars, f.StarsShown);
        Assert.Equal(("00:00", "01:01"), (f.Results.scoreNumber!.Value, f.Results.highscoreNumber!.Value));
        Assert.Equal(61f, f.StoredBest);
        Assert.Equal(coins, f.World.PlayFabData.GetCoins());
        Assert.Equal(LevelComplete.FreeRideTitle, f.Results.nadpisText!.Value);
    }

    [Fact]
    public void Giving_up_at_80_ends_the_run_with_2_stars_and_no_best_time()
    {
        var f = new FreeRideFixture(10, 10);
        f.Frame();
        // 79 of 100 points are 79 whole percent, and the free ride percentage adds one: 80.
        for (var i = 0; i < 79; i++)
        {
            f.ReachPoint(i);
        }

        // The percentage lags a frame behind the checker, so one more frame is needed to count the
        // last point before giving up.
        f.Frame();
        f.World.FindObjectOfType<GiveUpPanel>()!.GiveUp();
        f.LetTheResultsPlay();

        Assert.True(f.Mode.HasEnded);
        Assert.Equal(2, f.StarsShown);
        Assert.Equal(("00:00", "none"), (f.Results.scoreNumber!.Value, f.Results.highscoreNumber!.Value));
        Assert.Equal(0f, f.StoredBest);
    }

    [Fact]
    public void A_clean_rink_reached_after_giving_up_sets_nothing_up_again_and_stores_no_time()
    {
        var f = new FreeRideFixture(10, 10);
        f.Frame();
        for (var i = 0; i < 39; i++)
        {
            f.ReachPoint(i);
        }

        f.Frame();
        f.World.FindObjectOfType<GiveUpPanel>()!.GiveUp();
        Assert.Equal(40, f.Mode.CurrentPercentage);

        // The machine rolls on behind the results over the rest of the rink.
        for (var i = 39; i < 100; i++)
        {
            f.ReachPoint(i);
        }

        // 40 percent earns no star. A second set-up at 100 would show here as three stars and the
        // clean rink title.
        f.LetTheResultsPlay();
        Assert.Equal(0, f.StarsShown);
        Assert.Equal(0f, f.StoredBest);
        Assert.Equal(("00:00", LevelComplete.FreeRideTitle), (f.Results.scoreNumber!.Value, f.Results.nadpisText!.Value));
    }
}

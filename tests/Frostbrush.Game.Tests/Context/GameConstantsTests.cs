/*
 * Pins the balance numbers of the game constants, so that a changed price, reward or duel setting
 * has to be changed here as well.
 */
using Frostbrush.Game.Context;

namespace Frostbrush.Game.Tests.Context;

public class GameConstantsTests
{
    [Fact]
    public void The_duel_tiers_read_together_as_the_economy_sets_them_up()
    {
        var tiers = Enumerable.Range(0, 3).Select(t => (
            GameConstants.MULTIPLAYER_ENTRIES[t],
            GameConstants.MULTIPLAYER_TIME_LIMIT_IN_TIER[t],
            GameConstants.MULTIPLAYER_PUCKS_IN_TIER[t],
            GameConstants.MULTIPLAYER_CONES_IN_TIER[t],
            GameConstants.MULTIPLAYER_STARS_IN_TIER[t],
            GameConstants.MULTIPLAYER_SKATERS_IN_TIER[t],
            GameConstants.MULTIPLAYER_ARENA_IN_TIER[t]));

        // Each tuple follows the order of the Select above: tier 0 costs 500, has limit 50, 3
        // pucks, 8 cones, no stars or skaters, and arena 1.
        Assert.Equal([(500, 50f, 3, 8, 0, 0, 1), (2500, 55f, 0, 8, 3, 0, 1), (10000, 60f, 3, 0, 0, 4, 2)], tiers);
    }

    [Fact]
    public void Every_upgrade_level_below_the_top_has_a_price_and_every_star_count_a_reward()
    {
        // One price per level from 0 to the maximum minus one, as the top level has nothing left
        // to buy.
        Assert.Equal(GameConstants.MAX_UPGRADE_LEVEL, GameConstants.UPGRADES_PRICES.Length);
        Assert.Equal(50000, GameConstants.UPGRADES_PRICES[8]);
        Assert.Equal((50, 5), (GameConstants.LEVEL_REWARDS_COINS[0], GameConstants.LEVEL_REWARDS_XP[0]));
        // Four entries cover 0 to 3 stars, so index 0 still pays 50 coins and 5 XP.
        Assert.Equal(4, GameConstants.LEVEL_REWARDS_COINS.Length);
        Assert.Equal(4, GameConstants.LEVEL_REWARDS_XP.Length);
    }
}

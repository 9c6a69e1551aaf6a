using System.Collections.Immutable;

namespace Frostbrush.Game.Context;

/// <summary>
/// The economy's fixed numbers and the duel tiers' set-up. Readers index the tables without checks, so each caller
/// keeps its index in range (an upgrade at level 9 never looks up a price, stars are 0 to 3, a tier is 0 to 2).
/// </summary>
public static class GameConstants
{
    /// <summary>
    /// Whether the menus offer the duel. Until they do, what belongs to it (the statistics' duel win rate) stays
    /// out of sight; switch this on with the duel's menu entry.
    /// </summary>
    public const bool DUEL_IN_MENUS = false;

    /// <summary>Energy a player can hold; a new record starts full.</summary>
    public const int MAX_ENERGY = 5;

    /// <summary>Gems for refilling energy to full at once.</summary>
    public const int ENERGY_REFILL_COST = 100;

    /// <summary>Seconds until one spent energy unit comes back.</summary>
    public const int ENERGY_REFILL_COOLDOWN = 900;

    /// <summary>The video-for-energy offer shows while today's count is at most this, so six can be watched a day.</summary>
    public const int ENERGY_MAX_REFILLS_FOR_ADS_DAILY = 5;

    /// <summary>Highest level of each machine upgrade; levels run 0 to 9.</summary>
    public const int MAX_UPGRADE_LEVEL = 9;

    public const int SPIN_REWARD_COINS1 = 100;
    public const int SPIN_REWARD_COINS2 = 200;
    public const int SPIN_REWARD_COINS3 = 500;
    public const int SPIN_REWARD_GEMS1 = 5;
    public const int SPIN_REWARD_GEMS2 = 10;
    public const int SPIN_REWARD_GEMS3 = 15;

    /// <summary>Seconds between two claims of the timed coin gift.</summary>
    public const int TIMED_REWARD_COOLDOWN = 3600;

    /// <summary>Coins paid per claim of the timed coin gift.</summary>
    public const int TIMED_COINS_REWARD = 250;

    /// <summary>Going from player level L to L + 1 takes 100 × L experience; level L begins at 50 × L × (L − 1).</summary>
    public const int XP_INCREMENT_PER_LEVEL = 100;

    /// <summary>Gems granted on each player level-up seen on a results screen.</summary>
    public const int XP_GEMS_PER_LEVEL_UP = 30;

    /// <summary>Coins to raise an upgrade from the level used as index (0 to 8) to the next; level 9 has no price.</summary>
    public static readonly ImmutableArray<int> UPGRADES_PRICES = [50, 150, 400, 1000, 2000, 4000, 8000, 20000, 50000];

    /// <summary>What each rewarded-video offer pays, by the offer's reward index; coins or gems is the offer's own choice.</summary>
    public static readonly ImmutableArray<int> AD_REWARDS = [300, 5, 500, 10];

    /// <summary>Coins paid for a finished career level, by stars earned (0 to 3).</summary>
    public static readonly ImmutableArray<int> LEVEL_REWARDS_COINS = [50, 200, 300, 500];

    /// <summary>Experience paid for a finished career level, by stars earned (0 to 3).</summary>
    public static readonly ImmutableArray<int> LEVEL_REWARDS_XP = [5, 15, 20, 25];

    /// <summary>Gems paid for each coin-exchange offer.</summary>
    public static readonly ImmutableArray<int> STORE_EXCHANGE_PRICES = [60, 150, 420, 840];

    /// <summary>Coins received for each coin-exchange offer.</summary>
    public static readonly ImmutableArray<int> STORE_EXCHANGE_AMOUNT = [750, 2000, 6000, 13000];

    /// <summary>Duel entry fee in coins by tier; a win pays twice this, a tie pays it back.</summary>
    public static readonly ImmutableArray<int> MULTIPLAYER_ENTRIES = [500, 2500, 10000];

    /// <summary>Experience for a duel not won, by tier; a win pays twice this.</summary>
    public static readonly ImmutableArray<int> MULTIPLAYER_XP_REWARDS_LOSS = [10, 15, 20];

    /// <summary>Playing time of a duel in seconds, by tier.</summary>
    public static readonly ImmutableArray<float> MULTIPLAYER_TIME_LIMIT_IN_TIER = [50f, 55f, 60f];

    public static readonly ImmutableArray<int> MULTIPLAYER_PUCKS_IN_TIER = [3, 0, 3];
    public static readonly ImmutableArray<int> MULTIPLAYER_CONES_IN_TIER = [8, 8, 0];
    public static readonly ImmutableArray<int> MULTIPLAYER_STARS_IN_TIER = [0, 3, 0];
    public static readonly ImmutableArray<int> MULTIPLAYER_SKATERS_IN_TIER = [0, 0, 4];

    /// <summary>Arena number (from 1) of each tier's rink; the arena camera index is this minus one.</summary>
    public static readonly ImmutableArray<int> MULTIPLAYER_ARENA_IN_TIER = [1, 1, 2];
}

using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Context;

namespace Frostbrush.Game.Rewards;

/// <summary>
/// The upgrade shop: sells the next level of an upgrade for coins, with a price that grows with the level. After a
/// sale it redraws that upgrade's rows and labels (they redraw themselves only when enabled) and the coin header.
/// </summary>
public sealed class UpgradeMenu : Behaviour
{
    /// <summary>Shown when the coins do not cover the price; nothing is bought then.</summary>
    public GameObject? NotEnoughCoinsPanel;

    /// <summary>On the not-enough panel: how many more coins the level needs.</summary>
    public Text? missingCoinsText;

    /// <summary>The rows and level labels redrawn after a sale of their upgrade.</summary>
    public List<UpgradeBar> bars = [];

    public List<UpgradesList> levelLabels = [];

    /// <summary>Raised on the main thread after a level was bought, with the upgrade's id.</summary>
    public event Action<int>? LevelBought;

    /// <summary>An upgrade's buy button: takes the price and raises the level, or shows the not-enough panel.</summary>
    public void AddLevel(int upgradeID)
    {
        var level = World.PlayFabData.GetUpgradeLevel(upgradeID);
        if (level >= GameConstants.MAX_UPGRADE_LEVEL)
        {
            return;
        }

        var price = GameConstants.UPGRADES_PRICES[level];
        var coins = World.PlayFabData.GetCoins();
        if (coins < price)
        {
            if (missingCoinsText is not null)
            {
                var missing = price - coins;
                missingCoinsText.Value = "You need " + CoinFormat.Format(missing) + (missing == 1 ? " more coin" : " more coins") + " for this level.";
            }

            NotEnoughCoinsPanel?.SetActive(true);
            return;
        }

        World.PlayFabData.AddCoins(-price);
        World.PlayFabData.AddUpgradeLevel(upgradeID);

        foreach (var bar in bars)
        {
            if (bar.upgradeID == upgradeID)
            {
                bar.RefreshPanel();
            }
        }

        foreach (var label in levelLabels)
        {
            if (label.upgradeID == upgradeID)
            {
                label.RefreshLevelText();
            }
        }

        World.MoneyPanel?.RefreshPanel();
        LevelBought?.Invoke(upgradeID);
    }
}

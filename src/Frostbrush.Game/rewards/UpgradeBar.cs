using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Backend;
using Frostbrush.Game.Context;

namespace Frostbrush.Game.Rewards;

/// <summary>
/// One upgrade's row in the upgrade shop: the progress bar, and the buy button with the next level's price, or the
/// "max" panel once the upgrade is at its top level.
/// </summary>
public sealed class UpgradeBar : Behaviour
{
    public int upgradeID;

    public GameObject? buyBTN;

    public Text? priceText;

    /// <summary>A filled image: a tenth of it per level, with the first tenth already filled at level 0.</summary>
    public Image? barFill;

    public GameObject? maxLevelPanel;

    /// <summary>Redraws the row from the player's level of this upgrade. Runs each time the row is enabled, and after a purchase.</summary>
    public void RefreshPanel()
    {
        if (!World.Services.Has<PlayFabData>())
        {
            return;
        }

        var level = World.PlayFabData.GetUpgradeLevel(upgradeID);
        if (barFill is not null)
        {
            barFill.FillAmount = (level / 10f) + 0.1f;
        }

        var atMax = level >= GameConstants.MAX_UPGRADE_LEVEL;
        buyBTN?.SetActive(!atMax);
        maxLevelPanel?.SetActive(atMax);
        if (!atMax && priceText is not null)
        {
            priceText.Value = CoinFormat.Format(GameConstants.UPGRADES_PRICES[level]);
        }
    }

    /// <summary>Runs each time the row is shown.</summary>
    protected override void OnEnable() => RefreshPanel();
}

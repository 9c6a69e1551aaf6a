using Frostbrush.Game.Context;
using System.Globalization;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Backend;

namespace Frostbrush.Game.Rewards;

/// <summary>One upgrade's level label in the upgrade shop, counted for the player from 1 (level 0) to 10.</summary>
public sealed class UpgradesList : Behaviour
{
    public int upgradeID;

    public Text? levelText;

    /// <summary>Writes "Level n". Runs each time the label is enabled, and after a purchase.</summary>
    public void RefreshLevelText()
    {
        if (levelText is null || !World.Services.Has<PlayFabData>())
        {
            return;
        }

        levelText.Value = "Level " + (World.PlayFabData.GetUpgradeLevel(upgradeID) + 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Runs each time the label is shown.</summary>
    protected override void OnEnable() => RefreshLevelText();
}

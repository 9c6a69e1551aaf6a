using Frostbrush.Game.Context;
using System.Globalization;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Backend;

namespace Frostbrush.Game.Rewards;

/// <summary>The upgrade shop's experience panel: the player's level, and how far they are through it as a bar and as "points/needed".</summary>
public sealed class LevelPanelUpgrades : Behaviour
{
    public Text? levelText;

    /// <summary>A filled image: the share of the current level's experience earned.</summary>
    public Image? levelFill;

    public Text? xpText;

    /// <summary>Runs each time the panel is enabled.</summary>
    protected override void OnEnable()
    {
        if (!World.Services.Has<PlayFabData>())
        {
            return;
        }

        var level = World.PlayFabData.GetXPLevel();
        var reached = PlayFabData.GetRequiredXPForLevel(level);
        var toAdvance = PlayFabData.GetXPToAdvanceFrom(level);
        var intoLevel = World.PlayFabData.GetXP() - reached;
        if (levelText is not null)
        {
            levelText.Value = level.ToString(CultureInfo.InvariantCulture);
        }

        if (levelFill is not null)
        {
            // Every level from 1 on takes 100 points or more; the guard only keeps a broken record from dividing by zero.
            levelFill.FillAmount = toAdvance > 0 ? intoLevel / (float)toAdvance : 0f;
        }

        if (xpText is not null)
        {
            xpText.Value = intoLevel.ToString(CultureInfo.InvariantCulture) + "/" + toAdvance.ToString(CultureInfo.InvariantCulture);
        }
    }
}

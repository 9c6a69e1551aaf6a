using System.Globalization;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Backend;
using Frostbrush.Game.Context;
using Frostbrush.Game.Machine;

namespace Frostbrush.Game.Rewards;

/// <summary>
/// Under each upgrade in the shop, the handling figure that upgrade changes, now and with one more level, measured
/// on the real machine with the player's own levels: time to top speed for acceleration and grip, the top speed,
/// the turning circle for steering. "…" stands in until a figure is measured; at the top level only the current
/// figure shows. Redrawn when enabled, when a figure arrives and after a purchase.
/// </summary>
public sealed class UpgradeHandlingTexts : Behaviour
{
    public const string Pending = "…";
    public const string Unknown = "–";

    private const float KilometresPerHourPerMetrePerSecond = 3.6f;

    private static readonly string[] Captions = ["Time to top speed", "Top speed", "Time to top speed", "Turning circle"];

    /// <summary>One text per upgrade, by id.</summary>
    public Text?[] figureTexts = new Text?[4];

    /// <summary>The shop whose sales change the levels; null in a screen without one.</summary>
    public UpgradeMenu? shop;

    /// <summary>Where the figures come from; the world's own when left empty.</summary>
    public HandlingEstimates? estimates;

    private HandlingEstimates? subscribed;

    /// <summary>Asks for the runs the four rows need at the player's levels and writes what is known.</summary>
    public void Refresh()
    {
        if (PlayFabData.instance is not { IsDestroyed: false } || subscribed is null)
        {
            return;
        }

        var levels = UpgradeLevels.OfPlayer();
        subscribed.RequestAcceleration(levels);
        subscribed.RequestTurningCircle(levels);
        for (var id = 0; id < figureTexts.Length; id++)
        {
            if (!AtMax(levels, id))
            {
                Request(subscribed, levels.Raised(id), id);
            }
        }

        Redraw();
    }

    protected override void OnEnable()
    {
        subscribed = estimates ??= HandlingEstimates.Of(World);
        subscribed.Measured += Redraw;
        if (shop is not null)
        {
            shop.LevelBought += OnLevelBought;
        }

        Refresh();
    }

    protected override void OnDisable()
    {
        if (subscribed is not null)
        {
            subscribed.Measured -= Redraw;
        }

        if (shop is not null)
        {
            shop.LevelBought -= OnLevelBought;
        }

        subscribed = null;
    }

    private void OnLevelBought(int upgradeID) => Refresh();

    private void Redraw()
    {
        if (IsDestroyed || subscribed is null || PlayFabData.instance is not { IsDestroyed: false })
        {
            return;
        }

        var levels = UpgradeLevels.OfPlayer();
        for (var id = 0; id < figureTexts.Length; id++)
        {
            if (figureTexts[id] is not { } text)
            {
                continue;
            }

            var now = Figure(subscribed, levels, id);
            var line = AtMax(levels, id) ? now : now + "  →  " + Figure(subscribed, levels.Raised(id), id);
            text.Value = Captions[id] + ":  " + line;
        }
    }

    private static bool AtMax(UpgradeLevels levels, int upgradeID) => levels.Of(upgradeID) >= GameConstants.MAX_UPGRADE_LEVEL;

    private static void Request(HandlingEstimates estimates, UpgradeLevels levels, int upgradeID)
    {
        if (upgradeID == Glacero.SteeringUpgrade)
        {
            estimates.RequestTurningCircle(levels);
        }
        else
        {
            estimates.RequestAcceleration(levels);
        }
    }

    /// <summary>The figure upgrade <paramref name="upgradeID"/> changes, at these levels, with its unit.</summary>
    private static string Figure(HandlingEstimates estimates, UpgradeLevels levels, int upgradeID)
    {
        if (upgradeID == Glacero.SteeringUpgrade)
        {
            return estimates.TryGetTurningCircle(levels, out var metres) ? Number(metres, " m") : Pending;
        }

        if (!estimates.TryGetAcceleration(levels, out var top, out var seconds))
        {
            return Pending;
        }

        return upgradeID == Glacero.SpeedUpgrade ? Number(top * KilometresPerHourPerMetrePerSecond, " km/h") : Number(seconds, " s");
    }

    private static string Number(float value, string unit) =>
        float.IsFinite(value) ? value.ToString("0.0", CultureInfo.InvariantCulture) + unit : Unknown;
}

using System.Collections.Immutable;
using System.Globalization;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Backend;
using Frostbrush.Game.Context;
using Frostbrush.Game.Machine;

namespace Frostbrush.Game.Rewards;

/// <summary>
/// Under each upgrade in the shop, the handling figure that upgrade changes (<see cref="UpgradeFigures"/>), now and
/// with one more level, measured on the real machine with the player's own levels: the time from rest to the mark
/// speed, the top speed, the distance to stop from the mark, the turning circle. "…" stands in until a figure is
/// measured; at the top level only the current figure shows. Redrawn when enabled, when a figure arrives and after a
/// purchase.
/// </summary>
public sealed class UpgradeHandlingTexts : Behaviour
{
    public const string Pending = "…";
    public const string Unknown = "–";
    public const string NeedsGrip = "(needs grip)";

    private static readonly string Mark = UpgradeFigures.MarkKilometresPerHour.ToString("0", CultureInfo.InvariantCulture);

    // By upgrade id: what the figure is, how it is written and its unit.
    private static readonly ImmutableArray<(string Caption, string Format, string Unit)> Figures =
    [
        ("0–" + Mark + " km/h", "0.00", " s"),
        ("Top speed", "0", " km/h"),
        ("Stop from " + Mark + " km/h", "0.00", " m"),
        ("Turning circle", "0.0", " m"),
    ];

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
        if (!World.Services.Has<PlayFabData>() || subscribed is null)
        {
            return;
        }

        var levels = UpgradeLevels.OfPlayer(World.PlayFabData);
        for (var id = 0; id < figureTexts.Length; id++)
        {
            subscribed.Request(id, levels);
            if (!AtMax(levels, id))
            {
                subscribed.Request(id, levels.Raised(id));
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
        if (IsDestroyed || subscribed is null || !World.Services.Has<PlayFabData>())
        {
            return;
        }

        var levels = UpgradeLevels.OfPlayer(World.PlayFabData);
        for (var id = 0; id < figureTexts.Length; id++)
        {
            if (figureTexts[id] is not { } text)
            {
                continue;
            }

            var now = Figure(subscribed, levels, id);
            var line = now;
            if (!AtMax(levels, id))
            {
                var next = Figure(subscribed, levels.Raised(id), id);
                line += "  →  " + next + (GripBound(levels, id, now, next) ? "  " + NeedsGrip : "");
            }

            text.Value = Figures[id].Caption + ":  " + line;
        }
    }

    private static bool AtMax(UpgradeLevels levels, int upgradeID) => levels.Of(upgradeID) >= GameConstants.MAX_UPGRADE_LEVEL;

    /// <summary>
    /// A stronger engine on tyres that already slip at full throttle pulls away no sooner: the acceleration row says
    /// so rather than offer a level that changes nothing, while there is grip left to buy.
    /// </summary>
    private static bool GripBound(UpgradeLevels levels, int upgradeID, string now, string next) =>
        upgradeID == Glacero.AccelerationUpgrade && now == next && now is not Pending and not Unknown && !AtMax(levels, Glacero.GripUpgrade);

    /// <summary>The figure upgrade <paramref name="upgradeID"/> changes, at these levels, with its unit.</summary>
    private static string Figure(HandlingEstimates estimates, UpgradeLevels levels, int upgradeID)
    {
        if (!estimates.TryGet(upgradeID, levels, out var figure))
        {
            return Pending;
        }

        var (_, format, unit) = Figures[upgradeID];
        return float.IsFinite(figure) ? figure.ToString(format, CultureInfo.InvariantCulture) + unit : Unknown;
    }
}

using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Backend;
using Frostbrush.Game.Context;

namespace Frostbrush.Game.Frontend;

/// <summary>
/// The energy gauge: filled by the energy count, with the countdown to the next unit shown below full energy
/// ("no connection" while the game clock is unknown, as there is nothing to count from).
/// </summary>
public sealed class EnergyDisplay : Behaviour
{
    public const string NoConnectionText = "no connection";

    /// <summary>The gauge's fill for each energy count, 0 to 5.</summary>
    public float[] energyFillAmounts = [0.02f, 0.2f, 0.4f, 0.6f, 0.8f, 1f];

    public Image? energyFill;

    /// <summary>Holds the countdown; hidden at full energy.</summary>
    public GameObject? energyRefillTime;

    public Text? energyRefillTimeTxt;

    // The whole seconds the countdown shows, so that its text is made once a second, not every frame.
    private long shownSeconds = long.MinValue;

    protected override void OnEnable() => shownSeconds = long.MinValue;

    /// <summary>Every frame: the fill and the countdown.</summary>
    protected override void Update()
    {
        if (World.Services.Get<PlayFabData>() is not { } data)
        {
            return;
        }

        var energy = data.GetEnergy();
        if (energyFill is not null && energyFillAmounts.Length > 0)
        {
            energyFill.FillAmount = energyFillAmounts[Math.Clamp(energy, 0, energyFillAmounts.Length - 1)];
        }

        var full = energy > GameConstants.MAX_ENERGY - 1;
        energyRefillTime?.SetActive(!full);
        if (full)
        {
            return;
        }

        var now = data.GetCurrentTime();
        var seconds = now == RecordTimestamp.Zero ? -1 : data.Record.nextEnergyRefill > now ? (long)(data.Record.nextEnergyRefill - now).TotalSeconds : 0;
        if (seconds == shownSeconds || energyRefillTimeTxt is null)
        {
            return;
        }

        shownSeconds = seconds;
        energyRefillTimeTxt.Value = seconds < 0 ? NoConnectionText : data.EnergyRefillTimeString();
    }
}

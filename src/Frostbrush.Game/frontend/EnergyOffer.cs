using Frostbrush.Engine;
using Frostbrush.Game.Context;

namespace Frostbrush.Game.Frontend;

/// <summary>On the not-enough-energy panel: each time it comes up, the refill by video is offered or withdrawn anew.</summary>
public sealed class EnergyOffer : Behaviour
{
    /// <summary>Runs when the panel is shown.</summary>
    protected override void OnEnable() => World.GameManager?.CheckADAvailable();
}

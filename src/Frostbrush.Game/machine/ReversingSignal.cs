using Frostbrush.Engine;
using Frostbrush.Game.Presentation;

namespace Frostbrush.Game.Machine;

/// <summary>Tells the reversing beeper when the machine is really backing up, not just wobbling at rest.</summary>
public sealed class ReversingSignal : Behaviour
{
    public CarController? car;
    public ReversingBeeper? beeper;

    /// <summary>Backwards speed (m/s) from which it beeps.</summary>
    public float reversingSpeed = 0.4f;

    /// <summary>Runs every frame, before the beeper counts its beat.</summary>
    protected override void Update()
    {
        if (beeper is not null)
        {
            beeper.reversing = car is { Reversing: true } && car.CurrentSpeed >= reversingSpeed;
        }
    }
}

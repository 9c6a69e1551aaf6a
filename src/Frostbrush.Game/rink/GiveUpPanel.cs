using Frostbrush.Engine;
using Frostbrush.Game.Context;

namespace Frostbrush.Game.Rink;

/// <summary>The give-up button of the endless modes: ends the run on the spot and shows its results.</summary>
public sealed class GiveUpPanel : Behaviour
{
    public FreeRideMode? freeRideScript;
    public LineCopyMode? lineCopyScript;

    public void GiveUp()
    {
        var gm = World.GameManager;
        if (gm is { isPlayingLineCopy: true })
        {
            lineCopyScript?.GiveUp();
        }
        else if (gm is { isPlayingFreeRide: true })
        {
            freeRideScript?.GameOver();
        }
    }
}

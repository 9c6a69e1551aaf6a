using Frostbrush.Engine;

namespace Frostbrush.Game.Rink;

/// <summary>The give-up button of the endless modes: ends the run on the spot and shows its results.</summary>
public sealed class GiveUpPanel : Behaviour
{
    public FreeRideMode? freeRideScript;
    public LineCopyMode? lineCopyScript;

    /// <summary>Gives up the run of whichever mode is being played.</summary>
    public void GiveUp()
    {
        RinkMode? played = lineCopyScript is { IsThisMode: true } ? lineCopyScript : freeRideScript;
        if (played is { IsThisMode: true })
        {
            played.GiveUp();
        }
    }
}

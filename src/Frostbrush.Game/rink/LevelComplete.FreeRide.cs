namespace Frostbrush.Game.Rink;

// The results of a free ride: the time against the best time.
public sealed partial class LevelComplete
{
    /// <summary>Shows a free ride's result: the percentage cleaned and, for a full clean, the time against the best.</summary>
    public void SetUpFreeRide(int percent, float time)
    {
    }
}

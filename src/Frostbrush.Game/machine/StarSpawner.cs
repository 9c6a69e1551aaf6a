using Frostbrush.Engine;
using Frostbrush.Game.Rink;

namespace Frostbrush.Game.Machine;

/// <summary>Places the level's bonus stars on the ice and moves a collected star elsewhere.</summary>
public sealed class StarSpawner : Behaviour
{
    /// <summary>Minimum distance in metres between a new place and the machine.</summary>
    public const float glaceroThreshold = 5f;

    /// <summary>Every star created, reused, never destroyed.</summary>
    public readonly List<GameObject> AIList = [];

    public ObjectTemplate? starTemplate;
    public CareerMode? careerMode;

    /// <summary>Called by the machine when it collects <paramref name="star"/>.</summary>
    public void OnTriggerBonus(GameObject star) => ArgumentNullException.ThrowIfNull(star);
}

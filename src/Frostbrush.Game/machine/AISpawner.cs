using Frostbrush.Engine;
using Frostbrush.Game.Rink;

namespace Frostbrush.Game.Machine;

/// <summary>Places the level's skaters on the ice and brings a knocked-down skater back elsewhere.</summary>
public sealed class AISpawner : Behaviour
{
    /// <summary>Minimum distance in metres between a new place and the machine.</summary>
    public const float glaceroThreshold = 5f;

    /// <summary>Every skater root created, reused, never destroyed.</summary>
    public readonly List<GameObject> AIList = [];

    public ObjectTemplate? aiTemplate;
    public CareerMode? careerMode;

    /// <summary>Called by a skater's model when the machine knocks it down.</summary>
    public void OnTriggerObstacle(GameObject model) => ArgumentNullException.ThrowIfNull(model);
}

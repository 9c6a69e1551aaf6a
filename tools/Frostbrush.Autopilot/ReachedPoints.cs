using System.Numerics;
using Frostbrush.Game.Rink;

namespace Frostbrush.Autopilot;

/// <summary>The cleaning points the level has counted as reached, as a set, caught up with the level's list on each look.</summary>
internal sealed class ReachedPoints(CareerMode career)
{
    private readonly HashSet<Vector3> reached = [];
    private int seen;

    /// <summary>Every point reached up to now.</summary>
    public IReadOnlySet<Vector3> Now
    {
        get
        {
            var acquired = career.acquiredPoints;
            for (; seen < acquired.Count; seen++)
            {
                reached.Add(acquired[seen]);
            }

            return reached;
        }
    }
}

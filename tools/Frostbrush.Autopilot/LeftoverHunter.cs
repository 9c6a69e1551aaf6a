using System.Numerics;
using Frostbrush.Game.Context;
using Frostbrush.Game.Rink;

namespace Frostbrush.Autopilot;

/// <summary>
/// After the sweep: picks the ice still to clean, a point at a time, preferring what lies near and ahead of the
/// machine over what is near but beside or behind it (a wide-turning machine reaches those last).
/// </summary>
internal sealed class LeftoverHunter
{
    // Metres of detour one radian off the heading is worth.
    private const float BearingCost = 7f;
    private const int RethinkSteps = 10;

    // Points nearer the boards than this are left: the machine cannot get its cleaning point over them.
    private const float EdgeReach = 0.6f;

    private readonly CareerMode career;
    private readonly ReachedPoints reached;
    private readonly HashSet<Vector2> givenUp = [];
    private readonly RinkOutline rink;
    private int sinceChoice = RethinkSteps;
    private Vector2 target;

    public LeftoverHunter(CareerMode career, RinkOutline rink) => (this.career, this.rink, reached) = (career, rink, new ReachedPoints(career));

    /// <summary>The point chased last could not be reached (the boards were in the way): it is chased no more.</summary>
    public void GiveUp()
    {
        givenUp.Add(target);
        sinceChoice = RethinkSteps;
    }

    public Vector2 Target(Vector2 at, Vector2 forward)
    {
        sinceChoice++;
        if (sinceChoice < RethinkSteps && Vector2.Distance(at, target) > 1f)
        {
            return target;
        }

        sinceChoice = 0;
        var best = float.PositiveInfinity;
        var done = reached.Now;
        foreach (var p in career.points)
        {
            var flat = new Vector2(p.X, p.Z);

            // Right against the boards the cleaning point at the rear never gets near: the nose is in the way.
            if (done.Contains(p) || givenUp.Contains(flat) || rink.SignedDistance(p.X, p.Z) > -EdgeReach)
            {
                continue;
            }

            var to = flat - at;
            var distance = to.Length();
            if (distance < 0.5f)
            {
                continue;
            }

            var bearing = MathF.Acos(Math.Clamp(Vector2.Dot(to / distance, forward), -1f, 1f));
            var cost = distance + (BearingCost * bearing);
            if (cost < best)
            {
                (best, target) = (cost, new Vector2(p.X, p.Z));
            }
        }

        return target;
    }
}

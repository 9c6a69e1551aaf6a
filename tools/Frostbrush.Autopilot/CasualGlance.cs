using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Game.Context;
using Frostbrush.Game.Machine;
using Frostbrush.Game.Rink;
using static Frostbrush.Autopilot.IcePlane;

namespace Frostbrush.Autopilot;

/// <summary>
/// What a player sees from the seat at a glance: how far the ice runs on before the boards in a direction, which
/// side has more dirty ice, and the pucks, stars, cones and skaters in front of the machine. Nothing here plans.
/// </summary>
internal sealed class CasualGlance
{
    // Pickups are noticed only in front and not far off; a cone only when it is in the machine's way.
    private const float PickupRange = 8f;
    private const float PickupHalfAngle = 0.5f;
    private const float ConeRange = 6f;
    private const float ConeHalfWidth = 2f;

    // A player sees the dirty ice this far around and judges a side by it, not point by point.
    private const float DirtyIceRange = 15f;

    private const float RayStep = 0.25f;

    private readonly CareerMode career;
    private readonly RinkOutline rink;
    private readonly ReachedPoints cleaned;
    private readonly IReadOnlyList<GameObject> pucks;
    private readonly IReadOnlyList<GameObject> stars;
    private readonly IReadOnlyList<GameObject> cones;
    private readonly IReadOnlyList<GameObject> skaters;

    public CasualGlance(World world, CareerMode career, RinkOutline rink)
    {
        (this.career, this.rink, cleaned) = (career, rink, new ReachedPoints(career));
        pucks = world.FindObjectOfType<PuckSpawner>()?.Pucks ?? [];
        stars = world.FindObjectOfType<StarSpawner>()?.AIList ?? [];
        cones = world.FindObjectOfType<ObstacleSpawner>()?.Cones ?? [];
        skaters = world.FindObjectOfType<AISpawner>()?.AIList ?? [];
    }

    /// <summary>How far the machine's width runs from <paramref name="from"/> along <paramref name="direction"/> before the boards, up to <paramref name="max"/>.</summary>
    public float ClearAhead(Vector2 from, Vector2 direction, float max)
    {
        const float clearance = MachineDimensions.HalfWidth + 0.2f;
        for (var d = 0f; d < max; d += RayStep)
        {
            var p = from + (direction * d);
            if (rink.SignedDistance(p.X, p.Y) > -clearance)
            {
                return d;
            }
        }

        return max;
    }

    /// <summary>Dirty ice in sight on one side of the heading (+1 right, -1 left), from just ahead round to a little behind.</summary>
    public int DirtyIceToward(Vector2 at, Vector2 forward, float side)
    {
        var done = cleaned.Now;
        var right = RightOf(forward) * side;
        var count = 0;
        foreach (var p in career.points)
        {
            var to = Flat(p) - at;
            var across = Vector2.Dot(to, right);
            if (across > 1f && Vector2.Dot(to, forward) > -0.5f * across && to.LengthSquared() < DirtyIceRange * DirtyIceRange && !done.Contains(p))
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>The nearest puck or star in front, within a glance; null when there is none.</summary>
    public Vector2? PickupAhead(Vector2 at, Vector2 forward)
    {
        Vector2? nearest = null;
        var best = PickupRange;
        foreach (var list in (ReadOnlySpan<IReadOnlyList<GameObject>>)[pucks, stars])
        {
            foreach (var pickup in list)
            {
                var p = Flat(pickup.Transform.Position);
                var distance = Vector2.Distance(p, at);
                if (pickup.ActiveInHierarchy && distance < best && MathF.Abs(Bearing(forward, p - at)) < PickupHalfAngle)
                {
                    (best, nearest) = (distance, p);
                }
            }
        }

        return nearest;
    }

    /// <summary>The nearest standing cone or skater in the machine's way, and which side of the track it stands (+ right); null when the way is clear.</summary>
    public (GameObject Thing, float Side)? InTheWay(Vector2 at, Vector2 forward)
    {
        (GameObject, float)? nearest = null;
        var best = ConeRange;
        var right = RightOf(forward);
        foreach (var cone in cones)
        {
            if (ObstacleWatch.IsStanding(cone))
            {
                Consider(cone, Flat(cone.Transform.Position));
            }
        }

        foreach (var skater in skaters)
        {
            if (ObstacleWatch.OnTheirFeet(skater) is { } model)
            {
                Consider(skater, Flat(model.Position));
            }
        }

        return nearest;

        void Consider(GameObject thing, Vector2 p)
        {
            var to = p - at;
            var ahead = Vector2.Dot(to, forward);
            var side = Vector2.Dot(to, right);
            if (ahead > 0.5f && ahead < best && MathF.Abs(side) < ConeHalfWidth)
            {
                (best, nearest) = (ahead, (thing, side));
            }
        }
    }
}

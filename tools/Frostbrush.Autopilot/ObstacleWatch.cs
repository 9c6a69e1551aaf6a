using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Game.Machine;

namespace Frostbrush.Autopilot;

/// <summary>
/// What lies on the ice ahead: standing cones and skaters on their feet are steered round, pucks and stars close to
/// the way ahead are steered into. Only things a few metres ahead and near the machine's track count, so the sweep
/// is left for a moment at most.
/// </summary>
internal sealed class ObstacleWatch
{
    private const float LookAhead = 7f;
    private const float AvoidWidth = 2.2f;
    private const float CollectWidth = 2.6f;

    private readonly IReadOnlyList<GameObject> pucks;
    private readonly IReadOnlyList<GameObject> cones;
    private readonly IReadOnlyList<GameObject> stars;
    private readonly IReadOnlyList<GameObject> skaters;

    public ObstacleWatch(World world)
    {
        pucks = world.FindObjectOfType<PuckSpawner>()?.Pucks ?? [];
        cones = world.FindObjectOfType<ObstacleSpawner>()?.Cones ?? [];
        stars = world.FindObjectOfType<StarSpawner>()?.AIList ?? [];
        skaters = world.FindObjectOfType<AISpawner>()?.AIList ?? [];
    }

    /// <summary>The steering with a swerve round the nearest thing to avoid ahead, or towards a pickup beside the track.</summary>
    public float Dodge(Transform machine, float steer)
    {
        var nearest = float.PositiveInfinity;
        var swerve = 0f;
        foreach (var cone in cones)
        {
            if (IsStanding(cone))
            {
                Consider(machine, cone.Transform.Position, AvoidWidth, away: true, ref nearest, ref swerve);
            }
        }

        foreach (var skater in skaters)
        {
            if (OnTheirFeet(skater) is { } model)
            {
                Consider(machine, model.Position, AvoidWidth + 0.4f, away: true, ref nearest, ref swerve);
            }
        }

        if (swerve != 0f)
        {
            return Math.Clamp(steer + swerve, -1f, 1f);
        }

        foreach (var puck in pucks)
        {
            if (puck.ActiveInHierarchy)
            {
                Consider(machine, puck.Transform.Position, CollectWidth, away: false, ref nearest, ref swerve);
            }
        }

        foreach (var star in stars)
        {
            if (star.ActiveInHierarchy)
            {
                Consider(machine, star.Transform.Position, CollectWidth, away: false, ref nearest, ref swerve);
            }
        }

        return Math.Clamp(steer + swerve, -1f, 1f);
    }

    /// <summary>A cone still standing: one knocked over is no longer in the way.</summary>
    public static bool IsStanding(GameObject cone) => cone.ActiveInHierarchy && cone.GetComponent<Collider>() is { Enabled: true };

    /// <summary>A skater's model while they are on their feet; null while they are down.</summary>
    public static Transform? OnTheirFeet(GameObject skater) =>
        skater.Transform.ChildCount > 0 && skater.Transform.GetChild(0) is { GameObject.ActiveInHierarchy: true } model ? model : null;

    private static void Consider(Transform machine, Vector3 at, float width, bool away, ref float nearest, ref float swerve)
    {
        var forward = Vector3.Normalize(machine.Forward with { Y = 0f });
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var d = (at - machine.Position) with { Y = 0f };
        var ahead = Vector3.Dot(d, forward);
        var side = Vector3.Dot(d, right);
        if (ahead < 0.5f || ahead > LookAhead || MathF.Abs(side) > width || ahead >= nearest)
        {
            return;
        }

        nearest = ahead;
        var strength = 1f - (ahead / LookAhead);
        swerve = away
            ? (side >= 0f ? -1f : 1f) * (0.5f + (0.7f * strength))
            : Math.Clamp(side * 0.6f, -0.8f, 0.8f);
    }
}

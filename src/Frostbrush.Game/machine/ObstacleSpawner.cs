using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Game.Context;
using Frostbrush.Game.Machine.Spawning;
using Frostbrush.Game.Presentation;
using Frostbrush.Game.Rink;

namespace Frostbrush.Game.Machine;

/// <summary>
/// Puts the level's cones on free places of the ice; a hit cone costs 100 points, goes away and comes back
/// elsewhere after <see cref="ReturnDelay"/> seconds. Works only in career levels. Cones stand still (fixed
/// triggers), so each stays exactly at its listed position.
/// </summary>
public sealed class ObstacleSpawner : Behaviour
{
    /// <summary>Minimum distance in metres between a new place and the machine.</summary>
    public const float glaceroThreshold = 5f;

    /// <summary>Height of a cone's origin above the ice.</summary>
    public const float ConeHeight = 0.2f;

    /// <summary>At level start a cone keeps this far from the pucks.</summary>
    public const float InitialPuckDistance = 1.5f;

    /// <summary>Seconds a hit cone stays away.</summary>
    public const float ReturnDelay = 4f;

    private static readonly WaitForSeconds ReturnWait = new(ReturnDelay);

    public ObjectTemplate? obstacleTemplate;
    public PuckSpawner? puckSpawner;
    public int maxObstaclesOnIce;

    /// <summary>Positions of the cones on the ice, each at <see cref="ConeHeight"/>.</summary>
    public readonly List<Vector3> obstaclesPoints = [];

    public float distanceThreshold = 3f;
    public float edgeThreshold = 1f;

    /// <summary>Random draws per place before the spawner walks every point in turn.</summary>
    public int maxTries = 100;

    public CareerMode? careerMode;

    private readonly List<GameObject> cones = [];
    private readonly Stack<DelayedReturn> returns = new();
    private readonly Action<GameObject> bringBack;
    private SpawnGround? ground;

    public ObstacleSpawner() => bringBack = BringBack;

    /// <summary>Every cone created; hit ones come back, never destroyed.</summary>
    public IReadOnlyList<GameObject> Cones => cones;

    /// <summary>
    /// Called by the machine when it hits a cone: starts the −100 penalty, switches the cone's collider off so it
    /// cannot be hit twice, and brings the cone back elsewhere after <see cref="ReturnDelay"/> seconds.
    /// A cone already away is left alone.
    /// </summary>
    public void OnTrigger(Collider collider)
    {
        ArgumentNullException.ThrowIfNull(collider);
        if (!collider.Enabled)
        {
            return;
        }

        if (careerMode is not null)
        {
            RunCoroutine(careerMode.SubtractBonusScore(100));
        }

        var cone = collider.GameObject;
        obstaclesPoints.Remove(cone.Transform.Position);
        collider.Enabled = false;
        if (ground?.MachinePosition is { } machine && cone.GetComponent<KnockOver>() is { } knock)
        {
            knock.Knock(machine);
        }

        RunCoroutine(DelayedReturn.Take(returns, ReturnWait, bringBack, cone));
    }

    /// <summary>Runs before the first frame, after the career mode has built its points: places the level's cones.</summary>
    protected override void Start()
    {
        if (!SpawnGround.IsCareer(World))
        {
            return;
        }

        maxObstaclesOnIce = LevelManager.GetCurrentLevel(World)?.MaxObstaclesOnIce ?? 0;
        if (maxObstaclesOnIce <= 0 || (ground = SpawnGround.Read(this, careerMode, needsEdges: true, "cones")) is null)
        {
            return;
        }

        if (obstacleTemplate is null)
        {
            World.Log.LogWarning("ObstacleSpawner: no cone template in the scene; no cones are placed.");
            return;
        }

        var test = ground.Spread(obstaclesPoints, distanceThreshold, edgeThreshold, glaceroThreshold) with
        {
            OtherKind = puckSpawner?.pucksPoints,
            OtherKindDistance = InitialPuckDistance,
            ZRange = ground.ZRange(edgeThreshold),
        };
        ground.Fill(obstacleTemplate, maxObstaclesOnIce, maxTries, test, obstaclesPoints, cones, ConeHeight, "cones");
    }

    /// <summary>The end of a cone's time away: a new place clear of the other cones, the side edges and the machine.</summary>
    private void BringBack(GameObject cone)
    {
        if (ground is null)
        {
            return;
        }

        var test = ground.Spread(obstaclesPoints, distanceThreshold, edgeThreshold, glaceroThreshold);
        if (ground.TryMove(cone, maxTries, test, obstaclesPoints, ConeHeight, "no free place is left for a hit cone; it stays off the ice")
            && cone.GetComponent<Collider>() is { } collider)
        {
            collider.Enabled = true;
        }
    }
}

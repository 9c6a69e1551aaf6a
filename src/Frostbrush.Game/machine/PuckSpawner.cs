using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Game.Context;
using Frostbrush.Game.Machine.Spawning;
using Frostbrush.Game.Rink;

namespace Frostbrush.Game.Machine;

/// <summary>
/// Puts the level's pucks on free places of the ice and moves a collected puck to a new place in the same frame.
/// Works only in career levels. Pucks stand still (fixed triggers), so each stays exactly at its listed position.
/// </summary>
public sealed class PuckSpawner : Behaviour
{
    /// <summary>Minimum distance in metres between a new place and the machine.</summary>
    public const float glaceroThreshold = 5f;

    /// <summary>At level start a puck keeps this far from the cones; after a pickup, <see cref="distanceThreshold"/>.</summary>
    public const float InitialConeDistance = 1.5f;

    public ObjectTemplate? puckTemplate;
    public int maxPucksOnIce;

    /// <summary>Positions of the pucks on the ice.</summary>
    public readonly List<Vector3> pucksPoints = [];

    public float distanceThreshold = 3f;
    public float edgeThreshold = 1f;

    /// <summary>Random draws per place before the spawner walks every point in turn.</summary>
    public int maxTries = 100;

    public CareerMode? careerMode;

    private readonly List<GameObject> pucks = [];
    private ObstacleSpawner? obstacleSpawner;
    private SpawnGround? ground;

    /// <summary>Every puck created; collected ones are moved, never destroyed.</summary>
    public IReadOnlyList<GameObject> Pucks => pucks;

    /// <summary>
    /// Called by the machine when it drives into a puck: starts the +100 bonus, and moves the puck to a new place
    /// at once, keeping its distance from the other pucks, the cones, the side edges and the machine.
    /// </summary>
    public void OnTrigger(Collider collider)
    {
        ArgumentNullException.ThrowIfNull(collider);
        if (careerMode is not null)
        {
            RunCoroutine(careerMode.AddBonusScore(100));
        }

        // Pucks never move by themselves, so the entry equal to the puck's position is its own.
        var puck = collider.GameObject;
        pucksPoints.Remove(puck.Transform.Position);
        if (ground is null)
        {
            return;
        }

        var test = ground.Spread(pucksPoints, distanceThreshold, edgeThreshold, glaceroThreshold) with
        {
            OtherKind = obstacleSpawner?.obstaclesPoints,
            OtherKindDistance = distanceThreshold,
        };
        ground.TryMove(puck, maxTries, test, pucksPoints, height: null, "no free place is left for a collected puck; it leaves the ice");
    }

    /// <summary>Runs before the first frame, after the career mode has built its points: places the level's pucks.</summary>
    protected override void Start()
    {
        if (!SpawnGround.IsCareer(World))
        {
            return;
        }

        maxPucksOnIce = LevelManager.GetCurrentLevel(World)?.MaxPucksOnIce ?? 0;
        obstacleSpawner = GetComponent<ObstacleSpawner>();
        if (maxPucksOnIce <= 0 || (ground = SpawnGround.Read(this, careerMode, needsEdges: true, "pucks")) is null)
        {
            return;
        }

        if (puckTemplate is null)
        {
            World.Log.LogWarning("PuckSpawner: no puck template in the scene; no pucks are placed.");
            return;
        }

        var test = ground.Spread(pucksPoints, distanceThreshold, edgeThreshold, glaceroThreshold) with
        {
            OtherKind = obstacleSpawner?.obstaclesPoints,
            OtherKindDistance = InitialConeDistance,
            ZRange = ground.ZRange(edgeThreshold),
        };
        ground.Fill(puckTemplate, maxPucksOnIce, maxTries, test, pucksPoints, pucks, height: null, "pucks");
    }
}

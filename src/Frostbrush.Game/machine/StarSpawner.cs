using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Game.Context;
using Frostbrush.Game.Machine.Spawning;
using Frostbrush.Game.Rink;

namespace Frostbrush.Game.Machine;

/// <summary>Places the level's bonus stars on the ice and moves a collected star elsewhere. Works only in career levels.</summary>
public sealed class StarSpawner : Behaviour
{
    /// <summary>Minimum distance in metres between a new place and the machine.</summary>
    public const float glaceroThreshold = 5f;

    /// <summary>Every star created, reused, never destroyed.</summary>
    public readonly List<GameObject> AIList = [];

    public ObjectTemplate? starTemplate;
    public CareerMode? careerMode;

    /// <summary>Random draws per place before the spawner walks every point in turn.</summary>
    public int maxTries = 100;

    private int maxStarsOnIce;
    private SpawnGround? ground;

    /// <summary>The level's number of stars, read at start.</summary>
    public int MaxStarsOnIce => maxStarsOnIce;

    /// <summary>Called by the machine when it collects <paramref name="star"/>: starts the +100 bonus and moves the star away from the machine at once.</summary>
    public void OnTriggerBonus(GameObject star)
    {
        ArgumentNullException.ThrowIfNull(star);
        if (careerMode is not null)
        {
            RunCoroutine(careerMode.AddBonusScore(100));
        }

        if (ground is not null && ground.TryDraw(maxTries, ground.AwayFromMachine(glaceroThreshold), out var p))
        {
            star.Transform.Position = p;
            star.Transform.Rotation = Quaternion.Identity;
        }
    }

    /// <summary>Runs before the first frame, after the career mode has built its points: creates the level's stars.</summary>
    protected override void Start()
    {
        if (!SpawnGround.IsCareer(World))
        {
            return;
        }

        maxStarsOnIce = LevelManager.GetCurrentLevel(World)?.MaxStarsOnIce ?? 0;
        if (maxStarsOnIce <= 0 || (ground = SpawnGround.Read(this, careerMode, needsEdges: false, "stars")) is null)
        {
            return;
        }

        if (starTemplate is null)
        {
            World.Log.LogWarning("StarSpawner: no star template in the scene; no stars are placed.");
            return;
        }

        while (AIList.Count < maxStarsOnIce)
        {
            if (!ground.TryDraw(maxTries, ground.AwayFromMachine(glaceroThreshold), out var p))
            {
                World.Log.LogWarning($"StarSpawner: only {AIList.Count} of {maxStarsOnIce} stars found a place away from the machine.");
                return;
            }

            var star = World.Instantiate(starTemplate, p, Quaternion.Identity);
            if (star.GetComponent<StarWander>() is { } wander)
            {
                wander.careerMode = careerMode;
                wander.spawner = this;
            }

            AIList.Add(star);
        }
    }
}

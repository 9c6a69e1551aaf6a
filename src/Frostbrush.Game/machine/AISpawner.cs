using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Engine.Navigation;
using Frostbrush.Game.Context;
using Frostbrush.Game.Machine.Spawning;
using Frostbrush.Game.Rink;

namespace Frostbrush.Game.Machine;

/// <summary>
/// Places the level's skaters on the ice and brings a knocked-down skater back elsewhere after
/// <see cref="ReturnDelay"/> seconds. Works only in career levels. A skater is a root with the skating model as
/// child 0 and its ragdoll as child 1.
/// </summary>
public sealed class AISpawner : Behaviour
{
    /// <summary>Minimum distance in metres between a new place and the machine.</summary>
    public const float glaceroThreshold = 5f;

    /// <summary>Seconds a knocked-down skater stays off the ice.</summary>
    public const float ReturnDelay = 7f;

    private static readonly WaitForSeconds ReturnWait = new(ReturnDelay);

    /// <summary>Every skater root created, reused, never destroyed.</summary>
    public readonly List<GameObject> AIList = [];

    public ObjectTemplate? aiTemplate;
    public CareerMode? careerMode;

    /// <summary>Random draws per place before the spawner walks every point in turn.</summary>
    public int maxTries = 100;

    private readonly Stack<DelayedReturn> returns = new();
    private readonly Action<GameObject> bringBack;
    private int maxAIOnIce;
    private SpawnGround? ground;

    public AISpawner() => bringBack = BringBack;

    /// <summary>The level's number of skaters, read at start.</summary>
    public int MaxAIOnIce => maxAIOnIce;

    /// <summary>
    /// Called by a skater's model when the machine knocks it down: starts the −100 penalty, takes the model off the
    /// ice and brings the skater back elsewhere after <see cref="ReturnDelay"/> seconds. A skater already down
    /// (a second report of the same hit) is left alone.
    /// </summary>
    public void OnTriggerObstacle(GameObject model)
    {
        ArgumentNullException.ThrowIfNull(model);
        if (!model.ActiveSelf)
        {
            return;
        }

        if (careerMode is not null)
        {
            RunCoroutine(careerMode.SubtractBonusScore(100));
        }

        model.SetActive(false);
        if (model.Transform.Parent?.GameObject is { } root)
        {
            RunCoroutine(DelayedReturn.Take(returns, ReturnWait, bringBack, root));
        }
    }

    /// <summary>Runs before the first frame, after the career mode has built its points: creates the level's skaters.</summary>
    protected override void Start()
    {
        if (!SpawnGround.IsCareer(World))
        {
            return;
        }

        maxAIOnIce = LevelManager.GetCurrentLevel(World)?.MaxAIOnIce ?? 0;
        if (maxAIOnIce <= 0 || (ground = SpawnGround.Read(this, careerMode, needsEdges: false, "skaters")) is null)
        {
            return;
        }

        if (aiTemplate is null)
        {
            World.Log.LogWarning("AISpawner: no skater template in the scene; no skaters are placed.");
            return;
        }

        while (AIList.Count < maxAIOnIce)
        {
            if (!ground.TryDraw(maxTries, ground.AwayFromMachine(glaceroThreshold), out var p))
            {
                World.Log.LogWarning($"AISpawner: only {AIList.Count} of {maxAIOnIce} skaters found a place away from the machine.");
                return;
            }

            // The skater is made where its template stands; its model's agent then jumps to the place.
            var skater = World.Instantiate(aiTemplate);
            if (skater.Transform.ChildCount > 0)
            {
                var model = skater.Transform.GetChild(0);
                model.GetComponent<NavMeshAgent>()?.Warp(p);
                if (model.GetComponent<AIWander>() is { } wander)
                {
                    wander.careerMode = careerMode;
                    wander.spawner = this;
                }
            }

            AIList.Add(skater);
        }
    }

    /// <summary>The end of a skater's time down: back on its feet at a place away from the machine, moved directly rather than walked.</summary>
    private void BringBack(GameObject skater)
    {
        if (ground is null || skater.Transform.ChildCount == 0)
        {
            return;
        }

        if (!ground.TryDraw(maxTries, ground.AwayFromMachine(glaceroThreshold), out var p))
        {
            World.Log.LogWarning("AISpawner: no place away from the machine for a fallen skater; it stays down.");
            return;
        }

        var model = skater.Transform.GetChild(0);
        model.GameObject.SetActive(true);
        if (skater.Transform.ChildCount > 1)
        {
            skater.Transform.GetChild(1).GameObject.SetActive(false);
        }

        model.Position = p;
        model.Rotation = Quaternion.Identity;
    }
}

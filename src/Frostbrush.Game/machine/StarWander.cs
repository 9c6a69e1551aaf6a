using Frostbrush.Engine;
using Frostbrush.Engine.Navigation;
using Frostbrush.Game.Rink;

namespace Frostbrush.Game.Machine;

/// <summary>
/// Walks a bonus star from one random place of the rink to the next: a new place on arrival, and in any case after
/// <see cref="wanderTimer"/> seconds.
/// </summary>
public sealed class StarWander : Behaviour
{
    private NavMeshAgent? agent;
#pragma warning disable CS0169, IDE0051 // Kept for the scene to point at; the walk picks random places instead.
    private Transform? target;
#pragma warning restore CS0169, IDE0051
    private float timer;

    public CareerMode? careerMode;
    public StarSpawner? spawner;

    /// <summary>Seconds between forced new destinations; drawn again around itself on every enable, never below 1.</summary>
    public float wanderTimer = 5f;

    public void SetUp(CareerMode career, StarSpawner spawn) => (careerMode, spawner) = (career, spawn);

    /// <summary>Runs on every enable: takes the agent and draws a new wander time; the first update picks a destination.</summary>
    protected override void OnEnable()
    {
        agent = GetComponent<NavMeshAgent>();
        wanderTimer = Wandering.DrawWanderTimer(World, wanderTimer);
        timer = wanderTimer;
    }

    /// <summary>Every frame: the timer, and a new destination when it runs out or the star has arrived.</summary>
    protected override void Update() => timer = Wandering.Step(agent, careerMode, timer, wanderTimer, World.Time.DeltaTime);
}

using Frostbrush.Engine;
using Frostbrush.Engine.Navigation;
using Frostbrush.Game.Rink;

namespace Frostbrush.Game.Machine;

/// <summary>
/// Walks a skater from one random place of the rink to the next: a new place on arrival, and in any case after
/// <see cref="wanderTimer"/> seconds. Sits on the skater's model, next to its agent and animator.
/// </summary>
public sealed class AIWander : Behaviour
{
    /// <summary>The animator state the skater glides in.</summary>
    public const string SkatingState = "Skating";

    private NavMeshAgent? agent;
    private Animator? anim;
#pragma warning disable CS0169, IDE0051 // Kept for the scene to point at; the walk picks random places instead.
    private Transform? target;
#pragma warning restore CS0169, IDE0051
    private float timer;

    public CareerMode? careerMode;
    public AISpawner? spawner;

    /// <summary>Seconds between forced new destinations; drawn again around itself on every enable, never below 1.</summary>
    public float wanderTimer = 5f;

    public void SetUp(CareerMode career, AISpawner spawn) => (careerMode, spawner) = (career, spawn);

    /// <summary>
    /// Runs on every enable, also after the skater comes back: takes the agent and animator, draws a new wander time
    /// (the first update then picks a destination) and starts the skating loop at a random point, so skaters do
    /// not move in step.
    /// </summary>
    protected override void OnEnable()
    {
        agent = GetComponent<NavMeshAgent>();
        anim = GetComponent<Animator>();
        wanderTimer = Wandering.DrawWanderTimer(World, wanderTimer);
        timer = wanderTimer;
        anim?.Play(SkatingState, World.Random.Range(0f, 2f));
    }

    /// <summary>Every frame: the timer, and a new destination when it runs out or the skater has arrived.</summary>
    protected override void Update() => timer = Wandering.Step(agent, careerMode, timer, wanderTimer, World.Time.DeltaTime);
}

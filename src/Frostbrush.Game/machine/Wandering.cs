using Frostbrush.Engine;
using Frostbrush.Engine.Navigation;
using Frostbrush.Game.Rink;

namespace Frostbrush.Game.Machine;

/// <summary>The walk shared by skaters and stars: when to draw the next random place of the rink.</summary>
internal static class Wandering
{
    /// <summary>The shortest time between forced new destinations, seconds.</summary>
    public const float ShortestWanderTimer = 1f;

    /// <summary>
    /// A fresh wander time around the last one, one second either way, never below
    /// <see cref="ShortestWanderTimer"/>: drawn around itself again and again it would otherwise drift down to a new
    /// destination every frame.
    /// </summary>
    public static float DrawWanderTimer(World world, float wanderTimer) =>
        MathF.Max(world.Random.Range(wanderTimer - 1f, wanderTimer + 1f), ShortestWanderTimer);

    /// <summary>
    /// One frame of walking: a new destination once the timer runs out, and another as soon as the agent has arrived.
    /// Answers the timer after the frame.
    /// </summary>
    public static float Step(NavMeshAgent? agent, CareerMode? careerMode, float timer, float wanderTimer, float deltaTime)
    {
        timer += deltaTime;
        if (agent is null || careerMode is null)
        {
            return timer;
        }

        if (timer >= wanderTimer)
        {
            agent.SetDestination(careerMode.randomPoint());
            timer = 0f;
        }

        if (agent.pathPending)
        {
            return timer;
        }

        if (agent.remainingDistance <= agent.stoppingDistance && (!agent.hasPath || agent.velocity == System.Numerics.Vector3.Zero))
        {
            agent.SetDestination(careerMode.randomPoint());
            timer = 0f;
        }

        return timer;
    }
}

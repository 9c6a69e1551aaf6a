using System.Numerics;

namespace Frostbrush.Engine.Navigation;

/// <summary>
/// An agent that walks its object over the rink's walkable areas towards a destination. This first version only
/// holds the agent's settings and places it; planning and walking arrive with the navigation layer.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    /// <summary>Walking speed in metres a second.</summary>
    public float speed = 3.5f;

    /// <summary>The agent stops when the destination is this close.</summary>
    public float stoppingDistance;

    public Vector3 destination { get; private set; }

    public bool pathPending { get; private set; }

    public bool hasPath { get; private set; }

    public float remainingDistance { get; private set; }

    public Vector3 velocity { get; private set; }

    /// <summary>Asks for a path to <paramref name="target"/>; answers whether the request was taken.</summary>
    public bool SetDestination(Vector3 target)
    {
        destination = target;
        return true;
    }

    /// <summary>Moves the agent to <paramref name="position"/> at once, dropping its path.</summary>
    public bool Warp(Vector3 position)
    {
        Transform.Position = position;
        (hasPath, pathPending, remainingDistance, velocity) = (false, false, 0f, Vector3.Zero);
        return true;
    }
}

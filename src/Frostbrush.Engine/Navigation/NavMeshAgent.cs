using System.Numerics;

namespace Frostbrush.Engine.Navigation;

/// <summary>
/// Walks its object over the world's <see cref="NavigationSurface"/> towards a destination: it speeds up to
/// <see cref="speed"/>, turns to face where it goes, brakes so that it comes to rest at the
/// <see cref="stoppingDistance"/>, and there drops its path with a velocity of exactly zero. It moves by scaled
/// frame time in its update, so it stands still while the game is paused, and a disabled agent does nothing.
/// <para>Planning is synchronous: <see cref="SetDestination"/> has the path (or knows there is none) before it
/// returns, so <see cref="pathPending"/> is never true once that call is over. The agent walks in the ice plane at
/// its own height. When game code moves the object directly, the agent notices on its next update and walks on
/// from where the object now is.</para>
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    /// <summary>Most corners a path keeps; a longer one runs straight from the last kept corner to the goal.</summary>
    public const int MaximumCorners = 32;

    private const float Epsilon = 1e-4f;

    private readonly Vector3[] corners = new Vector3[MaximumCorners];
    private int cornerCount;
    private int nextCorner;
    private float currentSpeed;
    // Where the agent last left its object; set before any path exists, so a move by game code always shows.
    private Vector3 lastWritten;

    /// <summary>Walking speed in metres a second.</summary>
    public float speed = 3.5f;

    /// <summary>Metres a second gained (and at most lost while braking) each second.</summary>
    public float acceleration = 8f;

    /// <summary>Degrees a second the agent turns towards its direction of travel.</summary>
    public float angularSpeed = 360f;

    /// <summary>The agent stops when the destination is this close.</summary>
    public float stoppingDistance;

    /// <summary>How far the agent's body reaches sideways; paths keep this far from the region's edge.</summary>
    public float radius = 0.4f;

    /// <summary>Brake before the destination so that the agent comes to rest there rather than stopping dead.</summary>
    public bool autoBraking = true;

    /// <summary>Holds the agent where it is (velocity zero) without dropping its path.</summary>
    public bool isStopped;

    /// <summary>Where the agent is going: the asked-for point, brought into its region when it lay outside.</summary>
    public Vector3 destination { get; private set; }

    /// <summary>Always false once <see cref="SetDestination"/> has returned: paths are planned at once.</summary>
    public bool pathPending { get; private set; }

    public bool hasPath { get; private set; }

    /// <summary>Metres left along the path in the ice plane; once the path is dropped, what was left when it was.</summary>
    public float remainingDistance { get; private set; }

    /// <summary>Metres a second the agent moved by in its last update; exactly zero when it stands.</summary>
    public Vector3 velocity { get; private set; }

    /// <summary>The corners still ahead, ending with the destination.</summary>
    public ReadOnlySpan<Vector3> RemainingCorners => corners.AsSpan(nextCorner, cornerCount - nextCorner);

    /// <summary>
    /// Plans a path from where the agent stands to <paramref name="target"/> and starts walking it. Answers false,
    /// with no path, when the agent is disabled or stands on no region.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsActiveAndEnabled)
        {
            return false;
        }

        var from = Transform.Position;
        var count = World.Navigation.Plan(from, target, radius, corners, out var goal);
        destination = goal;
        pathPending = false;
        lastWritten = from;
        if (count <= 0)
        {
            ClearPath();
            return false;
        }

        (cornerCount, nextCorner, hasPath) = (count, 0, true);
        var left = DistanceAlongPath(from);
        if (left <= stoppingDistance + Epsilon)
        {
            // Already there: nothing to walk.
            Arrive(left);
            return true;
        }

        remainingDistance = left;
        return true;
    }

    /// <summary>Moves the agent to <paramref name="position"/> at once, dropping its path.</summary>
    public bool Warp(Vector3 position)
    {
        Transform.Position = position;
        ClearPath();
        lastWritten = Transform.Position;
        return true;
    }

    /// <summary>Drops the path; the agent stands where it is.</summary>
    public void ResetPath() => ClearPath();

    /// <summary>Every frame: picks up a direct move, then walks the path by the scaled frame time.</summary>
    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }

        var position = Transform.Position;
        if (hasPath && FlatDistanceSquared(position, lastWritten) > Epsilon * Epsilon)
        {
            // Someone placed the object elsewhere: walk on to the same destination from here.
            currentSpeed = 0f;
            SetDestination(destination);
        }

        if (!hasPath || isStopped)
        {
            velocity = Vector3.Zero;
            currentSpeed = 0f;
            lastWritten = position;
            return;
        }

        var remaining = DistanceAlongPath(position);
        var ahead = remaining - stoppingDistance;
        if (ahead <= Epsilon)
        {
            Arrive(remaining);
            lastWritten = position;
            return;
        }

        var wanted = autoBraking ? MathF.Min(speed, MathF.Sqrt(2f * MathF.Max(acceleration, Epsilon) * ahead)) : speed;
        currentSpeed = currentSpeed < wanted ? MathF.Min(wanted, currentSpeed + (acceleration * dt)) : wanted;
        var travel = MathF.Min(currentSpeed * dt, ahead);
        var moved = Advance(position, travel);

        Transform.Position = moved;
        velocity = (moved - position) / dt;
        Face(moved - position, dt);
        remainingDistance = remaining - travel;
        if (remainingDistance - stoppingDistance <= Epsilon)
        {
            Arrive(remainingDistance);
        }

        lastWritten = Transform.Position;
    }

    /// <summary>Runs when switched off: the agent stops; its path stays for when it comes back.</summary>
    protected override void OnDisable()
    {
        velocity = Vector3.Zero;
        currentSpeed = 0f;
    }

    /// <summary>
    /// At the stopping distance: the path goes and the agent stands. What is left counts as within the stopping
    /// distance even when rounding put it a hair beyond, so "remaining ≤ stopping distance" holds on arrival.
    /// </summary>
    private void Arrive(float left)
    {
        ClearPath();
        remainingDistance = Math.Clamp(left, 0f, MathF.Max(stoppingDistance, 0f));
    }

    private void ClearPath()
    {
        (hasPath, pathPending, cornerCount, nextCorner) = (false, false, 0, 0);
        velocity = Vector3.Zero;
        currentSpeed = 0f;
        remainingDistance = 0f;
    }

    /// <summary>The point <paramref name="travel"/> metres further along the path, passing corners as it goes.</summary>
    private Vector3 Advance(Vector3 from, float travel)
    {
        var p = from;
        while (nextCorner < cornerCount)
        {
            var corner = new Vector3(corners[nextCorner].X, p.Y, corners[nextCorner].Z);
            var leg = MathF.Sqrt(FlatDistanceSquared(p, corner));
            if (leg > travel)
            {
                return p + ((corner - p) * (travel / leg));
            }

            travel -= leg;
            p = corner;
            if (nextCorner == cornerCount - 1)
            {
                return p;
            }

            nextCorner++;
        }

        return p;
    }

    private float DistanceAlongPath(Vector3 from)
    {
        var total = 0f;
        var p = from;
        for (var i = nextCorner; i < cornerCount; i++)
        {
            total += MathF.Sqrt(FlatDistanceSquared(p, corners[i]));
            p = corners[i];
        }

        return total;
    }

    private void Face(Vector3 direction, float dt)
    {
        if ((direction.X * direction.X) + (direction.Z * direction.Z) < 1e-10f)
        {
            return;
        }

        var target = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(direction.X, direction.Z));
        var current = Transform.Rotation;
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(current, target)), 1f);
        var angle = 2f * MathF.Acos(dot) * (180f / MathF.PI);
        var step = angularSpeed * dt;
        Transform.Rotation = angle <= step || angle < 1e-3f ? target : Quaternion.Slerp(current, target, step / angle);
    }

    private static float FlatDistanceSquared(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return (dx * dx) + (dz * dz);
    }
}

using System.Numerics;
using Frostbrush.Engine;
using static Frostbrush.Autopilot.IcePlane;

namespace Frostbrush.Autopilot;

/// <summary>
/// Follows a line copy drawing as a player would, through the gamepad axes that the machine's controls read every
/// physics step: pure pursuit along the drawing from the cleaning point, easing off before bends too sharp for the
/// speed. A vertex left behind out of reach is backed up for, since the line counts only in order. Call
/// <see cref="Drive"/> before every frame; it never moves the machine.
/// </summary>
public sealed class LineCopyPilot
{
    // The chase runs this far ahead along the drawing, and further the faster the machine goes, or it weaves.
    private const float Lookahead = 2.6f;
    private const float LookaheadPerSpeed = 0.45f;

    // Faster than this, the chase cuts bends by more than the acquisition radius.
    private const float LineTopSpeed = 8f;

    // Backing up to a missed vertex goes this much further than the turning circle strictly needs (m).
    private const float ReachMargin = 1f;

    // The share of the tyres' sideways grip a bend is taken at.
    private const float BendGrip = 0.45f;

    private readonly World world;
    private readonly CarController car;
    private readonly Transform machine;
    private readonly Transform checker;
    private readonly Vector2[] line;
    private readonly float turnRadius;
    private readonly float wheelbase;
    private PathTracker tracker;
    private bool goingBack;

    public LineCopyPilot(World world, CarController car, Transform checker, Vector2[] line, float turnDiameter)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(car);
        ArgumentNullException.ThrowIfNull(checker);
        ArgumentNullException.ThrowIfNull(line);
        this.world = world;
        this.car = car;
        this.checker = checker;
        this.line = line;
        machine = car.Transform;
        turnRadius = turnDiameter / 2f;
        wheelbase = MathF.Abs(car.Wheels[0].Transform.LocalPosition.Z - car.Wheels[^1].Transform.LocalPosition.Z);
        tracker = new PathTracker(line);
    }

    /// <summary>Sets the steering and throttle for the next frame, with <paramref name="nextVertex"/> the next vertex to reach.</summary>
    public void Drive(int nextVertex)
    {
        var (steer, throttle) = nextVertex >= line.Length ? (0f, 0f) : Decide(nextVertex);
        world.Input.SetGamepadAxis(InputState.HorizontalAxis, steer);
        world.Input.SetGamepadAxis(InputState.VerticalAxis, throttle);
    }

    /// <summary>Lets go of the controls.</summary>
    public void Release()
    {
        world.Input.SetGamepadAxis(InputState.HorizontalAxis, 0f);
        world.Input.SetGamepadAxis(InputState.VerticalAxis, 0f);
    }

    private (float Steer, float Throttle) Decide(int next)
    {
        var at = Flat(checker.Position);
        var forward = Flat(machine.Forward);
        var vertex = line[next];
        if (goingBack || Missed(at, forward, vertex))
        {
            return GoBack(next, at, forward, vertex);
        }

        var lookahead = MathF.Max(Lookahead, LookaheadPerSpeed * car.ForwardSpeed);
        var target = tracker.Target(at, lookahead);
        return (Pursue(at, forward, target), Throttle(at, forward, target));
    }

    /// <summary>The next vertex lies behind and out of reach: driving on never comes back to it.</summary>
    private static bool Missed(Vector2 at, Vector2 forward, Vector2 vertex) =>
        Vector2.Dot(vertex - at, forward) < 0f && Vector2.Distance(vertex, at) > LineCopyRun.AcquireRadius + 0.3f;

    /// <summary>
    /// Backs straight up until the missed vertex lies ahead and outside the turning circle on its side, where an
    /// arc forward reaches it; then the chase picks up from the vertex before it. (Chasing it in reverse only
    /// circles round it: backwards the machine turns no tighter.)
    /// </summary>
    private (float Steer, float Throttle) GoBack(int next, Vector2 at, Vector2 forward, Vector2 vertex)
    {
        goingBack = true;
        var to = vertex - at;
        var right = RightOf(forward);
        var centre = at + (right * (MathF.Sign(Bearing(forward, to)) * turnRadius));
        var reachable = Vector2.Dot(to, forward) > 0f && Vector2.Distance(vertex, centre) > turnRadius + ReachMargin;
        if (!reachable)
        {
            return (0f, -1f);
        }

        goingBack = false;
        tracker = new PathTracker(line[Math.Clamp(next - 1, 0, line.Length - 2)..]);
        return (Pursue(at, forward, vertex), 1f);
    }

    /// <summary>Pure pursuit: the arc from the cleaning point through the target, as a share of full lock.</summary>
    private float Pursue(Vector2 at, Vector2 forward, Vector2 target)
    {
        var to = target - at;
        var distance = to.Length();
        if (distance < 0.05f)
        {
            return 0f;
        }

        var bearing = Bearing(forward, to);
        if (MathF.Abs(bearing) > MathF.PI / 2f)
        {
            return MathF.Sign(bearing);
        }

        return ArcSteer(bearing, distance, wheelbase, car.MaximumSteerAngle);
    }

    /// <summary>
    /// Full throttle, or off the throttle and on the brake before a bend too sharp for the speed: at speed the
    /// steering is held to what the tyres carry, so a fast machine runs wide where a slow one turns.
    /// </summary>
    private float Throttle(Vector2 at, Vector2 forward, Vector2 target)
    {
        var to = target - at;
        var distance = MathF.Max(to.Length(), 0.5f);
        var sine = ((forward.Y * to.X) - (forward.X * to.Y)) / distance;
        var speed = car.ForwardSpeed;
        var ahead = 2f + (speed * speed / 6f);
        var bend = MathF.Max(MathF.Abs(2f * sine / distance), PathCurvature.Ahead(tracker.Points, tracker.Segment, ahead));

        // Below the machine's tightest circle slowing down does not help: it turns no tighter.
        var radius = MathF.Max(bend > 1e-3f ? 1f / bend : float.PositiveInfinity, turnRadius);
        var allowed = MathF.Min(MathF.Max(MathF.Sqrt(car.SteerLimitAcceleration * BendGrip * radius), 2f), LineTopSpeed);
        return speed > allowed + 0.6f ? -1f : speed > allowed ? 0f : 1f;
    }
}

using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Game.Context;
using Frostbrush.Game.Machine;
using Frostbrush.Game.Rink;

namespace Frostbrush.Autopilot;

/// <summary>
/// Plays a career level as a player would, through the gamepad axes that the machine's controls read every
/// physics step: on a normal level it sweeps the rink lane by lane and then goes after the ice still left,
/// keeping clear of cones and skaters in its way; on a drawn-line level it follows the line from its start to its
/// end. Call <see cref="Drive"/> before every frame; it never moves the machine itself.
/// </summary>
public sealed class CareerAutopilot
{
    // Pure pursuit looks this far ahead along a lane, and less along a line with tight bends.
    private const float SweepLookahead = 4.5f;
    private const float LineLookahead = 2.6f;

    // A machine that has crawled this many steps with the throttle open is held by the boards (or a skater).
    private const int StuckSteps = 60;
    private const int ReverseSteps = 80;

    // Swerving round a cone or a skater only where the boards are further than this.
    private const float DodgeRoom = 4f;

    // The share of the tyres' sideways grip a bend is taken at.
    private const float BendGrip = 0.8f;

    private readonly World world;
    private readonly CareerMode career;
    private readonly CarController car;
    private readonly Transform machine;
    private readonly Transform checker;
    private readonly RinkOutline rink;
    private readonly float wheelbase;
    private readonly PathTracker? sweep;
    private readonly LeftoverHunter? hunter;
    private readonly ObstacleWatch obstacles;
    private readonly Vector2[] linePath = [];
    private readonly float turnRadius;
    private int slowSteps;
    private float manoeuvreSide;
    private bool backingOut;
    private int reverseSteps;
    private float reverseSteer;

    public CareerAutopilot(World world, RinkOutline rink, float turnDiameter)
    {
        ArgumentNullException.ThrowIfNull(world);
        this.world = world;
        this.rink = rink;
        turnRadius = turnDiameter / 2f;
        career = world.FindObjectOfType<CareerMode>() ?? throw new InvalidOperationException("No career level is being played.");
        car = world.FindObjectOfType<CarController>() ?? throw new InvalidOperationException("The rink has no machine.");
        machine = car.Transform;
        checker = career.pointChecker ?? throw new InvalidOperationException("The career level has no cleaning point.");
        wheelbase = MathF.Abs(car.Wheels[0].Transform.LocalPosition.Z - car.Wheels[^1].Transform.LocalPosition.Z);
        obstacles = new ObstacleWatch(world);
        if (career.CurrentLevel is { drawingLine: false })
        {
            sweep = new PathTracker(SweepPlan.Build(rink, career.points, turnDiameter, Flat(checker.Position)));
        }
        else
        {
            linePath = [.. career.points.Select(Flat)];
        }

        if (sweep is not null)
        {
            hunter = new LeftoverHunter(career);
        }
    }

    /// <summary>Sets the steering and throttle for the next frame.</summary>
    public void Drive()
    {
        var (steer, throttle) = Decide();
        world.Input.SetGamepadAxis(InputState.HorizontalAxis, steer);
        world.Input.SetGamepadAxis(InputState.VerticalAxis, throttle);
    }

    private (float Steer, float Throttle) Decide()
    {
        if (career.gameOver)
        {
            return (0f, 0f);
        }

        if (reverseSteps > 0)
        {
            reverseSteps--;
            return (reverseSteer, -1f);
        }

        var (target, mustReach) = Target();
        var (steer, throttle) = SteerTowards(target, mustReach);
        var inside = rink.SignedDistance(machine.Position.X, machine.Position.Z);
        if (sweep is not null && throttle > 0f && inside < -DodgeRoom)
        {
            steer = obstacles.Dodge(machine, steer);
        }

        if (throttle > 0f)
        {
            throttle = EaseForBends(target);
        }

        if (throttle >= 0f && IsHeldUp())
        {
            // Back away with the wheels turned the other way, so the nose swings towards where it wanted to go.
            reverseSteps = ReverseSteps;
            reverseSteer = steer >= 0f ? -1f : 1f;
            manoeuvreSide = 0f;
            return (reverseSteer, -1f);
        }

        return (steer, throttle);
    }

    /// <summary>Where to head now, and whether it is a point to pass over (rather than one that moves on ahead).</summary>
    private (Vector2 Target, bool MustReach) Target()
    {
        var at = Flat(checker.Position);
        if (sweep is null)
        {
            return (LineTarget(at), true);
        }

        return !sweep.Finished ? (sweep.Target(at, SweepLookahead), false) : (hunter!.Target(at, Flat(machine.Forward)), true);
    }

    /// <summary>
    /// On a line the next point to reach decides: the chase runs a little ahead of it along the line, but never
    /// past a point that is not yet reached.
    /// </summary>
    private Vector2 LineTarget(Vector2 at)
    {
        var points = career.points;
        var next = Math.Min(career.CurrentLineAcquired, points.Length - 1);
        if (next < 0)
        {
            return at;
        }

        var target = Flat(points[next]);
        if (Vector2.Distance(at, target) > 4f)
        {
            return target;
        }

        var left = LineLookahead;
        for (var i = next; i < points.Length - 1 && left > 0f; i++)
        {
            var a = Flat(points[i]);
            var b = Flat(points[i + 1]);
            var length = Vector2.Distance(a, b);
            target = length >= left ? a + ((b - a) * (left / length)) : b;
            left -= length;
        }

        return target;
    }

    /// <summary>
    /// Pure pursuit from the cleaning point: the arc through the target, as a share of full lock, at full throttle.
    /// A point to pass over that lies inside the tightest circle on its side is never reached by turning towards
    /// it: the machine swings out the other way first, or backs out where the boards leave no room, and then
    /// comes round onto it.
    /// </summary>
    private (float Steer, float Throttle) SteerTowards(Vector2 target, bool mustReach)
    {
        var at = Flat(checker.Position);
        var forward = Flat(machine.Forward);
        var to = target - at;
        var distance = to.Length();
        if (distance < 0.05f)
        {
            return (0f, 1f);
        }

        // Positive bearings lie to the right of the heading, as positive steering turns.
        var bearing = MathF.Atan2((forward.Y * to.X) - (forward.X * to.Y), (forward.X * to.X) + (forward.Y * to.Y));
        if (mustReach && Manoeuvre(at, forward, target, bearing) is { } manoeuvre)
        {
            return manoeuvre;
        }

        if (MathF.Abs(bearing) > MathF.PI / 2f)
        {
            // Behind: turn as hard as the machine can.
            return (MathF.Sign(bearing), 1f);
        }

        var curvature = 2f * MathF.Sin(bearing) / distance;
        var angle = MathF.Atan(wheelbase * curvature) * 180f / MathF.PI;
        return (Math.Clamp(angle / MathF.Max(car.MaximumSteerAngle, 1f), -1f, 1f), 1f);
    }

    /// <summary>The swing out (forward, opposite lock) or the back-out (reverse, opposite lock) under way, if any.</summary>
    private (float Steer, float Throttle)? Manoeuvre(Vector2 at, Vector2 forward, Vector2 target, float bearing)
    {
        var side = manoeuvreSide != 0f ? manoeuvreSide : MathF.Sign(bearing);
        var right = new Vector2(forward.Y, -forward.X);
        var gap = Vector2.Distance(target, at + (right * (side * turnRadius)));
        if (manoeuvreSide == 0f)
        {
            if (gap >= turnRadius - 0.9f)
            {
                return null;
            }

            manoeuvreSide = side;
            backingOut = !RoomToSwing(at, forward, -side);
        }
        else if (gap > turnRadius + 0.4f)
        {
            manoeuvreSide = 0f;
            return null;
        }

        return backingOut ? (-manoeuvreSide, -1f) : (-manoeuvreSide, 1f);
    }

    /// <summary>Whether a quarter of the tightest circle to <paramref name="side"/> stays well clear of the boards.</summary>
    private bool RoomToSwing(Vector2 at, Vector2 forward, float side)
    {
        var right = new Vector2(forward.Y, -forward.X) * side;
        for (var a = 0.2f; a <= MathF.PI / 2f; a += 0.2f)
        {
            var p = at + (right * (turnRadius * (1f - MathF.Cos(a)))) + (forward * (turnRadius * MathF.Sin(a)));
            if (rink.SignedDistance(p.X, p.Y) > -2.5f)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Full throttle, or off the throttle and on the brake before a bend too sharp for the speed: at speed the
    /// steering is held to what the tyres carry, so a fast machine runs wide where a slow one turns.
    /// </summary>
    private float EaseForBends(Vector2 target)
    {
        var at = Flat(checker.Position);
        var to = target - at;
        var distance = MathF.Max(to.Length(), 0.5f);
        var forward = Flat(machine.Forward);
        var sine = ((forward.Y * to.X) - (forward.X * to.Y)) / distance;
        var bend = MathF.Abs(2f * sine / distance);
        var speed = car.ForwardSpeed;
        var ahead = 2f + (speed * speed / 6f);
        if (sweep is not null && !sweep.Finished)
        {
            bend = MathF.Max(bend, PathCurvature.Ahead(sweep.Points, sweep.Segment + 1, ahead));
        }
        else if (sweep is null)
        {
            bend = MathF.Max(bend, PathCurvature.Ahead(linePath, Math.Max(career.CurrentLineAcquired - 1, 0), ahead));
        }

        // Below the machine's tightest circle slowing down does not help: it turns no tighter.
        var radius = MathF.Max(bend > 1e-3f ? 1f / bend : float.PositiveInfinity, turnRadius);
        var allowed = MathF.Max(MathF.Sqrt(car.SteerLimitAcceleration * BendGrip * radius), 2f);
        return speed > allowed + 0.6f ? -1f : speed > allowed ? 0f : 1f;
    }

    /// <summary>Crawling with the throttle open, or about to run into the boards.</summary>
    private bool IsHeldUp()
    {
        slowSteps = car.CurrentSpeed < 0.4f ? slowSteps + 1 : 0;
        if (slowSteps > StuckSteps)
        {
            slowSteps = 0;
            return true;
        }

        // Look further ahead the faster the machine goes: it needs room to stop.
        var speed = MathF.Max(car.ForwardSpeed, 0f);
        var nose = Flat(machine.Position + (machine.Forward * (MachineDimensions.HalfLength + 0.3f + (speed * 0.25f))));
        var heading = Flat(machine.Forward);
        var outward = rink.OutwardNormal(nose.X, nose.Y);
        return rink.SignedDistance(nose.X, nose.Y) > -0.3f && Vector2.Dot(heading, outward) > 0.5f && speed > 0.8f;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}

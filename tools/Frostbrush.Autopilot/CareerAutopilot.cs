using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Game.Context;
using Frostbrush.Game.Machine;
using Frostbrush.Game.Rink;
using static Frostbrush.Autopilot.IcePlane;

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
    private const int ReverseSteps = 200;
    private const int MinimumReverseSteps = 40;

    // Swerving round a cone or a skater only where the boards are further than this.
    private const float DodgeRoom = 4f;

    // The fastest the machine follows a line (m/s).
    private const float LineTopSpeed = 8f;

    // Coming round onto something far off the heading, the machine goes no faster than this (m/s).
    private const float SlowTurnSpeed = 3.5f;

    // The share of the tyres' sideways grip a bend is taken at.
    private const float BendGrip = 0.6f;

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
    private float lastSteer;
    private float lastHeading = float.NaN;
    private Vector2 lastChecker;
    private float fullLockRadius;
    private bool backingOut;
    private int reverseSteps;

    public CareerAutopilot(World world, RinkOutline rink, float turnDiameter)
    {
        ArgumentNullException.ThrowIfNull(world);
        this.world = world;
        this.rink = rink;
        turnRadius = turnDiameter / 2f;
        fullLockRadius = turnRadius;
        career = world.FindObjectOfType<CareerMode>() ?? throw new InvalidOperationException("No career level is being played.");
        car = world.FindObjectOfType<CarController>() ?? throw new InvalidOperationException("The rink has no machine.");
        machine = car.Transform;
        checker = career.pointChecker ?? throw new InvalidOperationException("The career level has no cleaning point.");
        wheelbase = MathF.Abs(car.Wheels[0].Transform.LocalPosition.Z - car.Wheels[^1].Transform.LocalPosition.Z);
        obstacles = new ObstacleWatch(world);
        if (career.CurrentLevel is { drawingLine: true })
        {
            linePath = [.. career.points.Select(Flat)];
            return;
        }

        sweep = new PathTracker(SweepPlan.Build(rink, career.points, turnDiameter, Flat(checker.Position)));
        hunter = new LeftoverHunter(career, rink);
    }

    /// <summary>Sets the steering and throttle for the next frame.</summary>
    public void Drive()
    {
        ObserveTurn();
        var (steer, throttle) = Decide();
        lastSteer = steer;
        world.Input.SetGamepadAxis(InputState.HorizontalAxis, steer);
        world.Input.SetGamepadAxis(InputState.VerticalAxis, throttle);
    }

    private (float Steer, float Throttle) Decide()
    {
        if (career.gameOver)
        {
            return (0f, 0f);
        }

        var (target, mustReach) = Target();
        if (reverseSteps > 0)
        {
            return BackOut(target);
        }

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
            reverseSteps = ReverseSteps;
            manoeuvreSide = 0f;
            if (sweep is { Finished: true })
            {
                hunter!.GiveUp();
            }

            return BackOut(target);
        }

        return (steer, throttle);
    }

    /// <summary>Where to head now, and whether it is a point to pass over (rather than one that moves on ahead).</summary>
    private (Vector2 Target, bool MustReach) Target()
    {
        var at = Flat(checker.Position);
        if (sweep is null)
        {
            var target = LineTarget(at);
            return (target, career.CurrentLineAcquired < career.points.Length && target == Flat(career.points[career.CurrentLineAcquired]));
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
        var to = target - at;
        var distance = to.Length();

        // A point far off, or one passed by, is headed for itself.
        if (distance > 4f || (distance > 0.5f && Vector2.Dot(to / distance, Flat(machine.Forward)) < 0.5f))
        {
            return target;
        }

        // A faster machine looks further ahead, or it weaves.
        return AlongLine(points, next, MathF.Max(LineLookahead, 0.45f * car.ForwardSpeed));
    }

    /// <summary>
    /// Learns how tight the machine really turns at full lock at the speeds it drives, from the cleaning point's
    /// own track: the measured circle comes from a run on open ice at one speed.
    /// </summary>
    private void ObserveTurn()
    {
        var at = Flat(checker.Position);
        var forward = Flat(machine.Forward);
        var heading = MathF.Atan2(forward.Y, forward.X);
        if (!float.IsNaN(lastHeading) && MathF.Abs(lastSteer) > 0.95f && car.ForwardSpeed > 0.5f)
        {
            var turned = MathF.Abs(MathF.IEEERemainder(heading - lastHeading, 2f * MathF.PI));
            var moved = Vector2.Distance(at, lastChecker);
            if (turned > 1e-3f && moved > 0.02f)
            {
                fullLockRadius = (0.9f * fullLockRadius) + (0.1f * (moved / turned));
            }
        }

        (lastHeading, lastChecker) = (heading, at);
    }

    private float TightestRadius => MathF.Max(turnRadius, fullLockRadius);

    /// <summary>
    /// Pure pursuit from the cleaning point: the arc through the target, as a share of full lock, at full throttle.
    /// A point to pass over that lies inside the tightest circle on its side is never reached by turning towards
    /// it: the machine runs on straight first, or backs out where the boards leave no room, and then comes round
    /// onto it.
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

        var bearing = Bearing(forward, to);
        if (mustReach && Manoeuvre(at, forward, target, bearing) is { } manoeuvre)
        {
            return manoeuvre;
        }

        if (MathF.Abs(bearing) > MathF.PI / 2f)
        {
            // Behind: turn as hard as the machine can.
            return (MathF.Sign(bearing), 1f);
        }

        return (ArcSteer(bearing, distance, wheelbase, car.MaximumSteerAngle), 1f);
    }

    /// <summary>
    /// The run out (straight on) or the back-out (reverse, opposite lock) under way, if any: a target well inside
    /// the tightest circle on its side cannot be reached by turning, one outside it always can.
    /// </summary>
    private (float Steer, float Throttle)? Manoeuvre(Vector2 at, Vector2 forward, Vector2 target, float bearing)
    {
        var side = manoeuvreSide != 0f ? manoeuvreSide : MathF.Sign(bearing);
        var right = RightOf(forward);
        var gap = Vector2.Distance(target, at + (right * (side * TightestRadius)));
        if (manoeuvreSide == 0f)
        {
            // Passing within the cleaning radius is enough: the tightest circle reaches a point this far inside it.
            if (gap >= TightestRadius - 0.8f)
            {
                return null;
            }

            manoeuvreSide = side;
            backingOut = !RoomToSwing(at, forward, -side);
        }
        else if (gap > TightestRadius + 1f)
        {
            manoeuvreSide = 0f;
            return null;
        }

        // Straight on moves the circle off the target; then the full turn round reaches it.
        return backingOut ? (-manoeuvreSide, -1f) : (0f, 1f);
    }

    /// <summary>Whether a quarter of the tightest circle to <paramref name="side"/> stays well clear of the boards.</summary>
    private bool RoomToSwing(Vector2 at, Vector2 forward, float side)
    {
        var right = RightOf(forward) * side;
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
        if (sweep is null)
        {
            // Along a line every point must be passed within the cleaning radius: faster, the chase cuts bends.
            allowed = MathF.Min(allowed, LineTopSpeed);
        }

        if (MathF.Abs(sine) > 0.8f || Vector2.Dot(to, forward) < 0f)
        {
            // Far off to the side or behind: come round slowly, where the machine turns tightest.
            allowed = MathF.Min(allowed, SlowTurnSpeed);
        }

        return speed > allowed + 0.6f ? -1f : speed > allowed ? 0f : 1f;
    }

    /// <summary>
    /// Backs away from the boards with the wheels turned so that the nose swings towards the target, until it
    /// points roughly there, the tail comes near the boards, or time is up.
    /// </summary>
    private (float Steer, float Throttle) BackOut(Vector2 target)
    {
        reverseSteps--;
        var at = Flat(checker.Position);
        var forward = Flat(machine.Forward);
        var to = target - at;
        var bearing = Bearing(forward, to);
        var tail = Flat(machine.Position - (machine.Forward * (MachineDimensions.HalfLength + 0.5f)));
        var clear = Flat(machine.Position + (machine.Forward * (MachineDimensions.HalfLength + 2f)));
        var settled = reverseSteps < ReverseSteps - MinimumReverseSteps && MathF.Abs(bearing) < MathF.PI / 4f
            && rink.SignedDistance(clear.X, clear.Y) < -1f;
        if (reverseSteps <= 0 || settled || rink.SignedDistance(tail.X, tail.Y) > -0.4f)
        {
            reverseSteps = 0;
            slowSteps = 0;
            return (0f, 1f);
        }

        // Backwards, the wheels turned one way swing the nose the other way.
        return (bearing >= 0f ? -1f : 1f, -1f);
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
}

using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Game.Context;
using Frostbrush.Game.Machine;
using Frostbrush.Game.Rink;
using static Frostbrush.Autopilot.IcePlane;

namespace Frostbrush.Autopilot;

/// <summary>
/// Plays a career level as a casual player does, through the same gamepad axes as the autopilot: the throttle held
/// down, no plan of the rink. It drives straight until the boards come near ahead, then turns (towards the side with
/// more open or dirty ice) until it faces open ice again; it steers at pucks and stars it happens to see ahead and
/// swerves round a cone only sometimes. Everything it steers reaches the wheels a reaction time late, with a little
/// wobble. Held by the boards, it backs off with a turn and goes on. On a drawn-line level it steers along the line
/// a few metres ahead, as late. Each seed gives it slightly different habits. Call <see cref="Drive"/> before
/// every frame.
/// </summary>
public sealed class CasualPilot
{
    // About 0.3 s from seeing to steering, at the 50 Hz step.
    private const int FastestReaction = 13;
    private const int SlowestReaction = 17;

    // Not moving for a second with the throttle down is noticed as being stuck; backing off takes about a second,
    // longer while the machine has not really come away yet.
    private const int StuckSteps = 50;
    private const float StuckSpeed = 0.3f;
    private const int ShortestBackOff = 45;
    private const int LongestBackOff = 60;
    private const int GiveUpBackOff = 200;
    private const float BackedAway = 1f;
    private const float SamePlace = 3f;

    // Sideways the player looks this far off the heading (rad); a side with less than this share of the other's
    // open ice is never turned to.
    private const float LookSideways = 1.05f;
    private const float OpenShare = 0.6f;
    private const float WrongGlance = 0.1f;

    // Along a line the eyes are this far ahead (s at the speed driven), at least 3 m.
    private const float LineLookSeconds = 1.0f;

    private readonly World world;
    private readonly CareerMode career;
    private readonly CarController car;
    private readonly Transform machine;
    private readonly Transform checker;
    private readonly RinkOutline rink;
    private readonly CasualGlance glance;
    private readonly SeededRandom random;
    private readonly ReactionDelay hands;
    private readonly float wheelbase;
    private readonly float turnRadius;

    // This player's habits.
    private readonly float boardsNear;
    private readonly float fullTurn;
    private readonly float wobbleSize;
    private readonly float dodgeChance;

    private float turnSide;
    private float openIceWanted;
    private float wobble;
    private int stuckSteps;
    private int backOffFor;
    private int backedOffSteps;
    private int stuckHere;
    private Vector2 stuckAt = new(float.PositiveInfinity, float.PositiveInfinity);
    private GameObject? judgedThing;
    private bool dodging;

    public CasualPilot(World world, RinkOutline rink, float turnDiameter, int seed)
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
        glance = new CasualGlance(world, career, rink);

        // Its own draws, so that the level's objects come out as they do for the autopilot on the same seed.
        random = new SeededRandom(unchecked((seed * 7919) + 101));
        hands = new ReactionDelay(random.Range(FastestReaction, SlowestReaction + 1));
        boardsNear = random.Range(4f, 6f);
        fullTurn = random.Range(0.85f, 1f);
        wobbleSize = random.Range(0.05f, 0.12f);
        dodgeChance = random.Range(0.3f, 0.7f);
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

        if (backOffFor > 0)
        {
            return BackOff();
        }

        stuckSteps = car.CurrentSpeed < StuckSpeed ? stuckSteps + 1 : 0;
        if (stuckSteps >= StuckSteps)
        {
            // Stuck again where it was stuck last: turning that way did not work, so the other, after backing
            // off further.
            var at = Flat(machine.Position);
            var side = turnSide != 0f ? turnSide : MoreOpenSide();
            stuckHere = Vector2.Distance(at, stuckAt) < SamePlace ? stuckHere + 1 : 0;
            turnSide = stuckHere % 2 == 1 ? -side : side;
            (stuckSteps, backedOffSteps, stuckAt) = (0, 0, at);
            backOffFor = Math.Min(random.Range(ShortestBackOff, LongestBackOff + 1) * (1 + stuckHere), GiveUpBackOff);
            openIceWanted = OpenIceWanted();
            return BackOff();
        }

        var meant = career.CurrentLevel is { drawingLine: true } ? AlongTheLine() : Roam();
        // The hands drift: noise smoothed over about a second, some tenths of full lock at most.
        wobble += ((random.Range(-1f, 1f) * wobbleSize * 4f) - wobble) * 0.05f;
        return (Math.Clamp(hands.Push(meant) + wobble, -1f, 1f), 1f);
    }

    /// <summary>Reverse with the wheels turned so that the nose swings to the side it will turn to; then forward again.</summary>
    private (float Steer, float Throttle) BackOff()
    {
        backedOffSteps++;
        var away = Vector2.Distance(Flat(machine.Position), stuckAt) >= BackedAway * Math.Min(1 + stuckHere, 3);
        if (backedOffSteps >= backOffFor && (away || backedOffSteps >= GiveUpBackOff))
        {
            backOffFor = 0;
            hands.Fill(turnSide * fullTurn);
        }

        // Backwards, the wheels turned one way swing the nose the other way.
        return (-turnSide * fullTurn, -1f);
    }

    /// <summary>Straight on until the boards come near; then a turn held until open ice lies ahead.</summary>
    private float Roam()
    {
        var forward = Flat(machine.Forward);
        var nose = Flat(machine.Position) + (forward * MachineDimensions.HalfLength);
        var clear = glance.ClearAhead(nose, forward, 40f);
        if (turnSide == 0f && clear < boardsNear)
        {
            turnSide = ChooseSide(nose, forward);
            openIceWanted = OpenIceWanted();
        }

        if (turnSide != 0f)
        {
            if (clear < openIceWanted)
            {
                return turnSide * fullTurn;
            }

            turnSide = 0f;
        }

        var at = Flat(machine.Position);
        if (glance.InTheWay(at, forward) is var (thing, side))
        {
            // Each time a cone comes into the way the player either reacts or does not.
            if (thing != judgedThing)
            {
                (judgedThing, dodging) = (thing, random.Value < dodgeChance);
            }

            if (dodging)
            {
                return side >= 0f ? -0.8f : 0.8f;
            }
        }
        else
        {
            judgedThing = null;
        }

        if (glance.PickupAhead(at, forward) is { } pickup)
        {
            return Math.Clamp(Bearing(forward, pickup - at) * 2.5f, -0.7f, 0.7f);
        }

        return 0f;
    }

    /// <summary>
    /// The side to turn to: the clearly more open one, or of two sides about as open mostly the one with more
    /// dirty ice in sight.
    /// </summary>
    private float ChooseSide(Vector2 nose, Vector2 forward)
    {
        var rightOpen = glance.ClearAhead(nose, Turned(forward, 1f), 30f);
        var leftOpen = glance.ClearAhead(nose, Turned(forward, -1f), 30f);
        var moreOpen = rightOpen >= leftOpen ? 1f : -1f;
        if (MathF.Min(rightOpen, leftOpen) < OpenShare * MathF.Max(rightOpen, leftOpen))
        {
            return moreOpen;
        }

        var at = Flat(checker.Position);
        var right = glance.DirtyIceToward(at, forward, 1f);
        var left = glance.DirtyIceToward(at, forward, -1f);
        var side = right != left ? (right > left ? 1f : -1f) : moreOpen;

        // Not every glance is right.
        return random.Value < WrongGlance ? -side : side;
    }

    private float MoreOpenSide()
    {
        var forward = Flat(machine.Forward);
        var at = Flat(machine.Position);
        return glance.ClearAhead(at, Turned(forward, 1f), 30f) >= glance.ClearAhead(at, Turned(forward, -1f), 30f) ? 1f : -1f;
    }

    /// <summary>How much clear ice ahead counts as open this time: a guess, never more than the rink's width allows.</summary>
    private float OpenIceWanted() => MathF.Min(random.Range(9f, 13f), 0.4f * rink.Width);

    private static Vector2 Turned(Vector2 forward, float side)
    {
        var right = RightOf(forward);
        return (forward * MathF.Cos(LookSideways)) + (right * (side * MathF.Sin(LookSideways)));
    }

    /// <summary>
    /// Steers at the line a few metres past the next point to pass; a point that went by is gone round for by
    /// running on straight a little first, as a player swings wide, and turning round on the side with room.
    /// </summary>
    private float AlongTheLine()
    {
        var points = career.points;
        var next = career.CurrentLineAcquired;
        if (next >= points.Length)
        {
            return 0f;
        }

        var from = Flat(checker.Position);
        var forward = Flat(machine.Forward);
        var to = Flat(points[next]) - from;
        var bearing = Bearing(forward, to);
        if (MathF.Abs(bearing) > MathF.PI / 2f)
        {
            return GoBackFor(to, forward, bearing);
        }

        to = AlongLine(points, next, MathF.Max(3f, LineLookSeconds * car.ForwardSpeed) - to.Length()) - from;
        return ArcSteer(Bearing(forward, to), MathF.Max(to.Length(), 0.5f), wheelbase, car.MaximumSteerAngle);
    }

    /// <summary>
    /// A point gone by: the player runs on until it is out of the turning circle, then turns round on the side
    /// where the ice leaves room. (Backing onto it would be shorter, but the machine reverses far too slowly.)
    /// </summary>
    private float GoBackFor(Vector2 to, Vector2 forward, float bearing)
    {
        if (to.Length() < turnRadius * 1.2f)
        {
            return 0f;
        }

        var side = MathF.Sign(bearing);
        var right = RightOf(forward);
        var at = Flat(machine.Position);
        var room = glance.ClearAhead(at, right * side, 30f);
        return room < 2f * turnRadius && glance.ClearAhead(at, right * -side, 30f) > room ? -side : side;
    }
}

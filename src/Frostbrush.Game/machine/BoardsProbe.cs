using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Game.Context;
using Frostbrush.Game.Presentation;
using Frostbrush.Game.Scenes;
using Frostbrush.Game.Scenes.Content;

namespace Frostbrush.Game.Machine;

/// <summary>Which boards a run drives into and at what angle to them.</summary>
/// <param name="Arena">Index into the content's arenas.</param>
/// <param name="AngleDegrees">Angle between the machine's path and the boards: 90 is head-on, small angles glance.</param>
/// <param name="EndBoards">The short end boards rather than the long side.</param>
public readonly record struct BoardsCase(int Arena, float AngleDegrees, bool EndBoards = false);

/// <summary>What the drives into the boards showed.</summary>
/// <param name="SpeedBefore">Speed (m/s) just before the body touched the boards.</param>
/// <param name="Bounce">Fastest (m/s) the machine moved away from the boards in the half second after the touch, throttle held.</param>
/// <param name="SlideKeeps">Speed along the boards half a second after the touch (throttle held), as a share of <paramref name="SpeedBefore"/>.</param>
/// <param name="HeldKeeps">The same two seconds after the touch, the throttle still held.</param>
/// <param name="FreeSeconds">Seconds of full reverse until the machine backs off at <see cref="BoardsProbe.AwaySpeed"/> and no longer into the boards; infinite when it never did.</param>
/// <param name="TurnDegrees">How far the machine turned in two seconds of throttle and full lock away from the boards, after a second pressed against them.</param>
/// <param name="WorstOverlap">Furthest (m) the drawn body ever reached past the boards' line; negative when it never reached it.</param>
public readonly record struct BoardsRun(float SpeedBefore, float Bounce, float SlideKeeps, float HeldKeeps, float FreeSeconds, float TurnDegrees, float WorstOverlap);

/// <summary>
/// The real machine and arena, as the rink scene builds them, the machine driven into the boards the way a player
/// does: full throttle until it touches, the throttle held against them, then full reverse; and once more with
/// full lock away from them instead of reversing. Deterministic and headless, on a world of its own; it touches no
/// live game state.
/// </summary>
public static class BoardsProbe
{
    public const float StepSeconds = 0.02f;

    /// <summary>Backing off at this speed (m/s) counts as moving away.</summary>
    public const float AwaySpeed = 0.1f;

    /// <summary>Backing along the boards while closing on them no faster than this (m/s) still counts as moving away.</summary>
    private const float ClosingTolerance = 0.02f;

    /// <summary>Metres of run-up to the boards: enough for the stock machine to reach its top speed.</summary>
    private const float RunUp = 18f;

    private const float HeldSeconds = 2f;
    private const float TurnSeconds = 2f;
    private const float ReverseSeconds = 6f;

    /// <summary>Drives the machine with <paramref name="values"/> into the boards as <paramref name="run"/> says.</summary>
    /// <param name="trace">Where to write every step's gap, speeds and heading; null for nowhere.</param>
    public static BoardsRun Drive(GameContent content, BoardsCase run, MachineValues values, TextWriter? trace = null)
    {
        ArgumentNullException.ThrowIfNull(content);
        var reversing = new Driven(content, run, values, trace);
        var before = reversing.UpToTheBoards();
        var bounce = reversing.Hold(0f, 1f, 0.5f);
        var slide = reversing.AlongSpeed / MathF.Max(before, 1e-3f);
        reversing.Hold(0f, 1f, HeldSeconds - 0.5f);
        var held = reversing.AlongSpeed / MathF.Max(before, 1e-3f);
        var free = reversing.SecondsUntilBackedOff(ReverseSeconds);

        var turning = new Driven(content, run, values, trace);
        turning.UpToTheBoards();
        turning.Hold(0f, 1f, 1f);
        var heading = turning.Heading;
        turning.Hold(1f, 1f, TurnSeconds);
        var turn = MathF.Acos(Math.Clamp(Vector3.Dot(heading, turning.Heading), -1f, 1f)) * 180f / MathF.PI;
        return new BoardsRun(before, bounce, slide, held, free, turn, MathF.Max(reversing.WorstOverlap, turning.WorstOverlap));
    }

    /// <summary>One machine on one arena, driven step by step with the gamepad axes as a player drives it.</summary>
    private sealed class Driven
    {
        private readonly World world;
        private readonly MachineBuilder.Parts parts;
        private readonly Rigidbody body;
        private readonly RinkOutline rink;
        private readonly Vector2[] drawn = DrawnFootprint();
        private readonly Vector2[] collider = ColliderFootprint();
        private readonly Vector3 outward;
        private readonly Vector3 tangent;
        private readonly TextWriter? trace;
        private float time;

        public Driven(GameContent content, BoardsCase run, MachineValues values, TextWriter? trace)
        {
            this.trace = trace;
            var arena = content.Arenas[run.Arena];
            var origin = ArenaBuilder.ToVector(arena.Origin);
            rink = new RinkOutline(new Vector2(origin.X, origin.Z), arena.Rink.Length, arena.Rink.Width, arena.Rink.CornerRadius);

            // The boards are met on the +z side (or at the +x end), on their straight part with room to slide on; the path comes in at the
            // angle asked, the machine's nose half a metre off them at the end of the run-up.
            var angle = run.AngleDegrees * MathF.PI / 180f;
            var inward = run.EndBoards ? new Vector2(-1f, 0f) : new Vector2(0f, -1f);
            var along = run.EndBoards ? new Vector2(0f, 1f) : new Vector2(1f, 0f);
            var travel = (along * MathF.Cos(angle)) - (inward * MathF.Sin(angle));
            var aim = run.EndBoards
                ? new Vector2(rink.Length / 2f, 0f)
                : new Vector2(run.AngleDegrees > 60f ? 0f : (rink.Length / 2f) - rink.CornerRadius - 13f, rink.Width / 2f);
            var start = rink.Center + aim + (inward * (MachineDimensions.HalfLength + 0.5f)) - (travel * RunUp);
            outward = new Vector3(-inward.X, 0f, -inward.Y);
            tangent = new Vector3(along.X, 0f, along.Y);

            world = new World(new DebugLog(), randomSeed: 1);
            MachineBuilder.Parts? built = null;
            world.Scenes.Register(new SceneDefinition("Boards", ctx =>
            {
                ArenaBuilder.Build(ctx, arena, run.Arena);
                built = MachineBuilder.Build(ctx, new Vector3(start.X, 0f, start.Y));
                built.Body.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(travel.X, travel.Y));

                // The values are given here, not read from a player record; the beeper would play through the live
                // game's sound manager.
                built.Glacero.Enabled = false;
                built.Glacero.GetComponent<ReversingBeeper>()!.Enabled = false;
                built.Glacero.Apply(values);
            }));
            world.Scenes.LoadScene(0);
            world.Step(0f);
            parts = built ?? throw new InvalidOperationException("The boards scene built no machine.");
            body = parts.Body.GameObject.GetComponent<Rigidbody>()!;
        }

        public float WorstOverlap { get; private set; } = float.NegativeInfinity;

        public float AlongSpeed => MathF.Abs(Vector3.Dot(body.Velocity, tangent));

        public Vector3 Heading => parts.Body.Forward;

        /// <summary>Full throttle until the body touches the boards; answers the speed just before.</summary>
        public float UpToTheBoards()
        {
            var before = 0f;
            for (var i = 0; i < 20f / StepSeconds && Reach(collider) < -0.03f; i++)
            {
                before = parts.Car.CurrentSpeed;
                Step(0f, 1f);
            }

            return before;
        }

        /// <summary>Holds the controls for a while; answers the fastest the machine moved away from the boards meanwhile.</summary>
        public float Hold(float steering, float throttle, float seconds)
        {
            var away = 0f;
            for (var i = 0; i < seconds / StepSeconds; i++)
            {
                Step(steering, throttle);
                away = MathF.Max(away, -Vector3.Dot(body.Velocity, outward));
            }

            return away;
        }

        public float SecondsUntilBackedOff(float most)
        {
            for (var i = 1; i <= most / StepSeconds; i++)
            {
                Step(0f, -1f);
                if (-parts.Car.ForwardSpeed >= AwaySpeed && Vector3.Dot(body.Velocity, outward) <= ClosingTolerance)
                {
                    return i * StepSeconds;
                }
            }

            return float.PositiveInfinity;
        }

        private void Step(float steering, float throttle)
        {
            world.Input.SetGamepadAxis(InputState.HorizontalAxis, steering);
            world.Input.SetGamepadAxis(InputState.VerticalAxis, throttle);
            world.Step(StepSeconds);
            time += StepSeconds;
            var reach = Reach(drawn);
            WorstOverlap = MathF.Max(WorstOverlap, reach);
            trace?.WriteLine(FormattableString.Invariant(
                $"{time,6:0.00} s  body {-Reach(collider),6:0.00} m off  drawn {-reach,6:0.00} m off  forward {parts.Car.ForwardSpeed,5:0.00} m/s  into {Vector3.Dot(body.Velocity, outward),5:0.00}  along {Vector3.Dot(body.Velocity, tangent),5:0.00}  heading {parts.Body.LocalEulerAngles.Y,6:0.0}"));
        }

        /// <summary>How far the furthest point of a footprint reaches past the boards' line (negative inside).</summary>
        private float Reach(Vector2[] footprint)
        {
            var worst = float.NegativeInfinity;
            foreach (var c in footprint)
            {
                var p = parts.Body.TransformPoint(new Vector3(c.X, 0f, c.Y));
                worst = MathF.Max(worst, rink.SignedDistance(p.X, p.Z));
            }

            return worst;
        }
    }

    /// <summary>The collider box's corners on the ice, in the machine's space.</summary>
    private static Vector2[] ColliderFootprint()
    {
        var settings = MachineTuning.Settings;
        var half = new Vector2(settings.BodySize.X, settings.BodySize.Z) / 2f;
        var centre = new Vector2(settings.BodyCenter.X, settings.BodyCenter.Z);
        return [centre - half, centre + half, centre + new Vector2(half.X, -half.Y), centre + new Vector2(-half.X, half.Y)];
    }

    /// <summary>The drawn body's outline on the ice: the corners of every part of the model, in the machine's space.</summary>
    private static Vector2[] DrawnFootprint()
    {
        var corners = new List<Vector2>();
        foreach (var part in GlaceroModel.Parts())
        {
            var half = part.Size / 2f;
            for (var i = 0; i < 4; i++)
            {
                corners.Add(new Vector2(part.Center.X + ((i & 1) == 0 ? -half.X : half.X), part.Center.Z + ((i & 2) == 0 ? -half.Z : half.Z)));
            }
        }

        return [.. corners];
    }
}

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

/// <summary>What one drive into the boards showed.</summary>
/// <param name="SpeedBefore">Speed (m/s) just before the body touched the boards.</param>
/// <param name="SlideKeeps">Speed along the boards half a second after the touch, as a share of <paramref name="SpeedBefore"/>.</param>
/// <param name="TurnDegrees">How far the machine turned in two seconds of throttle and full lock against the boards.</param>
/// <param name="FreeSeconds">Seconds of reversing until the body was moving away from the boards; infinite when it never was.</param>
/// <param name="WorstOverlap">Furthest (m) the drawn body ever reached past the boards' line; negative when it never reached it.</param>
public readonly record struct BoardsRun(float SpeedBefore, float SlideKeeps, float TurnDegrees, float FreeSeconds, float WorstOverlap);

/// <summary>
/// The real machine, as the rink scene builds it, driven into the real boards of an arena the way a player does:
/// full throttle until it touches, throttle held against them, throttle with full lock, then full reverse.
/// Deterministic and headless, on a world of its own; it touches no live game state.
/// </summary>
public static class BoardsProbe
{
    public const float StepSeconds = 0.02f;

    /// <summary>Metres of run-up to the boards: enough for the stock machine to be near its top speed.</summary>
    private const float RunUp = 18f;

    /// <summary>Receding from the boards at this speed (m/s) counts as moving away.</summary>
    private const float AwaySpeed = 0.1f;

    private const float PinnedSeconds = 1.5f;
    private const float TurnSeconds = 2f;
    private const float ReverseSeconds = 6f;

    /// <summary>Drives the machine with <paramref name="values"/> into the boards as <paramref name="run"/> says.</summary>
    public static BoardsRun Drive(GameContent content, BoardsCase run, MachineValues values, TextWriter? trace = null)
    {
        ArgumentNullException.ThrowIfNull(content);
        var arena = content.Arenas[run.Arena];
        var origin = ArenaBuilder.ToVector(arena.Origin);
        var rink = new RinkOutline(new Vector2(origin.X, origin.Z), arena.Rink.Length, arena.Rink.Width, arena.Rink.CornerRadius);

        // The boards are met on the +z side (or the +x end); the path comes in at the angle asked, aimed at a
        // point on the straight part of them.
        var angle = run.AngleDegrees * MathF.PI / 180f;
        var inward = run.EndBoards ? new Vector2(-1f, 0f) : new Vector2(0f, -1f);
        var along = run.EndBoards ? new Vector2(0f, 1f) : new Vector2(1f, 0f);
        var travel = (along * MathF.Cos(angle)) - (inward * MathF.Sin(angle));
        var aim = run.EndBoards
            ? new Vector2(rink.Length / 2f, 0f)
            : new Vector2(angle > 1.2f ? 0f : (rink.Length / 2f) - rink.CornerRadius - 3f, rink.Width / 2f);
        var start2 = rink.Center + aim + (inward * (MachineDimensions.HalfLength + 0.5f)) - (travel * RunUp);
        var start = new Vector3(start2.X, 0f, start2.Y);
        var yaw = MathF.Atan2(travel.X, travel.Y);

        var world = new World(new DebugLog(), randomSeed: 1);
        MachineBuilder.Parts? machine = null;
        world.Scenes.Register(new SceneDefinition("Boards", ctx =>
        {
            ArenaBuilder.Build(ctx, arena, run.Arena);
            machine = MachineBuilder.Build(ctx, start);
            machine.Body.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
            machine.Glacero.Enabled = false;
            machine.Glacero.GetComponent<ReversingBeeper>()!.Enabled = false;
            machine.Glacero.Apply(values);
        }));
        world.Scenes.LoadScene(0);
        world.Step(0f);
        var parts = machine ?? throw new InvalidOperationException("The boards scene built no machine.");
        var body = parts.Body.GameObject.GetComponent<Rigidbody>()!;
        var drawn = DrawnFootprint();
        var wall = new Vector3(-inward.X, 0f, -inward.Y);
        var tangent = new Vector3(along.X, 0f, along.Y);
        var worstOverlap = float.NegativeInfinity;
        var time = 0f;

        float Gap() => -Reach(rink, parts.Body, drawn);
        void Step(float steering, float throttle)
        {
            world.Input.SetGamepadAxis(InputState.HorizontalAxis, steering);
            world.Input.SetGamepadAxis(InputState.VerticalAxis, throttle);
            world.Step(StepSeconds);
            time += StepSeconds;
            worstOverlap = MathF.Max(worstOverlap, -Gap());
            trace?.WriteLine(FormattableString.Invariant(
                $"{time,6:0.00} s  gap {Gap(),6:0.00} m  speed {parts.Car.CurrentSpeed,5:0.00} m/s  towards {Vector3.Dot(body.Velocity, wall),5:0.00}  along {Vector3.Dot(body.Velocity, tangent),5:0.00}  heading {parts.Body.LocalEulerAngles.Y,6:0.0}"));
        }

        // Up to the boards.
        var before = 0f;
        for (var i = 0; i < 20 / StepSeconds && Gap() > 0.05f; i++)
        {
            before = parts.Car.CurrentSpeed;
            Step(0f, 1f);
        }

        // Half a second on, still on the throttle: how much of the speed runs on along the boards.
        for (var i = 0; i < 0.5f / StepSeconds; i++)
        {
            Step(0f, 1f);
        }

        var slide = MathF.Abs(Vector3.Dot(body.Velocity, tangent)) / MathF.Max(before, 1e-3f);

        // Pinned there, then trying to steer away.
        for (var i = 0; i < PinnedSeconds / StepSeconds; i++)
        {
            Step(0f, 1f);
        }

        var headingBefore = parts.Body.Forward;
        for (var i = 0; i < TurnSeconds / StepSeconds; i++)
        {
            Step(1f, 1f);
        }

        var turn = MathF.Acos(Math.Clamp(Vector3.Dot(headingBefore, parts.Body.Forward), -1f, 1f)) * 180f / MathF.PI;

        // Back into the boards again for a moment (the turn may have taken it off), then full reverse.
        for (var i = 0; i < PinnedSeconds / StepSeconds; i++)
        {
            Step(0f, 1f);
        }

        var free = float.PositiveInfinity;
        for (var i = 1; i <= ReverseSeconds / StepSeconds; i++)
        {
            Step(0f, -1f);
            if (-Vector3.Dot(body.Velocity, wall) >= AwaySpeed && float.IsInfinity(free))
            {
                free = i * StepSeconds;
            }
        }

        return new BoardsRun(before, slide, turn, free, worstOverlap);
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

    /// <summary>How far the furthest point of a footprint reaches past the boards' line (negative inside).</summary>
    private static float Reach(RinkOutline rink, Transform machine, Vector2[] footprint)
    {
        var worst = float.NegativeInfinity;
        foreach (var c in footprint)
        {
            var p = machine.TransformPoint(new Vector3(c.X, 0f, c.Y));
            worst = MathF.Max(worst, rink.SignedDistance(p.X, p.Z));
        }

        return worst;
    }
}

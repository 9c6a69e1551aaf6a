using System.Globalization;
using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Game.Context;
using Frostbrush.Game.Machine;
using Frostbrush.Game.Rink;
using Frostbrush.Game.Scenes;

namespace Frostbrush.Autopilot;

/// <summary>What the autopilot made of one career level.</summary>
/// <param name="Score">The score handed to the results screen.</param>
/// <param name="Percent">The cleaned (or followed) share handed to the results screen.</param>
/// <param name="TimeDone">Seconds played; past the time limit when the clock ran out.</param>
/// <param name="Stars">Stars the result earns, as the results screen counts them.</param>
public readonly record struct AutopilotResult(int Score, int Percent, float TimeDone, int Stars);

/// <summary>
/// Plays one career level headless with the autopilot (or the casual pilot): the whole game booted offline on a
/// world of its own, the level started as the launcher starts it, every upgrade bought up to a level, then fixed
/// 50 Hz frames as fast as the machine allows until the level ends.
/// </summary>
public static class CareerRun
{
    public const float StepSeconds = 0.02f;

    /// <summary>Plays level <paramref name="levelIndex"/> (0 is the first) with every upgrade at <paramref name="upgradeLevel"/>.</summary>
    /// <param name="trace">Where to write the machine's place, speed and progress once a second; null for nowhere.</param>
    /// <param name="casual">Drive as a casual player does instead of the autopilot's planned sweep.</param>
    public static AutopilotResult Play(int levelIndex, int upgradeLevel, int seed, string? contentDirectory = null, TextWriter? trace = null, bool casual = false)
    {
        var world = new World(new DebugLog(), randomSeed: seed);
        var content = GameBoot.Start(world, new GameLaunchOptions { LevelNumber = levelIndex + 1, ContentDirectory = contentDirectory });
        if (!world.RunUntil(() => world.FindObjectOfType<CareerMode>() is { CurrentLevel: not null }, 200, StepSeconds))
        {
            throw new InvalidOperationException($"Level {levelIndex + 1} did not start.");
        }

        // Bought before the machine's first step, which turns the player's upgrades into its driving values.
        for (var id = 0; id < 4; id++)
        {
            for (var i = 0; i < upgradeLevel; i++)
            {
                world.PlayFabData.AddUpgradeLevel(id);
            }
        }

        var career = world.FindObjectOfType<CareerMode>()!;
        var level = career.CurrentLevel!;

        // The first frame starts the machine and places the rink's objects.
        world.Step(StepSeconds);
        var arena = content.Arenas[level.arenaIndex];
        var rink = new RinkOutline(new Vector2(arena.Origin[0], arena.Origin[2]), arena.Rink.Length, arena.Rink.Width, arena.Rink.CornerRadius);
        Action drive = casual
            ? new CasualPilot(world, rink, TurnDiameter(upgradeLevel), seed).Drive
            : new CareerAutopilot(world, rink, TurnDiameter(upgradeLevel)).Drive;
        var frames = (int)((level.timeLimit + 30) / StepSeconds);
        for (var frame = 0; frame < frames && !career.gameOver; frame++)
        {
            drive();
            world.Step(StepSeconds);
            if (trace is not null && frame % 50 == 0)
            {
                Trace(trace, career, frame * StepSeconds);
            }
        }

        var results = world.FindObjectOfType<LevelComplete>()?.Results;
        if (results is not { Count: > 0 })
        {
            throw new InvalidOperationException($"Level {levelIndex + 1} did not end.");
        }

        var result = results[^1];
        return new AutopilotResult(result.Score, result.Percent, result.TimeDone, StarsFor(level, result));
    }

    private static void Trace(TextWriter trace, CareerMode career, float seconds)
    {
        var car = career.World.FindObjectOfType<CarController>()!;
        var at = car.Transform.Position;
        trace.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{seconds,6:0.0} s  at ({at.X,6:0.0}, {at.Z,6:0.0})  {car.ForwardSpeed,5:0.0} m/s  score {career.currentScore,5}  {career.currentPercentage,3} %  line point {career.CurrentLineAcquired}/{career.points.Length}"));
    }

    /// <summary>Stars as the results screen gives them: a line counts only when followed to its end.</summary>
    public static int StarsFor(Level level, LevelResult result)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (level.drawingLine)
        {
            return result.Percent >= 100 ? LevelManager.StarsFor(level, result.TimeDone) : 0;
        }

        return LevelManager.StarsFor(level, result.Score);
    }

    /// <summary>The machine's tightest turning circle at an upgrade level, measured on open ice.</summary>
    public static float TurnDiameter(int upgradeLevel)
    {
        lock (TurnCircles)
        {
            if (!TurnCircles.TryGetValue(upgradeLevel, out var metres))
            {
                metres = MachineHandling.Measure(upgradeLevel).TurningCircle;
                TurnCircles[upgradeLevel] = metres;
            }

            return metres;
        }
    }

    private static readonly Dictionary<int, float> TurnCircles = [];
}

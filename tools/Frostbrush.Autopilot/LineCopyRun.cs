using System.Globalization;
using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Game.Context;
using Frostbrush.Game.Rink;
using Frostbrush.Game.Rink.Coverage;
using Frostbrush.Game.Scenes;

namespace Frostbrush.Autopilot;

/// <summary>What the autopilot made of one line copy drawing.</summary>
/// <param name="Vertices">The drawing's vertices.</param>
/// <param name="Length">The drawing's length along its vertices (m).</param>
/// <param name="TimeAllowed">The drawing's own clock (s).</param>
/// <param name="TimeTaken">Seconds from the machine's start to the last vertex; the time allowed when not finished.</param>
/// <param name="Percent">The share of the drawing followed, as the mode shows it.</param>
/// <param name="Finished">Followed to its end before the clock ran out.</param>
public readonly record struct LineCopyResult(int Vertices, float Length, float TimeAllowed, float TimeTaken, int Percent, bool Finished)
{
    /// <summary>The time allowed over the time taken, as a share of the time taken: 0.25 is a quarter more.</summary>
    public float Margin => TimeTaken > 0f ? (TimeAllowed - TimeTaken) / TimeTaken : 0f;
}

/// <summary>
/// Follows a line copy drawing headless with the autopilot: the whole game booted offline on a world of its own,
/// every upgrade bought up to a level, the rink loaded with no mode playing (so nothing else moves the machine or
/// deals lines), the machine put back at its start and stopped, the drawing shown, then fixed 50 Hz frames until
/// the drawing is followed to its end or its clock runs out. Progress is counted as the mode counts it: in order,
/// the next vertex within the acquisition radius of the cleaning point, at most one a frame.
/// </summary>
/// <remarks>
/// Each drawing gets a world of its own, so no drawing's run depends on the drawings followed before it.
/// </remarks>
public static class LineCopyRun
{
    public const float StepSeconds = CareerRun.StepSeconds;

    /// <summary>The mode's acquisition radius (m).</summary>
    public const float AcquireRadius = 1.1f;

    /// <summary>Follows drawing <paramref name="lineIndex"/> (child index, 0 is the first) with every upgrade at <paramref name="upgradeLevel"/>.</summary>
    /// <param name="trace">Where to write the machine's place, speed and progress once a second; null for nowhere.</param>
    public static LineCopyResult Play(int lineIndex, int upgradeLevel, int seed, string? contentDirectory = null, TextWriter? trace = null)
    {
        var world = new World(new DebugLog(), randomSeed: seed);
        GameBoot.Start(world, new GameLaunchOptions { ContentDirectory = contentDirectory });
        if (!world.RunUntil(() => world.Scenes.ActiveScene.BuildIndex == SceneIndices.MainMenu, 600, StepSeconds))
        {
            throw new InvalidOperationException("The menu did not open.");
        }

        // Bought before the machine's first step, which turns the player's upgrades into its driving values.
        for (var id = 0; id < 4; id++)
        {
            for (var i = 0; i < upgradeLevel; i++)
            {
                world.PlayFabData.AddUpgradeLevel(id);
            }
        }

        LoadRinkWithNoMode(world);
        var lines = world.FindObjectOfType<LineCopyMode>()?.lines ?? throw new InvalidOperationException("The rink has no line copy drawings.");
        if (lineIndex < 0 || lineIndex >= lines.ChildCount)
        {
            throw new ArgumentOutOfRangeException(nameof(lineIndex), lineIndex, $"There are {lines.ChildCount} line copy drawings.");
        }

        var car = world.FindObjectOfType<CarController>() ?? throw new InvalidOperationException("The rink has no machine.");

        // The scene hands every mode the same cleaning point on the machine.
        var checker = world.FindObjectOfType<CareerMode>()?.pointChecker ?? throw new InvalidOperationException("The machine has no cleaning point.");
        PutBack(car, world.FindObjectOfType<ArenaManager>());
        var drawing = lines.GetChild(lineIndex).GameObject;
        drawing.SetActive(true);
        return Follow(world, car, checker, drawing, CareerRun.TurnDiameter(upgradeLevel), trace);
    }

    /// <summary>The rink as a mode loads it, but with every mode flag down: the scene's modes stay idle.</summary>
    private static void LoadRinkWithNoMode(World world)
    {
        var gm = world.GameManager ?? throw new InvalidOperationException("No game manager.");
        gm.DisableBools();
        SceneLoader.Load(world, SceneIndices.Rink);
        if (!world.RunUntil(() => world.Scenes.ActiveScene.BuildIndex == SceneIndices.Rink && world.SceneLoader is { IsLoading: false } && world.FindObjectOfType<CarController>() is not null, 1500, StepSeconds))
        {
            throw new InvalidOperationException("The rink did not load.");
        }

        // The first frame starts the machine, which takes the player's upgrades.
        world.Step(StepSeconds);
    }

    /// <summary>As the mode does before each line: the machine stopped and back at its start, facing down the rink.</summary>
    private static void PutBack(CarController car, ArenaManager? arenas)
    {
        car.Transform.Position = arenas is { arenas.Length: > 0 } ? arenas.arenas[0].spawnPoint : car.Transform.Position;
        car.Transform.Rotation = StartRotation;
        car.Halt();
    }

    /// <summary>The rink scene's machine faces +x, along the rink.</summary>
    private static readonly Quaternion StartRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

    private static LineCopyResult Follow(World world, CarController car, Transform checker, GameObject drawing, float turnDiameter, TextWriter? trace)
    {
        var renderer = drawing.GetComponent<LineRenderer>() ?? throw new InvalidOperationException($"Drawing '{drawing.Name}' has no line.");
        var time = drawing.GetComponent<LineTime>()?.time ?? throw new InvalidOperationException($"Drawing '{drawing.Name}' has no time.");
        var points = new Vector3[renderer.PositionCount];
        for (var i = 0; i < points.Length; i++)
        {
            var p = renderer.GetPosition(i);
            points[i] = new Vector3(p.X, 0f, p.Z);
        }

        var coverage = new CoverageTracker();
        coverage.Reset(points, ordered: true);
        var pilot = new LineCopyPilot(world, car, checker, [.. points.Select(p => new Vector2(p.X, p.Z))], turnDiameter);
        // The clock as the mode keeps it: run down by each frame, and a line finished on the frame it reaches 0 is lost.
        var timeLeft = time;
        var frame = 0;
        while (coverage.Percentage < 100 && timeLeft > 0f)
        {
            pilot.Drive(coverage.CurrentLineAcquired);
            world.Step(StepSeconds);
            timeLeft -= StepSeconds;
            coverage.AcquireOrdered(checker.Position.X, checker.Position.Z, AcquireRadius);
            if (trace is not null && frame % 50 == 0)
            {
                var at = car.Transform.Position;
                trace.WriteLine(string.Create(
                    CultureInfo.InvariantCulture,
                    $"{drawing.Name}  {frame * StepSeconds,6:0.0} s  at ({at.X,6:0.0}, {at.Z,6:0.0})  {car.ForwardSpeed,5:0.0} m/s  vertex {coverage.CurrentLineAcquired}/{points.Length}"));
            }

            frame++;
        }

        pilot.Release();
        var length = 0f;
        for (var i = 1; i < points.Length; i++)
        {
            length += Vector3.Distance(points[i - 1], points[i]);
        }

        var finished = timeLeft > 0f;
        return new LineCopyResult(points.Length, length, time, finished ? frame * StepSeconds : time, coverage.Percentage, finished);
    }
}

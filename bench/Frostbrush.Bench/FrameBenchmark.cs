using System.Diagnostics;
using Frostbrush.Engine;
using Frostbrush.Game.Rink;
using Frostbrush.Game.Scenes;

namespace Frostbrush.Bench;

/// <summary>
/// One headless career level in the first arena, the machine driven by a scripted input (weaving, braking,
/// backing up), stepped at the fixed 50 Hz beside an empty world stepped the same way. Reports the bytes
/// allocated and the update time per frame after warm-up.
/// </summary>
internal static class FrameBenchmark
{
    private const int WarmUpSteps = 500;
    private const int MeasuredSteps = 3_000;
    private const float StepSeconds = 0.02f;

    public static int Run()
    {
        // A whole first run only to warm the code up (the runtime compiles hot methods again once they have run a
        // while); the figures come from a second run in a fresh world.
        if (Play(out _, out _) is { } failed)
        {
            return failed;
        }

        if (Play(out var career, out var measured) is { } failedAgain)
        {
            return failedAgain;
        }

        var (bytes, seconds) = measured;
        var empty = new World(new DebugLog(), randomSeed: 7);
        for (var i = 0; i < WarmUpSteps; i++)
        {
            empty.Step(StepSeconds);
        }

        var (_, emptySeconds) = Measure(() =>
        {
            for (var i = 0; i < MeasuredSteps; i++)
            {
                empty.Step(StepSeconds);
            }
        });

        BenchReport.Say($"frame: cleaned {career.currentPercentage} %, score {career.currentScore} after {WarmUpSteps + MeasuredSteps} steps");
        BenchReport.Say($"frame: {bytes / MeasuredSteps} B/frame, update {seconds * 1e6 / MeasuredSteps:0.0} us/frame (empty world {emptySeconds * 1e6 / MeasuredSteps:0.0} us/frame)");
        return 0;
    }

    /// <summary>Boots career level 1, drives it through the warm-up and then the measured steps; null when it went as planned.</summary>
    private static int? Play(out CareerMode career, out (long Bytes, double Seconds) measured)
    {
        measured = default;
        career = null!;
        var world = new World(new DebugLog(), randomSeed: 7);
        GameBoot.Start(world, new GameLaunchOptions { LevelNumber = 1 });
        if (!world.RunUntil(() => world.FindObjectOfType<CareerMode>() is { CurrentLevel: not null }, 50))
        {
            return BenchReport.Fail("frame", $"the rink scene did not load");
        }

        career = world.FindObjectOfType<CareerMode>()!;
        var step = 0;
        for (; step < WarmUpSteps; step++)
        {
            Drive(world, step);
            world.Step(StepSeconds);
        }

        measured = Measure(() =>
        {
            for (var i = 0; i < MeasuredSteps; i++, step++)
            {
                Drive(world, step);
                world.Step(StepSeconds);
            }
        });
        return career.gameOver ? BenchReport.Fail("frame", $"the level ended during the run") : null;
    }

    /// <summary>A driver weaving across the ice, with a brake and a short reverse every few seconds.</summary>
    private static void Drive(World world, int step)
    {
        var phase = step % 400;
        var throttle = phase < 330 ? 1f : phase < 360 ? 0f : -1f;
        var steer = MathF.Sin(step * 0.013f) * (phase % 100 < 60 ? 1f : -0.4f);
        world.Input.SetGamepadAxis(InputState.VerticalAxis, throttle);
        world.Input.SetGamepadAxis(InputState.HorizontalAxis, steer);
    }

    private static (long Bytes, double Seconds) Measure(Action run)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        run();
        clock.Stop();
        return (GC.GetAllocatedBytesForCurrentThread() - before, clock.Elapsed.TotalSeconds);
    }
}

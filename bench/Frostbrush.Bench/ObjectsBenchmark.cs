using System.Diagnostics;
using System.Numerics;
using System.Text.Json.Nodes;
using Frostbrush.Engine;
using Frostbrush.Game.Machine;
using Frostbrush.Game.Rink;
using Frostbrush.Game.Scenes;
using Frostbrush.Game.Scenes.Content;

namespace Frostbrush.Bench;

/// <summary>
/// A lively career level — 10 pucks, 10 cones, 5 stars and 6 skaters in the first arena — driven by a script that
/// steers at the nearest puck or cone, so it collects and hits all through the run, beside the same level with no
/// objects driven by the same script. Each is played once to warm up and once measured, in this process.
/// Reports the bytes allocated and the update time per frame over the measured fixed steps.
/// </summary>
internal static class ObjectsBenchmark
{
    private const int WarmUpSteps = 500;
    private const int MeasuredSteps = 3_000;
    private const float StepSeconds = 0.02f;

    public static int Run()
    {
        var content = WriteContent();
        try
        {
            foreach (var levelNumber in new[] { 1, 2 })
            {
                if (Play(content, levelNumber, out _) is { Failed: true })
                {
                    return BenchReport.Fail("objects", $"warm-up run of level {levelNumber} did not play through");
                }
            }

            var lively = Play(content, 1, out var career);
            var empty = Play(content, 2, out _);
            if (lively.Failed || empty.Failed)
            {
                return BenchReport.Fail("objects", $"a measured run did not play through");
            }

            if (lively.Pucks == 0 || lively.Cones == 0)
            {
                return BenchReport.Fail("objects", $"the script collected {lively.Pucks} pucks and hit {lively.Cones} cones");
            }

            BenchReport.Say($"objects: collected {lively.Pucks} pucks, hit {lively.Cones} cones, score {career.currentScore}, cleaned {career.currentPercentage} % over {MeasuredSteps} steps");
            BenchReport.Say($"objects: 5 stars and 6 skaters wander the rink; {career.starsCollected} stars collected in the whole run");
            BenchReport.Say($"objects: {lively.Bytes / MeasuredSteps} B/frame, update {lively.Seconds * 1e6 / MeasuredSteps:0.0} us/frame (empty rink {empty.Seconds * 1e6 / MeasuredSteps:0.0} us/frame)");
            return 0;
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    private readonly record struct RunResult(bool Failed, long Bytes, double Seconds, int Pucks, int Cones);

    /// <summary>The shipped content with a level table of two: the lively level, and the same level empty.</summary>
    private static string WriteContent()
    {
        var folder = Directory.CreateTempSubdirectory("frostbrush-objects-bench").FullName;
        foreach (var file in Directory.EnumerateFiles(GameContent.DefaultDirectory, "*.json"))
        {
            File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        }

        JsonObject Level(string id, int pucks, int cones, int stars, int skaters) => new()
        {
            ["levelIdentifier"] = id,
            ["timeLimit"] = 600,
            ["arenaIndex"] = 0,
            ["MaxPucksOnIce"] = pucks,
            ["MaxObstaclesOnIce"] = cones,
            ["MaxStarsOnIce"] = stars,
            ["MaxAIOnIce"] = skaters,
        };

        var levels = new JsonObject { ["levels"] = new JsonArray(Level("bench-lively", 10, 10, 5, 6), Level("bench-empty", 0, 0, 0, 0)) };
        File.WriteAllText(Path.Combine(folder, "levels.json"), levels.ToJsonString());
        return folder;
    }

    private static RunResult Play(string content, int levelNumber, out CareerMode career)
    {
        career = null!;
        var world = new World(new DebugLog(), randomSeed: 11);
        GameBoot.Start(world, new GameLaunchOptions { LevelNumber = levelNumber, ContentDirectory = content });
        if (!world.RunUntil(() => world.FindObjectOfType<CareerMode>() is { CurrentLevel: not null }, 50))
        {
            return new RunResult(true, 0, 0, 0, 0);
        }

        // One frame more: the spawners place the objects in their first start.
        career = world.FindObjectOfType<CareerMode>()!;
        world.Step(StepSeconds);
        var driver = new ChasingDriver(world);
        for (var step = 0; step < WarmUpSteps; step++)
        {
            driver.Drive();
            world.Step(StepSeconds);
        }

        var pucksBefore = career.pucksCollected;
        var conesBefore = driver.ConesHit;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (var step = 0; step < MeasuredSteps; step++)
        {
            driver.Drive();
            world.Step(StepSeconds);
        }

        clock.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return new RunResult(career.gameOver, bytes, clock.Elapsed.TotalSeconds, career.pucksCollected - pucksBefore, driver.ConesHit - conesBefore);
    }

    /// <summary>
    /// Steers at the nearest puck or standing cone, full throttle, easing off in tight turns; backs out for a second
    /// when it has crawled for three seconds (against the boards). Reads the spawners' lists only: no allocation per step.
    /// </summary>
    private sealed class ChasingDriver
    {
        private readonly World world;
        private readonly Transform machine;
        private readonly CarController car;
        private readonly IReadOnlyList<GameObject> pucks;
        private readonly IReadOnlyList<GameObject> cones;
        private readonly bool[] coneStanding;
        private int slowSteps;
        private int reverseSteps;

        public ChasingDriver(World world)
        {
            this.world = world;
            machine = world.FindObjectOfType<Glacero>()!.Transform;
            car = world.FindObjectOfType<CarController>()!;
            pucks = world.FindObjectOfType<PuckSpawner>()!.Pucks;
            cones = world.FindObjectOfType<ObstacleSpawner>()!.Cones;
            coneStanding = new bool[cones.Count];
            for (var i = 0; i < cones.Count; i++)
            {
                coneStanding[i] = true;
            }
        }

        public int ConesHit { get; private set; }

        public void Drive()
        {
            CountConeHits();
            var (steer, throttle) = reverseSteps > 0 ? Reverse() : Chase();
            world.Input.SetGamepadAxis(InputState.VerticalAxis, throttle);
            world.Input.SetGamepadAxis(InputState.HorizontalAxis, steer);
        }

        private (float Steer, float Throttle) Reverse()
        {
            reverseSteps--;
            return (-0.8f, -1f);
        }

        private (float Steer, float Throttle) Chase()
        {
            // A machine that has crawled for three seconds is against the boards.
            slowSteps = car.CurrentSpeed < 0.3f ? slowSteps + 1 : 0;
            if (slowSteps > 150)
            {
                (slowSteps, reverseSteps) = (0, 50);
            }

            // The slow machine turns wide: prefer what lies ahead over what is near but beside it.
            var best = float.PositiveInfinity;
            var angle = 0f;
            Consider(pucks, ref angle, ref best);
            Consider(cones, ref angle, ref best);
            return (Math.Clamp(angle * 2f, -1f, 1f), 1f);
        }

        private static float Bearing(Transform from, Vector3 to)
        {
            var forward = from.Forward;
            var d = to - from.Position;
            return MathF.Atan2((forward.Z * d.X) - (forward.X * d.Z), (forward.X * d.X) + (forward.Z * d.Z));
        }

        private void Consider(IReadOnlyList<GameObject> things, ref float angle, ref float best)
        {
            for (var i = 0; i < things.Count; i++)
            {
                var thing = things[i];
                if (!thing.ActiveInHierarchy || thing.GetComponent<Collider>() is not { Enabled: true })
                {
                    continue;
                }

                var at = thing.Transform.Position;
                var bearing = Bearing(machine, at);
                var cost = Vector3.Distance(at, machine.Position) + (12f * MathF.Abs(bearing));
                if (cost < best)
                {
                    (best, angle) = (cost, bearing);
                }
            }
        }

        private void CountConeHits()
        {
            for (var i = 0; i < cones.Count; i++)
            {
                var standing = cones[i].GetComponent<Collider>() is { Enabled: true };
                if (coneStanding[i] && !standing)
                {
                    ConesHit++;
                }

                coneStanding[i] = standing;
            }
        }
    }
}

/*
 * Builds one rink world, warms it up, then times rounds of physics steps with the machine under
 * constant input. The same world runs on through the warm-up and the rounds, so each round starts
 * where the last one left the bodies. Time is kept per round and reduced to a median, while
 * allocated bytes are summed over all rounds. The exit code depends on the bytes alone; the time
 * is only reported.
 */
using System.Diagnostics;
using System.Numerics;
using Frostbrush.Engine;

namespace Frostbrush.Bench;

/// <summary>
/// The cost of one physics step of a busy rink: the machine driving through 40 pucks past walls, cones and loose bodies, timed against
/// the 20 ms the step stands for, with the bytes it allocates.
/// </summary>
internal static class PhysicsBenchmark
{
    private const float Step = 0.02f;
    private const int Rounds = 7;
    private const int StepsPerRound = 1000;

    public static int Run()
    {
        var (world, car) = BusyRink();
        // Steps the physics alone, not the whole world, so the other per-frame work stays out of
        // the figures. The inputs are given again before each step.
        void Run(int steps)
        {
            for (var i = 0; i < steps; i++)
            {
                car.Move(0.35f, 0.6f, 0.6f, 0f);
                world.Physics.Step(Step);
            }
        }

        // One full world step comes first, so the new objects get their start before physics is
        // stepped alone.
        world.Step(Step);
        // Simulates 100 s outside the count, so that the runtime's compiling of hot methods weighs
        // less on the rounds.
        Run(5000);
        var times = new double[Rounds];
        long allocated = 0;
        for (var r = 0; r < Rounds; r++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            Run(StepsPerRound);
            var elapsed = Stopwatch.GetElapsedTime(start);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            times[r] = elapsed.TotalMicroseconds / StepsPerRound;
        }

        var median = BenchReport.Median(times);
        // Step * 1e6 is the simulated time in microseconds, about 20,000, so a median of 100 us
        // prints as 0.50 %.
        BenchReport.Say($"physics: busy rink step (machine, 40 pucks, 2 walls, 6 loose bodies, {world.Physics.LastSubsteps} sub-steps): median {median:F1} us per step over {Rounds} x {StepsPerRound}, {median / (Step * 1e6) * 100:F2} % of the 20 ms it simulates");
        BenchReport.Say($"physics: {allocated / (double)(Rounds * StepsPerRound):F1} bytes allocated per step");
        // Tests the exact total, not the rounded average: 300 bytes over 7,000 steps prints as 0.0
        // but still fails.
        return allocated == 0 ? 0 : BenchReport.Fail("physics", $"the step allocated {allocated} bytes");
    }

    private static (World World, CarController Car) BusyRink()
    {
        var world = new World();
        world.CreateObject("Boards").AddComponent<RinkBoardsCollider>(b =>
        {
            b.Length = 60f;
            b.Width = 30f;
            b.CornerRadius = 8f;
        });
        Place(world, "bench", new Vector3(-10f, 0.5f, -13.5f)).AddComponent<BoxCollider>(c => c.Size = new Vector3(8f, 1f, 1f));
        Place(world, "goal", new Vector3(-25f, 0.5f, 0f)).AddComponent<BoxCollider>(c => c.Size = new Vector3(1f, 1f, 8f));
        for (var i = 0; i < 40; i++)
        {
            // Eight columns 6 m apart and, by integer division, five rows 5 m apart: i = 39 lands
            // at x = 21, z = 10.
            Place(world, "Puck", new Vector3(-21f + (i % 8 * 6f), 0.3f, -10f + (i / 8 * 5f))).AddComponent<SphereCollider>(c =>
            {
                c.Radius = 0.4f;
                c.IsTrigger = true;
            });
        }

        for (var i = 0; i < 4; i++)
        {
            var cone = Place(world, "Obstacle", new Vector3(-6f + (i * 4f), 0.4f, 6f));
            cone.AddComponent<Rigidbody>(b => b.Mass = 2f);
            cone.AddComponent<CapsuleCollider>(c =>
            {
                c.Radius = 0.2f;
                c.Height = 0.8f;
            });
        }

        var ball = Place(world, "ball", new Vector3(3f, 1f, -3f));
        ball.AddComponent<Rigidbody>(b => b.Mass = 2f);
        ball.AddComponent<SphereCollider>(c => c.Radius = 0.3f);
        var crate = Place(world, "crate", new Vector3(-3f, 1f, -3f));
        crate.AddComponent<Rigidbody>(b => b.Mass = 5f);
        crate.AddComponent<BoxCollider>();

        var machine = world.CreateObject("Machine");
        var car = CarRig.Build(machine, CarRigSettings.IceMachine);
        machine.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(2.4f, 1.5f, 4.6f);
            c.Center = new Vector3(0f, 0.8f, 0f);
        });
        return (world, car);
    }

    private static GameObject Place(World world, string name, Vector3 position)
    {
        var go = world.CreateObject(name);
        go.Transform.Position = position;
        return go;
    }
}

using System.Diagnostics;
using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Context;
using Frostbrush.Game.Rink;

namespace Frostbrush.Bench;

/// <summary>
/// The free ride mode's per-frame pass over a rink of 20,000 points: a small headless world with the game manager
/// in free ride, the mode over one 100 × 200 grid area, and its read-outs; the checker moved on a lawn-mower path
/// one step per frame until half the rink is clean. Times whole frames of that world and counts what they allocate.
/// </summary>
internal static class FreeRidePassBenchmark
{
    private const float Spacing = 1.7f;

    // Half a step short of the far edges, so repeated float addition can't add an extra row or column.
    private const float SideX = 99.5f * Spacing;
    private const float SideZ = 199.5f * Spacing;
    private const int ExpectedPoints = 100 * 200;
    private const float LaneGap = 2f;
    private const float Step = 0.25f;
    private const float FrameSeconds = 1f / 60f;
    private const int TimedRuns = 9;
    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(1.5);

    public static int Run()
    {
        var path = LawnMowerPath();
        var (world, mode, checker) = NewRink();
        if (mode.points.Length != ExpectedPoints)
        {
            return BenchReport.Fail("freeride", $"the rink has {mode.points.Length} points, expected {ExpectedPoints}");
        }

        // The first run sets the length of every run: the frames it takes to clean half the rink.
        var passes = 0;
        while (mode.acquiredPoints.Count < ExpectedPoints / 2)
        {
            if (passes == path.Length)
            {
                return BenchReport.Fail("freeride", $"the path ended with {mode.acquiredPoints.Count} of {ExpectedPoints} points clean");
            }

            checker.Position = path[passes++];
            world.Step(FrameSeconds);
        }

        BenchReport.Say($"freeride: {ExpectedPoints} points, lanes {LaneGap} m apart, {Step} m per frame: {passes} frames to {mode.CurrentPercentage} % shown");

        var warmUpStart = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(warmUpStart) < WarmUp)
        {
            Drive(path, passes);
        }

        var times = new double[TimedRuns];
        for (var run = 0; run < TimedRuns; run++)
        {
            times[run] = Drive(path, passes).MicrosecondsPerPass;
        }

        var allocated = Drive(path, passes).Allocated;
        var bytesPerPass = (long)Math.Ceiling((double)allocated / passes);
        BenchReport.Say($"freeride: {BenchReport.Median(times):0.00} us/pass, {bytesPerPass} B/pass");
        return bytesPerPass == 0 ? 0 : BenchReport.Fail("freeride", $"{allocated} B allocated over {passes} passes");
    }

    /// <summary>One run on a fresh rink; the rink's building is left out of the time and the count.</summary>
    private static (double MicrosecondsPerPass, long Allocated) Drive(Vector3[] path, int passes)
    {
        var (world, _, checker) = NewRink();
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < passes; i++)
        {
            checker.Position = path[i];
            world.Step(FrameSeconds);
        }

        var elapsed = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        return (elapsed / passes, GC.GetAllocatedBytesForCurrentThread() - allocatedBefore);
    }

    /// <summary>A world with just a free ride: built, started and stepped once, so the points exist.</summary>
    private static (World World, FreeRideMode Mode, Transform Checker) NewRink()
    {
        var world = new World(new DebugLog(new CapturingLogSink()), randomSeed: 1);
        world.CreateObject("Game Manager").AddComponent<GameManager>(g => g.RunState = RunState.Menu.Start(RunMode.FreeRide));
        var area = world.CreateObject("Rink Area");
        area.Transform.Position = new Vector3(SideX / 2f, 0f, SideZ / 2f);
        var renderer = area.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshKind.None;
            r.Size = new Vector3(SideX, 0f, SideZ);
        });
        var checker = world.CreateObject("Checker").Transform;
        checker.Position = new Vector3(-10f, 0f, -10f);
        var percent = world.CreateObject("Percent").AddComponent<Text>();
        var clock = world.CreateObject("Clock").AddComponent<Text>();
        var mode = world.CreateObject("Free Ride").AddComponent<FreeRideMode>(m =>
        {
            m.pointsAreas = [renderer];
            m.pointChecker = checker;
            m.percentText = percent;
            m.timeText = clock;
        });
        world.Step(FrameSeconds);
        return (world, mode, checker);
    }

    /// <summary>Up and down lanes along x, a step per frame, sidestepping to the next lane at each end.</summary>
    private static Vector3[] LawnMowerPath()
    {
        var path = new List<Vector3>();
        float z = LaneGap / 2f;
        var forward = true;
        while (z < SideZ + LaneGap)
        {
            float x = forward ? -1f : SideX + 1f;
            while (forward ? x <= SideX + 1f : x >= -1f)
            {
                path.Add(new Vector3(x, 0f, z));
                x += forward ? Step : -Step;
            }

            float nextLane = z + LaneGap;
            while (z < nextLane)
            {
                z += Step;
                path.Add(new Vector3(forward ? SideX + 1f : -1f, 0f, z));
            }

            forward = !forward;
        }

        return [.. path];
    }
}

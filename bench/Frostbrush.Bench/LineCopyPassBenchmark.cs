using System.Diagnostics;
using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Context;
using Frostbrush.Game.Rink;

namespace Frostbrush.Bench;

/// <summary>
/// The line copy mode's per-frame pass along an ordered line of 2,000 vertices: time and allocation. A small
/// headless world holds the mode, one line, a checker with the machine's trail laid from it, and the read-outs;
/// each pass moves the checker onto the next point and steps the world, so every pass acquires a point, recolours
/// the line, measures the trail (laying a point every 0.4 m) and updates the read-outs.
/// </summary>
internal static class LineCopyPassBenchmark
{
    private const int Vertices = 2_000;

    // One short of the end: the last point would finish the line and load the next, which isn't the pass.
    private const int Passes = Vertices - 1;
    private const int WarmUpRuns = 5;
    private const int MeasuredRuns = 21;
    private const float FrameSeconds = 1f / 60f;

    public static int Run()
    {
        var line = LinePoints();
        for (var run = 0; run < WarmUpRuns; run++)
        {
            Drive(NewRun(line), line, measure: false);
        }

        var times = new double[MeasuredRuns];
        for (var run = 0; run < MeasuredRuns; run++)
        {
            var mode = NewRun(line);
            times[run] = Drive(mode, line, measure: true);
            if (mode.CurrentLineAcquired != Passes)
            {
                return BenchReport.Fail("line", $"{mode.CurrentLineAcquired} of {Passes} points acquired");
            }

            // The wave is well over 50 m long, and the trail gains a point every 0.4 m.
            if (mode.lineGenerator!.points.Count < 100)
            {
                return BenchReport.Fail("line", $"only {mode.lineGenerator.points.Count} trail points laid");
            }
        }

        // Allocation over one more warmed-up run, its set-up left outside the count.
        var counted = NewRun(line);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Drive(counted, line, measure: false);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var bytesPerPass = (long)Math.Ceiling((double)allocated / Passes);

        BenchReport.Say($"line: {BenchReport.Median(times):0.000} us/pass, {bytesPerPass} B/pass");
        return bytesPerPass == 0 ? 0 : BenchReport.Fail("line", $"{allocated} B allocated over {Passes} passes");
    }

    /// <summary>A gentle wave across the rink, a quarter metre between vertices.</summary>
    private static Vector3[] LinePoints()
    {
        var points = new Vector3[Vertices];
        for (var i = 0; i < Vertices; i++)
        {
            var x = -25f + (0.025f * i);
            points[i] = new Vector3(x, 0f, 8f * MathF.Sin(x * 0.3f));
        }

        return points;
    }

    /// <summary>A world with a fresh run on the line, its first frame (the run's start) already stepped.</summary>
    private static LineCopyMode NewRun(Vector3[] line)
    {
        var world = new World(new DebugLog(), randomSeed: 7);
        world.CreateObject("Game Manager").AddComponent<GameManager>(g => g.RunState = RunState.Menu.Start(RunMode.LineCopy));
        var lines = world.CreateObject("Lines").Transform;
        var drawing = world.CreateObject("Line 0", lines);
        drawing.AddComponent<LineRenderer>(r => r.SetPositions(line));
        drawing.AddComponent<LineTime>(t => t.time = 60f);
        drawing.SetActive(false);

        var checker = world.CreateObject("Checker").Transform;
        checker.Position = new Vector3(-60f, 0f, 0f);
        var alert = world.CreateObject("Alert");
        var trailObject = world.CreateObject("Trail");
        var trailLine = trailObject.AddComponent<LineRenderer>();
        var trail = trailObject.AddComponent<PointsGenerator>(g =>
        {
            g.point = checker;
            g.pointSpacing = 0.4f;
        });

        // A run restarts its trail with each line and keeps the storage, so only a run's first line grows it: it
        // is grown here, outside the count, as a later line would find it.
        trail.points.Capacity = Vertices;
        trailLine.PositionCount = Vertices;
        trailLine.PositionCount = 0;
        var mode = world.CreateObject("Line Copy").AddComponent<LineCopyMode>(m =>
        {
            m.lines = lines;
            m.checkerPosition = checker;
            m.getBackToLine = alert;
            m.timeLeftTxt = world.CreateObject("Clock").AddComponent<Text>();
            m.percentText = world.CreateObject("Percent").AddComponent<Text>();
            m.scoreText = world.CreateObject("Lines Done").AddComponent<Text>();
            m.lineGenerator = trail;
            m.iceLineRenderer = trailLine;
            m.countdownStarted = true;
        });
        trail.lineCopy = mode;
        world.Step(FrameSeconds);
        return mode;
    }

    /// <summary>Steps the world once per point, the checker on the next point each time; returns microseconds per pass when measured.</summary>
    private static double Drive(LineCopyMode mode, Vector3[] line, bool measure)
    {
        var world = mode.World;
        var checker = mode.checkerPosition!;
        var start = measure ? Stopwatch.GetTimestamp() : 0;
        for (var i = 0; i < Passes; i++)
        {
            checker.Position = line[i];
            world.Step(FrameSeconds);
        }

        return measure ? Stopwatch.GetElapsedTime(start).TotalMicroseconds / Passes : 0;
    }
}

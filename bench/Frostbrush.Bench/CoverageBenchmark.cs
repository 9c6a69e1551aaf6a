using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Game.Rink.Coverage;

namespace Frostbrush.Bench;

/// <summary>
/// Drives the checker over a 10,000-point grid on a lawn-mower path until half the points are acquired,
/// once with the naive coverage scan and once with the tracker, checks both acquire the same points in the
/// same order, then times each and counts what the tracker allocates per pass.
/// </summary>
internal static class CoverageBenchmark
{
    private const float Spacing = 1.7f;

    // 100 steps of the spacing would land the last row on the far edge, where repeated float addition may
    // fall just short of it and add a 101st; ending the area half a step early keeps exactly 100 per side.
    private const float Side = 99.5f * Spacing;
    private const int ExpectedPoints = 100 * 100;
    private const float Radius = 1.15f;
    private const float LaneGap = 2f;
    private const float Step = 0.25f;
    private const int NaiveRuns = 7;
    private const int TrackerRuns = 41;

    // The tracker's runs are short enough that the JIT's later tiers arrive only after a good few of them;
    // warm up by the clock rather than by a count of runs.
    private static readonly TimeSpan TrackerWarmUp = TimeSpan.FromSeconds(1.5);

    public static int Run()
    {
        var sink = new CapturingLogSink();
        var area = Bounds.FromMinMax(Vector3.Zero, new Vector3(Side, 0f, Side));
        var points = AreaGrid.Build([area], Spacing, new DebugLog(sink));
        if (points.Length != ExpectedPoints)
        {
            return Fail($"the grid has {points.Length} points, expected {ExpectedPoints}. {string.Join(" ", sink.Messages(LogLevel.Error))}");
        }

        BenchReport.Say($"coverage: one {Side:0.##} x {Side:0.##} m area at spacing {Spacing} -> {points.Length} points (100 x 100)");

        var path = LawnMowerPath();
        var target = points.Length / 2;

        // The naive scan sets how many passes make the run: as many as it takes to acquire half the points.
        var naive = new NaiveCoverageScan(points);
        var naiveCounts = new List<int>();
        var passes = 0;
        while (naive.Acquired.Count < target)
        {
            if (passes == path.Length)
            {
                return Fail($"the path ended with {naive.Acquired.Count} of {points.Length} points acquired");
            }

            naiveCounts.Add(naive.AcquireArea(path[passes].X, path[passes].Y, Radius));
            passes++;
        }

        BenchReport.Say($"coverage: lawn-mower path, lanes {LaneGap} m apart, {Step} m per pass, radius {Radius}: {passes} passes to acquire {naive.Acquired.Count} of {points.Length} points");

        var tracker = new CoverageTracker();
        tracker.Reset(points, ordered: false);
        for (var i = 0; i < passes; i++)
        {
            var count = tracker.AcquireArea(path[i].X, path[i].Y, Radius);
            if (count != naiveCounts[i])
            {
                return Fail($"pass {i} at ({path[i].X}, {path[i].Y}) acquired {count} points with the tracker, {naiveCounts[i]} with the naive scan");
            }
        }

        if (FirstDifference(naive.Acquired, tracker.Acquired) is string difference)
        {
            return Fail($"the acquired lists differ: {difference}");
        }

        BenchReport.Say($"coverage: acquired lists identical ({tracker.Acquired.Count} points, same order)");

        var naiveTimes = new double[NaiveRuns];
        for (var run = 0; run < NaiveRuns; run++)
        {
            var scan = new NaiveCoverageScan(points);
            scan.Acquired.Capacity = points.Length;
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < passes; i++)
            {
                scan.AcquireArea(path[i].X, path[i].Y, Radius);
            }

            naiveTimes[run] = Stopwatch.GetElapsedTime(start).TotalMicroseconds / passes;
        }

        var warmUpStart = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(warmUpStart) < TrackerWarmUp)
        {
            RunTracker(tracker, points, path, passes);
        }

        var trackerTimes = new double[TrackerRuns];
        for (var run = 0; run < TrackerRuns; run++)
        {
            tracker.Reset(points, ordered: false);
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < passes; i++)
            {
                tracker.AcquireArea(path[i].X, path[i].Y, Radius);
            }

            trackerTimes[run] = Stopwatch.GetElapsedTime(start).TotalMicroseconds / passes;
        }

        // Allocation over one more warmed-up run, the reset left outside the count.
        tracker.Reset(points, ordered: false);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < passes; i++)
        {
            tracker.AcquireArea(path[i].X, path[i].Y, Radius);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var bytesPerPass = (long)Math.Ceiling((double)allocated / passes);

        var naiveMedian = BenchReport.Median(naiveTimes);
        var trackerMedian = BenchReport.Median(trackerTimes);
        BenchReport.Say($"coverage: naive scan {naiveMedian:0.0} us/pass median of {NaiveRuns} runs (best {naiveTimes.Min():0.0})");
        BenchReport.Say($"coverage: tracker    {trackerMedian:0.000} us/pass median of {TrackerRuns} runs (best {trackerTimes.Min():0.000}), {allocated} B allocated over {passes} passes");
        // Times keep three significant digits: the tracker's pass is far below a tenth of a microsecond.
        BenchReport.Say($"coverage speedup: {naiveMedian / trackerMedian:0.0}x (literal {Significant(naiveMedian)} us/pass, ours {Significant(trackerMedian)} us/pass, {bytesPerPass} B/pass)");

        var line = LineCopyPassBenchmark.Run();
        var freeRide = FreeRidePassBenchmark.Run();
        return line != 0 ? line : freeRide;
    }

    private static void RunTracker(CoverageTracker tracker, Vector3[] points, Vector2[] path, int passes)
    {
        tracker.Reset(points, ordered: false);
        for (var i = 0; i < passes; i++)
        {
            tracker.AcquireArea(path[i].X, path[i].Y, Radius);
        }
    }

    /// <summary>
    /// Checker positions (x, z) up and down lanes along x, a step per pass, sidestepping to the next lane
    /// at each end, over the whole area and a little beyond its edges.
    /// </summary>
    private static Vector2[] LawnMowerPath()
    {
        var path = new List<Vector2>();
        float z = LaneGap / 2f;
        var forward = true;
        while (z < Side + LaneGap)
        {
            float x = forward ? -1f : Side + 1f;
            while (forward ? x <= Side + 1f : x >= -1f)
            {
                path.Add(new Vector2(x, z));
                x += forward ? Step : -Step;
            }

            float nextLane = z + LaneGap;
            while (z < nextLane)
            {
                z += Step;
                path.Add(new Vector2(forward ? Side + 1f : -1f, z));
            }

            forward = !forward;
        }

        return [.. path];
    }

    private static string? FirstDifference(List<Vector3> expected, List<Vector3> actual)
    {
        for (var i = 0; i < Math.Min(expected.Count, actual.Count); i++)
        {
            if (!SameBits(expected[i], actual[i]))
            {
                return $"element {i} is {expected[i]} in the naive scan, {actual[i]} in the tracker";
            }
        }

        return expected.Count == actual.Count
            ? null
            : $"the naive scan acquired {expected.Count} points, the tracker {actual.Count}";
    }

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static int Fail(FormattableString message) => BenchReport.Fail("coverage", message);

    private static string Significant(double microseconds) =>
        microseconds.ToString(microseconds >= 10 ? "0.0" : microseconds >= 1 ? "0.00" : "0.000", CultureInfo.InvariantCulture);
}

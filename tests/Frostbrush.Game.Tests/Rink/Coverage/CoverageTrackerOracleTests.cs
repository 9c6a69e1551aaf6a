/*
 * Runs CoverageTracker and NaiveCoverageScan side by side over the same points and the same
 * checker path. Each case builds a layout, then makes 600 passes in which both acquire around one
 * random position and radius and must report equal counts. Both keep what they have acquired, so a
 * difference in one pass affects later ones. After the last pass the two acquired lists are
 * compared in order.
 */
using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Game.Rink.Coverage;

namespace Frostbrush.Game.Tests.Rink.Coverage;

/// <summary>
/// The tracker against the naive coverage scan on randomised layouts and paths: every pass must acquire
/// the same number of points, and the acquired lists must match element by element, bit for bit.
/// </summary>
public class CoverageTrackerOracleTests
{
    public static TheoryData<string, int> Layouts()
    {
        var data = new TheoryData<string, int>();
        foreach (var layout in new[] { "rink", "overlapping", "scattered", "line", "far" })
        {
            foreach (var seed in new[] { 1, 2, 3 })
            {
                data.Add(layout, seed);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Tracker_matches_the_naive_scan_pass_by_pass(string layout, int seed)
    {
        // One seeded generator feeds both the layout and the path, so a failing case repeats
        // exactly. Adding or removing a draw in Build also changes the path that follows.
        var random = new Random(seed);
        var points = Build(layout, random);
        var tracker = new CoverageTracker();
        tracker.Reset(points, ordered: false);
        var oracle = new NaiveCoverageScan(points);
        var (minX, maxX, minZ, maxZ) = Extent(points);
        // The floor of 1 keeps the checker moving when a layout is nearly flat. The "line" layout
        // has two rows 0.3 apart, and steps scaled to that would hardly move in z.
        var spanX = Math.Max(maxX - minX, 1f);
        var spanZ = Math.Max(maxZ - minZ, 1f);

        // A wandering checker that strays off the grid now and then, with a radius that is mostly small,
        // sometimes wider than a bucket, sometimes covering most of the grid, sometimes nothing.
        float cx = minX + (spanX / 2f);
        float cz = minZ + (spanZ / 2f);
        for (var pass = 0; pass < 600; pass++)
        {
            // Each step is at most 4 percent of the span in either direction.
            cx += (float)((random.NextDouble() - 0.5) * spanX * 0.08);
            cz += (float)((random.NextDouble() - 0.5) * spanZ * 0.08);
            // About one pass in forty jumps to a spot between 30 percent before the layout and 30
            // percent beyond it, which brings in passes that may reach no points.
            if (random.Next(40) == 0)
            {
                cx = minX + (float)((random.NextDouble() * 1.6) - 0.3) * spanX;
                cz = minZ + (float)((random.NextDouble() * 1.6) - 0.3) * spanZ;
            }

            // Out of twenty draws, one gives radius 0, one 40 percent of the x span, two anything
            // up to 8, and the other sixteen a value from 0.5 to 1.5.
            float radius = random.Next(20) switch
            {
                0 => 0f,
                1 => spanX * 0.4f,
                2 or 3 => (float)(random.NextDouble() * 8.0),
                _ => (float)(0.5 + random.NextDouble()),
            };

            var expected = oracle.AcquireArea(cx, cz, radius);
            var actual = tracker.AcquireArea(cx, cz, radius);

            // Checked on each pass, so the message names the first pass where the two part ways,
            // with the input needed to replay it.
            Assert.True(expected == actual, $"pass {pass} at ({cx}, {cz}) radius {radius}: {actual} acquired, {expected} expected");
        }

        AssertSameBits(oracle.Acquired, tracker.Acquired);
        // Two empty lists would also match, so this makes sure that the path really reached some
        // points.
        Assert.NotEmpty(tracker.Acquired);
    }

    private static Vector3[] Build(string layout, Random random)
    {
        var log = new DebugLog();
        switch (layout)
        {
            case "rink":
                return AreaGrid.Build([Bounds.FromMinMax(new Vector3(-30f, 0f, -13f), new Vector3(30f, 0f, 13f))], 1.7f, log);
            case "overlapping":
                // Whole-number corners with a spacing of 1 put overlapping areas on the same
                // coordinates, so shared points are exact repeats.
                var areas = Enumerable.Range(0, 6).Select(_ =>
                {
                    var min = new Vector3(random.Next(-20, 10), 0f, random.Next(-10, 5));
                    return Bounds.FromMinMax(min, min + new Vector3(random.Next(4, 25), 0f, random.Next(4, 15)));
                }).ToArray();
                return AreaGrid.Build(areas, 1f, log);
            case "scattered":
                // Clustered points with exact repeats and a couple of points that can never be reached.
                var scattered = new List<Vector3>();
                for (var i = 0; i < 1500; i++)
                {
                    // A third of the points fall at x from 0 to 10 and the rest from 25 to 35,
                    // leaving an empty gap between the clusters.
                    var cluster = i % 3 == 0 ? 0f : 25f;
                    scattered.Add(new Vector3(cluster + (float)(random.NextDouble() * 10), (float)random.NextDouble(), (float)(random.NextDouble() * 30)));
                    if (random.Next(10) == 0)
                    {
                        scattered.Add(scattered[random.Next(scattered.Count)]);
                    }
                }

                // Inserted in the middle, not at the end, so that the points after them would show
                // any shift in order or index.
                scattered.Insert(100, new Vector3(float.NaN, 0f, 1f));
                scattered.Insert(200, new Vector3(2f, 0f, float.PositiveInfinity));
                return [.. scattered];
            case "line":
                return AreaGrid.Build([Bounds.FromMinMax(new Vector3(0f, 0f, 5f), new Vector3(80f, 0f, 5.5f))], 0.3f, log);
            case "far":
                // At coordinates in the thousands floats are spaced more coarsely, about 0.0005
                // apart near 5000, so rounding differences between the two scans are more likely
                // to show.
                return AreaGrid.Build([Bounds.FromMinMax(new Vector3(5000f, 0f, -8030f), new Vector3(5040f, 0f, -8000f))], 0.7f, log);
            default:
                throw new ArgumentOutOfRangeException(nameof(layout), layout, null);
        }
    }

    private static (float MinX, float MaxX, float MinZ, float MaxZ) Extent(Vector3[] points)
    {
        // The scattered layout holds a NaN and an infinity, either of which would spoil the
        // minimum, the maximum and the spans taken from them.
        var finite = points.Where(p => float.IsFinite(p.X) && float.IsFinite(p.Z)).ToArray();
        return (finite.Min(p => p.X), finite.Max(p => p.X), finite.Min(p => p.Z), finite.Max(p => p.Z));
    }

    private static void AssertSameBits(List<Vector3> expected, List<Vector3> actual)
    {
        Assert.Equal(expected.Count, actual.Count);
        for (var i = 0; i < expected.Count; i++)
        {
            Assert.True(Bits(expected[i]) == Bits(actual[i]), $"element {i}: {actual[i]}, expected {expected[i]}");
        }
    }

    /// <summary>
    /// Comparing raw bits is stricter than float equality: 0 and -0 differ, while identical NaN
    /// patterns match. Y is included, so a point that lost its height would fail.
    /// </summary>
    private static (int, int, int) Bits(Vector3 v) =>
        (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));
}

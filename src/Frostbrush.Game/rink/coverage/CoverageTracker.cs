using System.Numerics;
using System.Runtime.InteropServices;

namespace Frostbrush.Game.Rink.Coverage;

/// <summary>
/// The coverage of one play: the points to clean, the ones acquired so far, and the score they make.
/// Shared by career, free ride, line copy and the duel.
/// </summary>
/// <remarks>
/// <para>
/// The rule being kept: a point is acquired when the checker comes strictly within the radius of it on the
/// ice plane (<c>MathF.Sqrt(dx * dx + dz * dz) &lt; radius</c>, the checker's height ignored) and no equal point
/// has been acquired before. Points are appended to <see cref="Acquired"/> in the order reached and, within
/// one pass, in point order; two points with the same coordinates (overlapping areas) count as one, so the
/// second copy is never appended.
/// </para>
/// <para>
/// Rather than measuring every point each pass, the tracker keeps, from <see cref="Reset"/> on, a flag per
/// distinct coordinate and a bucket grid over the points' x/z extent. A pass only visits the buckets that
/// the radius can reach, decides each candidate with the same square-root test, and appends the hits in
/// point order, so <see cref="Acquired"/> comes out exactly as measuring every point in order would make it.
/// A pass allocates nothing.
/// </para>
/// <para>The tracker keeps the array handed to <see cref="Reset"/>; don't change its contents afterwards.</para>
/// </remarks>
public sealed class CoverageTracker
{
    /// <summary>How far from the next point of an ordered line the "back to the line" alert shows.</summary>
    public const float DefaultAlertDistance = 10f;

    // The bucket grid aims at about this many points per bucket. Denser means fewer candidates per pass
    // but more buckets to step over when the radius is wide.
    private const int PointsPerBucket = 2;

    // Buckets are kept at least this fraction of the largest coordinate wide, so the reach padding below
    // stays well above the rounding of coordinates that far from the origin.
    private const float MinBucketShareOfCoordinates = 1f / 16384f;

    // Hit lists up to this length are sorted by insertion; longer ones by the span sort.
    private const int InsertionSortLimit = 24;

    private readonly Dictionary<Vector3, int> firstIndexOf = [];

    // For each point, the first index holding the same coordinates; flags are kept per first index.
    private int[] canonical = [];
    private bool[] acquiredFlags = [];

    // Scratch for the hits of one pass (and for bucket numbers while the grid is built).
    private int[] hits = [];

    // Bucket grid: row-major over z rows and x columns. Bucket b holds the point indices
    // bucketItems[bucketStart[b] .. bucketStart[b + 1]), ascending.
    private int[] bucketStart = [0];
    private int[] bucketItems = [];
    private int columns;
    private int rows;
    private float gridMinX;
    private float gridMinZ;
    private float inverseBucketSize;
    private float reachPadding;

    public CoverageTracker() => Reset([], ordered: false);

    /// <summary>The points to clean, as handed to <see cref="Reset"/>.</summary>
    public Vector3[] Points { get; private set; } = [];

    /// <summary>
    /// The acquired points in the order reached, each distinct point at most once. The same list instance
    /// lives as long as the tracker, so an owner may hold on to it.
    /// </summary>
    public List<Vector3> Acquired { get; } = [];

    /// <summary>Whether the points make an ordered line (acquired with <see cref="AcquireOrdered"/>).</summary>
    public bool IsOrdered { get; private set; }

    /// <summary>Ordered lines: the index of the next point to reach.</summary>
    public int CurrentLineAcquired { get; private set; }

    /// <summary>The checker's x at the start of the last pass.</summary>
    public float CheckerX { get; private set; }

    /// <summary>The checker's z at the start of the last pass.</summary>
    public float CheckerZ { get; private set; }

    /// <summary>
    /// From the checker to the last point measured (x and z only). Passes that measure nothing leave it,
    /// <see cref="Distance"/> and <see cref="DistanceSquared"/> as they were.
    /// </summary>
    public Vector3 Heading { get; private set; }

    /// <summary>Planar distance from the checker to the last point measured.</summary>
    public float Distance { get; private set; }

    /// <summary>Squared planar distance from the checker to the last point measured.</summary>
    public float DistanceSquared { get; private set; }

    /// <summary>Acquired points as a whole percentage of all points, rounded down; 0 with no points.</summary>
    public int Percentage
    {
        get
        {
            if (Points.Length == 0)
            {
                return 0;
            }

            float share = (float)Acquired.Count / (float)Points.Length;
            float percent = share * 100f;
            return (int)percent;
        }
    }

    /// <summary>
    /// Free ride's shown percentage: the whole percentage plus one, so the run shows 1 at its start and 100 as
    /// soon as 99 % of the points are reached. Never above 100: on a rink of under a hundred points the last
    /// point can jump the share past 99 straight to 100. With no points it stays at 1, so such a run never
    /// counts as a clean (and never stores a time).
    /// </summary>
    public int FreeRidePercentage => Math.Min(Percentage + 1, 100);

    /// <summary>The acquired share of all points, 0 to 1 (0 with no points): lines are drawn green up to it and red beyond.</summary>
    public float AcquiredShare => Points.Length == 0 ? 0f : (float)Acquired.Count / (float)Points.Length;

    /// <summary>Starts a new play on <paramref name="points"/>: nothing acquired, the line back at its first point.</summary>
    public void Reset(Vector3[] points, bool ordered)
    {
        ArgumentNullException.ThrowIfNull(points);

        var n = points.Length;
        Points = points;
        IsOrdered = ordered;
        CurrentLineAcquired = 0;
        Acquired.Clear();
        Acquired.EnsureCapacity(n);

        if (canonical.Length < n)
        {
            canonical = new int[n];
            acquiredFlags = new bool[n];
            hits = new int[n];
        }
        else
        {
            Array.Clear(acquiredFlags, 0, n);
        }

        // The equality here is the list's own (Vector3.Equals), so "the same point" means what a search of
        // the acquired list would mean.
        firstIndexOf.Clear();
        firstIndexOf.EnsureCapacity(n);
        for (var i = 0; i < n; i++)
        {
            ref var first = ref CollectionsMarshal.GetValueRefOrAddDefault(firstIndexOf, points[i], out var seen);
            if (!seen)
            {
                first = i;
            }

            canonical[i] = first;
        }

        BuildBuckets(points);
    }

    /// <summary>Forgets every acquisition (game over) but keeps the points; an ordered line starts again from its first point.</summary>
    public void ClearAcquired()
    {
        Acquired.Clear();
        Array.Clear(acquiredFlags, 0, Points.Length);
        CurrentLineAcquired = 0;
    }

    /// <summary>
    /// Acquires every point not yet acquired that lies strictly within <paramref name="radius"/> of the
    /// checker on the ice plane. Returns how many were acquired this pass.
    /// </summary>
    public int AcquireArea(float checkerX, float checkerZ, float radius)
    {
        CheckerX = checkerX;
        CheckerZ = checkerZ;

        // Nothing is strictly closer than a radius of zero or less, and a checker off at infinity or NaN is
        // near nothing. Written this way round so a NaN radius acquires nothing too.
        if (!(radius > 0f) || !float.IsFinite(checkerX) || !float.IsFinite(checkerZ) || columns == 0)
        {
            return 0;
        }

        // Anything the square-root test accepts lies within the radius on each axis up to rounding; the
        // relative and absolute padding cover that rounding, so the buckets visited never miss a hit.
        float reach = (radius * 1.001f) + reachPadding;
        var column0 = Bucket(checkerX - reach, gridMinX, columns);
        var column1 = Bucket(checkerX + reach, gridMinX, columns);
        var row0 = Bucket(checkerZ - reach, gridMinZ, rows);
        var row1 = Bucket(checkerZ + reach, gridMinZ, rows);

        // A radius reaching over most of the grid is cheaper to measure point by point.
        var bucketsInReach = (long)(column1 - column0 + 1) * (row1 - row0 + 1);
        if (bucketsInReach * 2 > (long)columns * rows)
        {
            return AcquireByScan(checkerX, checkerZ, radius);
        }

        // Squared distance only picks candidates; the square root decides. Whenever the square-root test
        // passes, dx * dx + dz * dz is below radius² exactly and so no greater than radius * radius once
        // rounded: the "<=" and the small factor are a margin on top of that.
        float candidateLimit = radius * radius * 1.0001f;

        var points = Points;
        var flags = acquiredFlags;
        var firsts = canonical;
        var items = bucketItems;
        var starts = bucketStart;
        var found = hits;
        var hitCount = 0;
        float lastDx = 0f;
        float lastDz = 0f;
        float lastSquared = -1f;

        for (var row = row0; row <= row1; row++)
        {
            // The buckets of one row between two columns hold one contiguous run of items.
            var rowStart = row * columns;
            var end = starts[rowStart + column1 + 1];
            for (var k = starts[rowStart + column0]; k < end; k++)
            {
                var i = items[k];
                if (flags[firsts[i]])
                {
                    continue;
                }

                var p = points[i];
                float dx = p.X - checkerX;
                float dz = p.Z - checkerZ;
                float squared = (dx * dx) + (dz * dz);
                lastDx = dx;
                lastDz = dz;
                lastSquared = squared;
                if (squared <= candidateLimit && MathF.Sqrt(squared) < radius)
                {
                    found[hitCount++] = i;
                }
            }
        }

        if (lastSquared >= 0f)
        {
            RecordMeasure(lastDx, lastDz, lastSquared);
        }

        if (hitCount == 0)
        {
            return 0;
        }

        // Buckets are visited row by row, so put the hits back in point order before appending. A copy of
        // an earlier hit's coordinates is skipped here, as the list search would skip it.
        var ordered = found.AsSpan(0, hitCount);
        SortAscending(ordered);
        var acquired = 0;
        foreach (var i in ordered)
        {
            var first = firsts[i];
            if (!flags[first])
            {
                flags[first] = true;
                Acquired.Add(points[i]);
                acquired++;
            }
        }

        return acquired;
    }

    /// <summary>
    /// One pass along an ordered line: the next point is acquired when the checker is strictly within
    /// <paramref name="radius"/> of it, and the alert shows while the checker is further than
    /// <paramref name="alertDistance"/> from it. Points further along never count, so at most one point is
    /// acquired per pass.
    /// </summary>
    /// <remarks>
    /// A point whose coordinates repeat an earlier, acquired point of the line is never appended, so the line
    /// sticks there: the point isn't acquired and the next point stays the same. The game's line drawings
    /// don't repeat vertices.
    /// </remarks>
    public OrderedStep AcquireOrdered(float checkerX, float checkerZ, float radius, float alertDistance = DefaultAlertDistance)
    {
        CheckerX = checkerX;
        CheckerZ = checkerZ;

        var next = CurrentLineAcquired;
        if (next >= Points.Length)
        {
            return default;
        }

        var p = Points[next];
        float dx = p.X - checkerX;
        float dz = p.Z - checkerZ;
        float squared = (dx * dx) + (dz * dz);
        RecordMeasure(dx, dz, squared);
        float distance = Distance;

        var acquired = false;
        if (distance < radius && !acquiredFlags[canonical[next]])
        {
            acquiredFlags[canonical[next]] = true;
            Acquired.Add(p);
            CurrentLineAcquired = next + 1;
            acquired = true;
        }

        return new OrderedStep(acquired, ShowAlert: distance > alertDistance);
    }

    /// <summary>The cleaning score: acquired share × 100 × <paramref name="multiplier"/>, rounded down; 0 with no points.</summary>
    public int CleaningScore(int multiplier)
    {
        if (Points.Length == 0)
        {
            return 0;
        }

        float share = (float)Acquired.Count / (float)Points.Length;
        float percent = share * 100f;
        float score = percent * (float)multiplier;
        return (int)score;
    }

    /// <summary>
    /// A point picked uniformly from the set, using <paramref name="nextBelow"/>(n) for an index in [0, n);
    /// the zero vector when there are no points.
    /// </summary>
    public Vector3 RandomPoint(Func<int, int> nextBelow)
    {
        ArgumentNullException.ThrowIfNull(nextBelow);

        var n = Points.Length;
        if (n == 0)
        {
            return Vector3.Zero;
        }

        var i = nextBelow(n);
        if ((uint)i >= (uint)n)
        {
            throw new ArgumentException($"The random source gave {i} where an index below {n} was asked for.", nameof(nextBelow));
        }

        return Points[i];
    }

    /// <summary>Measures every point in order; for radii that reach over most of the grid.</summary>
    private int AcquireByScan(float checkerX, float checkerZ, float radius)
    {
        var points = Points;
        var acquired = 0;
        float lastDx = 0f;
        float lastDz = 0f;
        float lastSquared = -1f;
        for (var i = 0; i < points.Length; i++)
        {
            var first = canonical[i];
            if (acquiredFlags[first])
            {
                continue;
            }

            var p = points[i];
            float dx = p.X - checkerX;
            float dz = p.Z - checkerZ;
            float squared = (dx * dx) + (dz * dz);
            lastDx = dx;
            lastDz = dz;
            lastSquared = squared;
            if (MathF.Sqrt(squared) < radius)
            {
                acquiredFlags[first] = true;
                Acquired.Add(p);
                acquired++;
            }
        }

        if (lastSquared >= 0f)
        {
            RecordMeasure(lastDx, lastDz, lastSquared);
        }

        return acquired;
    }

    private void RecordMeasure(float dx, float dz, float squared)
    {
        Heading = new Vector3(dx, 0f, dz);
        DistanceSquared = squared;
        Distance = MathF.Sqrt(squared);
    }

    /// <summary>
    /// Sorts the points with finite x and z into buckets. Points with an infinite or NaN coordinate can never
    /// be within a radius of anything, so they stay out of the grid.
    /// </summary>
    private void BuildBuckets(Vector3[] points)
    {
        float minX = float.PositiveInfinity;
        float maxX = float.NegativeInfinity;
        float minZ = float.PositiveInfinity;
        float maxZ = float.NegativeInfinity;
        float largest = 0f;
        var placed = 0;
        foreach (var p in points)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Z))
            {
                continue;
            }

            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z);
            maxZ = MathF.Max(maxZ, p.Z);
            largest = MathF.Max(largest, MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)));
            placed++;
        }

        if (placed == 0)
        {
            columns = 0;
            rows = 0;
            return;
        }

        // Square-ish buckets sized for the wanted density over the extent; for points along a line (one
        // extent zero) the longer extent alone sets the size. The sizing runs in double so extents near the
        // float range don't overflow.
        double spanX = (double)maxX - minX;
        double spanZ = (double)maxZ - minZ;
        double wanted = Math.Max(1, placed / PointsPerBucket);
        var size = Math.Max(Math.Sqrt(spanX * spanZ / wanted), Math.Max(spanX, spanZ) / wanted);
        size = Math.Max(size, (double)largest * MinBucketShareOfCoordinates);
        if (!(size > 0))
        {
            size = 1; // every point at the origin
        }

        size = Math.Min(size, 1e38);
        columns = (int)(spanX / size) + 1;
        rows = (int)(spanZ / size) + 1;
        gridMinX = minX;
        gridMinZ = minZ;
        inverseBucketSize = 1f / (float)size;
        reachPadding = (float)size / 64f;

        var bucketCount = columns * rows;
        if (bucketStart.Length < bucketCount + 1)
        {
            bucketStart = new int[bucketCount + 1];
        }
        else
        {
            Array.Clear(bucketStart, 0, bucketCount + 1);
        }

        if (bucketItems.Length < placed)
        {
            bucketItems = new int[placed];
        }

        // Count per bucket, turn the counts into bucket ends, then hand out slots from the back so each
        // bucket's indices come out ascending and each bucket's start is left behind.
        var bucketOf = hits;
        for (var i = 0; i < points.Length; i++)
        {
            var p = points[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Z))
            {
                bucketOf[i] = -1;
                continue;
            }

            var b = (Bucket(p.Z, gridMinZ, rows) * columns) + Bucket(p.X, gridMinX, columns);
            bucketOf[i] = b;
            bucketStart[b]++;
        }

        var running = 0;
        for (var b = 0; b < bucketCount; b++)
        {
            running += bucketStart[b];
            bucketStart[b] = running;
        }

        bucketStart[bucketCount] = running;
        for (var i = points.Length - 1; i >= 0; i--)
        {
            var b = bucketOf[i];
            if (b >= 0)
            {
                bucketItems[--bucketStart[b]] = i;
            }
        }
    }

    /// <summary>
    /// The bucket column (or row) of coordinate <paramref name="value"/>, clamped to the grid. Never decreases
    /// as the value grows, which is all the reach test relies on.
    /// </summary>
    private int Bucket(float value, float gridMin, int count)
    {
        float t = (value - gridMin) * inverseBucketSize;
        if (!(t > 0f))
        {
            return 0;
        }

        if (t >= count)
        {
            return count - 1;
        }

        return (int)t;
    }

    private static void SortAscending(Span<int> values)
    {
        if (values.Length > InsertionSortLimit)
        {
            values.Sort();
            return;
        }

        for (var i = 1; i < values.Length; i++)
        {
            var v = values[i];
            var j = i - 1;
            while (j >= 0 && values[j] > v)
            {
                values[j + 1] = values[j];
                j--;
            }

            values[j + 1] = v;
        }
    }
}

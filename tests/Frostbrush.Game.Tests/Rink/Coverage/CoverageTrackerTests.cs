/*
 * Pins down how CoverageTracker decides that points on the ice are covered. The tests load points
 * through Reset, then drive either AcquireArea, which takes whatever lies within reach of the
 * checker, or AcquireOrdered, which follows a line one point at a time. Both add to the same
 * Acquired list, from which the percentage, share and score are read, so the order of passes
 * within a test matters. A plain scan serves as a second opinion on the radius rule, and the last
 * test measures the memory used by repeated passes.
 */
using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Game.Rink.Coverage;

namespace Frostbrush.Game.Tests.Rink.Coverage;

public class CoverageTrackerTests
{
    /// <summary>
    /// Reset has to come before any pass, since it supplies the points and chooses between free and
    /// ordered coverage. Calling this with no points gives an empty set.
    /// </summary>
    private static CoverageTracker Tracking(bool ordered, params Vector3[] points)
    {
        var tracker = new CoverageTracker();
        tracker.Reset(points, ordered);
        return tracker;
    }

    /// <summary>Points in a row along x, 10 m apart, so each can be acquired alone.</summary>
    private static Vector3[] Row(int count) =>
        Enumerable.Range(0, count).Select(i => new Vector3(i * 10f, 0f, 0f)).ToArray();

    /// <summary>
    /// A 3-4-5 triangle puts the point at exactly 5 from the checker, so radius 5 must miss and the
    /// next float above 5 must hit. Comparing squares would be cheaper but would give the wrong
    /// answer for the third case.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 3f, 4f, 5f, false)] // exactly on the radius
    [InlineData(0f, 0f, 3f, 4f, 5.0000005f, true)] // one float step further out
    // Here dx² + dz² is below radius * radius, but its square root rounds to the radius itself.
    [InlineData(0.30379936f, 1.9273666f, 0f, 0f, 1.9511628f, false)]
    [InlineData(0.30379936f, 1.9273666f, 0f, 0f, 1.9511630f, true)]
    public void Radius_is_strict_by_the_square_root(float px, float pz, float cx, float cz, float radius, bool acquired)
    {
        // Alone, a point is measured by a scan of every point; amid a wide spread of others the tracker
        // picks candidates from its buckets first. Both must decide the same way.
        var point = new Vector3(px, 0f, pz);
        // The filler runs from 20 to 110 on both axes. Its nearest point is over 23 m from either
        // checker position, so it changes how candidates are found without adding to the count.
        var filler = Enumerable.Range(0, 100).Select(i => new Vector3(20f + (i % 10 * 10f), 0f, 20f + (i / 10 * 10f)));
        foreach (var points in new[] { [point], filler.Prepend(point).ToArray() })
        {
            var tracker = Tracking(false, points);

            var count = tracker.AcquireArea(cx, cz, radius);

            Assert.Equal(acquired ? 1 : 0, count);
            Assert.Equal(acquired ? [point] : [], tracker.Acquired);
            // Ties the tracker to the plain square-root scan as well as to the expected value, so
            // a faster lookup cannot drift from the simple rule.
            Assert.Equal(new NaiveCoverageScan(points).AcquireArea(cx, cz, radius), count);
        }
    }

    [Fact]
    public void Only_the_ice_plane_counts_so_a_point_high_above_the_checker_is_acquired()
    {
        // The point is 30 m up but just 0.1 m away in x and z. A distance that included height
        // would miss it with a radius of 0.5.
        var high = new Vector3(2f, 30f, 3f);
        var tracker = Tracking(false, high);

        Assert.Equal(1, tracker.AcquireArea(2.1f, 3f, 0.5f));
        Assert.Equal([high], tracker.Acquired);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void Radius_of_zero_or_less_acquires_nothing_even_on_a_point(float radius)
    {
        // The first point lies right under the checker at distance 0. Since 0 < 0 is false, radius
        // zero misses it, and comparisons with NaN are false too.
        var tracker = Tracking(false, Vector3.Zero, new Vector3(0.5f, 0f, 0f));

        Assert.Equal(0, tracker.AcquireArea(0f, 0f, radius));
        Assert.Empty(tracker.Acquired);
    }

    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(0f, float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void Checker_that_is_not_finite_acquires_nothing(float cx, float cz)
    {
        var tracker = Tracking(false, Vector3.Zero);

        // An infinite radius is the hardest case: every finite distance is below it, but a NaN or
        // infinite distance is not. The result must be zero even though the radius covers the
        // whole plane.
        Assert.Equal(0, tracker.AcquireArea(cx, cz, float.PositiveInfinity));
        Assert.Empty(tracker.Acquired);
    }

    [Fact]
    public void Copies_from_overlapping_areas_count_once_so_full_coverage_stays_below_100()
    {
        var areas = new[]
        {
            Bounds.FromMinMax(new Vector3(0f, 0f, 0f), new Vector3(4f, 0f, 1f)),
            Bounds.FromMinMax(new Vector3(2f, 0f, 0f), new Vector3(6f, 0f, 1f)),
        };
        // Each area gives four points at spacing 1, with the far edges left out: x = 0 to 3 from
        // the first and x = 2 to 5 from the second. The copies at 2 and 3 stay in the array,
        // making eight points with six distinct positions.
        var points = AreaGrid.Build(areas, 1f, new DebugLog());
        var tracker = Tracking(false, points);

        // One pass reaching both copies of x = 2 and 3, then a sweep over every point.
        Assert.Equal(4, tracker.AcquireArea(2.5f, 0f, 1.6f));
        // A radius of 0.1 reaches just the position being visited, so the sweep adds 0 and 5 and
        // must skip the rest. Six acquired out of eight points gives 75 percent.
        foreach (var p in points)
        {
            tracker.AcquireArea(p.X, p.Z, 0.1f);
        }

        Assert.Equal(8, points.Length);
        Assert.Equal([1f, 2f, 3f, 4f, 0f, 5f], tracker.Acquired.Select(p => p.X));
        Assert.Equal(75, tracker.Percentage);
    }

    [Fact]
    public void Ordered_line_acquires_only_the_next_point_one_per_pass()
    {
        var tracker = Tracking(true, new Vector3(0f, 0f, 0f), new Vector3(5f, 0f, 0f), new Vector3(10f, 0f, 0f));

        // Right over the second point: it isn't next, so nothing.
        Assert.False(tracker.AcquireOrdered(5f, 0f, 1f).Acquired);
        Assert.Equal(0, tracker.CurrentLineAcquired);

        // Within reach of the first and second at once: only the first.
        Assert.True(tracker.AcquireOrdered(2.5f, 0f, 3f).Acquired);
        Assert.Equal([Vector3.Zero], tracker.Acquired);
        Assert.Equal(1, tracker.CurrentLineAcquired);

        // Same place, next pass: now the second.
        Assert.True(tracker.AcquireOrdered(2.5f, 0f, 3f).Acquired);
        Assert.Equal(2, tracker.CurrentLineAcquired);

        Assert.True(tracker.AcquireOrdered(10f, 0f, 1f).Acquired);
        Assert.Equal(100, tracker.Percentage);
        // With the line finished there is no next point, so the step is all false: nothing
        // acquired and no alert to show or hide.
        Assert.Equal(default, tracker.AcquireOrdered(10f, 0f, 1f));
    }

    [Theory]
    [InlineData(10f, false, false)]
    [InlineData(10.01f, false, true)]
    [InlineData(0.5f, true, false)]
    public void Alert_shows_strictly_beyond_the_alert_distance_and_hides_on_acquiring(float distance, bool acquired, bool alert)
    {
        // The next point is at the origin, so the distance is measured to it and not to the one at
        // 50. At exactly 10 m neither flag is raised; at 0.5 m the point is taken and the hide
        // flag comes with it.
        var tracker = Tracking(true, Vector3.Zero, new Vector3(50f, 0f, 0f));

        var step = tracker.AcquireOrdered(distance, 0f, 1f);

        Assert.Equal(acquired, step.Acquired);
        Assert.Equal(acquired, step.HideAlert);
        Assert.Equal(alert, step.ShowAlert);
    }

    [Fact]
    public void Ordered_line_repeating_an_acquired_vertex_sticks_there()
    {
        // The third vertex has the same value as the first, which is already in the acquired list,
        // so it is refused. Progress stays at 2 and the vertex at -5 cannot become the next point.
        var tracker = Tracking(true, Vector3.Zero, new Vector3(5f, 0f, 0f), Vector3.Zero, new Vector3(-5f, 0f, 0f));
        tracker.AcquireOrdered(0f, 0f, 1f);
        tracker.AcquireOrdered(5f, 0f, 1f);

        var step = tracker.AcquireOrdered(0f, 0f, 1f);

        Assert.False(step.Acquired);
        Assert.Equal(2, tracker.CurrentLineAcquired);
        Assert.Equal(2, tracker.Acquired.Count);
    }

    /// <summary>
    /// The score is not the shown percentage times the multiplier. One point of three with
    /// multiplier 50 gives 33.33 × 50 = 1666, where 33 × 50 would give 1650.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 50, 33, 1666)]
    [InlineData(1, 3, 3, 33, 100)] // 99 if worked in double
    [InlineData(5, 6, 3, 83, 249)] // 250 if worked in double or in whole numbers
    [InlineData(2, 3, 1, 66, 66)]
    [InlineData(4, 4, 7, 100, 700)]
    [InlineData(0, 5, 10, 0, 0)]
    public void Percentage_and_score_truncate_the_single_precision_share(int acquired, int total, int multiplier, int percentage, int score)
    {
        var points = Row(total);
        var tracker = Tracking(false, points);
        for (var i = 0; i < acquired; i++)
        {
            // Points are 10 m apart and the radius is 1, so each pass takes exactly one and the
            // loop ends with the wanted count.
            tracker.AcquireArea(points[i].X, 0f, 1f);
        }

        Assert.Equal(percentage, tracker.Percentage);
        Assert.Equal(score, tracker.CleaningScore(multiplier));
        Assert.Equal((float)acquired / total, tracker.AcquiredShare);
    }

    [Fact]
    public void Empty_set_scores_zero_and_picks_the_zero_vector()
    {
        var tracker = Tracking(false);

        Assert.Equal(0, tracker.AcquireArea(0f, 0f, 100f));
        Assert.Equal(default, tracker.AcquireOrdered(0f, 0f, 100f));
        Assert.Equal(0, tracker.Percentage);
        Assert.Equal(0, tracker.CleaningScore(50));
        Assert.Equal(0f, tracker.AcquiredShare);
        // The index source throws if called, proving that an empty set returns before drawing. The
        // zeros above likewise show that a total of zero does not end in a division error.
        Assert.Equal(Vector3.Zero, tracker.RandomPoint(_ => throw new InvalidOperationException("not asked for an index")));
    }

    [Fact]
    public void Random_point_is_the_point_at_the_index_drawn_below_the_count()
    {
        var points = Row(4);
        var tracker = Tracking(false, points);
        var askedBelow = 0;

        var picked = tracker.RandomPoint(n => { askedBelow = n; return 2; });

        Assert.Equal(4, askedBelow);
        Assert.Equal(points[2], picked);
        // Returning n is one past the last index and must be rejected. Assert.Throws accepts only
        // the exact exception type, so a derived one would fail here.
        Assert.Throws<ArgumentException>(() => tracker.RandomPoint(n => n));
    }

    [Fact]
    public void Reset_and_clearing_keep_the_same_acquired_list_and_allow_acquiring_again()
    {
        var points = Row(3);
        var tracker = Tracking(true, points);
        // Code that keeps a reference to this list must see it emptied and refilled, so neither
        // ClearAcquired nor Reset may swap in a new list.
        var held = tracker.Acquired;
        tracker.AcquireOrdered(0f, 0f, 1f);

        tracker.ClearAcquired();

        Assert.Same(held, tracker.Acquired);
        Assert.Empty(held);
        Assert.Equal(0, tracker.CurrentLineAcquired);
        Assert.Same(points, tracker.Points);
        Assert.True(tracker.AcquireOrdered(0f, 0f, 1f).Acquired);

        var others = Row(5);
        tracker.Reset(others, ordered: false);

        Assert.Same(held, tracker.Acquired);
        Assert.Empty(held);
        // Room for all the points is set aside at Reset, so later passes can append without
        // growing the list. The allocation test below relies on that.
        Assert.True(held.Capacity >= others.Length);
        Assert.Equal(5, tracker.AcquireArea(20f, 0f, 25f));
    }

    [Fact]
    public void Passes_allocate_nothing_once_warm()
    {
        var points = AreaGrid.Build([Bounds.FromMinMax(Vector3.Zero, new Vector3(40f, 0f, 40f))], 0.5f, new DebugLog());
        var tracker = Tracking(false, points);
        // These calls get one-time costs out of the way before measuring, including a pass wide
        // enough to take every point. The Reset after them empties the list, so the measured
        // passes really append.
        tracker.AcquireArea(1f, 1f, 1.15f);
        tracker.AcquireArea(1f, 1f, 100f);
        tracker.AcquireOrdered(1f, 1f, 1.15f);
        tracker.Reset(points, ordered: false);

        // The counter covers the current thread alone, so tests running in parallel elsewhere do
        // not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 400; i++)
        {
            // The checker wanders over the grid with a small reach, and every fiftieth pass uses
            // radius 30 so that large batches are covered too.
            tracker.AcquireArea(i * 0.1f, (i % 20) * 2f, i % 50 == 0 ? 30f : 1.15f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.NotEmpty(tracker.Acquired);
    }
}

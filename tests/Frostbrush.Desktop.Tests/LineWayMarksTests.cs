/*
 * Tests the direction marks that LineWayMarks.Build lays over a line: chevrons along it and a
 * round marker on its first point. Both come back in one list of quads, and the tests tell them
 * apart by the Chevron colour. The Build helper fixes the width and lift, so the zero-width case
 * calls LineWayMarks directly.
 */
using System.Numerics;
using Frostbrush.Desktop.Rendering;

namespace Frostbrush.Desktop.Tests;

public class LineWayMarksTests
{
    private const float Width = 0.9f;
    private const float Lift = 0.02f;

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void The_chevrons_point_from_the_first_point_towards_the_last(float way)
    {
        var start = new Vector3(10f, 0f, 4f);
        var quads = Build([start, start + new Vector3(way * 20f, 0f, 0f)]);

        var arms = quads.Where(q => q.StartColor == LineWayMarks.Chevron).ToList();
        // The first chevron sits half a spacing past the rim of the start marker. The rest of the
        // 20 units holds one more per full spacing, and each chevron has two arms.
        var firstAt = (LineWayMarks.StartRadius * Width) + (0.5f * LineWayMarks.ChevronSpacing);
        Assert.Equal(2 * ((int)((20f - firstAt) / LineWayMarks.ChevronSpacing) + 1), arms.Count);

        // Each arm runs from the chevron's point back to its end: the point is further along the way.
        Assert.All(arms, q => Assert.True(way * (q.StartLeft.X - q.EndLeft.X) > 0f));
        // Multiplying by way, 1 or -1, measures along the line's direction, so one check serves
        // both cases.
        Assert.All(arms, q => Assert.InRange(way * (q.StartLeft.X - start.X), firstAt, 20f + Width));
    }

    [Fact]
    public void The_start_marker_lies_on_the_first_point_over_the_line()
    {
        var start = new Vector3(-3f, 0f, 7f);
        var quads = Build([start, new Vector3(5f, 0f, 7f), new Vector3(5f, 0f, 12f)]);

        var disc = quads.Where(q => q.StartColor != LineWayMarks.Chevron).ToList();
        Assert.Equal(4 * LineWayMarks.RingSegments, disc.Count);
        Assert.All(disc.SelectMany(q => new[] { q.StartLeft, q.StartRight, q.EndLeft, q.EndRight }), p =>
        {
            Assert.InRange(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(start.X, start.Z)), 0f, (LineWayMarks.StartRadius * Width) + 1e-4f);
            Assert.Equal(Lift + LineWayMarks.LiftAboveLine, p.Y, 5);
        });
        Assert.Contains(disc, q => q.StartColor == LineWayMarks.Centre && q.StartLeft == start + new Vector3(0f, Lift + LineWayMarks.LiftAboveLine, 0f));
    }

    [Fact]
    public void Marks_are_built_again_without_allocating_and_nothing_is_marked_without_width_or_points()
    {
        var line = Enumerable.Range(0, 400).Select(i => new Vector3(0.4f * i, 0f, MathF.Sin(i * 0.05f))).ToArray();
        var quads = new List<RibbonQuad>(2000);
        // The first build and the spare capacity come before the measurement, so growing the list
        // can't count as an allocation.
        LineWayMarks.Build(line, Width, Lift, quads);
        quads.Clear();

        var before = GC.GetAllocatedBytesForCurrentThread();
        LineWayMarks.Build(line, Width, Lift, quads);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Assert.Empty(Build([]));
        // Without the NaN point a single point is left, which gives no direction to mark.
        Assert.Empty(Build([new(float.NaN, 0f, 0f), Vector3.Zero]));
        var none = new List<RibbonQuad>();
        LineWayMarks.Build(line, 0f, Lift, none);
        Assert.Empty(none);
    }

    private static List<RibbonQuad> Build(Vector3[] points)
    {
        var quads = new List<RibbonQuad>();
        LineWayMarks.Build(points, Width, Lift, quads);
        return quads;
    }
}

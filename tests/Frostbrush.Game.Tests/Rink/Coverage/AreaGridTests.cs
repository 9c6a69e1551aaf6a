/*
 * Pins how AreaGrid.Build turns rectangles on the x/z plane into coverage points, and when it
 * refuses to. Points run area by area, with x in the outer loop and z in the inner one, from the
 * minimum edge up to but not including the maximum. Empty input gives an empty array silently,
 * while a bad spacing, bad bounds or too many points give an empty array and one logged error.
 * Both outcomes return no points, so the tests tell them apart through the shared sink.
 */
using System.Globalization;
using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Game.Rink.Coverage;

namespace Frostbrush.Game.Tests.Rink.Coverage;

public class AreaGridTests
{
    private readonly CapturingLogSink sink = new();

    /// <summary>
    /// Each read makes a new log over the same sink, so entries from several Build calls in one
    /// test add up there.
    /// </summary>
    private DebugLog Log => new(sink);

    private IEnumerable<string> Errors => sink.Messages(LogLevel.Error);

    private static Bounds Area(float minX, float minZ, float maxX, float maxZ) =>
        Bounds.FromMinMax(new Vector3(minX, 0f, minZ), new Vector3(maxX, 0f, maxZ));

    [Fact]
    public void Square_of_two_spacings_gives_min_edges_but_not_max_edges_x_outer_z_inner()
    {
        // The second vector is a half size: 1.7 either side of 1.7 spans 0 to 3.4. The steps 0 and
        // 1.7 fit, and 3.4 is the excluded far edge.
        var area = new Bounds(new Vector3(1.7f, 0f, 1.7f), new Vector3(1.7f, 0f, 1.7f));

        var points = AreaGrid.Build([area], 1.7f, Log);

        Vector3[] expected = [new(0f, 0f, 0f), new(0f, 0f, 1.7f), new(1.7f, 0f, 0f), new(1.7f, 0f, 1.7f)];
        Assert.Equal(expected, points);
        Assert.Empty(sink.Entries);
    }

    [Fact]
    public void Areas_are_walked_in_order_and_overlapping_points_are_kept_once_per_area()
    {
        var first = Area(0f, 0f, 2f, 1f);
        var second = Area(1f, 0f, 3f, 1f);

        var points = AreaGrid.Build([first, second], 1f, Log);

        // The first area yields x = 0 and 1, the second 1 and 2, so (1, 0, 0) appears twice. Later
        // percentages depend on such repeats being counted.
        Vector3[] expected = [new(0f, 0f, 0f), new(1f, 0f, 0f), new(1f, 0f, 0f), new(2f, 0f, 0f)];
        Assert.Equal(expected, points);
    }

    [Fact]
    public void Coordinates_step_by_repeated_addition_not_by_multiplying_the_spacing()
    {
        // Adding 1.7 a hundred times stays just short of 170 and yields a 101st column, where 100 * 1.7
        // rounds to 170 exactly and would stop at 100.
        var points = AreaGrid.Build([Area(0f, 0f, 170f, 1f)], 1.7f, Log);

        // The z range of 1 is shorter than the spacing, so there is a single row and the array
        // length is the number of columns.
        Assert.Equal(101, points.Length);
        Assert.Equal(169.99983f, points[^1].X);

        // Likewise the eighth step of 0.1 is 0.70000005, not 7 * 0.1.
        var tenths = AreaGrid.Build([Area(0f, 0f, 1f, 0.05f)], 0.1f, Log);

        Assert.Equal(10, tenths.Length);
        Assert.Equal(0.70000005f, tenths[7].X);
        Assert.NotEqual(7 * 0.1f, tenths[7].X);
    }

    /// <summary>
    /// No areas, zero width in x, zero depth in z, and a negative half size that puts the minimum
    /// at 1 and the maximum at -1.
    /// </summary>
    public static TheoryData<Bounds[]> NothingToWalk => new()
    {
        Array.Empty<Bounds>(),
        new[] { Area(0f, 0f, 0f, 5f) },
        new[] { Area(0f, 0f, 5f, 0f) },
        new[] { new Bounds(Vector3.Zero, new Vector3(-1f, 0f, 1f)) },
    };

    [Theory]
    [MemberData(nameof(NothingToWalk))]
    public void No_areas_or_empty_ranges_give_no_points_without_complaint(Bounds[] areas)
    {
        var points = AreaGrid.Build(areas, 1f, Log);

        Assert.Empty(points);
        Assert.Empty(sink.Entries);
    }

    /// <summary>
    /// NaN needs care here: comparisons with it are false, so a check written only as spacing &lt;=
    /// 0 would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1.7f)]
    [InlineData(float.NaN)]
    [InlineData(float.NegativeInfinity)]
    public void Spacing_that_is_not_positive_is_refused(float spacing)
    {
        var points = AreaGrid.Build([Area(0f, 0f, 10f, 10f)], spacing, Log);

        Assert.Empty(points);
        var error = Assert.Single(Errors);
        Assert.Contains(spacing.ToString(CultureInfo.InvariantCulture), error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(1000f, 0f, 1001f, 1f, 'x')] // 1000 + 1e-7 == 1000
    [InlineData(0f, 1000f, 1f, 1001f, 'z')]
    [InlineData(-1001f, 0f, -1000f, 1f, 'x')]
    public void Spacing_too_small_to_move_is_refused_naming_the_area(float minX, float minZ, float maxX, float maxZ, char axis)
    {
        // Area 0 starts at zero, where 1e-7 still moves the coordinate, but would need far more
        // points than the cap. The error must still name the stall in area 1, so stalls are looked
        // for across the areas before the cap is applied.
        Bounds[] areas = [Area(0f, 0f, 1f, 1f), Area(minX, minZ, maxX, maxZ)];

        var points = AreaGrid.Build(areas, 1e-7f, Log);

        Assert.Empty(points);
        var error = Assert.Single(Errors);
        Assert.Contains("1E-07", error, StringComparison.Ordinal);
        Assert.Contains("area 1", error, StringComparison.Ordinal);
        Assert.Contains($"{axis} + spacing == {axis}", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Spacing_that_only_stalls_at_the_far_edge_is_refused_as_a_stall()
    {
        // 3e-5 advances from 0 but is below half a float step near 1000.
        var points = AreaGrid.Build([Area(0f, 0f, 1000f, 1f)], 3e-5f, Log);

        Assert.Empty(points);
        var error = Assert.Single(Errors);
        // This range would also need over 33 million steps, far past MaxPoints, so the message
        // text is what shows that the stall was reported and not the cap.
        Assert.Contains("x + spacing == x", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Point_cap_is_allowed_exactly_and_refused_beyond()
    {
        // 1000 columns by 1000 rows is exactly MaxPoints. One more point from the second area
        // below empties the whole result instead of cutting it short.
        var atCap = AreaGrid.Build([Area(0f, 0f, 1000f, 1000f)], 1f, Log);

        Assert.Equal(AreaGrid.MaxPoints, atCap.Length);
        Assert.Empty(sink.Entries);

        var overCap = AreaGrid.Build([Area(0f, 0f, 1000f, 1000f), Area(0f, 0f, 1f, 1f)], 1f, Log);

        Assert.Empty(overCap);
        var error = Assert.Single(Errors);
        Assert.Contains(AreaGrid.MaxPoints.ToString(CultureInfo.InvariantCulture), error, StringComparison.Ordinal);
    }

    /// <summary>
    /// The last entry is built from finite numbers, but adding the half size to the centre
    /// overflows to infinity, so the computed edges have to be checked too.
    /// </summary>
    public static TheoryData<Bounds> NotFinite => new()
    {
        new Bounds(new Vector3(float.NaN, 0f, 0f), Vector3.One),
        new Bounds(Vector3.Zero, new Vector3(1f, 0f, float.PositiveInfinity)),
        new Bounds(new Vector3(float.MaxValue, 0f, 0f), new Vector3(float.MaxValue, 0f, 1f)),
    };

    [Theory]
    [MemberData(nameof(NotFinite))]
    public void Bounds_that_are_not_finite_are_refused(Bounds area)
    {
        // A valid area comes first, so the empty result shows that one bad area rejects the whole
        // call, and the index in the message counts from zero.
        var points = AreaGrid.Build([Area(0f, 0f, 1f, 1f), area], 1f, Log);

        Assert.Empty(points);
        var error = Assert.Single(Errors);
        Assert.Contains("area 1", error, StringComparison.Ordinal);
    }
}

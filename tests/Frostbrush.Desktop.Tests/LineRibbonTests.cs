/*
 * Tests the flat strip of quads that LineRibbon.Build makes from a polyline, a width, a gradient
 * and a lift. The Build helper uses a new ribbon for each call, while the reuse test keeps one
 * ribbon across several lines. DistanceAlong works backwards from a quad's position to a distance
 * on the line, so the gradient tests compare colours by place and do not depend on how many quads
 * were cut.
 */
using System.Numerics;
using Frostbrush.Desktop.Rendering;
using Frostbrush.Engine;

namespace Frostbrush.Desktop.Tests;

public class LineRibbonTests
{
    /// <summary>
    /// Each leg is √(10² + 3²) ≈ 10.44 long, 20.88 in all. A share of 0.4 falls on the first leg
    /// (8.35), 0.5 on the bend itself and 0.73 on the second leg (15.24).
    /// </summary>
    private static readonly Vector3[] Bent = [new(-10f, 0f, 5f), new(0f, 0f, 8f), new(10f, 0f, 5f)];

    [Theory]
    [InlineData(0.4f)]
    [InlineData(0.5f)]
    [InlineData(0.73f)]
    public void A_hard_edged_gradient_changes_colour_exactly_at_its_key(float share)
    {
        var gradient = new Gradient { Mode = GradientMode.Fixed };
        gradient.SetKeys([new(Color.Green, share), new(Color.Red, 1f)], [new(1f, 0f)]);
        var quads = Build(Bent, 0.5f, gradient);

        var total = Vector3.Distance(Bent[0], Bent[1]) + Vector3.Distance(Bent[1], Bent[2]);
        var edge = quads.FindIndex(q => q.StartColor == Color.Red);
        Assert.True(edge > 0, "the line should start green and turn red");
        // Both ends of a quad must match, so no quad may span the key: the builder has to cut the
        // line there.
        Assert.All(quads.Take(edge), q => Assert.True(q.StartColor == Color.Green && q.EndColor == Color.Green));
        Assert.All(quads.Skip(edge), q => Assert.True(q.StartColor == Color.Red && q.EndColor == Color.Red));

        // The midpoint of the left and right corners lies on the centre line, even at a mitred
        // bend.
        var edgeMiddle = (quads[edge].StartLeft + quads[edge].StartRight) * 0.5f;
        Assert.Equal(share * total, DistanceAlong(Bent, edgeMiddle), 3);
    }

    [Fact]
    public void A_blended_gradient_colours_each_corner_by_its_distance_along_the_line()
    {
        var gradient = new Gradient();
        gradient.SetKeys([new(Color.Blue, 0f), new(Color.White, 0.25f), new(Color.Red, 1f)], [new(0.5f, 0f), new(1f, 1f)]);
        var quads = Build(Bent, 1f, gradient);
        var total = Vector3.Distance(Bent[0], Bent[1]) + Vector3.Distance(Bent[1], Bent[2]);

        foreach (var q in quads)
        {
            var t = DistanceAlong(Bent, (q.StartLeft + q.StartRight) * 0.5f) / total;
            var expected = gradient.Evaluate(t);
            Assert.Equal(expected.R, q.StartColor.R, 3);
            Assert.Equal(expected.B, q.StartColor.B, 3);
            Assert.Equal(expected.A, q.StartColor.A, 3);
        }

        Assert.Equal(Color.Blue.WithAlpha(0.5f), quads[0].StartColor);
        // The loop looks only at start corners, so the far end of the last quad is checked here.
        Assert.Equal(Color.Red, quads[^1].EndColor);
    }

    [Fact]
    public void The_ribbon_lies_flat_just_above_the_points_at_the_full_width_even_round_a_bend()
    {
        // Taking quads 0 and 1 as the two legs needs a gradient that adds no cuts along the way.
        var quads = Build([new(0f, 0f, 0f), new(4f, 0f, 0f), new(4f, 0f, 4f)], 0.6f, new Gradient());

        Assert.All(quads, q => Assert.All(new[] { q.StartLeft, q.StartRight, q.EndLeft, q.EndRight }, p => Assert.Equal(0.02f, p.Y, 5)));
        Assert.Equal(0.6f, Vector3.Distance(quads[0].StartLeft, quads[0].StartRight), 4);

        // At the right-angled corner both pieces share one mitred joint, √2 × the width across.
        Assert.Equal(quads[0].EndLeft, quads[1].StartLeft);
        Assert.Equal(0.6f * MathF.Sqrt(2f), Vector3.Distance(quads[0].EndLeft, quads[0].EndRight), 4);
    }

    public static TheoryData<Vector3[], float> NothingToDraw => new()
    {
        { [], 0.5f },
        { [new(1f, 0f, 1f)], 0.5f },
        { [new(1f, 0f, 1f), new(1f, 0f, 1f)], 0.5f },
        { [new(0f, 0f, 0f), new(3f, 0f, 0f)], 0f },
        { [new(0f, 0f, 0f), new(3f, 0f, 0f)], float.NaN },
    };

    [Theory]
    [MemberData(nameof(NothingToDraw))]
    public void Lines_without_length_or_width_draw_nothing(Vector3[] points, float width) =>
        Assert.Empty(Build(points, width, new Gradient()));

    [Fact]
    public void Repeated_and_broken_points_are_skipped_without_spoiling_the_rest()
    {
        // Only (0, 0, 0) and (2, 0, 0) survive, and they must be joined across the NaN point,
        // which leaves one quad ending at x = 2.
        var quads = Build([new(0f, 0f, 0f), new(0f, 0f, 0f), new(float.NaN, 0f, 0f), new(2f, 0f, 0f), new(2f, 0f, 0f)], 0.5f, new Gradient());

        var only = Assert.Single(quads);
        Assert.All(new[] { only.StartLeft, only.StartRight, only.EndLeft, only.EndRight }, p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Z)));
        Assert.Equal(2f, only.EndLeft.X, 5);
    }

    [Fact]
    public void A_reused_ribbon_draws_a_long_trail_again_without_allocating_and_forgets_the_previous_line()
    {
        var trail = Enumerable.Range(0, 3000).Select(i => new Vector3(0.4f * i, 0f, MathF.Sin(i * 0.05f))).ToArray();
        var gradient = new Gradient { Mode = GradientMode.Fixed };
        gradient.SetKeys([new(Color.Green, 0.3f), new(Color.Red, 1f)], [new(0.7f, 0f), new(0.7f, 1f)]);
        var ribbon = new LineRibbon();
        // Room for 8000 quads keeps the list from growing, and the first Build lets the ribbon
        // size any buffers of its own, so the measured call has no reason to allocate.
        var quads = new List<RibbonQuad>(8000);
        ribbon.Build(trail, 0.35f, gradient, 0.02f, quads);
        var first = quads.ToArray();

        quads.Clear();
        var before = GC.GetAllocatedBytesForCurrentThread();
        ribbon.Build(trail, 0.35f, gradient, 0.02f, quads);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(first, quads);

        quads.Clear();
        // Three points after 3000: data kept from the long trail would show up against the fresh
        // ribbon's result.
        ribbon.Build(Bent, 0.5f, new Gradient(), 0.02f, quads);
        Assert.Equal(Build(Bent, 0.5f, new Gradient()), quads);
    }

    private static List<RibbonQuad> Build(Vector3[] points, float width, Gradient gradient)
    {
        var quads = new List<RibbonQuad>();
        new LineRibbon().Build(points, width, gradient, 0.02f, quads);
        return quads;
    }

    /// <summary>Distance along the polyline to the point on it nearest <paramref name="p"/> (ignoring height).</summary>
    private static float DistanceAlong(Vector3[] line, Vector3 p)
    {
        p.Y = 0f;
        var best = float.MaxValue;
        var bestAlong = 0f;
        var walked = 0f;
        for (var i = 1; i < line.Length; i++)
        {
            var a = line[i - 1];
            var ab = line[i] - a;
            // Projects the point onto this leg and clamps to its ends. For (5, 0, 6.5) on the
            // second leg of Bent, 54.5 / 109 = 0.5, so the result is 10.44 + 5.22 = 15.66.
            var t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            var gap = Vector3.Distance(a + (ab * t), p);
            if (gap < best)
            {
                best = gap;
                bestAlong = walked + (ab.Length() * t);
            }

            walked += ab.Length();
        }

        return bestAlong;
    }
}

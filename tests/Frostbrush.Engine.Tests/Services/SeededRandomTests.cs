/*
 * Tests a seeded random generator for repeatable sequences, correct bounds and even spread. Each
 * draw advances the generator's state, so tests that compare sequences build a new generator from
 * the same seed for each run. The statistical tests use fixed seeds, so their counts come out the
 * same each time and the tolerances cannot cause occasional failures. Pinned outputs guard the
 * exact algorithm, while the range tests cover limits where integer or float arithmetic could
 * overflow or round past a bound.
 */
namespace Frostbrush.Engine.Tests.Services;

public class SeededRandomTests
{
    /// <summary>
    /// Mixes the kinds of draw, so a change in how much state one of them uses shifts the values
    /// after it. The integers stay below 1000 and so convert to float exactly.
    /// </summary>
    private static List<float> MixedDraws(SeededRandom random)
    {
        var draws = new List<float>();
        for (var i = 0; i < 200; i++)
        {
            draws.Add(random.Range(0, 1000));
            draws.Add(random.Range(-5f, 5f));
            draws.Add(random.Value);
            // Read once into a local, because each read of the property draws a new point.
            var point = random.InsideUnitCircle;
            draws.Add(point.X);
            draws.Add(point.Y);
        }

        return draws;
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence_and_another_seed_does_not()
    {
        Assert.Equal(MixedDraws(new SeededRandom(42)), MixedDraws(new SeededRandom(42)));
        Assert.NotEqual(MixedDraws(new SeededRandom(42)), MixedDraws(new SeededRandom(43)));
    }

    [Fact]
    public void An_unseeded_generator_can_be_replayed_from_its_seed()
    {
        var unseeded = new SeededRandom();

        // The seed is read before the unseeded generator has drawn anything, so both start from
        // the same state.
        Assert.Equal(MixedDraws(new SeededRandom(unseeded.Seed)), MixedDraws(unseeded));
    }

    // Expected values come from a separate implementation of SplitMix64 seeding and xoshiro128**, so a change
    // to the generator, its seeding or the integer mapping (which would change every saved seed's level) shows up here.
    [Fact]
    public void Sequences_for_a_seed_never_change_between_builds()
    {
        var raw = new SeededRandom(12345);
        Assert.Equal(
            [0x89f4befdu, 0x94e95a78u, 0x7a8293bcu, 0xf0f3ccf8u, 0x4b9122d4u, 0x1e0a0912u],
            Enumerable.Range(0, 6).Select(_ => raw.NextUInt32()));

        var negativeSeed = new SeededRandom(-7);
        Assert.Equal([1690931590u, 1517505129u, 510260159u], Enumerable.Range(0, 3).Select(_ => negativeSeed.NextUInt32()));

        var dice = new SeededRandom(2024);
        Assert.Equal([1, 3, 7, 0, 7, 7, 8, 0, 8, 9, 8, 5], Enumerable.Range(0, 12).Select(_ => dice.Range(0, 10)));

        // Same seed as the dice, so the same draws are scaled to a wider range. The first lies
        // about 0.13 of the way up, which gives 1 out of 10 there and -1591329155 here.
        var wide = new SeededRandom(2024);
        Assert.Equal(
            [-1591329155, -774690666, 1222880179, -2012007438],
            Enumerable.Range(0, 4).Select(_ => wide.Range(int.MinValue, int.MaxValue)));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 6)]
    [InlineData(-5, 5)]
    [InlineData(int.MaxValue - 3, int.MaxValue)]
    [InlineData(int.MinValue, int.MinValue + 3)]
    public void Integer_ranges_exclude_the_maximum_and_reach_every_other_value(int min, int max)
    {
        var random = new SeededRandom(7);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var value = random.Range(min, max);
            // InRange includes both ends, hence max - 1. With at most ten possible values, 2,000
            // draws are ample to meet each one.
            Assert.InRange(value, min, max - 1);
            seen.Add(value);
        }

        Assert.Equal(max - min, seen.Count);
    }

    [Fact]
    public void Integer_range_over_all_of_int_stays_in_bounds()
    {
        var random = new SeededRandom(8);
        var negative = 0;
        for (var i = 0; i < 10_000; i++)
        {
            // The width is 2 to the power 32 minus 1, which does not fit in an int. An overflow
            // there would upset the balance of signs, expected at about 5,000 negatives.
            var value = random.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, value);
            negative += value < 0 ? 1 : 0;
        }

        Assert.InRange(negative, 4_700, 5_300);
    }

    /// <summary>
    /// A maximum at or below the minimum is not an error and, unlike with floats, the bounds are
    /// not swapped.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 3)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void An_empty_integer_range_returns_the_minimum(int min, int max) =>
        Assert.Equal(min, new SeededRandom(1).Range(min, max));

    [Fact]
    public void Each_integer_comes_up_about_equally_often()
    {
        var random = new SeededRandom(9);
        var counts = new int[6];
        for (var i = 0; i < 60_000; i++)
        {
            counts[random.Range(0, 6)]++;
        }

        // 10,000 are expected per number; the 500 allowed either way is more than five standard
        // deviations.
        Assert.All(counts, count => Assert.InRange(count, 9_500, 10_500));
    }

    /// <summary>
    /// The last case is 6.8e38 wide, more than a float can hold, so computing max - min in float
    /// would give infinity. The narrow case shows up rounding that steps past a bound.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-3f, 7f)]
    [InlineData(7f, -3f)]
    [InlineData(1e-3f, 1.001e-3f)]
    [InlineData(-3.4e38f, 3.4e38f)]
    public void Float_ranges_stay_within_both_bounds_in_either_order(float a, float b)
    {
        var low = MathF.Min(a, b);
        var high = MathF.Max(a, b);
        var random = new SeededRandom(10);
        for (var i = 0; i < 10_000; i++)
        {
            Assert.InRange(random.Range(a, b), low, high);
        }
    }

    [Fact]
    public void Equal_float_bounds_return_that_value() => Assert.Equal(2.5f, new SeededRandom(1).Range(2.5f, 2.5f));

    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(0f, float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void Float_ranges_refuse_bounds_that_are_not_finite(float min, float max) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new SeededRandom(1).Range(min, max));

    [Fact]
    public void Both_ends_of_a_float_range_come_up_exactly()
    {
        // Find where in seed 3's sequence the lowest and highest 24-bit draws fall, then check that a float
        // range drawn at exactly those places lands on its bounds, not a hair inside them.
        var scan = new SeededRandom(3);
        long zeroAt = -1;
        long oneAt = -1;
        // Each 24-bit value turns up about once in 2 to the power 24 draws, so this limit allows
        // some sixteen times the expected wait. The loop stops as soon as both ends are found.
        for (long i = 0; i < 1L << 28 && (zeroAt < 0 || oneAt < 0); i++)
        {
            var value = scan.Value;
            if (value == 0f && zeroAt < 0)
            {
                zeroAt = i;
            }
            else if (value == 1f && oneAt < 0)
            {
                oneAt = i;
            }
        }

        Assert.True(zeroAt >= 0 && oneAt >= 0, "both ends should turn up within 2^28 draws");
        Assert.Equal(-3f, DrawRangeAt(zeroAt));
        Assert.Equal(7f, DrawRangeAt(oneAt));

        // Replays the sequence from the start and discards the draws before the index. This relies
        // on Value and a float Range each using the same amount of state.
        static float DrawRangeAt(long index)
        {
            var random = new SeededRandom(3);
            for (long i = 0; i < index; i++)
            {
                _ = random.Value;
            }

            return random.Range(-3f, 7f);
        }
    }

    [Fact]
    public void Points_fill_the_unit_circle_evenly_and_never_leave_it()
    {
        var random = new SeededRandom(11);
        var quadrants = new int[4];
        var nearRim = 0;
        for (var i = 0; i < 20_000; i++)
        {
            var point = random.InsideUnitCircle;
            Assert.True(point.LengthSquared() <= 1f, $"{point} is outside the unit circle");
            // Negative X adds 1 and negative Y adds 2, so the four sign pairs map to 0 to 3, with
            // 5,000 points expected in each.
            quadrants[(point.X >= 0 ? 0 : 1) + (point.Y >= 0 ? 0 : 2)]++;
            nearRim += point.Length() > 0.9f ? 1 : 0;
        }

        Assert.All(quadrants, count => Assert.InRange(count, 4_700, 5_300));

        // The ring beyond 0.9 holds 19% of the disc's area; drawing the radius uniformly would put only 10% there.
        Assert.InRange(nearRim, 3_500, 4_100);
    }

    [Fact]
    public void Value_stays_between_zero_and_one()
    {
        var random = new SeededRandom(12);
        // A double, so that adding 20,000 floats does not blur the mean.
        var sum = 0.0;
        for (var i = 0; i < 20_000; i++)
        {
            var value = random.Value;
            // Both ends are allowed: a draw can be exactly 1, so code that scales it to an index
            // must handle that.
            Assert.InRange(value, 0f, 1f);
            sum += value;
        }

        Assert.InRange(sum / 20_000, 0.49, 0.51);
    }
}

using System.Numerics;
using System.Security.Cryptography;

namespace Frostbrush.Engine;

/// <summary>
/// Random numbers for game code. The same seed gives the same sequence on every run, machine and build,
/// so a level seed or a replay draws exactly what it drew before.
/// </summary>
/// <remarks>
/// The generator is xoshiro128** with its state filled from the seed by SplitMix64. Everything here uses only
/// integer arithmetic and exactly rounded float +, * and /, never sin/cos or other library maths whose last bit
/// may differ between platforms. Not thread-safe: give each thread its own instance.
/// </remarks>
public sealed class SeededRandom
{
    // 2^24 - 1: a 24-bit draw divided by it lands exactly on 0 and exactly on 1 at the ends.
    private const float MaxUnitDraw = 16777215f;

    private uint s0;
    private uint s1;
    private uint s2;
    private uint s3;

    /// <summary>Starts from a seed picked from the operating system's entropy; read it back from <see cref="Seed"/> to reproduce the run.</summary>
    public SeededRandom()
        : this(RandomNumberGenerator.GetInt32(int.MinValue, int.MaxValue))
    {
    }

    public SeededRandom(int seed)
    {
        Seed = seed;
        var mix = (ulong)(uint)seed;
        var a = SplitMix64(ref mix);
        var b = SplitMix64(ref mix);
        s0 = (uint)a;
        s1 = (uint)(a >> 32);
        s2 = (uint)b;
        s3 = (uint)(b >> 32);

        // The all-zero state would only ever produce zeros. SplitMix64 never gives two zero words in a row,
        // so this cannot happen, but the generator is worthless if it ever did.
        if ((s0 | s1 | s2 | s3) == 0)
        {
            s0 = 1;
        }
    }

    /// <summary>The seed this generator started from.</summary>
    public int Seed { get; }

    /// <summary>A float in [0, 1], both ends included. Advances the generator.</summary>
    public float Value => (NextUInt32() >> 8) / MaxUnitDraw;

    /// <summary>A point uniformly distributed inside the unit circle (the rim included). Advances the generator.</summary>
    public Vector2 InsideUnitCircle
    {
        get
        {
            // Draw from the square and keep points inside the circle: about 1.27 tries per point on average,
            // and no trigonometry, so every platform gets the same points.
            while (true)
            {
                var x = Range(-1f, 1f);
                var y = Range(-1f, 1f);
                if (x * x + y * y <= 1f)
                {
                    return new Vector2(x, y);
                }
            }
        }
    }

    /// <summary>An integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>), every value equally likely.</summary>
    /// <returns><paramref name="minInclusive"/> when <paramref name="maxExclusive"/> is not above it; the generator does not advance then.</returns>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }

        var span = (uint)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)Below(span));
    }

    /// <summary>
    /// A float between <paramref name="min"/> and <paramref name="max"/>, both included. The bounds may come in
    /// either order: <c>Range(5f, 1f)</c> draws from [1, 5], as if they had been swapped.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">A bound is NaN or infinite.</exception>
    public float Range(float min, float max)
    {
        if (!float.IsFinite(min))
        {
            throw new ArgumentOutOfRangeException(nameof(min), min, "Random range bounds must be finite numbers.");
        }

        if (!float.IsFinite(max))
        {
            throw new ArgumentOutOfRangeException(nameof(max), max, "Random range bounds must be finite numbers.");
        }

        var (low, high) = min <= max ? (min, max) : (max, min);
        var t = Value;

        // Weighted sum rather than low + (high - low) * t: it gives low and high exactly at t = 0 and 1,
        // and high - low cannot overflow for bounds far apart. Rounding may step one ulp outside; clamp it back.
        var result = low * (1f - t) + high * t;
        return System.Math.Clamp(result, low, high);
    }

    /// <summary>The next raw 32 bits of the sequence.</summary>
    internal uint NextUInt32()
    {
        var result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
        var t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 11);
        return result;
    }

    /// <summary>Uniform in [0, <paramref name="bound"/>) without modulo bias (Lemire's multiply-and-reject).</summary>
    private uint Below(uint bound)
    {
        var product = (ulong)NextUInt32() * bound;
        var low = (uint)product;
        if (low < bound)
        {
            var threshold = (0u - bound) % bound;
            while (low < threshold)
            {
                product = (ulong)NextUInt32() * bound;
                low = (uint)product;
            }
        }

        return (uint)(product >> 32);
    }

    private static ulong SplitMix64(ref ulong state)
    {
        var z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}

using System.Globalization;
using System.Numerics;
using Frostbrush.Engine;

namespace Frostbrush.Game.Rink.Coverage;

/// <summary>
/// Lays coverage points on the ice: a regular grid inside each cleanable area, at y = 0.
/// </summary>
/// <remarks>
/// Each area is walked from its min corner, x outer and z inner, stepping by repeated single-precision
/// addition of the spacing, so the points carry exactly the rounding of that walk. A point lands on each
/// min edge, never on a max edge. Areas are walked in the order given and never merged: where two areas
/// overlap, the shared points appear once per area.
/// </remarks>
public static class AreaGrid
{
    /// <summary>The most points one build may produce; beyond it the build is refused.</summary>
    public const int MaxPoints = 1_000_000;

    /// <summary>
    /// Builds the points for <paramref name="areas"/> at <paramref name="spacing"/>. On a spacing that can't
    /// walk the areas, bounds that aren't finite, or more than <see cref="MaxPoints"/> points, logs an error
    /// and returns an empty array. An empty list of areas gives an empty array without logging.
    /// </summary>
    public static Vector3[] Build(ReadOnlySpan<Bounds> areas, float spacing, DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(log);

        // Written this way round so NaN is refused too.
        if (!(spacing > 0f))
        {
            log.LogError(Format($"Area grid spacing {spacing} is not a positive number; no coverage points built."));
            return [];
        }

        for (var i = 0; i < areas.Length; i++)
        {
            var edges = Edges.Of(areas[i]);
            if (!edges.IsFinite)
            {
                log.LogError(Format($"Cleanable area {i} has bounds that are not finite (centre {areas[i].Center}, extents {areas[i].Extents}); no coverage points built."));
                return [];
            }

            if (edges.IsEmpty)
            {
                continue;
            }

            // The walk moves fastest where the coordinates are smallest, so if it can advance at both ends of
            // a range it can advance across it. The walk itself still checks every step.
            if (StallsAt(edges.MinX, edges.MaxX, spacing) is float stallX)
            {
                log.LogError(StallMessage('x', stallX, i, spacing));
                return [];
            }

            if (StallsAt(edges.MinZ, edges.MaxZ, spacing) is float stallZ)
            {
                log.LogError(StallMessage('z', stallZ, i, spacing));
                return [];
            }
        }

        var counted = Walk(areas, spacing, null);
        if (counted.StalledArea >= 0)
        {
            log.LogError(StallMessage(counted.StalledAxis, counted.StalledAt, counted.StalledArea, spacing));
            return [];
        }

        if (counted.Count > MaxPoints)
        {
            log.LogError(Format($"Area grid at spacing {spacing} would hold more than {MaxPoints} coverage points; no coverage points built."));
            return [];
        }

        if (counted.Count == 0)
        {
            return [];
        }

        var points = new Vector3[counted.Count];
        Walk(areas, spacing, points);
        return points;
    }

    /// <summary>
    /// Walks every area. With no output it only counts, stopping as soon as the count passes the cap or a
    /// step fails to move; with an output of the counted size it fills it in the same order.
    /// </summary>
    private static WalkResult Walk(ReadOnlySpan<Bounds> areas, float spacing, Vector3[]? output)
    {
        var count = 0;
        for (var i = 0; i < areas.Length; i++)
        {
            var edges = Edges.Of(areas[i]);

            // An empty range on either axis contributes nothing; skipping it also spares walking one axis
            // with nothing to emit along the other.
            if (edges.IsEmpty)
            {
                continue;
            }

            float x = edges.MinX;
            while (x < edges.MaxX)
            {
                float z = edges.MinZ;
                while (z < edges.MaxZ)
                {
                    if (output is null)
                    {
                        if (count == MaxPoints)
                        {
                            return new WalkResult(MaxPoints + 1, -1, ' ', 0f);
                        }
                    }
                    else
                    {
                        output[count] = new Vector3(x, 0f, z);
                    }

                    count++;

                    float nextZ = z + spacing;
                    if (nextZ == z)
                    {
                        return new WalkResult(count, i, 'z', z);
                    }

                    z = nextZ;
                }

                float nextX = x + spacing;
                if (nextX == x)
                {
                    return new WalkResult(count, i, 'x', x);
                }

                x = nextX;
            }
        }

        return new WalkResult(count, -1, ' ', 0f);
    }

    /// <summary>The coordinate in [min, max) where one step of <paramref name="spacing"/> wouldn't move, if any.</summary>
    private static float? StallsAt(float min, float max, float spacing)
    {
        if (min + spacing == min)
        {
            return min;
        }

        float last = MathF.BitDecrement(max);
        if (last >= min && last + spacing == last)
        {
            return last;
        }

        return null;
    }

    private static string StallMessage(char axis, float at, int area, float spacing) =>
        Format($"Area grid spacing {spacing} is too small to step along {axis} in cleanable area {area} ({axis} + spacing == {axis} at {axis} = {at}); no coverage points built.");

    private static string Format(FormattableString message) => message.ToString(CultureInfo.InvariantCulture);

    private readonly record struct WalkResult(int Count, int StalledArea, char StalledAxis, float StalledAt);

    /// <summary>The x and z edges of one area, each computed in single precision.</summary>
    private readonly record struct Edges(float MinX, float MaxX, float MinZ, float MaxZ)
    {
        public bool IsFinite =>
            float.IsFinite(MinX) && float.IsFinite(MaxX) && float.IsFinite(MinZ) && float.IsFinite(MaxZ);

        public bool IsEmpty => !(MinX < MaxX) || !(MinZ < MaxZ);

        public static Edges Of(Bounds area)
        {
            float minX = area.Center.X - area.Extents.X;
            float maxX = area.Center.X + area.Extents.X;
            float minZ = area.Center.Z - area.Extents.Z;
            float maxZ = area.Center.Z + area.Extents.Z;
            return new Edges(minX, maxX, minZ, maxZ);
        }
    }
}

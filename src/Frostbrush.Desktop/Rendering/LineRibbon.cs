using System.Numerics;
using Frostbrush.Engine;

namespace Frostbrush.Desktop.Rendering;

/// <summary>
/// One piece of a line's ribbon: the left and right corners where it starts (<see cref="StartLeft"/>,
/// <see cref="StartRight"/>) and ends, and the colour at each end.
/// </summary>
internal readonly record struct RibbonQuad(
    Vector3 StartLeft,
    Vector3 StartRight,
    Vector3 EndLeft,
    Vector3 EndRight,
    Color StartColor,
    Color EndColor);

/// <summary>
/// Lays a line out as a flat ribbon on the ice: its width across, a mitred joint at each bend, lifted a little
/// so it sits on top of the ice. The line's colour follows its gradient by distance along the line. Pieces are
/// cut wherever the gradient has a key, so a hard-edged gradient shows its edge exactly where the key is and a
/// blended one is exact between keys. The working lists are kept between builds, so drawing a long line (a
/// trail of thousands of points) every frame allocates nothing once they have grown.
/// </summary>
internal sealed class LineRibbon
{
    /// <summary>How far a mitred corner may reach out, in half widths, before it is cut back.</summary>
    public const float MiterLimit = 3f;

    private const float SamePoint = 1e-5f;

    private readonly List<Vector3> path = [];
    private readonly List<float> distances = [];
    private readonly List<Vector3> sides = [];
    private readonly List<float> cuts = [];

    public void Build(ReadOnlySpan<Vector3> points, float width, Gradient gradient, float lift, List<RibbonQuad> output)
    {
        ArgumentNullException.ThrowIfNull(gradient);
        ArgumentNullException.ThrowIfNull(output);
        if (!(width > 0f) || !float.IsFinite(width))
        {
            return;
        }

        Distinct(points);
        if (path.Count < 2)
        {
            return;
        }

        distances.Clear();
        distances.Add(0f);
        for (var i = 1; i < path.Count; i++)
        {
            distances.Add(distances[i - 1] + Vector3.Distance(path[i - 1], path[i]));
        }

        var total = distances[^1];
        if (!(total > 0f) || !float.IsFinite(total))
        {
            return;
        }

        var half = width * 0.5f;
        SegmentSides();
        KeyTimes(gradient);
        var lifted = new Vector3(0f, lift, 0f);

        // Walk the line as stations: every point, plus the gradient's keys along each segment.
        var previous = Station(path[0] + lifted, 0f, sides[0] * half);
        for (var segment = 0; segment < path.Count - 1; segment++)
        {
            var t0 = distances[segment] / total;
            var t1 = distances[segment + 1] / total;
            foreach (var cut in cuts)
            {
                if (cut > t0 && cut < t1)
                {
                    var along = Vector3.Lerp(path[segment], path[segment + 1], (cut - t0) / (t1 - t0));
                    var station = Station(along + lifted, cut, sides[segment] * half);
                    Emit(previous, station, gradient, output);
                    previous = station;
                }
            }

            var endSide = segment + 1 < path.Count - 1 ? Miter(sides[segment], sides[segment + 1]) : sides[segment];
            var end = Station(path[segment + 1] + lifted, segment + 1 == path.Count - 1 ? 1f : t1, endSide * half);
            Emit(previous, end, gradient, output);
            previous = end;
        }
    }

    private static (Vector3 Left, Vector3 Right, float T) Station(Vector3 at, float t, Vector3 offset) => (at - offset, at + offset, t);

    private static void Emit((Vector3 Left, Vector3 Right, float T) from, (Vector3 Left, Vector3 Right, float T) to, Gradient gradient, List<RibbonQuad> output)
    {
        Color start;
        Color end;
        if (gradient.Mode == GradientMode.Fixed)
        {
            // Between two cuts the colour cannot change, so the middle tells it.
            start = end = gradient.Evaluate((from.T + to.T) * 0.5f);
        }
        else
        {
            start = gradient.Evaluate(from.T);
            end = gradient.Evaluate(to.T);
        }

        output.Add(new RibbonQuad(from.Left, from.Right, to.Left, to.Right, start, end));
    }

    /// <summary>Where the gradient's colour or alpha keys fall strictly inside 0..1, in order, without repeats.</summary>
    private void KeyTimes(Gradient gradient)
    {
        cuts.Clear();
        // Indexed, not foreach: the keys are read through an interface, whose enumerator would be boxed.
        var colorKeys = gradient.ColorKeys;
        for (var i = 0; i < colorKeys.Count; i++)
        {
            AddCut(colorKeys[i].Time);
        }

        var alphaKeys = gradient.AlphaKeys;
        for (var i = 0; i < alphaKeys.Count; i++)
        {
            AddCut(alphaKeys[i].Time);
        }

        cuts.Sort();
        var kept = 0;
        for (var i = 0; i < cuts.Count; i++)
        {
            if (kept == 0 || cuts[i] != cuts[kept - 1])
            {
                cuts[kept++] = cuts[i];
            }
        }

        cuts.RemoveRange(kept, cuts.Count - kept);
    }

    private void AddCut(float time)
    {
        if (time > 0f && time < 1f)
        {
            cuts.Add(time);
        }
    }

    private void Distinct(ReadOnlySpan<Vector3> points)
    {
        path.Clear();
        path.EnsureCapacity(points.Length);
        foreach (var p in points)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
            {
                continue;
            }

            if (path.Count == 0 || Vector3.DistanceSquared(path[^1], p) > SamePoint * SamePoint)
            {
                path.Add(p);
            }
        }
    }

    /// <summary>The unit vector across each segment, in the ice plane; a straight-up segment borrows its neighbour's.</summary>
    private void SegmentSides()
    {
        sides.Clear();
        var last = Vector3.UnitX;
        for (var i = 0; i < path.Count - 1; i++)
        {
            var d = path[i + 1] - path[i];
            var across = new Vector3(d.Z, 0f, -d.X);
            if (across.LengthSquared() > SamePoint * SamePoint)
            {
                last = Vector3.Normalize(across);
            }

            sides.Add(last);
        }
    }

    /// <summary>The offset at a joint that keeps both neighbouring pieces their full width, cut back on sharp turns.</summary>
    private static Vector3 Miter(Vector3 before, Vector3 after)
    {
        var sum = before + after;
        if (sum.LengthSquared() < 1e-8f)
        {
            return after;
        }

        var direction = Vector3.Normalize(sum);
        var cos = Vector3.Dot(direction, after);
        return direction * MathF.Min(1f / MathF.Max(cos, 1e-4f), MiterLimit);
    }
}

using System.Numerics;
using Frostbrush.Engine;

namespace Frostbrush.Desktop.Rendering;

/// <summary>
/// The marks of a line to drive along, laid flat on the ice as quads for the line's own batch: a target of rings at
/// its first point, and chevrons on the line every few metres pointing from its first point towards its last.
/// Sizes follow the line's width. Nothing is kept or allocated: the quads go straight into the caller's list.
/// </summary>
internal static class LineWayMarks
{
    /// <summary>Around the circle of the start's rings.</summary>
    public const int RingSegments = 32;

    /// <summary>The start marker's outer radius, in line widths.</summary>
    public const float StartRadius = 2.2f;

    /// <summary>Metres between two chevrons along the line.</summary>
    public const float ChevronSpacing = 3.5f;

    /// <summary>A little above the line, so the marks lie on top of it.</summary>
    public const float LiftAboveLine = 0.01f;

    public static readonly Color Edge = new(0.05f, 0.09f, 0.18f, 0.9f);
    public static readonly Color Ring = new(1f, 1f, 1f, 0.95f);
    public static readonly Color Centre = new(1f, 0.8f, 0.2f, 1f);
    public static readonly Color Chevron = new(1f, 1f, 1f, 0.9f);

    private const float SamePoint = 1e-5f;

    public static void Build(ReadOnlySpan<Vector3> points, float width, float lift, List<RibbonQuad> output)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (!(width > 0f) || !float.IsFinite(width) || points.Length == 0 || !float.IsFinite(points[0].X + points[0].Y + points[0].Z))
        {
            return;
        }

        var up = new Vector3(0f, lift + LiftAboveLine, 0f);
        var radius = StartRadius * width;
        var start = points[0] + up;

        // The four rings share one circle's directions: worked out once, not once per ring.
        Span<Vector3> circle = stackalloc Vector3[RingSegments + 1];
        for (var i = 0; i <= RingSegments; i++)
        {
            var angle = MathF.Tau * i / RingSegments;
            circle[i] = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
        }

        Disc(start, circle, radius * 0.9f, radius, Edge, output);
        Disc(start, circle, radius * 0.6f, radius * 0.9f, Ring, output);
        Disc(start, circle, radius * 0.5f, radius * 0.6f, Edge, output);
        Disc(start, circle, 0f, radius * 0.5f, Centre, output);
        Chevrons(points, width, up, radius + (0.5f * ChevronSpacing), output);
    }

    /// <summary>A flat ring between two radii (a disc from 0), as quads round the centre.</summary>
    private static void Disc(Vector3 centre, ReadOnlySpan<Vector3> circle, float inner, float outer, Color color, List<RibbonQuad> output)
    {
        for (var i = 1; i < circle.Length; i++)
        {
            var (previous, next) = (circle[i - 1], circle[i]);
            output.Add(new RibbonQuad(centre + (previous * inner), centre + (previous * outer), centre + (next * inner), centre + (next * outer), color, color));
        }
    }

    /// <summary>Chevrons from <paramref name="first"/> metres along the line, one every spacing to its end.</summary>
    private static void Chevrons(ReadOnlySpan<Vector3> points, float width, Vector3 up, float first, List<RibbonQuad> output)
    {
        var next = first;
        var walked = 0f;
        for (var i = 1; i < points.Length; i++)
        {
            var from = points[i - 1];
            var to = points[i];
            var flat = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
            var length = flat.Length();
            if (!(length > SamePoint) || !float.IsFinite(length))
            {
                continue;
            }

            var forward = flat / length;
            while (next <= walked + length)
            {
                var at = Vector3.Lerp(from, to, (next - walked) / length);
                ChevronAt(at + up, forward, width, output);
                next += ChevronSpacing;
            }

            walked += length;
        }
    }

    /// <summary>
    /// A "&gt;" lying on the ice at <paramref name="at"/>, its point towards <paramref name="forward"/>: two arms,
    /// each a band as thick along the line as the other, so they meet in a clean point.
    /// </summary>
    private static void ChevronAt(Vector3 at, Vector3 forward, float width, List<RibbonQuad> output)
    {
        var across = new Vector3(forward.Z, 0f, -forward.X);
        var halfDepth = 0.4f * width;
        var halfSpan = 0.6f * width;
        var back = forward * (-0.38f * width);
        var tip = at + (forward * halfDepth);
        var left = at - (forward * halfDepth) - (across * halfSpan);
        var right = at - (forward * halfDepth) + (across * halfSpan);
        output.Add(new RibbonQuad(tip, tip + back, left, left + back, Chevron, Chevron));
        output.Add(new RibbonQuad(tip, tip + back, right, right + back, Chevron, Chevron));
    }
}

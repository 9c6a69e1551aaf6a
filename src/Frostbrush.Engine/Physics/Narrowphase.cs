using System.Numerics;

namespace Frostbrush.Engine;

/// <summary>
/// Contact points between two shapes, written into the solver with the normal pointing from B towards A.
/// Spheres and capsules are exact; two boxes meet on the face axis that separates them most, with the other box's
/// nearest face clipped to that face (an edge meeting an edge is seen, and then resolved along a face axis).
/// </summary>
internal static class Narrowphase
{
    /// <summary>Shapes against the ice at y = 0.</summary>
    public static void Ground(in WorldShape a, ContactSolver sink)
    {
        for (var i = 0; i < a.SupportCount; i++)
        {
            var p = a.Support(i, out var r);
            sink.Add(new Vector3(p.X, 0f, p.Z), Vector3.UnitY, p.Y - r);
        }
    }

    /// <summary>
    /// Shapes against the boards: every ball of the shape must stay inside the rounded rectangle. For bodies the wall
    /// has no top, so nothing leaves the rink, not even thrown high; its height only matters to rays.
    /// </summary>
    public static void Boards(in WorldShape a, in RinkShape rink, ContactSolver sink)
    {
        for (var i = 0; i < a.SupportCount; i++)
        {
            var p = a.Support(i, out var r);
            var d = rink.SignedDistance(p.X, p.Z);
            var o = rink.OutwardNormal(p.X, p.Z);
            var outward = new Vector3(o.X, 0f, o.Y);
            sink.Add(p + (outward * (r + d)), -outward, -d - r);
        }
    }

    public static void Collide(in WorldShape a, in WorldShape b, ContactSolver sink)
    {
        switch (a.Kind, b.Kind)
        {
            case (ShapeKind.Sphere, ShapeKind.Sphere):
                BallBall(a.Center, a.Radius, b.Center, b.Radius, sink, 1f);
                break;
            case (ShapeKind.Sphere, ShapeKind.Capsule):
                BallSegment(a.Center, a.Radius, b.P0, b.P1, b.Radius, sink, 1f);
                break;
            case (ShapeKind.Capsule, ShapeKind.Sphere):
                BallSegment(b.Center, b.Radius, a.P0, a.P1, a.Radius, sink, -1f);
                break;
            case (ShapeKind.Capsule, ShapeKind.Capsule):
                CapsuleCapsule(a, b, sink);
                break;
            case (ShapeKind.Sphere, ShapeKind.Box):
                BallBox(a.Center, a.Radius, b, sink, 1f);
                break;
            case (ShapeKind.Box, ShapeKind.Sphere):
                BallBox(b.Center, b.Radius, a, sink, -1f);
                break;
            case (ShapeKind.Capsule, ShapeKind.Box):
                CapsuleBox(a, b, sink, 1f);
                break;
            case (ShapeKind.Box, ShapeKind.Capsule):
                CapsuleBox(b, a, sink, -1f);
                break;
            case (ShapeKind.Box, ShapeKind.Box):
                BoxBox(a, b, sink);
                break;
        }
    }

    /// <summary>A ball (centre <paramref name="a"/>) against a ball; <paramref name="sign"/> −1 when the first ball is B.</summary>
    private static void BallBall(Vector3 a, float ra, Vector3 b, float rb, ContactSolver sink, float sign)
    {
        var d = a - b;
        var length = d.Length();
        var n = length > 1e-6f ? d / length : Vector3.UnitY;
        sink.Add(b + (n * (rb + ((length - ra - rb) * 0.5f))), n * sign, length - ra - rb);
    }

    private static void BallSegment(Vector3 c, float r, Vector3 p0, Vector3 p1, float segmentRadius, ContactSolver sink, float sign) =>
        BallBall(c, r, ClosestOnSegment(p0, p1, c), segmentRadius, sink, sign);

    private static void CapsuleCapsule(in WorldShape a, in WorldShape b, ContactSolver sink)
    {
        // End balls of each against the other's segment, and the closest pair in between: lying side by side
        // they rest on two points, crossing they touch at one.
        BallSegment(a.P0, a.Radius, b.P0, b.P1, b.Radius, sink, 1f);
        BallSegment(a.P1, a.Radius, b.P0, b.P1, b.Radius, sink, 1f);
        BallSegment(b.P0, b.Radius, a.P0, a.P1, a.Radius, sink, -1f);
        BallSegment(b.P1, b.Radius, a.P0, a.P1, a.Radius, sink, -1f);
        ClosestSegments(a.P0, a.P1, b.P0, b.P1, out var s, out var t, out var pa, out var pb);
        if (s > 0.01f && s < 0.99f && t > 0.01f && t < 0.99f)
        {
            BallBall(pa, a.Radius, pb, b.Radius, sink, 1f);
        }
    }

    /// <summary>A ball against a box: from the closest point on the box, or out through the nearest face when inside.</summary>
    private static void BallBox(Vector3 c, float r, in WorldShape box, ContactSolver sink, float sign)
    {
        var inverse = Quaternion.Conjugate(box.Rotation);
        var local = Vector3.Transform(c - box.Center, inverse);
        var he = box.HalfExtents;
        var clamped = Vector3.Clamp(local, -he, he);
        if (clamped != local)
        {
            var q = box.Center + Vector3.Transform(clamped, box.Rotation);
            var d = c - q;
            var length = d.Length();
            var n = length > 1e-6f ? d / length : Vector3.UnitY;
            sink.Add(q, n * sign, length - r);
            return;
        }

        // Centre inside the box: leave through the face nearest to it.
        var depthX = he.X - MathF.Abs(local.X);
        var depthY = he.Y - MathF.Abs(local.Y);
        var depthZ = he.Z - MathF.Abs(local.Z);
        Vector3 localNormal;
        float depth;
        if (depthX <= depthY && depthX <= depthZ)
        {
            localNormal = new Vector3(local.X < 0f ? -1f : 1f, 0f, 0f);
            depth = depthX;
        }
        else if (depthY <= depthZ)
        {
            localNormal = new Vector3(0f, local.Y < 0f ? -1f : 1f, 0f);
            depth = depthY;
        }
        else
        {
            localNormal = new Vector3(0f, 0f, local.Z < 0f ? -1f : 1f);
            depth = depthZ;
        }

        var normal = Vector3.Transform(localNormal, box.Rotation);
        sink.Add(c + (normal * depth), normal * sign, -depth - r);
    }

    private static void CapsuleBox(in WorldShape capsule, in WorldShape box, ContactSolver sink, float sign)
    {
        BallBox(capsule.P0, capsule.Radius, box, sink, sign);
        BallBox(capsule.P1, capsule.Radius, box, sink, sign);

        // A capsule lying across an edge touches it in the middle: walk to the segment point nearest the box.
        var t = 0.5f;
        var p = Vector3.Lerp(capsule.P0, capsule.P1, t);
        for (var i = 0; i < 4; i++)
        {
            var q = ClosestOnBox(box, p);
            p = ClosestOnSegment(capsule.P0, capsule.P1, q, out t);
        }

        if (t > 0.02f && t < 0.98f)
        {
            BallBox(p, capsule.Radius, box, sink, sign);
        }
    }

    /// <summary>
    /// Two boxes: the face axis with the largest separation (or least overlap) is the contact normal; the other box's
    /// face turned most against it is clipped to the reference face's sides, and its points below the face touch.
    /// </summary>
    private static void BoxBox(in WorldShape a, in WorldShape b, ContactSolver sink)
    {
        Span<Vector3> axesA = stackalloc Vector3[3];
        Span<Vector3> axesB = stackalloc Vector3[3];
        Axes(a.Rotation, axesA);
        Axes(b.Rotation, axesB);
        var d = b.Center - a.Center;
        var best = float.NegativeInfinity;
        var bestAxis = 0;
        for (var k = 0; k < 6; k++)
        {
            var axis = k < 3 ? axesA[k] : axesB[k - 3];
            var gap = MathF.Abs(Vector3.Dot(d, axis)) - Project(a, axesA, axis) - Project(b, axesB, axis);
            // Faces of A win ties so the choice does not flicker between equal faces.
            if (gap > best + (k < 3 ? 0f : 1e-4f))
            {
                best = gap;
                bestAxis = k;
            }
        }

        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(axesA[i], axesB[j]);
                var length = axis.Length();
                if (length < 1e-4f)
                {
                    continue;
                }

                axis /= length;
                var gap = MathF.Abs(Vector3.Dot(d, axis)) - Project(a, axesA, axis) - Project(b, axesB, axis);
                if (gap > 0f && gap > best + 1e-3f)
                {
                    // Edge to edge with a gap: apart, or close enough to touch only at one point later.
                    if (gap > sink.PairMargin)
                    {
                        return;
                    }
                }
            }
        }

        if (bestAxis < 3)
        {
            // Reference face on A; points of B's face; the normal from B to A is against A's face normal.
            ClipFaces(a, axesA, bestAxis, b, axesB, d, sink, -1f);
        }
        else
        {
            ClipFaces(b, axesB, bestAxis - 3, a, axesA, -d, sink, 1f);
        }
    }

    private static void Axes(Quaternion rotation, Span<Vector3> axes)
    {
        axes[0] = Vector3.Transform(Vector3.UnitX, rotation);
        axes[1] = Vector3.Transform(Vector3.UnitY, rotation);
        axes[2] = Vector3.Transform(Vector3.UnitZ, rotation);
    }

    private static float Project(in WorldShape box, ReadOnlySpan<Vector3> axes, Vector3 axis) =>
        (box.HalfExtents.X * MathF.Abs(Vector3.Dot(axes[0], axis))) +
        (box.HalfExtents.Y * MathF.Abs(Vector3.Dot(axes[1], axis))) +
        (box.HalfExtents.Z * MathF.Abs(Vector3.Dot(axes[2], axis)));

    /// <summary>
    /// Reference box <paramref name="r"/>, face on axis <paramref name="k"/> facing <paramref name="toIncident"/>;
    /// <paramref name="sign"/> turns the face normal into the solver's B-to-A normal.
    /// </summary>
    private static void ClipFaces(in WorldShape r, ReadOnlySpan<Vector3> axesR, int k, in WorldShape inc, ReadOnlySpan<Vector3> axesI, Vector3 toIncident, ContactSolver sink, float sign)
    {
        var n = axesR[k];
        if (Vector3.Dot(n, toIncident) < 0f)
        {
            n = -n;
        }

        var faceCenter = r.Center + (n * r.HalfExtents[k]);

        // The incident box's face turned most against n.
        var m = 0;
        var most = -1f;
        for (var i = 0; i < 3; i++)
        {
            var dot = MathF.Abs(Vector3.Dot(axesI[i], n));
            if (dot > most)
            {
                most = dot;
                m = i;
            }
        }

        var faceNormal = Vector3.Dot(axesI[m], n) > 0f ? -axesI[m] : axesI[m];
        var u = axesI[(m + 1) % 3] * inc.HalfExtents[(m + 1) % 3];
        var v = axesI[(m + 2) % 3] * inc.HalfExtents[(m + 2) % 3];
        var c = inc.Center + (faceNormal * inc.HalfExtents[m]);
        Span<Vector3> polygon = stackalloc Vector3[8];
        Span<Vector3> next = stackalloc Vector3[8];
        polygon[0] = c - u - v;
        polygon[1] = c + u - v;
        polygon[2] = c + u + v;
        polygon[3] = c - u + v;
        var count = 4;

        // Clip by the reference face's four sides.
        for (var side = 0; side < 4 && count > 0; side++)
        {
            var axisIndex = side < 2 ? (k + 1) % 3 : (k + 2) % 3;
            var planeNormal = (side % 2 == 0 ? 1f : -1f) * axesR[axisIndex];
            var offset = Vector3.Dot(planeNormal, r.Center) + r.HalfExtents[axisIndex];
            count = Clip(polygon, count, planeNormal, offset, next);
            next[..count].CopyTo(polygon);
        }

        var planeOffset = Vector3.Dot(n, faceCenter);
        for (var i = 0; i < count; i++)
        {
            var separation = Vector3.Dot(n, polygon[i]) - planeOffset;
            sink.Add(polygon[i] - (n * (separation * 0.5f)), n * sign, separation);
        }
    }

    /// <summary>Keeps the part of a polygon with planeNormal·p ≤ offset.</summary>
    private static int Clip(ReadOnlySpan<Vector3> polygon, int count, Vector3 planeNormal, float offset, Span<Vector3> output)
    {
        var written = 0;
        for (var i = 0; i < count; i++)
        {
            var p = polygon[i];
            var q = polygon[(i + 1) % count];
            var dp = Vector3.Dot(planeNormal, p) - offset;
            var dq = Vector3.Dot(planeNormal, q) - offset;
            if (dp <= 0f && written < output.Length)
            {
                output[written++] = p;
            }

            if ((dp < 0f && dq > 0f) || (dp > 0f && dq < 0f))
            {
                if (written < output.Length)
                {
                    output[written++] = Vector3.Lerp(p, q, dp / (dp - dq));
                }
            }
        }

        return written;
    }

    internal static Vector3 ClosestOnBox(in WorldShape box, Vector3 p)
    {
        var local = Vector3.Transform(p - box.Center, Quaternion.Conjugate(box.Rotation));
        return box.Center + Vector3.Transform(Vector3.Clamp(local, -box.HalfExtents, box.HalfExtents), box.Rotation);
    }

    internal static Vector3 ClosestOnSegment(Vector3 p0, Vector3 p1, Vector3 p) => ClosestOnSegment(p0, p1, p, out _);

    internal static Vector3 ClosestOnSegment(Vector3 p0, Vector3 p1, Vector3 p, out float t)
    {
        var d = p1 - p0;
        var lengthSquared = d.LengthSquared();
        t = lengthSquared > 1e-12f ? Math.Clamp(Vector3.Dot(p - p0, d) / lengthSquared, 0f, 1f) : 0f;
        return p0 + (d * t);
    }

    /// <summary>Closest points of two segments (parameters s on the first, t on the second).</summary>
    internal static void ClosestSegments(Vector3 p0, Vector3 p1, Vector3 q0, Vector3 q1, out float s, out float t, out Vector3 pa, out Vector3 pb)
    {
        var d1 = p1 - p0;
        var d2 = q1 - q0;
        var r = p0 - q0;
        var a = d1.LengthSquared();
        var e = d2.LengthSquared();
        var f = Vector3.Dot(d2, r);
        if (a <= 1e-12f && e <= 1e-12f)
        {
            s = t = 0f;
        }
        else if (a <= 1e-12f)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= 1e-12f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denominator = (a * e) - (b * b);
                s = denominator > 1e-12f ? Math.Clamp(((b * f) - (c * e)) / denominator, 0f, 1f) : 0f;
                t = ((b * s) + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        pa = p0 + (d1 * s);
        pb = q0 + (d2 * t);
    }

    /// <summary>Whether two shapes overlap (triggers and overlap queries).</summary>
    public static bool Overlaps(in WorldShape a, in WorldShape b, ContactSolver scratch)
    {
        if (a.Kind == ShapeKind.Boards || b.Kind == ShapeKind.Boards)
        {
            ref readonly var rink = ref a.Kind == ShapeKind.Boards ? ref a.Rink : ref b.Rink;
            ref readonly var other = ref a.Kind == ShapeKind.Boards ? ref b : ref a;
            return other.Kind != ShapeKind.Boards && OverlapsWall(other, rink);
        }

        if (!Intersects(a.Bounds, b.Bounds))
        {
            return false;
        }

        scratch.Clear();
        scratch.BeginPair(null, null, 0f, 0f, 0f);
        Collide(a, b, scratch);
        if (scratch.PairAdded > 0 && scratch.PairDeepest < 0f)
        {
            return true;
        }

        // Two boxes crossing edge to edge have no corner inside the other: fall back on their centres.
        return a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box && (Inside(b, a.Center) || Inside(a, b.Center));
    }

    /// <summary>
    /// Whether a shape reaches into the wall band just outside the boards' line. The distance to the line is convex
    /// (the free ice is), so over the shape it spans at least from its nearest to its farthest support.
    /// </summary>
    private static bool OverlapsWall(in WorldShape shape, in RinkShape rink)
    {
        var nearest = float.PositiveInfinity;
        var farthest = float.NegativeInfinity;
        for (var i = 0; i < shape.SupportCount; i++)
        {
            var p = shape.Support(i, out var r);
            if (p.Y - r > rink.Top)
            {
                continue;
            }

            var d = rink.SignedDistance(p.X, p.Z);
            nearest = MathF.Min(nearest, d - r);
            farthest = MathF.Max(farthest, d + r);
        }

        return farthest > 0f && nearest < rink.Thickness;
    }

    internal static bool Inside(in WorldShape box, Vector3 p)
    {
        var local = Vector3.Abs(Vector3.Transform(p - box.Center, Quaternion.Conjugate(box.Rotation)));
        return local.X <= box.HalfExtents.X && local.Y <= box.HalfExtents.Y && local.Z <= box.HalfExtents.Z;
    }

    internal static bool Intersects(in Bounds a, in Bounds b)
    {
        var d = Vector3.Abs(a.Center - b.Center);
        var e = a.Extents + b.Extents;
        return d.X <= e.X && d.Y <= e.Y && d.Z <= e.Z;
    }
}

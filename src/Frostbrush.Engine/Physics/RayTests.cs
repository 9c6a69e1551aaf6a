/*
 * Finds ray hits in closed form against the ice plane at y = 0, balls, capsules, rotated boxes and
 * the rink's boards, keeping no state between calls. Shape picks the test by kind; Capsule leans
 * on Sphere for its rounded ends, and Boards merges the spans that SlabSpan and DiscSpan gather.
 * The results are distances only while d has unit length. Read t and normal only after a true
 * result, since a miss can leave unfinished values in them.
 */
using System.Numerics;

namespace Frostbrush.Engine;

/// <summary>
/// Where a ray (unit direction) first enters a shape from outside. A ray that starts inside a shape does not see it
/// (a wheel's ray from inside its own machine, a ray out of the boards' wall).
/// </summary>
internal static class RayTests
{
    public static bool Ground(Vector3 o, Vector3 d, float max, out float t, out Vector3 normal)
    {
        normal = Vector3.UnitY;
        t = 0f;
        if (o.Y < 0f)
        {
            return false;
        }

        // Level and rising rays miss, which also keeps the division below away from zero.
        if (d.Y >= -1e-8f)
        {
            return false;
        }

        // Height over rate of descent: from y = 2 with d.Y = -0.5 the ray lands at t = 4.
        t = -o.Y / d.Y;
        return t <= max;
    }

    /// <summary>
    /// Every kind without an arm of its own falls through to Boards, so a new kind needs its arm
    /// here.
    /// </summary>
    public static bool Shape(in WorldShape s, Vector3 o, Vector3 d, float max, out float t, out Vector3 normal) => s.Kind switch
    {
        ShapeKind.Sphere => Sphere(s.Center, s.Radius, o, d, max, out t, out normal),
        ShapeKind.Capsule => Capsule(s.P0, s.P1, s.Radius, o, d, max, out t, out normal),
        ShapeKind.Box => Box(s, o, d, max, out t, out normal),
        _ => Boards(s.Rink, o, d, max, out t, out normal),
    };

    public static bool Sphere(Vector3 c, float r, Vector3 o, Vector3 d, float max, out float t, out Vector3 normal)
    {
        var oc = o - c;
        var b = Vector3.Dot(oc, d);
        var cc = oc.LengthSquared() - (r * r);
        t = 0f;
        normal = Vector3.UnitY;
        if (cc <= 0f)
        {
            return false;
        }

        var h = (b * b) - cc;
        // With the origin outside, b > 0 means the ball lies behind and h < 0 that the line passes
        // it by. Aimed straight at a ball of radius 1 from 5 away: b = -5, cc = 24, h = 1, so t =
        // 4.
        if (b > 0f || h < 0f)
        {
            return false;
        }

        t = -b - MathF.Sqrt(h);
        if (t > max)
        {
            return false;
        }

        normal = Vector3.Normalize(o + (d * t) - c);
        return true;
    }

    public static bool Capsule(Vector3 p0, Vector3 p1, float r, Vector3 o, Vector3 d, float max, out float t, out Vector3 normal)
    {
        // Nearest of the side cylinder and the two end balls.
        var best = float.PositiveInfinity;
        normal = Vector3.UnitY;
        var axis = p1 - p0;
        var length = axis.Length();
        // The whole capsule is checked first: a ray starting in its middle lies outside both end
        // balls and could otherwise hit one from within.
        if (Vector3.DistanceSquared(Narrowphase.ClosestOnSegment(p0, p1, o), o) <= r * r)
        {
            t = 0f;
            return false;
        }

        if (length > 1e-6f)
        {
            var u = axis / length;
            var oc = o - p0;
            // Dropping the parts along the axis leaves a circle test in the plane across it. dPerp
            // is shorter than unit length unless the ray is square to the axis, so its squared
            // length has to stay in the quadratic.
            var dPerp = d - (u * Vector3.Dot(d, u));
            var oPerp = oc - (u * Vector3.Dot(oc, u));
            var a = dPerp.LengthSquared();
            // A ray along the axis can enter only through an end ball.
            if (a > 1e-12f)
            {
                var b = Vector3.Dot(oPerp, dPerp);
                var c = oPerp.LengthSquared() - (r * r);
                var h = (b * b) - (a * c);
                if (h >= 0f)
                {
                    var tc = (-b - MathF.Sqrt(h)) / a;
                    var along = Vector3.Dot(oc + (d * tc), u);
                    // The cylinder is solved as endless, so a hit counts only between the two
                    // ends; past them the balls decide.
                    if (tc >= 0f && along >= 0f && along <= length)
                    {
                        best = tc;
                        var hit = oc + (d * tc);
                        normal = Vector3.Normalize(hit - (u * along));
                    }
                }
            }
        }

        if (Sphere(p0, r, o, d, max, out var t0, out var n0) && t0 < best)
        {
            best = t0;
            normal = n0;
        }

        if (Sphere(p1, r, o, d, max, out var t1, out var n1) && t1 < best)
        {
            best = t1;
            normal = n1;
        }

        t = best;
        return best <= max;
    }

    public static bool Box(in WorldShape box, Vector3 o, Vector3 d, float max, out float t, out Vector3 normal)
    {
        // Turning the ray into the box's axes keeps lengths, so t holds in the world too. The
        // conjugate is the inverse only for a unit rotation.
        var inverse = Quaternion.Conjugate(box.Rotation);
        var lo = Vector3.Transform(o - box.Center, inverse);
        var ld = Vector3.Transform(d, inverse);
        var he = box.HalfExtents;
        var enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        var enterAxis = -1;
        var enterSign = 1f;
        for (var axis = 0; axis < 3; axis++)
        {
            var oi = lo[axis];
            var di = ld[axis];
            var e = he[axis];
            // Parallel to this pair of faces, the ray either misses outright or is not limited by
            // them.
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < -e || oi > e)
                {
                    t = 0f;
                    normal = Vector3.UnitY;
                    return false;
                }

                continue;
            }

            var t1 = (-e - oi) / di;
            var t2 = (e - oi) / di;
            var sign = -1f;
            // Travelling down the axis meets the +e face first, so the normal's sign flips with
            // the swap.
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }

            // The ray is inside only once it has passed the entry face on all axes, so the latest
            // entry names the face hit.
            if (t1 > enter)
            {
                enter = t1;
                enterAxis = axis;
                enterSign = sign;
            }

            exit = MathF.Min(exit, t2);
        }

        t = enter;
        normal = -d;
        // A negative entry means the ray starts inside or the box lies behind it.
        if (enter > exit || enter < 0f || t > max || enterAxis < 0)
        {
            return false;
        }

        var ln = Vector3.Zero;
        ln[enterAxis] = enterSign;
        normal = Vector3.Transform(ln, box.Rotation);
        return true;
    }

    /// <summary>
    /// The boards from inside the rink, where the ray leaves the free ice; from above, the boards' top.
    /// </summary>
    public static bool Boards(in RinkShape rink, Vector3 o, Vector3 d, float max, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = Vector3.UnitY;
        var start = 0f;
        if (o.Y > rink.Top)
        {
            if (d.Y >= -1e-8f)
            {
                return false;
            }

            // Distance down to the boards' top: from y = 3 to a top of 1 with d.Y = -0.5, start is
            // 4. Coming down off the free ice hits the top there; over the ice, the search below
            // goes on from start.
            start = (rink.Top - o.Y) / d.Y;
            if (start > max)
            {
                return false;
            }

            var entry = o + (d * start);
            if (rink.SignedDistance(entry.X, entry.Z) >= 0f)
            {
                t = start;
                return true;
            }
        }

        var flat = (d.X * d.X) + (d.Z * d.Z);
        // A vertical ray never reaches the boards sideways, and DiscSpan divides by flat.
        if (flat < 1e-12f)
        {
            return false;
        }

        // The end of the ray: its length, or where it climbs over the boards.
        var end = max;
        if (d.Y > 1e-8f)
        {
            end = MathF.Min(end, (rink.Top - o.Y) / d.Y);
        }

        // The free ice is convex, so along the ray it is one stretch: from where the first of its parts (two crossed
        // rectangles and the four corner discs) is entered to where the last is left. The boards are hit where the
        // ray leaves it; a ray from inside the wall sees the far boards once it has crossed the ice.
        var r = Math.Clamp(rink.CornerRadius, 0f, MathF.Min(rink.Length, rink.Width) * 0.5f);
        // a and b locate the corner centres: 60 by 30 with radius 8 gives a = 22 and b = 7. The
        // clamp keeps both from going negative.
        var a = (rink.Length * 0.5f) - r;
        var b = (rink.Width * 0.5f) - r;
        var ox = o.X - rink.Center.X;
        var oz = o.Z - rink.Center.Y;
        // Begun inside out, so the first span found replaces both; if no part is met, exit stays
        // below enter and the ray misses.
        var enter = float.PositiveInfinity;
        var exit = float.NegativeInfinity;
        SlabSpan(ox, oz, d.X, d.Z, a + r, b, ref enter, ref exit);
        SlabSpan(ox, oz, d.X, d.Z, a, b + r, ref enter, ref exit);
        for (var corner = 0; corner < 4; corner++)
        {
            // The two low bits choose the signs, visiting all four corners.
            var cx = (corner & 1) == 0 ? -a : a;
            var cz = (corner & 2) == 0 ? -b : b;
            DiscSpan(ox - cx, oz - cz, d.X, d.Z, flat, r, ref enter, ref exit);
        }

        // Leaving the ice before start means behind the origin or still above the boards; leaving
        // after end means out of reach or over the top.
        if (exit < enter || exit < start || exit > end)
        {
            return false;
        }

        t = exit;
        var p = o + (d * t);
        var outward = rink.OutwardNormal(p.X, p.Z);
        normal = -new Vector3(outward.X, 0f, outward.Y);
        return true;
    }

    private static void SlabSpan(float ox, float oz, float dx, float dz, float hx, float hz, ref float spanEnter, ref float spanExit)
    {
        var enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        // An empty overlap leaves the running span untouched.
        if (!Slab(ox, dx, hx, ref enter, ref exit) || !Slab(oz, dz, hz, ref enter, ref exit) || enter > exit)
        {
            return;
        }

        spanEnter = MathF.Min(spanEnter, enter);
        spanExit = MathF.Max(spanExit, exit);
    }

    private static bool Slab(float o, float d, float h, ref float enter, ref float exit)
    {
        if (MathF.Abs(d) < 1e-9f)
        {
            return o >= -h && o <= h;
        }

        var t1 = (-h - o) / d;
        var t2 = (h - o) / d;
        enter = MathF.Max(enter, MathF.Min(t1, t2));
        exit = MathF.Min(exit, MathF.Max(t1, t2));
        return true;
    }

    /// <summary>
    /// Here a is the squared horizontal length of the direction. Negative distances are kept, as
    /// Boards needs the full span and judges its exit afterwards.
    /// </summary>
    private static void DiscSpan(float ox, float oz, float dx, float dz, float a, float r, ref float spanEnter, ref float spanExit)
    {
        var b = (ox * dx) + (oz * dz);
        var c = (ox * ox) + (oz * oz) - (r * r);
        var h = (b * b) - (a * c);
        if (h < 0f)
        {
            return;
        }

        var root = MathF.Sqrt(h);
        spanEnter = MathF.Min(spanEnter, (-b - root) / a);
        spanExit = MathF.Max(spanExit, (-b + root) / a);
    }
}

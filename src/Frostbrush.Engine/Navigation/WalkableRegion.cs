using System.Numerics;

namespace Frostbrush.Engine.Navigation;

/// <summary>
/// A walkable patch of the ice plane: a rectangle with rounded corners (<see cref="Length"/> along x,
/// <see cref="Width"/> along z) around <see cref="Center"/> (x, z). It is convex, so a straight line between two
/// points inside never leaves it.
/// </summary>
public readonly record struct WalkableRegion(Vector2 Center, float Length, float Width, float CornerRadius)
{
    private float Radius => Math.Clamp(CornerRadius, 0f, MathF.Min(Length, Width) * 0.5f);

    /// <summary>Distance from the region's edge in the ice plane, negative inside.</summary>
    public float SignedDistance(Vector2 p)
    {
        var r = Radius;
        var qx = MathF.Abs(p.X - Center.X) - ((Length * 0.5f) - r);
        var qz = MathF.Abs(p.Y - Center.Y) - ((Width * 0.5f) - r);
        var ox = MathF.Max(qx, 0f);
        var oz = MathF.Max(qz, 0f);
        return MathF.Sqrt((ox * ox) + (oz * oz)) + MathF.Min(MathF.Max(qx, qz), 0f) - r;
    }

    /// <summary>
    /// The point nearest to <paramref name="p"/> that lies at least <paramref name="inset"/> inside the edge;
    /// <paramref name="p"/> itself when it already does. An inset deeper than the region's half width gives its centre line.
    /// </summary>
    public Vector2 ClosestPointInside(Vector2 p, float inset)
    {
        var r = Radius;
        var halfL = (Length * 0.5f) - r;
        var halfW = (Width * 0.5f) - r;

        // The rounded rectangle shrunk by the inset is again one: the same straight core, a smaller corner radius.
        var core = r - inset;
        if (core >= 0f)
        {
            var d = p - Center;
            var cx = Math.Clamp(d.X, -halfL, halfL);
            var cz = Math.Clamp(d.Y, -halfW, halfW);
            var offset = new Vector2(d.X - cx, d.Y - cz);
            var length = offset.Length();
            return length <= core ? p : Center + new Vector2(cx, cz) + (offset * (core / length));
        }

        // Deeper than the corners: what is left is a plain rectangle (possibly a line or a point).
        var hx = MathF.Max(halfL + core, 0f);
        var hz = MathF.Max(halfW + core, 0f);
        return Center + new Vector2(Math.Clamp(p.X - Center.X, -hx, hx), Math.Clamp(p.Y - Center.Y, -hz, hz));
    }
}

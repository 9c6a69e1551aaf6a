using System.Numerics;

namespace Frostbrush.Engine;

/// <summary>
/// The inside of the boards on the ice plane: a rectangle with rounded corners (<see cref="Length"/> along x,
/// <see cref="Width"/> along z), up to <see cref="Top"/> metres high. For the bodies it holds, inside is free and
/// everything outside is solid, so nothing can tunnel through: a point found outside is always pushed back in, however
/// far it went. Overlap queries see a wall <see cref="Thickness"/> thick outside the line.
/// </summary>
internal readonly record struct RinkShape(Vector2 Center, float Length, float Width, float CornerRadius, float Top, float Thickness)
{
    private float Radius => Math.Clamp(CornerRadius, 0f, MathF.Min(Length, Width) * 0.5f);

    /// <summary>Distance in the ice plane from the boards, negative inside the rink.</summary>
    public float SignedDistance(float x, float z)
    {
        var r = Radius;
        var qx = MathF.Abs(x - Center.X) - ((Length * 0.5f) - r);
        var qz = MathF.Abs(z - Center.Y) - ((Width * 0.5f) - r);
        var ox = MathF.Max(qx, 0f);
        var oz = MathF.Max(qz, 0f);
        return MathF.Sqrt((ox * ox) + (oz * oz)) + MathF.Min(MathF.Max(qx, qz), 0f) - r;
    }

    /// <summary>Unit direction in the ice plane (x, z) pointing out of the rink through the nearest boards.</summary>
    public Vector2 OutwardNormal(float x, float z)
    {
        var r = Radius;
        var dx = x - Center.X;
        var dz = z - Center.Y;
        var qx = MathF.Abs(dx) - ((Length * 0.5f) - r);
        var qz = MathF.Abs(dz) - ((Width * 0.5f) - r);
        var sx = dx < 0f ? -1f : 1f;
        var sz = dz < 0f ? -1f : 1f;
        if (qx > 0f && qz > 0f)
        {
            // In a corner's quarter circle (or beyond it): radially out from the corner's centre.
            var n = new Vector2(qx * sx, qz * sz);
            return Vector2.Normalize(n);
        }

        return qx > qz ? new Vector2(sx, 0f) : new Vector2(0f, sz);
    }
}

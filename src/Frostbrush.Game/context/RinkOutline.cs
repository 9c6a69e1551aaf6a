using System.Numerics;

namespace Frostbrush.Game.Context;

/// <summary>
/// The inside of the boards: a rectangle with rounded corners on the ice plane, centred on an arena's origin.
/// </summary>
public readonly record struct RinkOutline(Vector2 Center, float Length, float Width, float CornerRadius)
{
    /// <summary>
    /// Distance from the boards, negative inside the rink: -1 is one metre in from the boards.
    /// </summary>
    public float SignedDistance(float x, float z)
    {
        var r = Math.Clamp(CornerRadius, 0f, MathF.Min(Length, Width) * 0.5f);
        var qx = MathF.Abs(x - Center.X) - ((Length * 0.5f) - r);
        var qz = MathF.Abs(z - Center.Y) - ((Width * 0.5f) - r);
        var outside = new Vector2(MathF.Max(qx, 0f), MathF.Max(qz, 0f)).Length();
        return outside + MathF.Min(MathF.Max(qx, qz), 0f) - r;
    }

    /// <summary>The direction away from the nearest boards, pointing out of the rink.</summary>
    public Vector2 OutwardNormal(float x, float z)
    {
        const float h = 0.01f;
        var n = new Vector2(
            SignedDistance(x + h, z) - SignedDistance(x - h, z),
            SignedDistance(x, z + h) - SignedDistance(x, z - h));
        return n.LengthSquared() > 1e-12f ? Vector2.Normalize(n) : Vector2.Zero;
    }
}

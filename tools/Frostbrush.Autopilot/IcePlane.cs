using System.Numerics;

namespace Frostbrush.Autopilot;

/// <summary>The pilots' geometry on the ice: positions as (x, z) and angles as the steering counts them.</summary>
internal static class IcePlane
{
    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>The angle from the heading to <paramref name="to"/>; positive to the right, as positive steering turns.</summary>
    public static float Bearing(Vector2 forward, Vector2 to) =>
        MathF.Atan2((forward.Y * to.X) - (forward.X * to.Y), (forward.X * to.X) + (forward.Y * to.Y));
}

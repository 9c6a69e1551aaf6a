using System.Numerics;

namespace Frostbrush.Autopilot;

/// <summary>The pilots' geometry on the ice: positions as (x, z) and angles as the steering counts them.</summary>
internal static class IcePlane
{
    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>The direction to the right of <paramref name="forward"/> on the ice, as positive steering turns.</summary>
    public static Vector2 RightOf(Vector2 forward) => new(forward.Y, -forward.X);

    /// <summary>The angle from the heading to <paramref name="to"/>; positive to the right, as positive steering turns.</summary>
    public static float Bearing(Vector2 forward, Vector2 to) =>
        MathF.Atan2((forward.Y * to.X) - (forward.X * to.Y), (forward.X * to.X) + (forward.Y * to.Y));

    /// <summary>
    /// Pure pursuit: the steering, as a share of full lock, for the arc that reaches a point <paramref name="distance"/>
    /// off at <paramref name="bearing"/>, for a machine of <paramref name="wheelbase"/> and steering lock
    /// <paramref name="maximumSteerAngle"/> (degrees).
    /// </summary>
    public static float ArcSteer(float bearing, float distance, float wheelbase, float maximumSteerAngle)
    {
        var curvature = 2f * MathF.Sin(bearing) / distance;
        var angle = MathF.Atan(wheelbase * curvature) * 180f / MathF.PI;
        return Math.Clamp(angle / MathF.Max(maximumSteerAngle, 1f), -1f, 1f);
    }

    /// <summary>
    /// The point <paramref name="distance"/> metres along the line of <paramref name="points"/> from its point
    /// <paramref name="from"/>; the last point when the line ends first, point <paramref name="from"/> itself for no distance.
    /// </summary>
    public static Vector2 AlongLine(Vector3[] points, int from, float distance)
    {
        var target = Flat(points[from]);
        for (var i = from; i < points.Length - 1 && distance > 0f; i++)
        {
            var a = Flat(points[i]);
            var b = Flat(points[i + 1]);
            var length = Vector2.Distance(a, b);
            target = length >= distance ? a + ((b - a) * (distance / length)) : b;
            distance -= length;
        }

        return target;
    }
}

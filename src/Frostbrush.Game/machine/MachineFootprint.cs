using System.Numerics;
using Frostbrush.Game.Context;

namespace Frostbrush.Game.Machine;

/// <summary>Keeps a rectangular machine inside the boards by pushing it back along the boards' normal.</summary>
public static class MachineFootprint
{
    /// <summary>
    /// Moves <paramref name="position"/> so that the rectangle of half sizes (<paramref name="halfWidth"/>,
    /// <paramref name="halfLength"/>) turned by <paramref name="yaw"/> (radians, 0 = facing +z) lies inside the rink.
    /// Returns true when it had to move.
    /// </summary>
    public static bool KeepInside(RinkOutline rink, ref Vector3 position, float yaw, float halfWidth, float halfLength)
    {
        var moved = false;
        var (sin, cos) = MathF.SinCos(yaw);
        var forward = new Vector2(sin, cos);
        var right = new Vector2(cos, -sin);
        for (var iteration = 0; iteration < 4; iteration++)
        {
            var worst = 0f;
            var push = Vector2.Zero;
            for (var i = 0; i < 8; i++)
            {
                // Corners, plus the middles of the sides, so a rounded corner can't slip between two corners.
                var along = i < 4 ? ((i & 1) == 0 ? -1f : 1f) : (i < 6 ? 0f : (i == 6 ? -1f : 1f));
                var across = i < 4 ? ((i & 2) == 0 ? -1f : 1f) : (i < 6 ? (i == 4 ? -1f : 1f) : 0f);
                var p = new Vector2(position.X, position.Z) + (forward * (along * halfLength)) + (right * (across * halfWidth));
                var d = rink.SignedDistance(p.X, p.Y);
                if (d > worst)
                {
                    worst = d;
                    push = -rink.OutwardNormal(p.X, p.Y) * d;
                }
            }

            if (worst <= 0f)
            {
                break;
            }

            position += new Vector3(push.X, 0f, push.Y);
            moved = true;
        }

        return moved;
    }
}

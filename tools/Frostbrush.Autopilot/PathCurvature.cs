using System.Numerics;

namespace Frostbrush.Autopilot;

/// <summary>How sharply a path of points bends, so the machine can slow down before a bend it cannot take at speed.</summary>
internal static class PathCurvature
{
    /// <summary>The sharpest bend (1 / radius) at the vertices from <paramref name="from"/> on, over about <paramref name="metres"/> of path.</summary>
    public static float Ahead(IReadOnlyList<Vector2> path, int from, float metres)
    {
        ArgumentNullException.ThrowIfNull(path);
        var sharpest = 0f;
        var walked = 0f;
        for (var i = Math.Max(from, 1); i < path.Count - 1 && walked < metres; i++)
        {
            var a = path[i] - path[i - 1];
            var b = path[i + 1] - path[i];
            var la = a.Length();
            var lb = b.Length();
            if (la < 1e-4f || lb < 1e-4f)
            {
                continue;
            }

            var turn = MathF.Acos(Math.Clamp(Vector2.Dot(a, b) / (la * lb), -1f, 1f));
            sharpest = MathF.Max(sharpest, turn / (0.5f * (la + lb)));
            walked += lb;
        }

        return sharpest;
    }
}

using System.Numerics;

namespace Frostbrush.Game.Tests.Rink.Coverage;

/// <summary>
/// The plain coverage pass the tracker must agree with: a square root per point and a search of the
/// acquired list before each append.
/// </summary>
internal sealed class NaiveCoverageOracle(Vector3[] points)
{
    public List<Vector3> Acquired { get; } = [];

    public int AcquireArea(float checkerX, float checkerZ, float radius)
    {
        var acquired = 0;
        foreach (var p in points)
        {
            float dx = p.X - checkerX;
            float dz = p.Z - checkerZ;
            float distance = MathF.Sqrt((dx * dx) + (dz * dz));
            if (distance < radius && !Acquired.Contains(p))
            {
                Acquired.Add(p);
                acquired++;
            }
        }

        return acquired;
    }
}

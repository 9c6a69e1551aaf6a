using System.Numerics;

namespace Frostbrush.Game.Rink.Coverage;

/// <summary>
/// The straightforward coverage pass the tracker has to match: measure every point with a square root
/// and search the acquired list before appending. Never used in play: it is the yardstick that the tests
/// and the benchmark hold the tracker against.
/// </summary>
internal sealed class NaiveCoverageScan(Vector3[] points)
{
    public Vector3[] Points { get; } = points;

    public List<Vector3> Acquired { get; } = [];

    public int AcquireArea(float checkerX, float checkerZ, float radius)
    {
        var acquired = 0;
        foreach (var p in Points)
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

using System.Numerics;

namespace Frostbrush.Engine;

/// <summary>A line through points in world space, coloured along its length by a gradient.</summary>
public sealed class LineRenderer : Behaviour
{
    private Vector3[] positions = [];

    public int PositionCount
    {
        get => positions.Length;
        set => Array.Resize(ref positions, Math.Max(0, value));
    }

    public float Width { get; set; } = 0.5f;

    /// <summary>Drawn above lines of lower order.</summary>
    public int SortingOrder { get; set; }

    public Gradient ColorGradient { get; set; } = new();

    public Vector3 GetPosition(int index) => positions[index];

    public void SetPosition(int index, Vector3 position) => positions[index] = position;

    public void SetPositions(ReadOnlySpan<Vector3> points) => positions = points.ToArray();

    /// <summary>The points, read-only; for the renderer and the coverage.</summary>
    public ReadOnlySpan<Vector3> Positions => positions;

    /// <summary>Total length along the points, for colouring by distance.</summary>
    public float Length
    {
        get
        {
            var total = 0f;
            for (var i = 1; i < positions.Length; i++)
            {
                total += Vector3.Distance(positions[i - 1], positions[i]);
            }

            return total;
        }
    }
}

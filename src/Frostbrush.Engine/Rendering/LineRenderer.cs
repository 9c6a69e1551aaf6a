using System.Numerics;

namespace Frostbrush.Engine;

/// <summary>A line through points in world space, coloured along its length by a gradient.</summary>
public sealed class LineRenderer : Behaviour
{
    // The points live in the first `count` slots; the storage grows by doubling, so a line that gains one point
    // at a time (a trail) isn't copied whole for every point.
    private Vector3[] positions = [];
    private int count;

    /// <summary>How many points the line has; new points read as the origin until set.</summary>
    public int PositionCount
    {
        get => count;
        set
        {
            value = Math.Max(0, value);
            if (value > positions.Length)
            {
                Array.Resize(ref positions, Math.Max(value, positions.Length * 2));
            }

            if (value > count)
            {
                Array.Clear(positions, count, value - count);
            }

            count = value;
        }
    }

    public float Width { get; set; } = 0.5f;

    /// <summary>Drawn above lines of lower order.</summary>
    public int SortingOrder { get; set; }

    public Gradient ColorGradient { get; set; } = new();

    /// <summary>A line to drive along: drawn with a marker at its first point and arrows along it towards its last.</summary>
    public bool MarksStartAndDirection { get; set; }

    public Vector3 GetPosition(int index) => positions[CheckedIndex(index)];

    public void SetPosition(int index, Vector3 position) => positions[CheckedIndex(index)] = position;

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        if (points.Length > positions.Length)
        {
            positions = new Vector3[points.Length];
        }

        points.CopyTo(positions);
        count = points.Length;
    }

    /// <summary>The points, read-only; for the renderer and the coverage.</summary>
    public ReadOnlySpan<Vector3> Positions => positions.AsSpan(0, count);

    /// <summary>Total length along the points, for colouring by distance.</summary>
    public float Length
    {
        get
        {
            var total = 0f;
            for (var i = 1; i < count; i++)
            {
                total += Vector3.Distance(positions[i - 1], positions[i]);
            }

            return total;
        }
    }

    private int CheckedIndex(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, count);
        return index;
    }

    protected override void OnEnable() => World.Rendering.Add(this);

    protected override void OnDisable() => World.Rendering.Remove(this);
}

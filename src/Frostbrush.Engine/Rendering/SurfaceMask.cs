using System.Numerics;

namespace Frostbrush.Engine;

/// <summary>
/// A coverage picture over a rectangle of the ice: one byte per cell (0 = untouched, 255 = fully marked).
/// Game code paints it; the renderer uploads only the changed region of one texture each frame. Shapes are
/// stored with a soft ramp across their edges, so the outline lies where a sample between cells reads half.
/// Cell (0, 0) is at the rectangle's minimum x and z; rows run along z.
/// </summary>
public sealed class SurfaceMask : Behaviour
{
    /// <summary>
    /// How many cells the edge of a filled shape ramps over: wide enough that the renderer, sampling between
    /// cells, finds the outline to a fraction of a cell.
    /// </summary>
    public const float EdgeRampCells = 3f;

    /// <summary>The most corners <see cref="FillConvex"/> takes.</summary>
    public const int MaxCorners = 16;

    private byte[] cells = [];
    private int dirtyMinX = int.MaxValue;
    private int dirtyMinY = int.MaxValue;
    private int dirtyMaxX = -1;
    private int dirtyMaxY = -1;

    public float MinX { get; private set; }

    public float MinZ { get; private set; }

    public float CellSize { get; private set; } = 0.25f;

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Row-major cells, <see cref="Width"/> per row, <see cref="Height"/> rows.</summary>
    public ReadOnlySpan<byte> Cells => cells;

    /// <summary>Bumped whenever the layout changes, so the renderer knows to make a new texture.</summary>
    public int LayoutVersion { get; private set; }

    /// <summary>Lays the mask over a world rectangle; clears every cell.</summary>
    public void Configure(float minX, float minZ, float sizeX, float sizeZ, float cellSize)
    {
        if (!(cellSize > 0f) || !(sizeX > 0f) || !(sizeZ > 0f) || !float.IsFinite(minX) || !float.IsFinite(minZ))
        {
            throw new ArgumentOutOfRangeException(nameof(cellSize), "A surface mask needs a positive size and cell size.");
        }

        MinX = minX;
        MinZ = minZ;
        CellSize = cellSize;
        Width = Math.Clamp((int)MathF.Ceiling(sizeX / cellSize), 1, 4096);
        Height = Math.Clamp((int)MathF.Ceiling(sizeZ / cellSize), 1, 4096);
        cells = new byte[Width * Height];
        LayoutVersion++;
        MarkAllDirty();
    }

    public void Clear()
    {
        Array.Clear(cells);
        MarkAllDirty();
    }

    /// <summary>
    /// Marks a convex polygon of the ice (world x and z, its corners in order either way round) as cleaned, with
    /// anti-aliased sides: a cell whose centre lies on a side takes half, ramping to full and to nothing over
    /// <see cref="EdgeRampCells"/> cells across it. A cell only ever brightens.
    /// </summary>
    public void FillConvex(ReadOnlySpan<Vector2> corners)
    {
        if (corners.Length > MaxCorners)
        {
            throw new ArgumentException($"A polygon of at most {MaxCorners} corners.", nameof(corners));
        }

        var area = 0f;
        for (var i = 0; i < corners.Length; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Length];
            area += (a.X * b.Y) - (b.X * a.Y);
        }

        if (cells.Length == 0 || corners.Length < 3 || !(MathF.Abs(area) > 1e-12f))
        {
            return;
        }

        // Each side as an outward unit normal n and offset c: a point p is outside that side by dot(n, p) - c
        // metres. A repeated corner makes a side of no length, which bounds nothing.
        var turn = area > 0f ? 1f : -1f;
        Span<Vector3> sides = stackalloc Vector3[corners.Length];
        var min = corners[0];
        var max = corners[0];
        for (var i = 0; i < corners.Length; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Length];
            var normal = new Vector2(b.Y - a.Y, a.X - b.X) * turn;
            var length = normal.Length();
            var n = length > 1e-9f ? normal / length : Vector2.Zero;
            sides[i] = new Vector3(n, length > 1e-9f ? Vector2.Dot(n, a) : float.MaxValue);
            min = Vector2.Min(min, a);
            max = Vector2.Max(max, a);
        }

        var ramp = EdgeRampCells * CellSize;
        var reach = ramp / 2f;
        var y0 = Math.Max(0, (int)MathF.Ceiling(((min.Y - reach - MinZ) / CellSize) - 0.5f));
        var y1 = Math.Min(Height - 1, (int)MathF.Floor(((max.Y + reach - MinZ) / CellSize) - 0.5f));
        for (var y = y0; y <= y1; y++)
        {
            var z = MinZ + ((y + 0.5f) * CellSize);
            if (!RowSpan(sides, reach, z, min.X - reach, max.X + reach, out var fromX, out var toX))
            {
                continue;
            }

            var x0 = Math.Max(0, (int)MathF.Ceiling(((fromX - MinX) / CellSize) - 0.5f));
            var x1 = Math.Min(Width - 1, (int)MathF.Floor(((toX - MinX) / CellSize) - 0.5f));
            var row = y * Width;
            for (var x = x0; x <= x1; x++)
            {
                var p = new Vector2(MinX + ((x + 0.5f) * CellSize), z);
                var outside = -reach;
                foreach (var side in sides)
                {
                    outside = MathF.Max(outside, (side.X * p.X) + (side.Y * p.Y) - side.Z);
                }

                var value = (byte)((Math.Clamp(0.5f - (outside / ramp), 0f, 1f) * 255f) + 0.5f);
                if (value > cells[row + x])
                {
                    cells[row + x] = value;
                }
            }

            if (x0 <= x1)
            {
                dirtyMinX = Math.Min(dirtyMinX, x0);
                dirtyMaxX = Math.Max(dirtyMaxX, x1);
                dirtyMinY = Math.Min(dirtyMinY, y);
                dirtyMaxY = Math.Max(dirtyMaxY, y);
            }
        }
    }

    /// <summary>The cell rectangle changed since the last call (inclusive bounds); false when nothing changed.</summary>
    public bool TakeDirtyRegion(out int minX, out int minY, out int maxX, out int maxY)
    {
        minX = dirtyMinX;
        minY = dirtyMinY;
        maxX = dirtyMaxX;
        maxY = dirtyMaxY;
        var any = dirtyMaxX >= dirtyMinX && dirtyMaxY >= dirtyMinY;
        dirtyMinX = dirtyMinY = int.MaxValue;
        dirtyMaxX = dirtyMaxY = -1;
        return any;
    }

    /// <summary>
    /// The stretch of the row at <paramref name="z"/> within <paramref name="reach"/> outside every side, so the
    /// fill visits only the cells it can touch.
    /// </summary>
    private static bool RowSpan(ReadOnlySpan<Vector3> sides, float reach, float z, float fromX, float toX, out float from, out float to)
    {
        from = fromX;
        to = toX;
        foreach (var side in sides)
        {
            // side.X * x <= limit keeps x within reach of this side.
            var limit = side.Z + reach - (side.Y * z);
            if (side.X > 1e-6f)
            {
                to = MathF.Min(to, limit / side.X);
            }
            else if (side.X < -1e-6f)
            {
                from = MathF.Max(from, limit / side.X);
            }
            else if (limit < 0f)
            {
                return false;
            }
        }

        return from <= to;
    }

    private void MarkAllDirty()
    {
        dirtyMinX = 0;
        dirtyMinY = 0;
        dirtyMaxX = Width - 1;
        dirtyMaxY = Height - 1;
    }

    protected override void OnEnable() => World.Rendering.Add(this);

    protected override void OnDisable() => World.Rendering.Remove(this);
}

using System.Numerics;

namespace Frostbrush.Engine;

/// <summary>
/// A coverage picture over a rectangle of the ice: one byte per cell (0 = untouched, 255 = fully marked).
/// Game code paints it; the renderer uploads only the changed region of one texture each frame.
/// Cell (0, 0) is at the rectangle's minimum x and z; rows run along z.
/// </summary>
public sealed class SurfaceMask : Behaviour
{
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
    /// Marks a disc of the ice. The edge ramps from full to nothing over <paramref name="softness"/> metres
    /// centred on the radius (at least one cell), so neighbouring discs blend into one surface.
    /// </summary>
    public void PaintDisc(Vector3 worldCentre, float radius, float softness = 0f)
    {
        if (cells.Length == 0 || !(radius > 0f))
        {
            return;
        }

        var cx = (worldCentre.X - MinX) / CellSize;
        var cy = (worldCentre.Z - MinZ) / CellSize;
        var r = radius / CellSize;
        var ramp = MathF.Max(1f, softness / CellSize);
        var reach = r + (ramp / 2f) + 1f;
        var x0 = Math.Max(0, (int)MathF.Floor(cx - reach));
        var x1 = Math.Min(Width - 1, (int)MathF.Ceiling(cx + reach));
        var y0 = Math.Max(0, (int)MathF.Floor(cy - reach));
        var y1 = Math.Min(Height - 1, (int)MathF.Ceiling(cy + reach));
        if (x0 > x1 || y0 > y1)
        {
            return;
        }

        for (var y = y0; y <= y1; y++)
        {
            var dy = y + 0.5f - cy;
            var row = y * Width;
            for (var x = x0; x <= x1; x++)
            {
                var dx = x + 0.5f - cx;
                var edge = (r - MathF.Sqrt((dx * dx) + (dy * dy))) / ramp;
                if (edge <= -0.5f)
                {
                    continue;
                }

                var value = (byte)(Math.Clamp(edge + 0.5f, 0f, 1f) * 255f);
                if (value > cells[row + x])
                {
                    cells[row + x] = value;
                }
            }
        }

        dirtyMinX = Math.Min(dirtyMinX, x0);
        dirtyMinY = Math.Min(dirtyMinY, y0);
        dirtyMaxX = Math.Max(dirtyMaxX, x1);
        dirtyMaxY = Math.Max(dirtyMaxY, y1);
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

    private void MarkAllDirty()
    {
        dirtyMinX = 0;
        dirtyMinY = 0;
        dirtyMaxX = Width - 1;
        dirtyMaxY = Height - 1;
    }
}

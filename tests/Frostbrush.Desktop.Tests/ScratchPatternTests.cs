/*
 * Checks the baked ice texture as numbers: that it tiles, has a middling brightness with enough
 * contrast, and comes out identical for the same size and seed.
 */
using Frostbrush.Desktop.Rendering;

namespace Frostbrush.Desktop.Tests;

public class ScratchPatternTests
{
    [Fact]
    public void The_worn_ice_tile_repeats_without_a_visible_seam()
    {
        const int size = 128;
        var pixels = ScratchPattern.Bake(size, seed: 7);

        // Across the wrap the step between neighbours should be no larger than inside the tile.
        double Step(int x0, int x1, bool columns)
        {
            // Pixels are stored row by row, so a column x is read at i * size + x and a row at x *
            // size + i. The result is the mean absolute difference along the whole edge.
            double sum = 0;
            for (var i = 0; i < size; i++)
            {
                var a = columns ? pixels[(i * size) + x0] : pixels[(x0 * size) + i];
                var b = columns ? pixels[(i * size) + x1] : pixels[(x1 * size) + i];
                sum += Math.Abs(a - b);
            }

            return sum / size;
        }

        // The 127 neighbouring column pairs inside the tile set the yardstick, and the edge may
        // differ by up to 2.5 times their mean.
        var inside = Enumerable.Range(0, size - 1).Average(x => Step(x, x + 1, columns: true));
        Assert.True(Step(size - 1, 0, columns: true) < inside * 2.5, "seam between the right and left edges");
        Assert.True(Step(size - 1, 0, columns: false) < inside * 2.5, "seam between the bottom and top edges");
    }

    [Fact]
    public void The_tile_is_plain_grey_ice_with_marks_on_it()
    {
        var pixels = ScratchPattern.Bake(256, seed: 7);

        Assert.InRange(pixels.Average(p => p), 118.0, 150.0);
        Assert.True(pixels.Max() - pixels.Min() > 40, "too little texture to read as scratched");
        Assert.Equal(pixels, ScratchPattern.Bake(256, seed: 7));
    }
}

/*
 * Checks that MaskRegion clips a changed block to the picture and copies its rows into a tightly
 * packed buffer.
 */
using Frostbrush.Desktop.Rendering;

namespace Frostbrush.Desktop.Tests;

public class MaskRegionTests
{
    [Fact]
    public void Copies_just_the_changed_block_row_by_row()
    {
        // A 5×4 picture whose cells hold their own index.
        var cells = Enumerable.Range(0, 20).Select(i => (byte)i).ToArray();
        var block = new byte[3 * 2];

        // The first cell is 2 × 5 + 1 = 11; the next row starts one stride later, at 16.
        MaskRegion.Copy(cells, stride: 5, x: 1, y: 2, w: 3, h: 2, block);

        Assert.Equal(new byte[] { 11, 12, 13, 16, 17, 18 }, block);
    }

    [Theory]
    [InlineData(-3, -1, 2, 1, 0, 0, 2, 1)]
    [InlineData(3, 2, 9, 9, 3, 2, 4, 3)]
    [InlineData(0, 0, 4, 3, 0, 0, 4, 3)]
    public void Clips_the_changed_block_to_the_picture(int minX, int minY, int maxX, int maxY, int x0, int y0, int x1, int y1)
    {
        // The bounds are inclusive, so a maximum of 9, 9 clips to 4, 3 on a 5×4 picture.
        Assert.True(MaskRegion.TryClip(5, 4, ref minX, ref minY, ref maxX, ref maxY));
        Assert.Equal((x0, y0, x1, y1), (minX, minY, maxX, maxY));
    }

    /// <summary>
    /// The last case has its minimum above its maximum, as an empty block would.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 7, 2)]
    [InlineData(0, -4, 3, -1)]
    [InlineData(int.MaxValue, int.MaxValue, -1, -1)]
    public void A_block_outside_the_picture_leaves_nothing_to_upload(int minX, int minY, int maxX, int maxY) =>
        Assert.False(MaskRegion.TryClip(5, 4, ref minX, ref minY, ref maxX, ref maxY));
}

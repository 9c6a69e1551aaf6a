using Frostbrush.Engine;
using Raylib_cs;

namespace Frostbrush.Desktop.Rendering;

/// <summary>
/// The GPU copy of one <see cref="SurfaceMask"/>: a single-channel texture, one texel per cell, made once for
/// each layout of the mask and then updated in place with just the cells that changed since the last frame.
/// </summary>
internal sealed class MaskTexture : IDisposable
{
    private byte[] scratch = [];

    private MaskTexture(Texture2D texture, int layoutVersion)
    {
        Texture = texture;
        LayoutVersion = layoutVersion;
    }

    public Texture2D Texture { get; private set; }

    public int LayoutVersion { get; private set; }

    /// <summary>A texture holding the mask as it is now.</summary>
    public static MaskTexture Create(SurfaceMask mask)
    {
        var made = new MaskTexture(default, mask.LayoutVersion);
        made.Upload(mask);
        return made;
    }

    /// <summary>Brings the texture up to date: a new texture when the layout changed, else only the dirty cells.</summary>
    public void Refresh(SurfaceMask mask)
    {
        if (mask.LayoutVersion != LayoutVersion || Texture.Width != mask.Width || Texture.Height != mask.Height)
        {
            Raylib.UnloadTexture(Texture);
            LayoutVersion = mask.LayoutVersion;
            Upload(mask);
            return;
        }

        if (!mask.TakeDirtyRegion(out var minX, out var minY, out var maxX, out var maxY))
        {
            return;
        }

        if (!MaskRegion.TryClip(mask.Width, mask.Height, ref minX, ref minY, ref maxX, ref maxY))
        {
            return;
        }

        var w = maxX - minX + 1;
        var h = maxY - minY + 1;
        if (scratch.Length < w * h)
        {
            scratch = new byte[w * h];
        }

        var region = scratch.AsSpan(0, w * h);
        MaskRegion.Copy(mask.Cells, mask.Width, minX, minY, w, h, region);
        Raylib.UpdateTextureRec(Texture, new Rectangle(minX, minY, w, h), (ReadOnlySpan<byte>)region);
    }

    public void Dispose() => Raylib.UnloadTexture(Texture);

    private unsafe void Upload(SurfaceMask mask)
    {
        // The whole picture goes up now, so what was dirty is already on the GPU.
        mask.TakeDirtyRegion(out _, out _, out _, out _);
        fixed (byte* cells = mask.Cells)
        {
            var image = new Image
            {
                Data = cells,
                Width = mask.Width,
                Height = mask.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedGrayscale,
            };
            Texture = Raylib.LoadTextureFromImage(image);
        }

        Raylib.SetTextureFilter(Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(Texture, TextureWrap.Clamp);
    }
}

/// <summary>Cutting a changed rectangle of mask cells out of the row-major picture.</summary>
internal static class MaskRegion
{
    /// <summary>Clips inclusive cell bounds to the picture; false when nothing is left.</summary>
    public static bool TryClip(int width, int height, ref int minX, ref int minY, ref int maxX, ref int maxY)
    {
        minX = Math.Max(minX, 0);
        minY = Math.Max(minY, 0);
        maxX = Math.Min(maxX, width - 1);
        maxY = Math.Min(maxY, height - 1);
        return minX <= maxX && minY <= maxY;
    }

    /// <summary>Copies a <paramref name="w"/>×<paramref name="h"/> block at (<paramref name="x"/>, <paramref name="y"/>) into a packed buffer.</summary>
    public static void Copy(ReadOnlySpan<byte> cells, int stride, int x, int y, int w, int h, Span<byte> destination)
    {
        for (var row = 0; row < h; row++)
        {
            cells.Slice(((y + row) * stride) + x, w).CopyTo(destination.Slice(row * w, w));
        }
    }
}

namespace Frostbrush.Desktop.Rendering;

/// <summary>
/// Bakes the worn-ice picture once at start: a seamless grey tile (128 = plain ice) with soft blotches of snow
/// and many thin skate scratches, mostly bright shavings with a few darker grooves. The tile wraps, so it
/// repeats over the rink without seams.
/// </summary>
internal static class ScratchPattern
{
    public static byte[] Bake(int size, int seed)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        var random = new Random(seed);
        var field = new float[size * size];

        AddNoise(field, size, cells: 4, amplitude: 0.05f, random);
        AddNoise(field, size, cells: 16, amplitude: 0.04f, random);

        var scratches = size * 3 / 2;
        for (var i = 0; i < scratches; i++)
        {
            AddScratch(field, size, random);
        }

        var pixels = new byte[size * size];
        for (var i = 0; i < pixels.Length; i++)
        {
            pixels[i] = (byte)Math.Clamp(MathF.Round(128f + (field[i] * 255f)), 0f, 255f);
        }

        return pixels;
    }

    /// <summary>Smooth value noise on a lattice that wraps at the tile's edge.</summary>
    private static void AddNoise(float[] field, int size, int cells, float amplitude, Random random)
    {
        var lattice = new float[cells * cells];
        for (var i = 0; i < lattice.Length; i++)
        {
            lattice[i] = ((float)random.NextDouble() * 2f) - 1f;
        }

        for (var y = 0; y < size; y++)
        {
            var gy = (float)y / size * cells;
            var y0 = (int)gy;
            var ty = Smooth(gy - y0);
            for (var x = 0; x < size; x++)
            {
                var gx = (float)x / size * cells;
                var x0 = (int)gx;
                var tx = Smooth(gx - x0);
                float At(int cx, int cy) => lattice[(cy % cells * cells) + (cx % cells)];
                var top = Lerp(At(x0, y0), At(x0 + 1, y0), tx);
                var bottom = Lerp(At(x0, y0 + 1), At(x0 + 1, y0 + 1), tx);
                field[(y * size) + x] += Lerp(top, bottom, ty) * amplitude;
            }
        }
    }

    /// <summary>One curved skate mark: an arc walked in half-texel steps, each step spread over four texels.</summary>
    private static void AddScratch(float[] field, int size, Random random)
    {
        var x = (float)random.NextDouble() * size;
        var y = (float)random.NextDouble() * size;
        var heading = (float)random.NextDouble() * MathF.Tau;
        var turn = (((float)random.NextDouble() * 2f) - 1f) * 0.012f;
        var length = size * (0.05f + ((float)random.NextDouble() * 0.30f));
        var groove = random.NextDouble() < 0.2;
        var strength = groove ? -0.05f - ((float)random.NextDouble() * 0.05f) : 0.05f + ((float)random.NextDouble() * 0.12f);

        for (var walked = 0f; walked < length; walked += 0.5f)
        {
            // Marks fade in and out along their length, as a blade bites and lifts.
            var fade = MathF.Sin(MathF.PI * walked / length);
            Splat(field, size, x, y, strength * fade * 0.5f);
            heading += turn;
            x += MathF.Cos(heading) * 0.5f;
            y += MathF.Sin(heading) * 0.5f;
        }
    }

    private static void Splat(float[] field, int size, float x, float y, float amount)
    {
        var fx = MathF.Floor(x);
        var fy = MathF.Floor(y);
        var tx = x - fx;
        var ty = y - fy;
        var x0 = Wrap((int)fx, size);
        var y0 = Wrap((int)fy, size);
        var x1 = (x0 + 1) % size;
        var y1 = (y0 + 1) % size;
        field[(y0 * size) + x0] += amount * (1f - tx) * (1f - ty);
        field[(y0 * size) + x1] += amount * tx * (1f - ty);
        field[(y1 * size) + x0] += amount * (1f - tx) * ty;
        field[(y1 * size) + x1] += amount * tx * ty;
    }

    private static int Wrap(int value, int size) => ((value % size) + size) % size;

    private static float Smooth(float t) => t * t * (3f - (2f * t));

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}

using EngineColor = Frostbrush.Engine.Color;
using RayColor = Raylib_cs.Color;

namespace Frostbrush.Desktop.Rendering;

internal static class ColorConversion
{
    /// <summary>0..1 floats to 0..255 bytes, clamped (a NaN channel reads as 0).</summary>
    public static RayColor ToRay(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static byte ToByte(float channel) =>
        float.IsNaN(channel) ? (byte)0 : (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}

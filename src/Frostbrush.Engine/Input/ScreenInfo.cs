using System.Numerics;

namespace Frostbrush.Engine;

/// <summary>Size and pixel density of the screen or window the game draws into. Set by the host when it changes.</summary>
public sealed class ScreenInfo
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const float DefaultDpi = 96f;

    /// <exception cref="ArgumentOutOfRangeException">A size or the DPI is not positive, or the DPI is not finite.</exception>
    public ScreenInfo(int width = DefaultWidth, int height = DefaultHeight, float dpi = DefaultDpi)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (!float.IsFinite(dpi) || dpi <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(dpi), dpi, "DPI must be a positive number.");
        }

        Width = width;
        Height = height;
        Dpi = dpi;
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>Width and height in pixels, as layout takes them.</summary>
    public Vector2 Size => new(Width, Height);

    /// <summary>Pixels per inch.</summary>
    public float Dpi { get; }

    public override string ToString() => $"{Width}x{Height} at {Dpi} dpi";
}

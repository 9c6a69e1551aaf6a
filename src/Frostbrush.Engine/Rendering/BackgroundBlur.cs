namespace Frostbrush.Engine;

/// <summary>
/// Put on a camera's object: while enabled on the camera being drawn through, the renderer shows that camera's
/// picture blurred, so panels on the screen layer stand out from the play behind them. Disabled, the frame is
/// drawn as usual with no extra work.
/// </summary>
public sealed class BackgroundBlur : Behaviour
{
    public const int MinimumDownsample = 1;
    public const int MaximumDownsample = 16;
    public const int MaximumIterations = 4;

    private int downsample = 4;
    private int iterations = 2;
    private float spread = 1f;

    public BackgroundBlur() => Enabled = false;

    /// <summary>How many times smaller than the screen the picture is blurred at (4: a quarter of each side).</summary>
    public int Downsample
    {
        get => downsample;
        set => downsample = Math.Clamp(value, MinimumDownsample, MaximumDownsample);
    }

    /// <summary>How often the horizontal and vertical passes run; each run widens the blur.</summary>
    public int Iterations
    {
        get => iterations;
        set => iterations = Math.Clamp(value, 1, MaximumIterations);
    }

    /// <summary>Distance between the filter's taps in downsampled pixels; above 1 blurs wider at the same cost.</summary>
    public float Spread
    {
        get => spread;
        set => spread = float.IsFinite(value) ? Math.Clamp(value, 0.25f, 4f) : 1f;
    }
}

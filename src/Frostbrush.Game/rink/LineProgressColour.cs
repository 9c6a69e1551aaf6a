using Frostbrush.Engine;

namespace Frostbrush.Game.Rink;

/// <summary>
/// Colours a followed line by progress: green from its start up to the reached share of its length, red beyond,
/// both at 70 % opacity, with a hard edge between. One gradient is kept and only rekeyed when the share moves, so
/// recolouring every frame allocates nothing.
/// </summary>
public sealed class LineProgressColour
{
    public const float Opacity = 0.7f;

    private readonly Gradient gradient = new() { Mode = GradientMode.Fixed };
    private float keyedShare = -1f;

    /// <summary>Gives <paramref name="line"/> the colours of <paramref name="reachedShare"/> (0 to 1) followed.</summary>
    public void Apply(LineRenderer line, float reachedShare)
    {
        ArgumentNullException.ThrowIfNull(line);
        if (reachedShare != keyedShare)
        {
            gradient.SetKeys(
                [new GradientColorKey(Color.Green, reachedShare), new GradientColorKey(Color.Red, 1f)],
                [new GradientAlphaKey(Opacity, 0f), new GradientAlphaKey(Opacity, 1f)]);
            keyedShare = reachedShare;
        }

        line.ColorGradient = gradient;
    }
}

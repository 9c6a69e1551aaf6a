namespace Frostbrush.Engine;

public enum GradientMode
{
    /// <summary>Colours blend between keys.</summary>
    Blend,

    /// <summary>Each key's colour holds from the previous key up to and including its own time: hard edges.</summary>
    Fixed,
}

public readonly record struct GradientColorKey(Color Color, float Time);

public readonly record struct GradientAlphaKey(float Alpha, float Time);

/// <summary>A colour ramp over 0..1 made of colour keys and alpha keys, as a line renderer uses.</summary>
public sealed class Gradient
{
    public GradientMode Mode { get; set; } = GradientMode.Blend;

    public IReadOnlyList<GradientColorKey> ColorKeys { get; private set; } = [new(Color.White, 0f), new(Color.White, 1f)];

    public IReadOnlyList<GradientAlphaKey> AlphaKeys { get; private set; } = [new(1f, 0f), new(1f, 1f)];

    public void SetKeys(IEnumerable<GradientColorKey> colorKeys, IEnumerable<GradientAlphaKey> alphaKeys)
    {
        var colors = colorKeys.OrderBy(k => k.Time).ToArray();
        var alphas = alphaKeys.OrderBy(k => k.Time).ToArray();
        ColorKeys = colors.Length > 0 ? colors : [new(Color.White, 0f)];
        AlphaKeys = alphas.Length > 0 ? alphas : [new(1f, 0f)];
    }

    public Color Evaluate(float time)
    {
        time = Math.Clamp(time, 0f, 1f);
        var rgb = Sample(ColorKeys, time, k => k.Time, k => k.Color, Color.Lerp);
        var alpha = Sample(AlphaKeys, time, k => k.Time, k => k.Alpha, (a, b, t) => a + ((b - a) * t));
        return rgb with { A = alpha };
    }

    private T Sample<TKey, T>(IReadOnlyList<TKey> keys, float time, Func<TKey, float> timeOf, Func<TKey, T> valueOf, Func<T, T, float, T> lerp)
    {
        if (time <= timeOf(keys[0]))
        {
            return valueOf(keys[0]);
        }

        for (var i = 1; i < keys.Count; i++)
        {
            if (time <= timeOf(keys[i]))
            {
                if (Mode == GradientMode.Fixed)
                {
                    return valueOf(keys[i]);
                }

                var span = timeOf(keys[i]) - timeOf(keys[i - 1]);
                var t = span <= 0f ? 1f : (time - timeOf(keys[i - 1])) / span;
                return lerp(valueOf(keys[i - 1]), valueOf(keys[i]), t);
            }
        }

        return valueOf(keys[^1]);
    }
}

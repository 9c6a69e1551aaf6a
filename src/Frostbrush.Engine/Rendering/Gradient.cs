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

    /// <summary>
    /// Replaces the keys, ordered by time (keys of equal time keep their order); no keys means plain white, or
    /// opaque. Setting as many keys as before reuses their storage, so a ramp moved every frame allocates nothing.
    /// </summary>
    public void SetKeys(ReadOnlySpan<GradientColorKey> colorKeys, ReadOnlySpan<GradientAlphaKey> alphaKeys)
    {
        ColorKeys = colorKeys.Length > 0 ? Ordered(colorKeys, ColorKeys, k => k.Time) : [new(Color.White, 0f)];
        AlphaKeys = alphaKeys.Length > 0 ? Ordered(alphaKeys, AlphaKeys, k => k.Time) : [new(1f, 0f)];
    }

    private static T[] Ordered<T>(ReadOnlySpan<T> keys, IReadOnlyList<T> current, Func<T, float> timeOf)
    {
        var into = current is T[] reusable && reusable.Length == keys.Length ? reusable : new T[keys.Length];
        keys.CopyTo(into);

        // A stable insertion sort: ramps have a handful of keys.
        for (var i = 1; i < into.Length; i++)
        {
            var key = into[i];
            var j = i - 1;
            while (j >= 0 && timeOf(into[j]) > timeOf(key))
            {
                into[j + 1] = into[j];
                j--;
            }

            into[j + 1] = key;
        }

        return into;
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

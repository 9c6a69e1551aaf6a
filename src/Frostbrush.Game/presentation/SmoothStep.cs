namespace Frostbrush.Game.Presentation;

/// <summary>The ease-in-out of the game's count-ups (results, experience bar, currency header): slow start, slow finish.</summary>
internal static class SmoothStep
{
    /// <summary>3u² − 2u³ of <paramref name="u"/> clamped to 0..1.</summary>
    public static float Weight(float u)
    {
        u = Math.Clamp(u, 0f, 1f);
        return (3f * u * u) - (2f * u * u * u);
    }

    /// <summary>From <paramref name="from"/> to <paramref name="to"/> at progress <paramref name="u"/>, eased.</summary>
    public static float Between(float from, float to, float u)
    {
        var w = Weight(u);
        return (to * w) + (from * (1f - w));
    }
}

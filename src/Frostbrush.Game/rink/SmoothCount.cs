namespace Frostbrush.Game.Rink;

/// <summary>The ease of the results screen's count-ups: slow start, slow finish.</summary>
internal static class SmoothCount
{
    /// <summary>From <paramref name="from"/> to <paramref name="to"/> at progress <paramref name="u"/> (clamped to 0..1), eased by 3u² − 2u³.</summary>
    public static float Step(float from, float to, float u)
    {
        u = Math.Clamp(u, 0f, 1f);
        var w = u * u * (3f - (2f * u));
        return (to * w) + (from * (1f - w));
    }
}

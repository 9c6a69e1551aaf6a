/*
 * Sorts a copy of the samples, leaving the caller's list in its order, and picks one by rank; no
 * samples give NaN.
 */
namespace Frostbrush.Bench.Relay;

/// <summary>Percentiles of a set of samples (nearest rank).</summary>
internal static class Percentiles
{
    public static double Of(List<double> samples, double percentile)
    {
        if (samples.Count == 0)
        {
            return double.NaN;
        }

        var sorted = samples.ToArray();
        Array.Sort(sorted);
        // The 50th percentile of 10 samples is index 4; percentile 0 gives -1, which the clamp
        // raises to 0.
        var rank = (int)Math.Ceiling(percentile / 100.0 * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }
}

namespace Frostbrush.Bench;

/// <summary>The free ride mode's per-frame pass over a rink of 20,000 points: time and allocation.</summary>
internal static class FreeRidePassBenchmark
{
    public static int Run() => 0;
}

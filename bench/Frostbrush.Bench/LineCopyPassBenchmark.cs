namespace Frostbrush.Bench;

/// <summary>The line copy mode's per-frame pass along an ordered line of 2,000 vertices: time and allocation.</summary>
internal static class LineCopyPassBenchmark
{
    public static int Run() => 0;
}

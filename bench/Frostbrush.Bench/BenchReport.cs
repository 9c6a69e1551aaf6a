using System.Globalization;

namespace Frostbrush.Bench;

/// <summary>Printing and summarising shared by the benchmarks: invariant numbers, medians.</summary>
internal static class BenchReport
{
    public static double Median(double[] values)
    {
        var sorted = values.Order().ToArray();
        var middle = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2;
    }

    /// <summary>Writes a result line; numbers always with a dot, whatever the machine's language.</summary>
    public static void Say(FormattableString line) => Console.Out.WriteLine(line.ToString(CultureInfo.InvariantCulture));

    /// <summary>Reports a failed check of benchmark <paramref name="name"/>; returns the exit code.</summary>
    public static int Fail(string name, FormattableString message)
    {
        Console.Error.WriteLine($"{name}: FAILED: " + message.ToString(CultureInfo.InvariantCulture));
        return 1;
    }
}

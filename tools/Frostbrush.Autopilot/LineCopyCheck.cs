using System.Diagnostics;
using System.Globalization;
using Frostbrush.Engine;
using Frostbrush.Game.Scenes.Content;

namespace Frostbrush.Autopilot;

/// <summary>
/// Follows every line copy drawing with the autopilot over a few seeds and prints one row per drawing with its
/// worst run against the drawing's clock; fails when a drawing cannot be followed in its time.
/// </summary>
internal static class LineCopyCheck
{
    /// <returns>0 when every drawing is followed in time, 1 when one is not, 2 for a drawing that does not exist.</returns>
    public static int Run(int? onlyLine, int upgrades, int seeds, int firstSeed, TextWriter? trace)
    {
        var drawings = GameContent.Load(GameContent.DefaultDirectory, new DebugLog()).LineCopyLines;
        if (onlyLine is { } n && (n < 1 || n > drawings.Length))
        {
            Console.Error.WriteLine($"--line: there are {drawings.Length} line copy drawings.");
            return 2;
        }

        var clock = Stopwatch.StartNew();
        int[] indices = onlyLine is { } only ? [only - 1] : [.. Enumerable.Range(0, drawings.Length)];
        var table = new LineCopyTable(upgrades, seeds);
        var failed = 0;
        foreach (var i in indices)
        {
            var worst = Enumerable.Range(firstSeed, seeds).Select(seed => LineCopyRun.Play(i, upgrades, seed, trace: trace)).MinBy(Rank);
            table.Add(i, drawings[i].Name, worst);
            failed += worst.Finished ? 0 : 1;
        }

        Console.Out.Write(table.ToString());
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{table.Count} drawings, {failed} not followed in time; {clock.Elapsed.TotalSeconds:0.0} s"));
        return failed == 0 ? 0 : 1;
    }

    /// <summary>Orders runs from worst to best: unfinished (less followed first), then slower.</summary>
    private static (bool Finished, int Percent, float Time) Rank(LineCopyResult r) => (r.Finished, r.Percent, -r.TimeTaken);
}

using System.Globalization;

namespace Frostbrush.Desktop.Hosting;

/// <summary>
/// How long frames take, split into the world's update and the drawing (3D and UI), as a rolling average over
/// the last frames (for the window title) and as an average over the whole run (for the exit report).
/// "Total" is the whole frame from one start to the next, so it also holds presenting and any wait for the
/// frame rate cap.
/// </summary>
internal sealed class FrameStats(int window = 120)
{
    private readonly double[] updates = new double[window];
    private readonly double[] draws = new double[window];
    private readonly double[] totals = new double[window];
    private int next;
    private int filled;
    private double updateSum;
    private double drawSum;
    private double totalSum;

    public int Frames { get; private set; }

    public void Add(TimeSpan update, TimeSpan draw, TimeSpan total)
    {
        var u = update.TotalMilliseconds;
        var d = draw.TotalMilliseconds;
        var t = total.TotalMilliseconds;
        updateSum += u;
        drawSum += d;
        totalSum += t;
        updates[next] = u;
        draws[next] = d;
        totals[next] = t;
        next = (next + 1) % updates.Length;
        filled = Math.Min(filled + 1, updates.Length);
        Frames++;
    }

    /// <summary>The last frames' averages, e.g. for the window title.</summary>
    public string RecentSummary()
    {
        if (filled == 0)
        {
            return "no frames yet";
        }

        return Format(updates.Take(filled).Average(), draws.Take(filled).Average(), totals.Take(filled).Average(), filled);
    }

    /// <summary>The whole run's averages: <c>frame: update X ms, draw Y ms, total Z ms (N frames)</c>.</summary>
    public string RunSummary() =>
        Frames == 0 ? Format(0, 0, 0, 0) : Format(updateSum / Frames, drawSum / Frames, totalSum / Frames, Frames);

    private static string Format(double update, double draw, double total, int frames) =>
        string.Create(CultureInfo.InvariantCulture, $"frame: update {update:0.00} ms, draw {draw:0.00} ms, total {total:0.00} ms ({frames} frames)");
}

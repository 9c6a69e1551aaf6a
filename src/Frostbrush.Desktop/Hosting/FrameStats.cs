using System.Globalization;

namespace Frostbrush.Desktop.Hosting;

/// <summary>
/// How long frames take, split into the world's update and the drawing (3D and UI), as a rolling average over
/// the last frames (for the window title) and as an average over the whole run (for the exit report).
/// "Total" is the whole frame from one start to the next, so it also holds presenting and any wait for the
/// frame rate cap. The frames-per-second report leaves out the first frames (<c>warmUpFrames</c>), while shaders
/// compile, targets are made and the scene settles.
/// </summary>
internal sealed class FrameStats(int window = 120, int warmUpFrames = 0)
{
    /// <summary>The warm-up a long run leaves out of its frames-per-second figure.</summary>
    public const int LongRunWarmUp = 30;

    private readonly double[] updates = new double[window];
    private readonly double[] draws = new double[window];
    private readonly double[] totals = new double[window];
    private int next;
    private int filled;
    private double updateSum;
    private double drawSum;
    private double totalSum;
    private int measured;
    private double measuredUpdate;
    private double measuredDraw;
    private double measuredTotal;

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
        if (Frames > warmUpFrames)
        {
            measured++;
            measuredUpdate += u;
            measuredDraw += d;
            measuredTotal += t;
        }
    }

    /// <summary>The warm-up for a run of <paramref name="frames"/> frames: 30, or a quarter of a shorter run; 30 for an endless one.</summary>
    public static int WarmUpFor(int? frames) => frames is { } n ? Math.Min(LongRunWarmUp, n / 4) : LongRunWarmUp;

    /// <summary>
    /// After the warm-up: <c>fps: N (update X ms, draw Y ms)</c>, N the frames per second over the frames' whole
    /// time, X and Y the average update and draw times.
    /// </summary>
    public string FpsSummary()
    {
        if (measured == 0 || measuredTotal <= 0)
        {
            return "fps: 0.0 (update 0.00 ms, draw 0.00 ms)";
        }

        var fps = measured * 1000.0 / measuredTotal;
        return string.Create(CultureInfo.InvariantCulture, $"fps: {fps:0.0} (update {measuredUpdate / measured:0.00} ms, draw {measuredDraw / measured:0.00} ms)");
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

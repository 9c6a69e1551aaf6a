using System.Diagnostics;

namespace Frostbrush.Relay;

/// <summary>
/// Passes warnings of one kind on at a bounded rate: a few per interval, then only a count of those held back,
/// written with the next one let through. Floods of bad datagrams cost a line a second, not a line each.
/// </summary>
internal sealed class ThrottledLog(IRelayLog log, int linesPerInterval, TimeSpan interval)
{
    private readonly Lock gate = new();
    private readonly Dictionary<string, Tally> kinds = new(StringComparer.Ordinal);

    /// <summary>Writes <paramref name="message"/> unless <paramref name="kind"/> has used up its lines for now.</summary>
    public void Warning(string kind, string message)
    {
        string? line;
        lock (gate)
        {
            var now = Stopwatch.GetTimestamp();
            if (!kinds.TryGetValue(kind, out var tally) || Stopwatch.GetElapsedTime(tally.Start, now) > interval)
            {
                var held = tally?.Held ?? 0;
                tally = new Tally(now);
                kinds[kind] = tally;
                if (held > 0)
                {
                    message += $" ({held} more {kind} held back)";
                }
            }

            if (++tally.Written > linesPerInterval)
            {
                tally.Held++;
                line = null;
            }
            else
            {
                line = message;
            }
        }

        if (line is not null)
        {
            log.Warning(line);
        }
    }

    /// <summary>Writes the count of each kind held back in an interval that has ended, so a flood's tail is told too.</summary>
    public void WriteHeldBack()
    {
        List<string>? lines = null;
        lock (gate)
        {
            var now = Stopwatch.GetTimestamp();
            foreach (var (kind, tally) in kinds)
            {
                if (tally.Held > 0 && Stopwatch.GetElapsedTime(tally.Start, now) > interval)
                {
                    (lines ??= []).Add($"{tally.Held} more {kind} held back in {interval.TotalSeconds:F0} s");
                    tally.Held = 0;
                }
            }
        }

        foreach (var line in lines ?? [])
        {
            log.Warning(line);
        }
    }

    private sealed class Tally(long start)
    {
        public long Start { get; } = start;

        public int Written { get; set; }

        public long Held { get; set; }
    }
}

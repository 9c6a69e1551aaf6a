using System.Diagnostics;

namespace Frostbrush.Services.Relay;

/// <summary>
/// This client's estimate of the relay's clock. Each answer to a clock request gives the relay's time at a moment
/// within the round trip; of the recent answers the one with the shortest round trip is trusted, since the
/// midpoint of a short trip is least far from the moment the relay read its clock.
/// </summary>
/// <remarks>
/// Answers are recorded on the network thread; the time is read on the main thread. The time is 0 until the first
/// answer and never goes backwards: a new estimate behind the last reading holds the reading until it catches up.
/// </remarks>
public sealed class SharedClock
{
    private const int Window = 16;

    private readonly Lock gate = new();
    private readonly (double Offset, double RoundTrip)[] samples = new (double, double)[Window];
    private int sampleCount;
    private int next;
    private double offset;
    private double lastReading;

    /// <summary>Seconds on this machine's monotonic clock.</summary>
    public static double LocalSeconds => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    public bool IsSynchronised
    {
        get
        {
            lock (gate)
            {
                return sampleCount > 0;
            }
        }
    }

    /// <summary>Round trip of the answer currently trusted, in seconds.</summary>
    public double BestRoundTrip
    {
        get
        {
            lock (gate)
            {
                return sampleCount == 0 ? double.NaN : Best().RoundTrip;
            }
        }
    }

    /// <summary>The relay's time now, in seconds; 0 until synchronised.</summary>
    public double Now
    {
        get
        {
            lock (gate)
            {
                if (sampleCount == 0)
                {
                    return 0;
                }

                lastReading = Math.Max(lastReading, LocalSeconds + offset);
                return lastReading;
            }
        }
    }

    /// <summary>Records an answer: the local times the request left and the answer came, and the relay's time in it.</summary>
    public void Record(double sentLocal, double relayTime, double receivedLocal)
    {
        var roundTrip = receivedLocal - sentLocal;
        if (roundTrip < 0 || !double.IsFinite(relayTime))
        {
            return;
        }

        lock (gate)
        {
            samples[next] = (relayTime - ((sentLocal + receivedLocal) / 2), roundTrip);
            next = (next + 1) % Window;
            sampleCount = Math.Min(sampleCount + 1, Window);
            offset = Best().Offset;
        }
    }

    public void Reset()
    {
        lock (gate)
        {
            sampleCount = 0;
            next = 0;
            lastReading = 0;
        }
    }

    private (double Offset, double RoundTrip) Best()
    {
        var best = samples[0];
        for (var i = 1; i < sampleCount; i++)
        {
            if (samples[i].RoundTrip < best.RoundTrip)
            {
                best = samples[i];
            }
        }

        return best;
    }
}

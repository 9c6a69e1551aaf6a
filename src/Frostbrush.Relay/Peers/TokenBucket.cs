using System.Diagnostics;

namespace Frostbrush.Relay.Peers;

/// <summary>A rate limit: tokens refill at a steady rate up to a burst; each message takes one.</summary>
internal sealed class TokenBucket(RateLimit limit)
{
    private double tokens = limit.Burst;
    private long last = Stopwatch.GetTimestamp();

    public bool TryTake()
    {
        var now = Stopwatch.GetTimestamp();
        tokens = Math.Min(limit.Burst, tokens + (Stopwatch.GetElapsedTime(last, now).TotalSeconds * limit.PerSecond));
        last = now;
        if (tokens < 1)
        {
            return false;
        }

        tokens -= 1;
        return true;
    }
}

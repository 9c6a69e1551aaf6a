namespace Frostbrush.Backend.Security;

/// <summary>
/// Counts failed sign-ins per key (an account name, a client address) in a sliding window; once a key reached
/// the limit, further attempts are refused until the oldest failure leaves the window. Kept in this process:
/// with several servers each one limits on its own, which still bounds guessing to a small multiple.
/// </summary>
internal sealed class AttemptLimiter(int maxFailures, TimeSpan window, TimeProvider clock)
{
    private readonly Dictionary<string, Queue<DateTimeOffset>> failures = new(StringComparer.Ordinal);
    private readonly Lock gate = new();

    public bool IsBlocked(string key)
    {
        lock (gate)
        {
            return failures.TryGetValue(key, out var queue) && Trim(queue) >= maxFailures;
        }
    }

    public void Failed(string key)
    {
        lock (gate)
        {
            if (!failures.TryGetValue(key, out var queue))
            {
                if (failures.Count > 100_000)
                {
                    failures.Clear();
                }

                failures[key] = queue = new Queue<DateTimeOffset>();
            }

            Trim(queue);
            queue.Enqueue(clock.GetUtcNow());
        }
    }

    public void Succeeded(string key)
    {
        lock (gate)
        {
            failures.Remove(key);
        }
    }

    private int Trim(Queue<DateTimeOffset> queue)
    {
        var oldest = clock.GetUtcNow() - window;
        while (queue.Count > 0 && queue.Peek() <= oldest)
        {
            queue.Dequeue();
        }

        return queue.Count;
    }
}

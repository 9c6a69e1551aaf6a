namespace Frostbrush.Backend.Security;

/// <summary>
/// Counts attempts per key (an account name, a client address, both together) in a sliding window. An attempt
/// is taken before the work it stands for, so parallel requests see each other: the count is what was tried,
/// not what has finished failing. Kept in this process: with several servers each one limits on its own, which
/// still bounds guessing to a small multiple.
/// </summary>
internal sealed class AttemptLimiter(TimeSpan window, TimeProvider clock)
{
    // Keys past this many are swept of those whose window has emptied; what is left is cleared only if still too many.
    private const int MaxKeys = 100_000;

    private readonly Dictionary<string, LinkedList<DateTimeOffset>> attempts = new(StringComparer.Ordinal);
    private readonly Lock gate = new();

    /// <summary>
    /// Takes one attempt on every key, or on none: when any key already holds its limit, nothing is taken and
    /// the answer is how long until that key has room again. <see cref="TimeSpan.Zero"/> when taken.
    /// </summary>
    public TimeSpan TryTake(params ReadOnlySpan<(string Key, int Limit)> keys)
    {
        lock (gate)
        {
            var now = clock.GetUtcNow();
            var wait = TimeSpan.Zero;
            foreach (var (key, limit) in keys)
            {
                if (attempts.TryGetValue(key, out var queue) && Trim(queue, now) >= limit)
                {
                    // The oldest attempts must leave until one place is free.
                    var free = queue.ElementAt(queue.Count - limit) + window - now;
                    wait = free > wait ? free : wait;
                }
            }

            if (wait > TimeSpan.Zero)
            {
                return wait;
            }

            foreach (var (key, _) in keys)
            {
                QueueOf(key, now).AddLast(now);
            }

            return TimeSpan.Zero;
        }
    }

    /// <summary>The attempts on <paramref name="key"/> within the window, the one just taken included.</summary>
    public int Count(string key)
    {
        lock (gate)
        {
            return attempts.TryGetValue(key, out var queue) ? Trim(queue, clock.GetUtcNow()) : 0;
        }
    }

    /// <summary>Gives back the latest attempt on <paramref name="key"/>: it turned out to be no failure.</summary>
    public void GiveBack(string key)
    {
        lock (gate)
        {
            if (attempts.TryGetValue(key, out var queue) && queue.Count > 0)
            {
                queue.RemoveLast();
            }
        }
    }

    /// <summary>Forgets every attempt on <paramref name="key"/> (its owner proved who they are).</summary>
    public void Clear(string key)
    {
        lock (gate)
        {
            attempts.Remove(key);
        }
    }

    private LinkedList<DateTimeOffset> QueueOf(string key, DateTimeOffset now)
    {
        if (attempts.TryGetValue(key, out var queue))
        {
            return queue;
        }

        if (attempts.Count >= MaxKeys)
        {
            foreach (var (stale, _) in attempts.Where(pair => Trim(pair.Value, now) == 0).ToList())
            {
                attempts.Remove(stale);
            }

            if (attempts.Count >= MaxKeys)
            {
                attempts.Clear();
            }
        }

        return attempts[key] = new LinkedList<DateTimeOffset>();
    }

    private int Trim(LinkedList<DateTimeOffset> queue, DateTimeOffset now)
    {
        var oldest = now - window;
        while (queue.First is { } first && first.Value <= oldest)
        {
            queue.RemoveFirst();
        }

        return queue.Count;
    }
}

using System.Collections.Concurrent;

namespace Frostbrush.Engine;

/// <summary>
/// Brings completion callbacks from other threads (HTTP, network, ads) onto the main thread.
/// Any thread may <see cref="Post"/>; the world calls <see cref="Drain"/> once per frame on the main thread.
/// </summary>
/// <remarks>
/// Actions from one posting thread run in the order that thread posted them. A drain runs only what was queued
/// when it started; anything posted while it runs, including by the actions themselves, waits for the next
/// frame, so a callback that keeps posting itself cannot hold a frame up.
/// </remarks>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> queue = new();
    private bool draining;

    /// <summary>Actions waiting for the next drain.</summary>
    public int PendingCount => queue.Count;

    /// <summary>Queues <paramref name="action"/> for the next drain. Safe from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        queue.Enqueue(action);
    }

    /// <summary>
    /// Runs the actions queued before this call, in order, on the calling thread. An action that throws is
    /// logged as an error and the rest still run.
    /// </summary>
    /// <returns>How many actions ran (including those that threw).</returns>
    /// <exception cref="InvalidOperationException">Called from inside an action being drained.</exception>
    public int Drain(DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (draining)
        {
            throw new InvalidOperationException("Drain was called from an action that is itself being drained.");
        }

        draining = true;
        try
        {
            // Everything counted here was enqueued before anything posted from now on, and the queue is
            // first in, first out, so taking exactly this many takes exactly the actions already waiting.
            var count = queue.Count;
            var ran = 0;
            while (ran < count && queue.TryDequeue(out var action))
            {
                ran++;
                try
                {
                    action();
                }
                catch (Exception e)
                {
                    // One broken callback must not take the rest of the frame's callbacks down with it.
                    log.LogError($"A main-thread callback threw {e.GetType().Name}: {e.Message}{Environment.NewLine}{e.StackTrace}");
                }
            }

            return ran;
        }
        finally
        {
            draining = false;
        }
    }
}

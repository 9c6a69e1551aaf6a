/*
 * Checks that a gate made for two lets two of eight blocking hashes run while the other six wait,
 * and that all eight finish once the event is set.
 */
using Frostbrush.Backend.Security;

namespace Frostbrush.Backend.Tests;

public sealed class PasswordHashGateTests
{
    [Fact]
    public async Task Password_hashes_run_a_few_at_a_time_and_the_rest_wait()
    {
        var gate = new PasswordHashGate(2);
        using var release = new ManualResetEventSlim();
        var running = 0;
        var entered = 0;
        var hashes = Enumerable.Range(0, 8).Select(_ => Task.Run(() => gate.RunAsync(() =>
        {
            Interlocked.Increment(ref running);
            Interlocked.Increment(ref entered);
            release.Wait();
            return Interlocked.Decrement(ref running);
        }, CancellationToken.None))).ToList();

        // Both slots must be taken before anything is asserted; otherwise the checks would race
        // with the thread pool starting the tasks.
        while (Volatile.Read(ref entered) < 2)
        {
            await Task.Yield();
        }

        Assert.Equal(2, Volatile.Read(ref running));
        Assert.All(hashes, h => Assert.False(h.IsCompleted));
        release.Set();
        await Task.WhenAll(hashes);
        Assert.Equal(8, entered);
    }
}

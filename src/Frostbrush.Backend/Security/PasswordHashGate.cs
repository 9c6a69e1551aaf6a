namespace Frostbrush.Backend.Security;

/// <summary>
/// Lets only a few password hashes run at once. Each one is about a fifth of a second of one core, so a flood of
/// registrations or sign-ins would otherwise take every core and every pool thread; here the rest wait without a
/// thread (and leave the queue when their client goes), and the other routes stay answered.
/// </summary>
internal sealed class PasswordHashGate(int concurrency)
{
    private readonly SemaphoreSlim slots = new(Math.Max(1, concurrency));

    public async Task<T> RunAsync<T>(Func<T> hash, CancellationToken cancellation)
    {
        await slots.WaitAsync(cancellation).ConfigureAwait(false);
        try
        {
            return hash();
        }
        finally
        {
            slots.Release();
        }
    }
}

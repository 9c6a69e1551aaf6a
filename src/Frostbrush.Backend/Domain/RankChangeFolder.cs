namespace Frostbrush.Backend.Domain;

/// <summary>
/// Folds the recorded rank bucket changes into the counts on a short timer, and once more when it stops. The
/// changes are written with each post, so a fold that never ran (a crash) loses nothing: the next one takes them.
/// </summary>
internal sealed class RankChangeFolder : IAsyncDisposable
{
    public static readonly TimeSpan Interval = TimeSpan.FromMilliseconds(200);

    private readonly BackendStore store;
    private readonly Action<string>? log;
    private readonly CancellationTokenSource stop = new();
    private readonly Task loop;

    public RankChangeFolder(BackendStore store, Action<string>? log)
    {
        this.store = store;
        this.log = log;
        loop = RunAsync();
    }

    private async Task RunAsync()
    {
        using var timer = new PeriodicTimer(Interval);
        try
        {
            while (await timer.WaitForNextTickAsync(stop.Token).ConfigureAwait(false))
            {
                await FoldAsync().ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException)
        {
            // Stopping.
        }
    }

    private async Task FoldAsync()
    {
        try
        {
            await store.FoldRankChangesAsync().ConfigureAwait(false);
        }
#pragma warning disable CA1031 // A failed fold leaves the changes recorded; the next round takes them.
        catch (Exception e)
#pragma warning restore CA1031
        {
            log?.Invoke($"rank bucket fold failed: {e.GetType().Name}: {e.Message}");
        }
    }

    public async ValueTask DisposeAsync()
    {
        await stop.CancelAsync().ConfigureAwait(false);
        await loop.ConfigureAwait(false);
        await FoldAsync().ConfigureAwait(false);
        stop.Dispose();
    }
}

namespace Frostbrush.Backend.Domain;

/// <summary>
/// Folds the recorded rank bucket changes into the counts on a short timer, and once more when it stops. The
/// changes are written with each post, so a fold that never ran (a crash) loses nothing: the next one takes them.
/// About once a second it has the store reclaim the room of the folded changes.
/// </summary>
internal sealed class RankChangeFolder : IAsyncDisposable
{
    public static readonly TimeSpan Interval = TimeSpan.FromMilliseconds(200);

    /// <summary>Folds between vacuums of the changes table: about once a second.</summary>
    private const int FoldsPerVacuum = 5;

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
            for (var folds = 1; await timer.WaitForNextTickAsync(stop.Token).ConfigureAwait(false); folds++)
            {
                await FoldAsync().ConfigureAwait(false);
                if (folds % FoldsPerVacuum == 0)
                {
                    await VacuumAsync().ConfigureAwait(false);
                }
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

    private async Task VacuumAsync()
    {
        try
        {
            await store.VacuumRankChangesAsync().ConfigureAwait(false);
        }
#pragma warning disable CA1031 // A failed vacuum costs room only; the next round tries again.
        catch (Exception e)
#pragma warning restore CA1031
        {
            log?.Invoke($"rank change vacuum failed: {e.GetType().Name}: {e.Message}");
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

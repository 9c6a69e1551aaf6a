using Frostbrush.Backend.Storage;

namespace Frostbrush.Backend.Domain;

// The rank buckets' counts: each post records its moves as rows of their own, and a fold moves them into the
// counts in one transaction, so a rank read (which sums both) sees the same totals before and after.
internal sealed partial class BackendStore
{
    /// <summary>Moves every recorded change into the bucket counts; how many changes it moved.</summary>
    public Task<int> FoldRankChangesAsync() => database.WriteAsync(async s =>
    {
        // Deleted and read in one statement: a change a concurrent fold already took is not seen here.
        var changes = await s.QueryAsync("DELETE FROM rank_bucket_changes RETURNING name, version, level, bucket, players",
            r => (Name: r.GetString(0), Version: r.Long(1), Level: r.Long(2), Bucket: r.Long(3), Players: r.Long(4)));
        var sums = new SortedDictionary<(string Name, long Version, long Level, long Bucket), long>();
        foreach (var change in changes)
        {
            var bucket = (change.Name, change.Version, change.Level, change.Bucket);
            sums[bucket] = sums.GetValueOrDefault(bucket) + change.Players;
        }

        // In key order, so two servers folding at once take the counts' locks in the same order.
        foreach (var ((name, version, level, bucket), players) in sums)
        {
            if (players != 0)
            {
                await s.ExecuteAsync("INSERT INTO rank_buckets (name, version, level, bucket, players) VALUES (@n, @v, @l, @b, @p) ON CONFLICT (name, version, level, bucket) DO UPDATE SET players = rank_buckets.players + excluded.players",
                    ("@n", name), ("@v", version), ("@l", level), ("@b", bucket), ("@p", players));
            }
        }

        return changes.Count;
    });
}

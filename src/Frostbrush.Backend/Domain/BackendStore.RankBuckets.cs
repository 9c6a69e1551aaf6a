namespace Frostbrush.Backend.Domain;

// The rank buckets' counts: each post records its moves as rows of their own, and a fold moves them into the
// counts in one transaction, so a rank read (which sums both) sees the same totals before and after.
internal sealed partial class BackendStore
{
    /// <summary>Moves every recorded change into the bucket counts.</summary>
    public Task FoldRankChangesAsync() => database.WriteAsync(async s =>
    {
        foreach (var statement in database.FoldRankChanges)
        {
            await s.ScalarAsync(statement);
        }

        return 0;
    });

    /// <summary>Reclaims the room the folded changes took, where the store needs telling.</summary>
    public Task VacuumRankChangesAsync() => database.VacuumRankChangesAsync();
}

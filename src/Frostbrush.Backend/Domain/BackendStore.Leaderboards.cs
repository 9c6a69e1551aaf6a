using Frostbrush.Backend.Http;
using Frostbrush.Backend.Storage;
using Frostbrush.Services.Backend.Wire;

namespace Frostbrush.Backend.Domain;

// Weekly leaderboards: the top list from a position and the player's own entry, at the current version or an
// earlier one. Ties: the higher total first; equal totals by who reached the total first in the week; then the
// older account.
internal sealed partial class BackendStore
{
    public const int MaxLeaderboardEntries = 50;
    public const int MaxStartPosition = 100_000;

    public Task<LeaderboardResponse> GetLeaderboardAsync(string statistic, int start, int max, bool profiles, long? version)
    {
        CheckBoard(statistic, max);
        if (start < 0 || start > MaxStartPosition)
        {
            throw ApiRefusal.Invalid($"The start position lies between 0 and {MaxStartPosition}.");
        }

        return database.ReadAsync(async s =>
        {
            var (period, chosen) = await ChooseVersionAsync(s, statistic, version);
            return new LeaderboardResponse(await ReadPageAsync(s, statistic, chosen, start, max, profiles), (int)chosen, period.NextReset);
        });
    }

    public Task<LeaderboardResponse> GetAroundPlayerAsync(Caller caller, string statistic, int max, bool profiles, long? version)
    {
        CheckBoard(statistic, max);
        return database.ReadAsync(async s =>
        {
            var (period, chosen) = await ChooseVersionAsync(s, statistic, version);
            return new LeaderboardResponse(await ReadAroundAsync(s, statistic, chosen, caller.AccountId, max, profiles), (int)chosen, period.NextReset);
        });
    }

    /// <summary>
    /// The caller's position from 0, or null without an entry. Counts the players ahead through the bucket
    /// counts of each key prefix: at each level only the siblings before the player's own bucket, at most 511
    /// rows a level (and the changes not yet folded into them), whatever the number of players.
    /// </summary>
    internal static async Task<long?> RankOfAsync(DbSession s, string statistic, long version, long accountId)
    {
        var key = await s.ScalarLongAsync("SELECT sort_key FROM statistic_values WHERE name = @n AND version = @v AND account_id = @a",
            ("@n", statistic), ("@v", version), ("@a", accountId));
        if (key is not { } sortKey)
        {
            return null;
        }

        var ahead = await s.ScalarLongAsync(
            "SELECT COUNT(*) FROM statistic_values WHERE name = @n AND version = @v AND sort_key = @k AND account_id < @a",
            ("@n", statistic), ("@v", version), ("@k", sortKey), ("@a", accountId)) ?? 0;
        for (var level = 0; level < RankKey.LevelShifts.Length; level++)
        {
            var shift = RankKey.LevelShifts[level];
            var bucket = sortKey >> shift;
            var first = (bucket >> RankKey.LevelBits) << RankKey.LevelBits;
            if (bucket == first)
            {
                continue;
            }

            ahead += await s.ScalarLongAsync(CountInBuckets,
                ("@n", statistic), ("@v", version), ("@l", (long)level), ("@from", first), ("@to", bucket)) ?? 0;
        }

        return ahead;
    }

    // The folded counts and the changes not yet folded, in one statement, so a fold between them is never seen half done.
    private const string CountInBuckets =
        "SELECT COALESCE(SUM(players), 0) FROM (" +
        "SELECT players FROM rank_buckets WHERE name = @n AND version = @v AND level = @l AND bucket >= @from AND bucket < @to " +
        "UNION ALL SELECT players FROM rank_bucket_changes WHERE name = @n AND version = @v AND level = @l AND bucket >= @from AND bucket < @to) AS counted";

    /// <summary>
    /// The caller's entry with up to (max − 1) / 2 entries before it and the rest after, read by key from the
    /// caller's place in the index (never by an offset, which would walk everyone ahead).
    /// </summary>
    private static async Task<List<LeaderboardRow>> ReadAroundAsync(DbSession s, string statistic, long version, long accountId, int max, bool profiles)
    {
        var key = await s.ScalarLongAsync("SELECT sort_key FROM statistic_values WHERE name = @n AND version = @v AND account_id = @a",
            ("@n", statistic), ("@v", version), ("@a", accountId));
        if (key is not { } sortKey || await RankOfAsync(s, statistic, version, accountId) is not { } position)
        {
            return [];
        }

        var before = (max - 1) / 2;
        var earlier = before == 0 ? [] : await s.QueryAsync(
            Select + "WHERE v.name = @n AND v.version = @v AND (v.sort_key, v.account_id) < (@k, @a) ORDER BY v.sort_key DESC, v.account_id DESC LIMIT @max",
            ReadRow, ("@xp", TotalXp), ("@n", statistic), ("@v", version), ("@k", sortKey), ("@a", accountId), ("@max", (long)before));
        earlier.Reverse();
        var later = await s.QueryAsync(
            Select + "WHERE v.name = @n AND v.version = @v AND (v.sort_key, v.account_id) >= (@k, @a) ORDER BY v.sort_key, v.account_id LIMIT @max",
            ReadRow, ("@xp", TotalXp), ("@n", statistic), ("@v", version), ("@k", sortKey), ("@a", accountId), ("@max", (long)(max - earlier.Count)));
        return Rows(earlier.Concat(later), (int)position - earlier.Count, profiles);
    }

    private const string Select =
        "SELECT a.entity_id, a.display_name, v.value, p.value FROM statistic_values v JOIN accounts a ON a.id = v.account_id " +
        "LEFT JOIN profile_statistics p ON p.account_id = v.account_id AND p.name = @xp ";

    private static (string Entity, string? Name, long Value, long? Xp) ReadRow(System.Data.Common.DbDataReader r) =>
        (r.GetString(0), r.NullableString(1), r.Long(2), r.IsDBNull(3) ? null : r.Long(3));

    private static List<LeaderboardRow> Rows(IEnumerable<(string Entity, string? Name, long Value, long? Xp)> rows, int start, bool profiles) =>
        rows.Select((row, i) => new LeaderboardRow(
            row.Entity,
            profiles ? row.Name : null,
            start + i,
            (int)row.Value,
            profiles ? (row.Xp is { } xp ? new Dictionary<string, int> { [TotalXp] = (int)xp } : []) : null))
        .ToList();

    private static async Task<List<LeaderboardRow>> ReadPageAsync(DbSession s, string statistic, long version, int start, int max, bool profiles) =>
        Rows(await s.QueryAsync(
            Select + "WHERE v.name = @n AND v.version = @v ORDER BY v.sort_key, v.account_id LIMIT @max OFFSET @start",
            ReadRow, ("@xp", TotalXp), ("@n", statistic), ("@v", version), ("@max", (long)max), ("@start", (long)start)), start, profiles);

    private async Task<(StatisticPeriod Current, long Chosen)> ChooseVersionAsync(DbSession s, string statistic, long? version)
    {
        var current = PeriodAt(await ReadStateAsync(s, statistic), Now);
        if (version is { } asked && (asked < 0 || asked > current.Version))
        {
            throw ApiRefusal.NotFound(BackendErrorCodes.VersionNotFound, $"{statistic} has versions 0 to {current.Version}; {asked} does not exist.");
        }

        return (current, version ?? current.Version);
    }

    private void CheckBoard(string statistic, int max)
    {
        if (!IsWeekly(statistic))
        {
            throw ApiRefusal.NotFound(BackendErrorCodes.UnknownStatistic, $"There is no leaderboard '{statistic}'.");
        }

        if (max < 1 || max > MaxLeaderboardEntries)
        {
            throw ApiRefusal.Invalid($"A leaderboard page holds 1 to {MaxLeaderboardEntries} entries.");
        }
    }
}

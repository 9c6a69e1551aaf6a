using Frostbrush.Backend.Http;
using Frostbrush.Backend.Storage;
using Frostbrush.Services.Backend;
using Frostbrush.Services.Backend.Wire;

namespace Frostbrush.Backend.Domain;

// Player statistics. "TotalXP" keeps the last value sent, never above the account's XP balance. The weekly ones
// add up bounded positive amounts into the current version; a weekly reset starts the next version, and every
// earlier version stays readable.
internal sealed partial class BackendStore
{
    public const string TotalXp = "TotalXP";
    public const int MaxStatisticsPerRequest = 10;

    /// <summary>The version a weekly statistic is at, when it began and when it ends.</summary>
    internal sealed record StatisticPeriod(long Version, DateTime Started, DateTime NextReset);

    private sealed record StateRow(long Version, long Started, long NextReset);

    private sealed record ValueRow(long Value, long SortKey);

    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, StateRow> periods = new(StringComparer.Ordinal);

    public bool IsWeekly(string? name) => name is not null && options.WeeklyStatisticLimits.ContainsKey(name);

    public Task UpdateStatisticsAsync(Caller caller, StatisticsRequest request)
    {
        var updates = request.Statistics ?? throw ApiRefusal.Invalid("The request lists no statistics.");
        if (updates.Count == 0 || updates.Count > MaxStatisticsPerRequest)
        {
            throw ApiRefusal.Invalid($"One request updates 1 to {MaxStatisticsPerRequest} statistics.");
        }

        // The cap of a weekly statistic holds for the request, however many entries it splits the amount into.
        var perStatistic = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (var update in updates)
        {
            if (update is null || (update.Name != TotalXp && !IsWeekly(update.Name)))
            {
                throw ApiRefusal.BadRequest(BackendErrorCodes.UnknownStatistic, $"'{update?.Name}' is not a statistic of this game.");
            }

            var refused = update.Name == TotalXp
                ? update.Value is < 0 or > int.MaxValue
                : update.Value <= 0 || update.Value > options.WeeklyStatisticLimits[update.Name].PerRequest;
            if (refused)
            {
                throw ApiRefusal.BadRequest(BackendErrorCodes.StatisticValueRefused, update.Name == TotalXp
                    ? "TotalXP is a total of 0 or more."
                    : $"{update.Name} adds 1 to {options.WeeklyStatisticLimits[update.Name].PerRequest} at a time.");
            }

            if (update.Name != TotalXp)
            {
                var sum = perStatistic[update.Name] = perStatistic.GetValueOrDefault(update.Name) + update.Value;
                if (sum > options.WeeklyStatisticLimits[update.Name].PerRequest)
                {
                    throw ApiRefusal.BadRequest(BackendErrorCodes.StatisticValueRefused,
                        $"{update.Name} adds at most {options.WeeklyStatisticLimits[update.Name].PerRequest} per request, over all its entries.");
                }
            }
        }

        return database.WriteAsync(async s =>
        {
            await ApplyStatisticsAsync(s, caller.AccountId, updates);
            return 0;
        });
    }

    /// <summary>The statistics update as SQL, shared with the raw benchmark.</summary>
    internal async Task ApplyStatisticsAsync(DbSession s, long accountId, IReadOnlyList<StatisticValue> updates)
    {
        var now = Now;
        foreach (var update in updates)
        {
            if (update.Name == TotalXp)
            {
                // Kept within the XP balance, read in the same statement.
                await s.ExecuteAsync(
                    "INSERT INTO profile_statistics (account_id, name, value) SELECT @a, @n, CASE WHEN b.amount < @v THEN b.amount ELSE @v END " +
                    "FROM (SELECT COALESCE((SELECT amount FROM balances WHERE account_id = @a AND currency = @c), 0) AS amount) AS b WHERE true " +
                    "ON CONFLICT (account_id, name) DO UPDATE SET value = excluded.value",
                    ("@a", accountId), ("@n", TotalXp), ("@v", update.Value), ("@c", CurrencyCodes.Experience));
                continue;
            }

            await AddToDailyTotalAsync(s, accountId, "statistic:" + update.Name, update.Value, options.WeeklyStatisticLimits[update.Name].PerDay, now);
            var period = await CurrentPeriodAsync(s, update.Name, now);
            await AddToWeeklyAsync(s, accountId, update.Name, period, update.Value, now);
        }
    }

    private static async Task AddToWeeklyAsync(DbSession s, long accountId, string name, StatisticPeriod period, long amount, DateTime now)
    {
        var old = await s.QuerySingleAsync("SELECT value, sort_key FROM statistic_values WHERE name = @n AND version = @v AND account_id = @a",
            r => new ValueRow(r.Long(0), r.Long(1)), ("@n", name), ("@v", period.Version), ("@a", accountId));
        var value = Math.Min((old?.Value ?? 0) + amount, RankKey.MaxValue);
        var key = RankKey.Of(value, (long)(now - period.Started).TotalMilliseconds);
        if (old is null)
        {
            await s.ExecuteAsync("INSERT INTO statistic_values (name, version, account_id, value, sort_key) VALUES (@n, @v, @a, @x, @k)",
                ("@n", name), ("@v", period.Version), ("@a", accountId), ("@x", value), ("@k", key));
        }
        else
        {
            await s.ExecuteAsync("UPDATE statistic_values SET value = @x, sort_key = @k WHERE name = @n AND version = @v AND account_id = @a",
                ("@n", name), ("@v", period.Version), ("@a", accountId), ("@x", value), ("@k", key));
        }

        await RecordRankChangesAsync(s, name, period.Version, old?.SortKey, key);
    }

    /// <summary>
    /// Notes the player's move between buckets as rows of their own: concurrent posts then never wait on a
    /// shared count. The rows are read with the counts and folded into them by <see cref="FoldRankChangesAsync"/>.
    /// </summary>
    private static async Task RecordRankChangesAsync(DbSession s, string name, long version, long? oldKey, long key)
    {
        var changes = new List<(long Level, long Bucket, long Players)>(2 * RankKey.LevelShifts.Length);
        for (var level = 0; level < RankKey.LevelShifts.Length; level++)
        {
            var shift = RankKey.LevelShifts[level];
            if (oldKey is { } was)
            {
                if (was >> shift == key >> shift)
                {
                    // Still in the same bucket at this level: its count does not change.
                    continue;
                }

                changes.Add((level, was >> shift, -1));
            }

            changes.Add((level, key >> shift, 1));
        }

        if (changes.Count == 0)
        {
            return;
        }

        var sql = new System.Text.StringBuilder("INSERT INTO rank_bucket_changes (name, version, level, bucket, players) VALUES ");
        var args = new List<(string, object?)>(2 + (3 * changes.Count)) { ("@n", name), ("@v", version) };
        for (var i = 0; i < changes.Count; i++)
        {
            sql.Append(i == 0 ? "" : ", ").Append(System.Globalization.CultureInfo.InvariantCulture, $"(@n, @v, @l{i}, @b{i}, @p{i})");
            args.Add(($"@l{i}", changes[i].Level));
            args.Add(($"@b{i}", changes[i].Bucket));
            args.Add(($"@p{i}", changes[i].Players));
        }

        await s.ExecuteAsync(sql.ToString(), [.. args]);
    }

    /// <summary>The current period, moving the statistic on to a new version when its reset has passed.</summary>
    private async Task<StatisticPeriod> CurrentPeriodAsync(DbSession s, string name, DateTime now)
    {
        // A period's row changes only once its reset has passed, so until then the row last read is still the row.
        var row = periods.TryGetValue(name, out var known) && now.Ticks < known.NextReset ? known : await ReadStateAsync(s, name);
        if (row is not null && now.Ticks < row.NextReset)
        {
            periods[name] = row;
        }

        var period = PeriodAt(row, now);
        if (row is null)
        {
            await s.ExecuteAsync("INSERT INTO statistic_state (name, version, started_at, next_reset) VALUES (@n, @v, @s, @r) ON CONFLICT (name) DO NOTHING",
                ("@n", name), ("@v", period.Version), ("@s", period.Started.Ticks), ("@r", period.NextReset.Ticks));
        }
        else if (period.Version != row.Version)
        {
            // Guarded by the old version, so two servers moving on at once move it on once.
            await s.ExecuteAsync("UPDATE statistic_state SET version = @v, started_at = @s, next_reset = @r WHERE name = @n AND version = @old",
                ("@n", name), ("@v", period.Version), ("@s", period.Started.Ticks), ("@r", period.NextReset.Ticks), ("@old", row.Version));
        }

        return period;
    }

    private static Task<StateRow?> ReadStateAsync(DbSession s, string name) =>
        s.QuerySingleAsync("SELECT version, started_at, next_reset FROM statistic_state WHERE name = @n", r => new StateRow(r.Long(0), r.Long(1), r.Long(2)), ("@n", name));

    /// <summary>
    /// Where a statistic stands at <paramref name="now"/>: version 0 until the first reset; once a reset passed,
    /// the next version (one step, however many resets a quiet server slept through), started at the latest reset.
    /// </summary>
    private StatisticPeriod PeriodAt(StateRow? row, DateTime now)
    {
        var next = schedule.NextResetAfter(now);
        if (row is null)
        {
            return new StatisticPeriod(0, now, next);
        }

        return now.Ticks < row.NextReset
            ? new StatisticPeriod(row.Version, DbRead.Utc(row.Started), DbRead.Utc(row.NextReset))
            : new StatisticPeriod(row.Version + 1, next - WeeklySchedule.Week, next);
    }
}

/*
 * Exercises statistics and leaderboards end to end: weekly versions, refused values, the XP limit,
 * order in the top list, and each player's own rank. Tests post through the API, move the
 * backend's clock by hand where time matters, and read the board or the player's own position
 * back. The rank tests go further. Two private helpers compare every player's own position with
 * the top list, and the stored bucket counts with the keys they are meant to count. Bucket counts
 * may be compared only after pending changes have been folded.
 */
using System.Net;
using Frostbrush.Backend.Domain;
using Frostbrush.Backend.Storage;
using Frostbrush.Services.Backend.Wire;

namespace Frostbrush.Backend.Tests;

public abstract partial class BackendBehaviour
{
    /// <summary>
    /// A constant, so that it can also stand in the InlineData attributes. Posts to this statistic
    /// add up within a weekly version.
    /// </summary>
    private const string Pucks = "PucksCollected";

    [SkippableFact]
    public async Task Weekly_statistics_add_up_and_a_reset_starts_a_new_version_with_the_old_one_readable()
    {
        await using var backend = await Start();
        var api = backend.Api;
        var player = await api.NewPlayer();
        // The clock starts on Wednesday 4 March 2026 at noon UTC, so the first reset is the Monday
        // after it.
        var nextMonday = new DateTime(2026, 3, 9, 0, 0, 0, DateTimeKind.Utc);

        (await api.Statistics(player, (Pucks, 3), ("StarsCollected", 1))).Status.ShouldBe(HttpStatusCode.NoContent);
        (await api.Statistics(player, (Pucks, 4))).Status.ShouldBe(HttpStatusCode.NoContent);
        // The two posts, 3 and 4, must give one entry of 7 at position 0, still in version 0.
        var week0 = (await api.AroundMe(player, Pucks)).As<LeaderboardResponse>();
        Assert.Equal((0, nextMonday), (week0.Version, week0.NextReset));
        Assert.Equal((0, 7), (week0.Entries.Single().Position, week0.Entries.Single().Value));

        // Last week does not exist yet; nor does any week after this one.
        (await api.Board(player, Pucks, "&version=-1")).ShouldFailWith(HttpStatusCode.NotFound, BackendErrorCodes.VersionNotFound);
        (await api.Board(player, Pucks, "&version=1")).ShouldFailWith(HttpStatusCode.NotFound, BackendErrorCodes.VersionNotFound);

        // One second past the reset is enough for version 1. The jump is over four days, and the
        // calls after it use the player returned by the new sign-in.
        backend.Clock.Now = new DateTimeOffset(nextMonday.AddSeconds(1));
        player = await api.SignInAgain(player);
        var week1 = (await api.Board(player, Pucks)).As<LeaderboardResponse>();
        // Reading the board is enough to see the new version: nobody has posted in it yet, so it
        // is empty and its own reset lies seven days on.
        Assert.Equal((1, nextMonday.AddDays(7)), (week1.Version, week1.NextReset));
        Assert.Empty(week1.Entries);

        (await api.Statistics(player, (Pucks, 2))).Status.ShouldBe(HttpStatusCode.NoContent);
        // The post of 2 counts in version 1 alone, while version 0 keeps its 7 through both the
        // own-position route and the board.
        Assert.Equal(2, (await api.AroundMe(player, Pucks)).As<LeaderboardResponse>().Entries.Single().Value);
        Assert.Equal(7, (await api.AroundMe(player, Pucks, "&version=0")).As<LeaderboardResponse>().Entries.Single().Value);
        Assert.Equal(7, (await api.Board(player, Pucks, "&version=0")).As<LeaderboardResponse>().Entries.Single().Value);
        (await api.Board(player, Pucks, "&version=2")).ShouldFailWith(HttpStatusCode.NotFound, BackendErrorCodes.VersionNotFound);
    }

    /// <summary>
    /// 10,001 is one above the largest amount accepted in a post of pucks, and 5,000,000,000 does
    /// not fit in 32 bits. An unknown name has an error code of its own, even with a harmless value
    /// of 1.
    /// </summary>
    [SkippableTheory]
    [InlineData(Pucks, 0, BackendErrorCodes.StatisticValueRefused)]
    [InlineData(Pucks, -3, BackendErrorCodes.StatisticValueRefused)]
    [InlineData(Pucks, 10_001, BackendErrorCodes.StatisticValueRefused)]
    [InlineData("LinesDone", 5_000_000_000, BackendErrorCodes.StatisticValueRefused)]
    [InlineData("TotalXP", -1, BackendErrorCodes.StatisticValueRefused)]
    [InlineData("Goals", 1, BackendErrorCodes.UnknownStatistic)]
    public async Task Statistic_values_that_are_zero_negative_absurd_or_unknown_are_refused(string name, long value, string code)
    {
        await using var backend = await Start();
        var player = await backend.Api.NewPlayer();

        (await backend.Api.Statistics(player, ("StarsCollected", 1), (name, value))).ShouldFailWith(HttpStatusCode.BadRequest, code);
        // The valid StarsCollected entry comes first in the same request, so an empty board proves
        // that one bad entry refuses the whole request rather than just itself.
        Assert.Empty((await backend.Api.AroundMe(player, "StarsCollected")).As<LeaderboardResponse>().Entries);
    }

    /// <summary>
    /// The limit applies to the sum of a request's entries for one statistic. Two of 5,000 make
    /// exactly 10,000 and pass; three make 15,000 and fail, although each entry would pass alone.
    /// </summary>
    [SkippableTheory]
    [InlineData(10, 10_000L, false, 0L)]
    [InlineData(2, 5_000L, true, 10_000L)]
    [InlineData(3, 5_000L, false, 0L)]
    [InlineData(10, 1_000L, true, 10_000L)]
    public async Task Statistic_cap_holds_per_request(int entries, long each, bool accepted, long total)
    {
        await using var backend = await Start();
        var api = backend.Api;
        var player = await api.NewPlayer();

        var answer = await api.Statistics(player, Enumerable.Repeat((Pucks, each), entries).ToArray());

        if (accepted)
        {
            answer.Status.ShouldBe(HttpStatusCode.NoContent);
        }
        else
        {
            answer.ShouldFailWith(HttpStatusCode.BadRequest, BackendErrorCodes.StatisticValueRefused);
        }

        // After a refusal the player has no entry, so the missing row is read as 0.
        Assert.Equal(total, (await api.AroundMe(player, Pucks)).As<LeaderboardResponse>().Entries.SingleOrDefault()?.Value ?? 0);
    }

    /// <summary>
    /// TotalXP is replaced by each post, not added to, and is held down to the XP balance of 500:
    /// 400 stays 400, 9,000 becomes 500, and a later 120 lowers it to 120.
    /// </summary>
    [SkippableFact]
    public async Task TotalXP_keeps_the_last_value_within_the_XP_balance_and_shows_in_the_profiles()
    {
        await using var backend = await Start();
        var api = backend.Api;
        var player = await api.NewPlayer();
        (await api.Add(player, "XP", 500)).As<CurrencyResponse>();

        (await api.Statistics(player, ("TotalXP", 400), (Pucks, 1))).Status.ShouldBe(HttpStatusCode.NoContent);
        Assert.Equal(400, await TotalXp());
        (await api.Statistics(player, ("TotalXP", 9_000))).Status.ShouldBe(HttpStatusCode.NoContent);
        Assert.Equal(500, await TotalXp());
        (await api.Statistics(player, ("TotalXP", 120))).Status.ShouldBe(HttpStatusCode.NoContent);
        Assert.Equal(120, await TotalXp());

        // TotalXP is read from the profile attached to a board row. That is why the first post
        // also sends one puck: without it the player would have no row and Single would throw.
        async Task<int> TotalXp() => (await api.Board(player, Pucks)).As<LeaderboardResponse>().Entries.Single().ProfileStatistics!["TotalXP"];
    }

    [SkippableFact]
    public async Task The_top_list_orders_by_total_then_by_who_reached_it_first()
    {
        await using var backend = await Start();
        var api = backend.Api;
        var players = new List<Player>();
        foreach (var name in new[] { "Late Tie", "Leader", "Early Tie", "Last" })
        {
            var player = await api.NewPlayer();
            (await api.Put(BackendRoutes.DisplayName(player.EntityId), new DisplayNameRequest(name), player.Token)).As<DisplayNameResponse>();
            players.Add(player);
        }

        // The clock moves a minute after each post, so no two totals are reached at the same time
        // and the order of the calls below decides ties.
        async Task Send(int index, long pucks)
        {
            (await api.Statistics(players[index], (Pucks, pucks))).Status.ShouldBe(HttpStatusCode.NoContent);
            backend.Clock.Advance(TimeSpan.FromMinutes(1));
        }

        await Send(2, 10); // "Early Tie" reaches 10 first
        await Send(1, 25);
        await Send(3, 1);
        // This player stands at 4 after the first post and reaches 10 only with the next, at
        // minute 4. Early Tie got there at minute 0 and so ranks ahead, although its account is
        // newer.
        await Send(0, 4);
        await Send(0, 6);  // "Late Tie" reaches 10 later

        var board = (await api.Board(players[0], Pucks)).As<LeaderboardResponse>();
        Assert.Equal(["Leader", "Early Tie", "Late Tie", "Last"], board.Entries.Select(e => e.DisplayName));
        Assert.Equal([0, 1, 2, 3], board.Entries.Select(e => e.Position));
        Assert.Equal([25, 10, 10, 1], board.Entries.Select(e => e.Value));

        // Positions count from the top of the whole board, not of the page, so a page starting at
        // 1 begins with position 1.
        var page = (await api.Get(BackendRoutes.Leaderboard(Pucks) + "?start=1&max=2&profiles=true", players[0].Token)).As<LeaderboardResponse>();
        Assert.Equal([("Early Tie", 1), ("Late Tie", 2)], page.Entries.Select(e => (e.DisplayName, e.Position)));
        Assert.Equal(3, (await api.AroundMe(players[3], Pucks)).As<LeaderboardResponse>().Entries.Single().Position);
        // The window of three is centred on the caller: Late Tie at 2, with one neighbour on
        // either side.
        var around = (await api.Get(BackendRoutes.LeaderboardAroundMe(Pucks) + "?max=3&profiles=true", players[0].Token)).As<LeaderboardResponse>();
        Assert.Equal([("Early Tie", 1), ("Late Tie", 2), ("Last", 3)], around.Entries.Select(e => (e.DisplayName, e.Position)));
        // Names are left out unless profiles are asked for. This request also shows that a max of
        // 50 is accepted; 51 is refused below.
        Assert.Null((await api.Get(BackendRoutes.Leaderboard(Pucks) + "?max=50", players[0].Token)).As<LeaderboardResponse>().Entries[0].DisplayName);
        (await api.Get(BackendRoutes.Leaderboard(Pucks) + "?max=51", players[0].Token)).ShouldFailWith(HttpStatusCode.BadRequest, BackendErrorCodes.InvalidArgument);
        (await api.Get(BackendRoutes.Leaderboard("TotalXP"), players[0].Token)).ShouldFailWith(HttpStatusCode.NotFound, BackendErrorCodes.UnknownStatistic);
    }

    [SkippableFact]
    public async Task Every_players_own_position_is_its_place_in_the_top_list()
    {
        await using var backend = await Start();
        var api = backend.Api;
        // The fixed seed gives the same amounts and clock steps on each run, so a failure can be
        // repeated.
        var random = new Random(7);
        var players = new List<Player>();
        for (var i = 0; i < 90; i++)
        {
            var player = await api.NewPlayer();
            // Most totals small and few, so there are many ties to order; some large, so they differ in every part of the key.
            (await api.Statistics(player, (Pucks, random.Next(1, 12)))).Status.ShouldBe(HttpStatusCode.NoContent);
            // The draw runs from -4 to 4, and zero or less means no extra post, so about five
            // players in nine keep their small first total.
            for (var extra = random.Next(-4, 5); extra > 0; extra--)
            {
                (await api.Statistics(player, (Pucks, random.Next(1, 10_001)))).Status.ShouldBe(HttpStatusCode.NoContent);
            }

            // A step of 0 to 2 milliseconds lets some players share the time as well as the total,
            // which leaves the last tie-break to decide.
            backend.Clock.Advance(TimeSpan.FromMilliseconds(random.Next(0, 3)));
            players.Add(player);
        }

        await RanksShouldMatchTheTopList(api, players);
    }

    /// <summary>
    /// The clock stands still here, so equal totals are also equal in time. Ranks are compared
    /// before and after the restart, to show that neither overlapping posts nor the change of
    /// server loses a count.
    /// </summary>
    [SkippableFact]
    public async Task Ranks_stay_exact_under_concurrent_posts_and_across_a_restart()
    {
        await using var backend = await Start();
        var players = await Task.WhenAll(Enumerable.Range(0, 24).Select(_ => backend.Api.NewPlayer()));

        // Every player posts at once with the others, small and large amounts, so their moves between rank
        // buckets interleave with each other and with the background fold of those moves.
        await Task.WhenAll(players.Select(async (player, i) =>
        {
            // Each player has a generator of its own, seeded by index, because Random must not be
            // shared between concurrent tasks. Amounts are repeatable; the interleaving is not.
            var random = new Random(i);
            for (var round = 0; round < 8; round++)
            {
                (await backend.Api.Statistics(player, (Pucks, random.Next(0, 2) == 0 ? random.Next(1, 4) : random.Next(1, 10_001)))).Status.ShouldBe(HttpStatusCode.NoContent);
            }
        }));
        await RanksShouldMatchTheTopList(backend.Api, players);

        // A stopped server folds what it recorded; the next one finds every acknowledged post counted.
        await backend.RestartAsync();
        // This runs before any new post, so the changes recorded by the stopped server must
        // already be folded.
        await BucketsShouldCountTheKeys(backend);
        await RanksShouldMatchTheTopList(backend.Api, players);
    }

    /// <summary>
    /// A script of posts ("A+5": player A adds 5), clock steps of a millisecond ("tick") and folds ("fold"). After
    /// every step each ranked player's own position is checked against a ranking worked out here (higher total,
    /// then earlier, then the older account), and after every fold the bucket counts against the players' keys.
    /// </summary>
    [SkippableTheory]
    [InlineData("A+5 B+300 C+9000 D+9000 fold A+1 A+40 fold A+400 A+9000 fold A+10000 tick A+10000 A+10000 fold")]
    [InlineData("A+10 tick B+20 fold A+15 tick B+10 fold A+10 B+1 tick B+10 A+9000 B+9000 fold")]
    [InlineData("A+5 fold A+1 fold B+5 fold B+1 A+1 fold")]
    [InlineData("A+5 A+1 B+5 fold C+6 B+1 fold")]
    [InlineData("A+5 B+5 fold A+1 B+1 fold C+5 D+6 fold")]
    [InlineData("B+7 tick A+7 C+7 fold B+1 A+1 C+1 tick A+10000 fold")]
    public async Task Ranks_match_a_ranking_by_hand_through_moves_and_folds_and_emptied_buckets_are_deleted(string script)
    {
        await using var backend = await Start();
        // The ranking kept by hand. Age is the number of players that existed when this one first
        // appeared, so a lower value means an older account.
        var players = new Dictionary<char, (Player Player, int Age, long Total, DateTimeOffset ReachedAt)>();
        foreach (var step in script.Split(' '))
        {
            if (step == "tick")
            {
                backend.Clock.Advance(TimeSpan.FromMilliseconds(1));
                continue;
            }

            if (step == "fold")
            {
                // Folding on request fixes where in the script it happens.
                await backend.Server.Store.FoldRankChangesAsync();
                await BucketsShouldCountTheKeys(backend);
                continue;
            }

            var name = step[0];
            if (!players.TryGetValue(name, out var held))
            {
                held = (await backend.Api.NewPlayer(), players.Count, 0, default);
            }

            // Skips the letter and the plus sign: "A+400" gives 400.
            var amount = long.Parse(step[2..], System.Globalization.CultureInfo.InvariantCulture);
            (await backend.Api.Statistics(held.Player, (Pucks, amount))).Status.ShouldBe(HttpStatusCode.NoContent);
            // The time is replaced at every post, since each one changes the total.
            players[name] = (held.Player, held.Age, held.Total + amount, backend.Clock.Now);

            // In the script "A+5 fold A+1 fold B+5 fold B+1 A+1 fold", both stand at 6 after "B+1"
            // at the same instant, and A ranks first by age. Keep these three keys in step with
            // the server's order.
            var ranking = players.OrderByDescending(p => p.Value.Total).ThenBy(p => p.Value.ReachedAt).ThenBy(p => p.Value.Age).ToList();
            for (var position = 0; position < ranking.Count; position++)
            {
                // Every player is asked again after each post, as one player's move also shifts
                // the others.
                var own = (await backend.Api.AroundMe(ranking[position].Value.Player, Pucks)).As<LeaderboardResponse>().Entries.Single();
                Assert.True(position == own.Position, $"after {step} in \"{script}\": {ranking[position].Key} is at {own.Position}, should be {position}");
            }
        }
    }

    /// <summary>With every change folded, the counts are exactly the players' keys per prefix: none missing, none at zero.</summary>
    private static async Task BucketsShouldCountTheKeys(BackendUnderTest backend)
    {
        var (keys, buckets, unfolded) = await backend.Server.Store.Database.ReadAsync(async s => (
            await s.QueryAsync("SELECT sort_key FROM statistic_values WHERE name = @n", r => r.Long(0), ("@n", Pucks)),
            await s.QueryAsync("SELECT level, bucket, players FROM rank_buckets WHERE name = @n ORDER BY level, bucket", r => (r.Long(0), r.Long(1), r.Long(2)), ("@n", Pucks)),
            await s.ScalarLongAsync("SELECT COUNT(*) FROM rank_bucket_changes")));
        // Shifting a key right by a level's shift gives its bucket there; with a shift of 4, keys
        // 17 and 30 would share bucket 1. Grouping never yields an empty group, so a stored bucket
        // left at zero players makes the lists differ.
        var expected = RankKey.LevelShifts
            .SelectMany((shift, level) => keys.GroupBy(k => k >> shift).Select(g => (Level: (long)level, Bucket: g.Key, Players: (long)g.Count())))
            .OrderBy(b => b.Level).ThenBy(b => b.Bucket)
            .ToList();
        // The count takes in the changes of all statistics. It is checked first because leftover
        // changes would explain wrong buckets.
        Assert.Equal(0, unfolded);
        Assert.Equal(expected, buckets);
    }

    /// <summary>
    /// Expects every given player to be ranked and nobody else, because positions must run from 0
    /// to the player count without a gap.
    /// </summary>
    private static async Task RanksShouldMatchTheTopList(ApiClient api, IReadOnlyList<Player> players)
    {
        var order = new List<LeaderboardRow>();
        // Reads the board in pages of 50; 90 players need starts 0 and 50. Posts must have ended,
        // or rows could move between pages.
        for (var start = 0; start < players.Count; start += 50)
        {
            order.AddRange((await api.Board(players[0], Pucks, $"&start={start}")).As<LeaderboardResponse>().Entries);
        }

        Assert.Equal(Enumerable.Range(0, players.Count), order.Select(e => e.Position));
        Assert.Equal(order.Select(e => e.Value).OrderDescending(), order.Select(e => e.Value));
        foreach (var player in players)
        {
            var own = (await api.AroundMe(player, Pucks)).As<LeaderboardResponse>().Entries.Single();
            // A player missing from the board gives index -1, which no position equals.
            Assert.Equal(order.FindIndex(e => e.EntityId == player.EntityId), own.Position);
            Assert.Equal(player.EntityId, own.EntityId);
        }
    }
}

internal static class StatusAssertions
{
    /// <summary>
    /// Puts the actual value first so that it can follow an awaited call, and swaps the two for
    /// Assert.Equal, whose messages expect the other order.
    /// </summary>
    public static void ShouldBe(this HttpStatusCode actual, HttpStatusCode expected) => Assert.Equal(expected, actual);
}

using System.Net;
using Frostbrush.Services.Backend.Wire;

namespace Frostbrush.Backend.Tests;

public abstract partial class BackendBehaviour
{
    private const string Pucks = "PucksCollected";

    [SkippableFact]
    public async Task Weekly_statistics_add_up_and_a_reset_starts_a_new_version_with_the_old_one_readable()
    {
        await using var backend = await Start();
        var api = backend.Api;
        var player = await api.NewPlayer();
        var nextMonday = new DateTime(2026, 3, 9, 0, 0, 0, DateTimeKind.Utc);

        (await api.Statistics(player, (Pucks, 3), ("StarsCollected", 1))).Status.ShouldBe(HttpStatusCode.NoContent);
        (await api.Statistics(player, (Pucks, 4))).Status.ShouldBe(HttpStatusCode.NoContent);
        var week0 = (await api.AroundMe(player, Pucks)).As<LeaderboardResponse>();
        Assert.Equal((0, nextMonday), (week0.Version, week0.NextReset));
        Assert.Equal((0, 7), (week0.Entries.Single().Position, week0.Entries.Single().Value));

        // Last week does not exist yet; nor does any week after this one.
        (await api.Board(player, Pucks, "&version=-1")).ShouldFailWith(HttpStatusCode.NotFound, BackendErrorCodes.VersionNotFound);
        (await api.Board(player, Pucks, "&version=1")).ShouldFailWith(HttpStatusCode.NotFound, BackendErrorCodes.VersionNotFound);

        backend.Clock.Now = new DateTimeOffset(nextMonday.AddSeconds(1));
        player = await api.SignInAgain(player);
        var week1 = (await api.Board(player, Pucks)).As<LeaderboardResponse>();
        Assert.Equal((1, nextMonday.AddDays(7)), (week1.Version, week1.NextReset));
        Assert.Empty(week1.Entries);

        (await api.Statistics(player, (Pucks, 2))).Status.ShouldBe(HttpStatusCode.NoContent);
        Assert.Equal(2, (await api.AroundMe(player, Pucks)).As<LeaderboardResponse>().Entries.Single().Value);
        Assert.Equal(7, (await api.AroundMe(player, Pucks, "&version=0")).As<LeaderboardResponse>().Entries.Single().Value);
        Assert.Equal(7, (await api.Board(player, Pucks, "&version=0")).As<LeaderboardResponse>().Entries.Single().Value);
        (await api.Board(player, Pucks, "&version=2")).ShouldFailWith(HttpStatusCode.NotFound, BackendErrorCodes.VersionNotFound);
    }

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
        Assert.Empty((await backend.Api.AroundMe(player, "StarsCollected")).As<LeaderboardResponse>().Entries);
    }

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

        Assert.Equal(total, (await api.AroundMe(player, Pucks)).As<LeaderboardResponse>().Entries.SingleOrDefault()?.Value ?? 0);
    }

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

        async Task Send(int index, long pucks)
        {
            (await api.Statistics(players[index], (Pucks, pucks))).Status.ShouldBe(HttpStatusCode.NoContent);
            backend.Clock.Advance(TimeSpan.FromMinutes(1));
        }

        await Send(2, 10); // "Early Tie" reaches 10 first
        await Send(1, 25);
        await Send(3, 1);
        await Send(0, 4);
        await Send(0, 6);  // "Late Tie" reaches 10 later

        var board = (await api.Board(players[0], Pucks)).As<LeaderboardResponse>();
        Assert.Equal(["Leader", "Early Tie", "Late Tie", "Last"], board.Entries.Select(e => e.DisplayName));
        Assert.Equal([0, 1, 2, 3], board.Entries.Select(e => e.Position));
        Assert.Equal([25, 10, 10, 1], board.Entries.Select(e => e.Value));

        var page = (await api.Get(BackendRoutes.Leaderboard(Pucks) + "?start=1&max=2&profiles=true", players[0].Token)).As<LeaderboardResponse>();
        Assert.Equal([("Early Tie", 1), ("Late Tie", 2)], page.Entries.Select(e => (e.DisplayName, e.Position)));
        Assert.Equal(3, (await api.AroundMe(players[3], Pucks)).As<LeaderboardResponse>().Entries.Single().Position);
        var around = (await api.Get(BackendRoutes.LeaderboardAroundMe(Pucks) + "?max=3&profiles=true", players[0].Token)).As<LeaderboardResponse>();
        Assert.Equal([("Early Tie", 1), ("Late Tie", 2), ("Last", 3)], around.Entries.Select(e => (e.DisplayName, e.Position)));
        Assert.Null((await api.Get(BackendRoutes.Leaderboard(Pucks) + "?max=50", players[0].Token)).As<LeaderboardResponse>().Entries[0].DisplayName);
        (await api.Get(BackendRoutes.Leaderboard(Pucks) + "?max=51", players[0].Token)).ShouldFailWith(HttpStatusCode.BadRequest, BackendErrorCodes.InvalidArgument);
        (await api.Get(BackendRoutes.Leaderboard("TotalXP"), players[0].Token)).ShouldFailWith(HttpStatusCode.NotFound, BackendErrorCodes.UnknownStatistic);
    }

    [SkippableFact]
    public async Task Every_players_own_position_is_its_place_in_the_top_list()
    {
        await using var backend = await Start();
        var api = backend.Api;
        var random = new Random(7);
        var players = new List<Player>();
        for (var i = 0; i < 90; i++)
        {
            var player = await api.NewPlayer();
            // Most totals small and few, so there are many ties to order; some large, so they differ in every part of the key.
            (await api.Statistics(player, (Pucks, random.Next(1, 12)))).Status.ShouldBe(HttpStatusCode.NoContent);
            for (var extra = random.Next(-4, 5); extra > 0; extra--)
            {
                (await api.Statistics(player, (Pucks, random.Next(1, 10_001)))).Status.ShouldBe(HttpStatusCode.NoContent);
            }

            backend.Clock.Advance(TimeSpan.FromMilliseconds(random.Next(0, 3)));
            players.Add(player);
        }

        await RanksShouldMatchTheTopList(api, players);
    }

    [SkippableFact]
    public async Task Ranks_stay_exact_under_concurrent_posts_and_across_a_restart()
    {
        await using var backend = await Start();
        var players = await Task.WhenAll(Enumerable.Range(0, 24).Select(_ => backend.Api.NewPlayer()));

        // Every player posts at once with the others, small and large amounts, so their moves between rank
        // buckets interleave with each other and with the background fold of those moves.
        await Task.WhenAll(players.Select(async (player, i) =>
        {
            var random = new Random(i);
            for (var round = 0; round < 8; round++)
            {
                (await backend.Api.Statistics(player, (Pucks, random.Next(0, 2) == 0 ? random.Next(1, 4) : random.Next(1, 10_001)))).Status.ShouldBe(HttpStatusCode.NoContent);
            }
        }));
        await RanksShouldMatchTheTopList(backend.Api, players);

        // A stopped server folds what it recorded; the next one finds every acknowledged post counted.
        await backend.RestartAsync();
        Assert.Equal(0, await backend.Server.Store.Database.ReadAsync(s => s.ScalarLongAsync("SELECT COUNT(*) FROM rank_bucket_changes")));
        await RanksShouldMatchTheTopList(backend.Api, players);
    }

    private static async Task RanksShouldMatchTheTopList(ApiClient api, IReadOnlyList<Player> players)
    {
        var order = new List<LeaderboardRow>();
        for (var start = 0; start < players.Count; start += 50)
        {
            order.AddRange((await api.Board(players[0], Pucks, $"&start={start}")).As<LeaderboardResponse>().Entries);
        }

        Assert.Equal(Enumerable.Range(0, players.Count), order.Select(e => e.Position));
        Assert.Equal(order.Select(e => e.Value).OrderDescending(), order.Select(e => e.Value));
        foreach (var player in players)
        {
            var own = (await api.AroundMe(player, Pucks)).As<LeaderboardResponse>().Entries.Single();
            Assert.Equal(order.FindIndex(e => e.EntityId == player.EntityId), own.Position);
            Assert.Equal(player.EntityId, own.EntityId);
        }
    }
}

internal static class StatusAssertions
{
    public static void ShouldBe(this HttpStatusCode actual, HttpStatusCode expected) => Assert.Equal(expected, actual);
}

using System.Globalization;
using Frostbrush.Backend;
using Frostbrush.Services.Backend;

namespace Frostbrush.Server.Seeding;

/// <summary>
/// Fills a backend with generated players for looking at the leaderboards: each signs in with its own device
/// through the public HTTP routes, takes a name, earns experience and posts a week of totals. Against a running
/// server (<c>--backend-url</c>) only this week can be seeded. For last week too (<c>--weeks 2</c>) the command
/// runs the backend itself on a fresh database (<c>--data</c> or <c>--database</c>) with its clock first set a
/// week back, seeds that week, lets the weekly reset pass by moving the clock to now, and seeds this week.
/// </summary>
internal static class SeedCommand
{
    private const int Parallel = 16;
    private const int ExperiencePerRequest = 100_000;

    public static async Task<int> RunAsync(ServerCommandLine command, CancellationToken cancel)
    {
        ArgumentNullException.ThrowIfNull(command);
        if (command.BackendUrl is not null && command.Weeks > 1)
        {
            Console.Error.WriteLine("error: a running server's clock cannot be moved, so it gets this week only; seed a database with --data or --database for last week too");
            return 2;
        }

        var clock = new ShiftedClock();
        BackendServer? server = null;
        try
        {
            Uri address;
            if (command.BackendUrl is { } url)
            {
                address = url;
            }
            else
            {
                server = await BackendServer.StartAsync(new BackendOptions
                {
                    DataDirectory = command.DataDirectory ?? Environment.GetEnvironmentVariable(BackendHost.DataDirectoryVariable) ?? Path.Combine(Environment.CurrentDirectory, "backend-data"),
                    Database = command.Database ?? Environment.GetEnvironmentVariable(BackendHost.DatabaseVariable),
                    Port = 0,
                    ResetDay = command.ResetDay,
                    ResetHour = command.ResetHour,
                    Clock = clock,
                    // The seeder makes every player from this one address.
                    MaxDeviceAccountsPerAddress = int.MaxValue,
                }).ConfigureAwait(false);
                address = server.BaseAddress;
            }

            using var http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(30) };
            var random = new Random(command.Seed);
            var players = SeedPlayers.Make(command.Players, command.Seed);
            if (command.PlayerDevice is { } deviceFile)
            {
                players.Add(new SeedPlayer(DeviceIdentifierFile.LoadOrCreate(deviceFile), command.PlayerName, 2_500, 0, 0, 0, Featured: true));
            }

            if (command.Weeks > 1)
            {
                clock.Offset = -(WeeklyLength + TimeSpan.FromMinutes(1));
                if (!await IsFreshAsync(http, players[0], cancel).ConfigureAwait(false))
                {
                    Console.Error.WriteLine("error: the database already holds weekly totals; last week can only be seeded into a fresh one");
                    return 1;
                }

                var version = await SeedWeekAsync(http, players, random, firstWeek: true, cancel).ConfigureAwait(false);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"seed: last week (version {version}): {players.Count} players"));
                clock.Offset = TimeSpan.Zero;
            }

            var current = await SeedWeekAsync(http, players, random, firstWeek: command.Weeks <= 1, cancel).ConfigureAwait(false);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"seed: this week (version {current}): {players.Count} players on {address}"));
            return 0;
        }
        catch (Exception e) when (e is SeedRefusedException or HttpRequestException or TaskCanceledException or InvalidOperationException or IOException)
        {
            Console.Error.WriteLine($"error: seeding stopped: {e.Message}");
            return 1;
        }
        finally
        {
            if (server is not null)
            {
                await server.DisposeAsync().ConfigureAwait(false);
            }
        }
    }

    private static readonly TimeSpan WeeklyLength = TimeSpan.FromDays(7);

    /// <summary>No weekly totals yet: the boards are at their first version and empty.</summary>
    private static async Task<bool> IsFreshAsync(HttpClient http, SeedPlayer probe, CancellationToken cancel)
    {
        var client = new SeedClient(http, probe.DeviceId);
        await client.SignInAsync(cancel).ConfigureAwait(false);
        foreach (var board in new[] { StatisticNames.Pucks, StatisticNames.Stars, StatisticNames.Lines })
        {
            var page = await client.GetBoardAsync(board, cancel).ConfigureAwait(false);
            if (page.Version != 0 || page.Entries.Count > 0)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Every player signs in (a new week's session) and posts a week of totals; the first week also names them.</summary>
    private static async Task<int> SeedWeekAsync(HttpClient http, List<SeedPlayer> players, Random random, bool firstWeek, CancellationToken cancel)
    {
        // The week's totals are drawn up front, in order, so a seed gives the same boards whatever the timing.
        var weeks = players.Select(p => SeedPlayers.WithWeek(p, random)).ToList();

        using var gate = new SemaphoreSlim(Parallel);
        var tasks = weeks.Select(async player =>
        {
            await gate.WaitAsync(cancel).ConfigureAwait(false);
            try
            {
                var client = new SeedClient(http, player.DeviceId);
                await client.SignInAsync(cancel).ConfigureAwait(false);
                if (firstWeek)
                {
                    await NameAsync(client, player.Name, cancel).ConfigureAwait(false);
                    await client.SetExperienceAsync(player.Experience, ExperiencePerRequest, cancel).ConfigureAwait(false);
                }

                await client.PostStatisticsAsync(player.WeekTotals(), cancel).ConfigureAwait(false);
            }
            finally
            {
                gate.Release();
            }
        }).ToList();
        await Task.WhenAll(tasks).ConfigureAwait(false);

        var reader = new SeedClient(http, players[0].DeviceId);
        await reader.SignInAsync(cancel).ConfigureAwait(false);
        return (await reader.GetBoardAsync(StatisticNames.Pucks, cancel).ConfigureAwait(false)).Version;
    }

    private static async Task NameAsync(SeedClient client, string name, CancellationToken cancel)
    {
        for (var attempt = 0; attempt < 5; attempt++)
        {
            var candidate = attempt == 0 ? name : name + " " + (attempt + 1).ToString(CultureInfo.InvariantCulture);
            if (await client.TrySetNameAsync(candidate, cancel).ConfigureAwait(false))
            {
                return;
            }
        }
    }
}

/*
 * Runs the seed command in process and checks its exit code and the data it leaves. The first test
 * seeds a folder, then starts a backend on that same folder, signs in over HTTP as the seeded
 * player and compares the boards of two weeks. The second covers the two cases in which a second
 * week is turned down. SeedAsync sends arguments through the real command line parser, and Dispose
 * removes the folder.
 */
using Frostbrush.Backend;
using Frostbrush.Server;
using Frostbrush.Server.Seeding;
using Frostbrush.Services.Backend.Wire;
using System.Net.Http.Json;

namespace Frostbrush.Relay.Tests;

/// <summary>The seed command against a backend of its own on a temporary folder, read back through the public routes.</summary>
public sealed class SeedCommandTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the random name gives every test a folder of
    /// its own.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "frostbrush-seed-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public async Task Two_weeks_leave_last_weeks_board_readable_beside_this_weeks()
    {
        // The seed command writes this file; the test later reads the device id from it to sign
        // in.
        var device = Path.Combine(folder, "profile", "device-id");

        Assert.Equal(0, await SeedAsync("--players", "30", "--weeks", "2", "--data", Path.Combine(folder, "backend"), "--player-device", device, "--player-name", "Rink Rookie"));

        // Started only after seeding has ended, on the same data folder. Port 0 lets the system
        // choose a free port, which BaseAddress then reports.
        await using var server = await BackendServer.StartAsync(new BackendOptions { DataDirectory = Path.Combine(folder, "backend"), Port = 0 });
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        // With CreateAccount false the sign-in can succeed only if seeding has already made the
        // account for this device.
        var signIn = await (await http.PostAsJsonAsync(BackendRoutes.SignInWithDevice, new DeviceSignInRequest(File.ReadAllText(device).Trim(), CreateAccount: false), BackendJson.Options))
            .Content.ReadFromJsonAsync<SignInResponse>(BackendJson.Options);
        http.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", signIn!.SessionToken);

        var thisWeek = await http.GetFromJsonAsync<LeaderboardResponse>(BackendRoutes.Leaderboard("PucksCollected") + "?start=0&max=50&profiles=true", BackendJson.Options);
        // Version 0 is the board of the first seeded week; leaving the version out gives the
        // current one, which is 1 after two weeks.
        var lastWeek = await http.GetFromJsonAsync<LeaderboardResponse>(BackendRoutes.Leaderboard("PucksCollected") + "?start=0&max=50&profiles=true&version=0", BackendJson.Options);

        Assert.Equal(1, thisWeek!.Version);
        // The upper bound is the 30 players plus the named one; the lower bound leaves room for
        // players without a score.
        Assert.InRange(thisWeek.Entries.Count, 20, 31);
        Assert.InRange(lastWeek!.Entries.Count, 20, 31);
        Assert.NotEqual(thisWeek.Entries.Select(e => e.Value), lastWeek.Entries.Select(e => e.Value));
        // The given device's player has a name and a level, and plays well enough to show near the top both weeks.
        Assert.Contains(thisWeek.Entries, e => e.DisplayName == "Rink Rookie" && e.ProfileStatistics!["TotalXP"] == 2_500);
        Assert.Contains(lastWeek.Entries, e => e.DisplayName == "Rink Rookie");
        Assert.All(thisWeek.Entries, e => Assert.False(string.IsNullOrEmpty(e.DisplayName)));
    }

    [Fact]
    public async Task Last_week_is_seeded_only_into_a_fresh_database_and_never_into_a_running_server()
    {
        var data = Path.Combine(folder, "backend");
        Assert.Equal(0, await SeedAsync("--players", "5", "--data", data));

        // The first run left a database behind, so asking for two weeks now gives exit code 1. Two
        // weeks with a backend URL give 2, which keeps the two refusals apart.
        Assert.Equal(1, await SeedAsync("--players", "5", "--weeks", "2", "--data", data));
        Assert.Equal(2, await SeedAsync("--weeks", "2", "--backend-url", "http://127.0.0.1:1/"));
    }

    public void Dispose()
    {
        // Pooled SQLite connections can keep the database file open, which would make deleting the
        // folder fail on Windows.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static Task<int> SeedAsync(params string[] args)
    {
        Assert.True(ServerCommandLine.TryParse(["seed", .. args], out var command, out var error), error);
        return SeedCommand.RunAsync(command, CancellationToken.None);
    }
}

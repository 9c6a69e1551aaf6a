/*
 * Starts the game from a stored snapshot whose pending coins or gems exceed what one request may
 * carry, and checks what reaches a real backend server. Start builds a fresh world and steps it
 * until nothing is pending; BackendBalance then asks the server through a client of its own, so
 * the game's record and the stored balance are checked apart. Two of the tests start twice from
 * one snapshot, as after a lost save, and the total must not double. xUnit makes a new instance
 * for each test case, so each has its own folder, server and log sink.
 */
using System.Diagnostics;
using Frostbrush.Backend;
using Frostbrush.Engine;
using Frostbrush.Game.Backend;
using Frostbrush.Game.Context;
using Frostbrush.Services.Backend;
using Frostbrush.Services.Backend.Http;
using static Frostbrush.Tests.Shared.DispatcherAwait;

namespace Frostbrush.Game.Tests.Backend;

/// <summary>The start's push of pending amounts larger than one request may carry, against the real backend on loopback.</summary>
public sealed class OverLimitPendingCurrencyTests : IAsyncLifetime
{
    private const string StoredId = "request-from-an-old-record";

    private readonly string folder = Directory.CreateTempSubdirectory("frostbrush-pending-").FullName;
    private readonly CapturingLogSink sink = new();
    /// <summary>
    /// Start returns a player whose world still holds its client, so the clients are kept here and
    /// disposed when the test ends.
    /// </summary>
    private readonly List<HttpGameBackend> clients = [];
    private BackendServer server = null!;

    // The backend's own bounds and starting balances (50 coins, 100 gems).
    public async Task InitializeAsync() => server = await BackendServer.StartAsync(new BackendOptions { DataDirectory = folder, PasswordIterations = 1_000 });

    /// <summary>
    /// Clients go before the server they talk to. The SQLite pools are cleared before the delete
    /// because pooled connections keep the database file open, and Windows refuses to delete an
    /// open file.
    /// </summary>
    public async Task DisposeAsync()
    {
        clients.ForEach(c => c.Dispose());
        await server.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The snapshot is encoded before the two parts are sent, so it knows nothing of them. Each
    /// start must give the parts the ids the earlier start gave them; with new ids the landed parts
    /// would be added again and the balance would pass 250,050.
    /// </summary>
    [Fact]
    public void An_amount_over_the_request_limit_lands_in_parts_once_though_an_earlier_start_sent_some_and_its_record_was_lost()
    {
        var stored = new PendingCurrencyRequest { requestId = StoredId, currency = CurrencyCodes.Coins, amount = 250_000, sent = true };
        var record = new AllData();
        record.PFData.coinsToSync = stored.amount;
        record.PFData.pendingRequests.Add(stored);
        var snapshot = SnapshotCodec.Encode(record);

        // An earlier start split the same request, two of its parts landed, and it ended before the record was saved.
        var landed = PendingCurrencySplit.For(CurrencyCodes.Coins).Parts(stored).Take(2).ToList();
        var dispatcher = new MainThreadDispatcher();
        using (var earlier = new HttpGameBackend(server.BaseAddress, dispatcher))
        {
            Await<SignInResult>(dispatcher, done => earlier.SignInWithDevice(SignInFixture.Device, true, done, Fail));
            foreach (var part in landed)
            {
                Await<CurrencyResult>(dispatcher, done => earlier.AddCurrency(new CurrencyChange(part.currency, part.amount, part.requestId), done, Fail));
            }
        }

        // Both rounds load the same snapshot, so the second sends a request that has already
        // landed in full and must still settle with nothing pending.
        for (var start = 0; start < 2; start++)
        {
            var player = Start(snapshot);

            var pf = player.Data.PFData;
            Assert.Equal((50 + 250_000, 0), (pf.coins, pf.coinsToSync));
            Assert.Empty(pf.pendingRequests);
        }

        Assert.Equal(50 + 250_000, BackendBalance(CurrencyCodes.Coins));
        Assert.Empty(sink.Messages(LogLevel.Error));
        Assert.DoesNotContain(sink.Messages(LogLevel.Warning), m => m.StartsWith("A pending change", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_record_read_again_after_a_start_that_did_not_save_it_sends_the_same_parts(bool bareCounter)
    {
        // Played offline: two gains never sent, merged at the push into one over the limit; or, written before
        // requests had ids, the same amount as a bare counter.
        var record = new AllData();
        // The counter equals the sum of the two requests below, 60,000 + 90,000. In the bare case
        // no id is stored, yet the second start must arrive at the same part ids, or the balance
        // would end at 300,050.
        record.PFData.coinsToSync = 150_000;
        if (!bareCounter)
        {
            record.PFData.pendingRequests.Add(new PendingCurrencyRequest { requestId = "offline-gain-1", currency = CurrencyCodes.Coins, amount = 60_000 });
            record.PFData.pendingRequests.Add(new PendingCurrencyRequest { requestId = "offline-gain-2", currency = CurrencyCodes.Coins, amount = 90_000 });
        }

        var snapshot = SnapshotCodec.Encode(record);
        for (var start = 0; start < 2; start++)
        {
            Assert.Equal(50 + 150_000, Start(snapshot).Data.PFData.coins);
        }

        Assert.Equal(50 + 150_000, BackendBalance(CurrencyCodes.Coins));
        Assert.Empty(sink.Messages(LogLevel.Error));
    }

    [Fact]
    public void What_passes_a_days_allowance_is_dropped_with_a_warning_and_the_rest_lands()
    {
        // Written before requests had ids: the pending gems are a bare counter, far over one request's 10,000.
        var record = new AllData();
        record.PFData.gemsToSync = 250_000;

        var player = Start(SnapshotCodec.Encode(record));

        var pf = player.Data.PFData;
        // The counter falls to zero although 150,000 gems did not reach the backend: the dropped
        // amount is not kept for a later start.
        Assert.Equal((100 + 100_000, 0), (pf.gems, pf.gemsToSync));
        Assert.Empty(pf.pendingRequests);
        Assert.Equal(100 + 100_000, BackendBalance(CurrencyCodes.Gems));
        var warning = Assert.Single(sink.Messages(LogLevel.Warning), m => m.StartsWith("A pending change", StringComparison.Ordinal));
        Assert.Equal("A pending change of 250000 GE passes the 100000 GE a day the backend takes: 150000 GE are dropped, 100000 sent in 10 parts.", warning);
        Assert.Empty(sink.Messages(LogLevel.Error));
    }

    // One start of the game from the snapshot, signed in on the device, until no currency is pending or under way.
    private PlayFabData Start(string snapshot)
    {
        var world = new World(new DebugLog(sink), randomSeed: 7);
        // Stored before the player data component exists, so the start finds it whenever it reads
        // the preferences.
        world.Prefs.SetString(PlayFabData.SAVE_NAME, snapshot);
        world.Scenes.Register(new SceneDefinition(LoadingManager.MainMenuSceneName, _ => { }));
        var backend = new HttpGameBackend(server.BaseAddress, world.Dispatcher);
        clients.Add(backend);
        var owner = world.CreateObject("Player Data");
        var retry = world.CreateObject("Retry Panel", owner.Transform);
        var offline = world.CreateObject("Retry or Offline Panel", owner.Transform);
        retry.SetActive(false);
        offline.SetActive(false);
        var loading = owner.AddComponent<LoadingManager>(l => (l.retryPanel, l.retryAndOfflinePanel) = (retry, offline));
        // With no platform sign-in available the start stays on the device account, the one
        // BackendBalance reads.
        var platform = new FakePlatformSignIn(world.Dispatcher) { IsAvailable = false };
        var player = owner.AddComponent<PlayFabData>(p => (p.backend, p.platformSignIn) = (backend, platform));
        var login = world.CreateObject("Sign-in", owner.Transform).AddComponent<PlayFabLogin>(l => (l.playfabData, l.loadingManager, l.device) = (player, loading, SignInFixture.Device));
        // The sign-in and the loading manager refer to each other, so this side can be set only
        // once both exist.
        loading.playFabLogin = login;

        var clock = Stopwatch.StartNew();
        var signedIn = false;
        // Both counters are checked besides the list, because a record with a bare counter has an
        // empty list while its amount is still pending.
        while (!signedIn || player.Data.PFData.pendingRequests.Count > 0 || player.Data.PFData.coinsToSync != 0 || player.Data.PFData.gemsToSync != 0)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "the push did not settle within 20 s");
            world.Step(1f / 60f);
            signedIn |= sink.Messages(LogLevel.Information).Any(m => m.StartsWith("Backend: signed in", StringComparison.Ordinal));
            // Frames are simulated but the answers come over real HTTP, so each pass leaves the
            // server a moment of real time. The 20 s limit above is real time as well.
            Thread.Sleep(1);
        }

        return player;
    }

    /// <summary>
    /// Signing in on the game's device reaches the same account, and the separate dispatcher keeps
    /// these answers out of any game world.
    /// </summary>
    private int BackendBalance(string currency)
    {
        var dispatcher = new MainThreadDispatcher();
        using var client = new HttpGameBackend(server.BaseAddress, dispatcher);
        Await<SignInResult>(dispatcher, done => client.SignInWithDevice(SignInFixture.Device, false, done, Fail));
        return Await<CombinedPlayerInfo>(dispatcher, done => client.GetCombinedInfo(done, Fail)).Balances[currency];
    }

    private static void Fail(BackendError error) => Assert.Fail(error.Report);
}

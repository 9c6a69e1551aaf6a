/*
 * Runs the game's HTTP client against a real backend started on loopback for each test, and
 * against ports that refuse or never answer. The client hands its answers to the dispatcher, and
 * nothing is delivered until the test drains it. Await and AwaitError therefore start a request
 * and pump until its callback has fired, which makes the callback style read like a plain call. A
 * handler that throws away answers stands in for a broken connection.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Frostbrush.Backend;
using Frostbrush.Engine;
using Frostbrush.Services.Backend;
using Frostbrush.Services.Backend.Http;
using Frostbrush.Services.Backend.Wire;

namespace Frostbrush.Services.Tests.Backend;

/// <summary>The game's HTTP client against a real backend on loopback, and against backends that are down or mute.</summary>
public sealed class HttpGameBackendTests : IAsyncLifetime
{
    private readonly MainThreadDispatcher dispatcher = new();
    private readonly string folder = Directory.CreateTempSubdirectory("frostbrush-client-").FullName;
    private BackendServer server = null!;

    public async Task InitializeAsync()
    {
        // The currency answers are checked from an empty purse.
        var options = new BackendOptions { DataDirectory = folder, PasswordIterations = 1_000 };
        // Default starting balances would shift the exact sums the tests expect.
        options.InitialBalances.Clear();
        server = await BackendServer.StartAsync(options);
    }

    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        // Pooled SQLite connections keep the database file open after the server has stopped, and
        // on Windows that would make the folder impossible to delete.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Answers_arrive_only_through_the_dispatcher_and_currency_answers_in_the_order_of_the_requests()
    {
        using var backend = new HttpGameBackend(server.BaseAddress, dispatcher);
        var signedIn = Await<SignInResult>(done => backend.SignInWithDevice(NewDevice(), true, done, Fail));
        Assert.True(signedIn.NewlyCreated);
        Assert.Equal(signedIn.Entity, backend.Entity);

        var order = new List<int>();
        var callbackThreads = new HashSet<int>();
        for (var i = 1; i <= 20; i++)
        {
            // A copy for each turn, because the callbacks run after the loop and would otherwise
            // all see the final value of i.
            var index = i;
            var change = new CurrencyChange(CurrencyCodes.Coins, index, CurrencyRequestIds.New());
            backend.AddCurrency(change, _ =>
            {
                order.Add(index);
                callbackThreads.Add(Environment.CurrentManagedThreadId);
            }, Fail);
        }

        // Gives answers time to come back over loopback. The list must stay empty all the same,
        // since nobody has drained the dispatcher yet.
        Thread.Sleep(50);
        Assert.Empty(order);
        Pump(() => order.Count == 20);

        Assert.Equal(Enumerable.Range(1, 20), order);
        // The set holds one thread, the one that pumps, so callbacks may touch game state without
        // locks.
        Assert.Equal([Environment.CurrentManagedThreadId], callbackThreads);
        var info = Await<CombinedPlayerInfo>(done => backend.GetCombinedInfo(done, Fail));
        // The changes add 1 to 20 coins, and 20 × 21 / 2 = 210, so each was applied exactly once
        // to the emptied purse.
        Assert.Equal(210, info.Balances[CurrencyCodes.Coins]);
        Assert.Equal(DateTimeKind.Utc, info.AccountCreated.Kind);

        // The stored objects and the leaderboard go through the same client.
        Await<bool>(done => backend.SetObjects(signedIn.Entity, [new StoredObject("BasicData", """{"rev":2}""")], () => done(true), Fail));
        Assert.Equal("""{"rev":2}""", Await<IReadOnlyDictionary<string, string>>(done => backend.GetObjects(signedIn.Entity, done, Fail))["BasicData"]);
        Await<bool>(done => backend.UpdateStatistics([new StatisticUpdate("LinesDone", 2)], () => done(true), Fail));
        var own = Await<LeaderboardPage>(done => backend.GetLeaderboardAroundPlayer(new LeaderboardQuery("LinesDone", 0, 1, true), done, Fail));
        // Positions count from zero, so the only player on the board is at 0, with the value 2
        // just sent.
        Assert.Equal((0, 2, 0), (own.Entries.Single().Position, own.Entries.Single().Value, own.Version));
        Assert.Equal(DateTimeKind.Utc, own.NextReset!.Value.Kind);
    }

    [Fact]
    public void A_currency_request_whose_answer_was_lost_is_sent_again_under_its_id_and_applied_once()
    {
        var losing = new LoseAnswers { LoseNext = 1 };
        using var backend = new HttpGameBackend(server.BaseAddress, dispatcher, new HttpBackendOptions { RetryPause = TimeSpan.FromMilliseconds(10) }, losing);
        Await<SignInResult>(done => backend.SignInWithDevice(NewDevice(), true, done, Fail));
        // Loses exactly one currency answer, so the first send is applied by the server but looks
        // like a failure to the client.
        losing.LoseNext = 1;

        var result = Await<CurrencyResult>(done => backend.AddCurrency(new CurrencyChange(CurrencyCodes.Gems, 40, CurrencyRequestIds.New()), done, Fail));

        // The balance is 40 and not 80: the retry carried the same request id, and the server
        // answered it as already applied.
        Assert.Equal((40, true), (result.Balance, result.AlreadyApplied));
        Assert.Equal(2, losing.CurrencySends);
    }

    [Fact]
    public void A_refusal_carries_the_servers_code_and_a_request_before_sign_in_is_refused_locally()
    {
        using var backend = new HttpGameBackend(server.BaseAddress, dispatcher);
        // The error comes from the client itself, but it is still awaited by pumping like a
        // server's answer.
        var early = AwaitError(fail => backend.SetDisplayName("Someone", _ => Assert.Fail("not signed in"), fail));
        Assert.Equal("not_signed_in", early.Code);

        Await<SignInResult>(done => backend.SignInWithDevice(NewDevice(), true, done, Fail));
        var error = AwaitError(fail => backend.SubtractCurrency(new CurrencyChange(CurrencyCodes.Coins, 5, CurrencyRequestIds.New()), _ => Assert.Fail("no coins to spend"), fail));

        Assert.Equal((BackendErrorKind.Refused, BackendErrorCodes.InsufficientFunds), (error.Kind, error.Code));
    }

    public static TheoryData<string> DeadBackends => new() { "closed port", "never answers" };

    [Theory]
    [MemberData(nameof(DeadBackends))]
    public void A_backend_that_is_down_or_mute_gives_the_error_answer_within_the_timeout(string kind)
    {
        // Listens but never accepts. The system completes the connection on its own, so a request
        // is sent and then waits for a reply that does not come.
        using var mute = new TcpListener(IPAddress.Loopback, 0);
        mute.Start();
        var port = ((IPEndPoint)mute.LocalEndpoint).Port;
        if (kind == "closed port")
        {
            // Binding first and then stopping gives a port number that was free a moment ago, so
            // connecting to it is refused.
            mute.Stop();
        }

        // Short limits keep the test quick: 300 ms for the timeout and 10 ms between attempts, far
        // below the 5 seconds checked at the end.
        using var backend = new HttpGameBackend(new Uri($"http://127.0.0.1:{port}/"), dispatcher,
            new HttpBackendOptions { Timeout = TimeSpan.FromMilliseconds(300), CurrencyAttempts = 2, RetryPause = TimeSpan.FromMilliseconds(10) });
        var errors = new List<BackendError>();
        var device = NewDevice();
        var clock = Stopwatch.StartNew();

        backend.SignInWithDevice(device, true, _ => Assert.Fail(), errors.Add);
        backend.SignInWithPlatformAccount(BackendTitle.Id, "code", true, _ => Assert.Fail(), errors.Add);
        backend.GetServerTime(_ => Assert.Fail(), errors.Add);
        Pump(() => errors.Count == 3);

        Assert.All(errors, e => Assert.Equal(BackendErrorKind.Unavailable, e.Kind));
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"took {clock.Elapsed}");
        // Both cases share the kind Unavailable, and the code tells them apart: a refused
        // connection is "unreachable", a silent one "timeout".
        Assert.Contains(errors, e => e.Code == (kind == "closed port" ? "unreachable" : "timeout"));
    }

    private static DeviceIdentity NewDevice() => new(Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16)), "Linux", "test");

    private static void Fail(BackendError error) => Assert.Fail("unexpected error: " + error.Report);

    /// <summary>
    /// The start function receives the success callback and must pass it to the request. The
    /// separate flag is needed because an answer may itself be null or a default value.
    /// </summary>
    private T Await<T>(Action<Action<T>> start)
    {
        var answered = false;
        T value = default!;
        start(v => (value, answered) = (v, true));
        Pump(() => answered);
        return value;
    }

    /// <summary>
    /// Treats the error callback as the awaited answer, so callers make their success callback fail
    /// the test.
    /// </summary>
    private BackendError AwaitError(Action<Action<BackendError>> start) => Await(start);

    private void Pump(Func<bool> done)
    {
        var log = new DebugLog();
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            // Bounds the wait, so a lost callback fails the test instead of hanging it.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "no answer within 20 s");
            dispatcher.Drain(log);
            Thread.Sleep(1);
        }
    }

    /// <summary>Passes requests to the server, but drops the answer of the next currency requests as a broken connection would.</summary>
    private sealed class LoseAnswers() : DelegatingHandler(new SocketsHttpHandler())
    {
        public int LoseNext { get; set; }

        public int CurrencySends { get; private set; }

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // The request goes through to the server before anything is dropped. Failing earlier
            // would test a request that never arrived, not one that was applied but whose answer
            // was lost.
            var response = await base.SendAsync(request, cancellationToken);
            if (request.RequestUri!.AbsolutePath.Contains("/currency/", StringComparison.Ordinal))
            {
                CurrencySends++;
                if (LoseNext > 0)
                {
                    LoseNext--;
                    response.Dispose();
                    // The same exception type that HttpClient gives for a real connection failure,
                    // so the client's ordinary retry path handles it.
                    throw new HttpRequestException("connection reset");
                }
            }

            return response;
        }
    }
}

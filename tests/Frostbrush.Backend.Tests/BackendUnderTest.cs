namespace Frostbrush.Backend.Tests;

/// <summary>A backend server of its own for one test, on a fresh store, with a hand-moved clock.</summary>
public sealed class BackendUnderTest : IAsyncDisposable
{
    // A Wednesday; the weekly reset is on Mondays at 00:00 UTC.
    public static readonly DateTimeOffset Start = new(2026, 3, 4, 12, 0, 0, TimeSpan.Zero);

    private readonly string? folder;
    private readonly BackendOptions options;

    private BackendUnderTest(BackendServer server, ManualClock clock, string? folder, BackendOptions options)
    {
        Server = server;
        Clock = clock;
        Api = new ApiClient(server.BaseAddress);
        this.folder = folder;
        this.options = options;
    }

    public BackendServer Server { get; private set; }

    public ManualClock Clock { get; }

    public ApiClient Api { get; private set; }

    /// <summary>Stops the server and starts a new one on the same store, as a redeploy would.</summary>
    public async Task RestartAsync()
    {
        Api.Dispose();
        await Server.DisposeAsync();
        Server = await BackendServer.StartAsync(options);
        Api = new ApiClient(Server.BaseAddress);
    }

    /// <summary>Starts a server on <paramref name="database"/> (a PostgreSQL connection string) or, when null, on SQLite in a new folder.</summary>
    public static async Task<BackendUnderTest> StartAsync(string? database, Action<BackendOptions>? configure = null)
    {
        var clock = new ManualClock(Start);
        var folder = database is null ? Directory.CreateTempSubdirectory("frostbrush-backend-").FullName : null;
        var options = new BackendOptions
        {
            DataDirectory = folder,
            Database = database,
            Clock = clock,
            // Tests sign in many times; production keeps the default, far higher count.
            PasswordIterations = 1_000,
            // Every test's players come from loopback; the tests of the limits set their own.
            MaxDeviceAccountsPerAddress = int.MaxValue,
            MaxRegistrationsPerAddress = int.MaxValue,
        };

        // The currency tests count from an empty purse; one test looks at the starting balances.
        options.InitialBalances.Clear();
        configure?.Invoke(options);
        return new BackendUnderTest(await BackendServer.StartAsync(options), clock, folder, options);
    }

    public async ValueTask DisposeAsync()
    {
        Api.Dispose();
        await Server.DisposeAsync();
        if (folder is not null)
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }
}

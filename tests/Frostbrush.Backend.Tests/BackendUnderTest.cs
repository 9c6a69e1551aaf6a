namespace Frostbrush.Backend.Tests;

/// <summary>A backend server of its own for one test, on a fresh store, with a hand-moved clock.</summary>
public sealed class BackendUnderTest : IAsyncDisposable
{
    // A Wednesday; the weekly reset is on Mondays at 00:00 UTC.
    public static readonly DateTimeOffset Start = new(2026, 3, 4, 12, 0, 0, TimeSpan.Zero);

    private readonly string? folder;

    private BackendUnderTest(BackendServer server, ManualClock clock, string? folder)
    {
        Server = server;
        Clock = clock;
        Api = new ApiClient(server.BaseAddress);
        this.folder = folder;
    }

    public BackendServer Server { get; }

    public ManualClock Clock { get; }

    public ApiClient Api { get; }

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
        return new BackendUnderTest(await BackendServer.StartAsync(options), clock, folder);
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

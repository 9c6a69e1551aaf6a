/*
 * Runs the game's start-up inside the test process, with a real HTTP server but no window. Profile
 * wires a world to its log, preferences, backend and sign-in services and boots it; RunUntil then
 * steps that world until a condition holds. The tests follow progress through captured log lines
 * and the state of PlayFabData. Profiles share the server and the platform account but keep
 * separate folders, so what passes between them goes through the backend.
 */
using System.Diagnostics;
using Frostbrush.Backend;
using Frostbrush.Engine;
using Frostbrush.Game.Backend;
using Frostbrush.Game.Context;
using Frostbrush.Game.Scenes;
using Frostbrush.Services.Backend;
using Frostbrush.Services.Backend.Http;
using Frostbrush.Services.SignIn;

namespace Frostbrush.Desktop.Tests;

/// <summary>The whole start-up, headless, against the real backend in this process: each profile is a world of its own, run one after the other.</summary>
public sealed class StartupAgainstBackendTests : IAsyncLifetime
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private const string Password = "a password for the test";
    private readonly string folder = Directory.CreateTempSubdirectory("frostbrush-startup-").FullName;
    private BackendServer server = null!;
    /// <summary>
    /// Set by the test that stops the server itself, so that DisposeAsync doesn't dispose it a
    /// second time.
    /// </summary>
    private bool serverStopped;

    public async Task InitializeAsync() => server = await BackendServer.StartAsync(new BackendOptions { DataDirectory = Path.Combine(folder, "server") });

    public async Task DisposeAsync()
    {
        if (!serverStopped)
        {
            await server.DisposeAsync();
        }

        // Pooled SQLite connections can still hold the database file open after the server has
        // stopped, which would make the delete below fail on some systems.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_fresh_start_makes_the_account_and_a_second_profile_on_the_same_platform_account_reaches_its_record()
    {
        string firstPlayer;
        using (var first = new Profile(this, "first"))
        {
            first.RunUntilLoaded();
            Assert.Contains("Successfully uploaded new revision for 3 objects", first.Lines);
            Assert.Contains("Successfully linked PF with Google", first.Lines);
            firstPlayer = first.World.PlayFabData.Sync.entityId!;

            first.World.PlayFabData.SetLevelScore(0, 4321);
            // Waiting for the save to be confirmed matters: once the block ends nothing steps this
            // world any more, and the second profile could otherwise start before the score has
            // reached the server.
            first.RunUntil(() => first.Lines.Contains("Basic data saved successfully"));
        }

        using var second = new Profile(this, "second");
        second.RunUntilLoaded();

        Assert.Contains("Successfully logged in to PF with Google", second.Lines);
        // The same entity shows that the second profile reached the first one's account, and the
        // score of 4321 shows that it also received the data stored there.
        Assert.Equal(firstPlayer, second.World.PlayFabData.Sync.entityId);
        Assert.Equal(4321f, second.World.PlayFabData.GetLevelScore(0));
        second.RunUntil(() => second.Lines.Contains("Successfully linked DeviceID with PF"));
    }

    [Fact]
    public async Task When_the_server_goes_away_an_upload_shows_the_retry_panel_and_a_retry_fails_without_harm()
    {
        using var player = new Profile(this, "only");
        player.RunUntilLoaded();
        var loading = player.World.PlayFabData.loadingManager!;

        // The server stops only after loading has finished, so the failure hits an upload from a
        // running game and not the first sign-in.
        await server.DisposeAsync();
        serverStopped = true;
        player.World.PlayFabData.AddMpWin();
        player.RunUntil(() => loading.retryPanel is { ActiveSelf: true });

        loading.Retry();
        player.RunUntil(() => player.Lines.Any(l => l.StartsWith("Logging Failed!", StringComparison.Ordinal)), allowFailure: true);
        // The failure line stays in the log for good, so this wait would stop at once without
        // allowFailure.
        player.RunUntil(() => loading.retryPanel is { ActiveSelf: true }, allowFailure: true);
        // The win must survive in memory although its upload failed, and the game must still count
        // as loaded.
        Assert.Equal(1, player.World.PlayFabData.GetMpWins());
        Assert.True(loading.isLoaded);
    }

    /// <summary>One profile's run: its own world, device identifier, platform session and preferences.</summary>
    private sealed class Profile : IDisposable
    {
        private readonly World world;
        private readonly CapturingLogSink sink = new();
        private readonly HttpGameBackend backend;
        private readonly IdentityProviderSignIn platform;

        public Profile(StartupAgainstBackendTests test, string name)
        {
            var data = Path.Combine(test.folder, name);
            // The log comes first because the preferences write to it. The services have to be
            // registered before GameBoot.Start, so that the start-up finds them.
            world = new World(new DebugLog(sink));
            world.Prefs = new PreferenceStore(Path.Combine(data, PreferenceStore.DefaultFileName), world.Log);
            backend = new HttpGameBackend(test.server.BaseAddress, world.Dispatcher);
            platform = new IdentityProviderSignIn(test.server.BaseAddress, Path.Combine(data, IdentityProviderSignIn.SessionFileName),
                () => new PlatformCredentials("skater", Password), world.Dispatcher);
            world.Services.Set<IGameBackend>(backend);
            world.Services.Set<IPlatformSignIn>(platform);
            world.Services.Set(new DeviceIdentity(DeviceIdentifierFile.LoadOrCreate(Path.Combine(data, DeviceIdentifierFile.FileName)), "test", "test"));
            GameBoot.Start(world, new GameLaunchOptions());
        }

        public World World => world;

        /// <summary>
        /// Builds a new list on each read, so a caller holds a snapshot that later log entries
        /// don't change.
        /// </summary>
        public IReadOnlyList<string> Lines => sink.Entries.Select(e => e.Message).ToList();

        public void RunUntilLoaded() => RunUntil(() => world.Services.Get<PlayFabData>()?.loadingManager is { isLoaded: true });

        /// <summary>
        /// Steps the world until the condition holds, testing it first, so a condition already met
        /// costs no step. It gives up after 60 seconds, or at the first failed sign-in unless
        /// allowFailure is set, and puts the whole log into the message.
        /// </summary>
        public void RunUntil(Func<bool> condition, bool allowFailure = false)
        {
            var clock = Stopwatch.StartNew();
            while (!condition())
            {
                Assert.True(clock.Elapsed < Patience, "gave up waiting:\n" + string.Join('\n', Lines));
                Assert.True(allowFailure || !Lines.Any(l => l.StartsWith("Logging Failed!", StringComparison.Ordinal)), "the sign-in failed:\n" + string.Join('\n', Lines));
                // Replies from the backend reach the game through the world's dispatcher, so
                // waiting has to go on stepping the world. The short sleep leaves time for the
                // network work on other threads.
                world.Step(1f / 60f);
                Thread.Sleep(2);
            }
        }

        public void Dispose()
        {
            backend.Dispose();
            platform.Dispose();
        }
    }
}

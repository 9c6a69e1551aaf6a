/*
 * Drives several players against one backend on a temporary folder, each with a World and an HTTP
 * client of their own, while the test moves the server's clock by hand. Answers are delivered
 * through the world's dispatcher, so Call and RunUntil keep stepping the world until a callback
 * has run. Player creates and names an account, Post sends a total, and Screen builds the
 * leaderboard scene in the world of the player who looks at it. Order matters: the first week's
 * totals must be in before the clock moves, and whoever posts afterwards signs in again first.
 */
using Frostbrush.Game.Context;
using System.Diagnostics;
using Frostbrush.Backend;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Backend;
using Frostbrush.Game.Scenes;
using Frostbrush.Services.Backend;
using Frostbrush.Services.Backend.Http;

namespace Frostbrush.Desktop.Tests;

/// <summary>
/// The leaderboards screen against the real backend on loopback: players post totals in one week, the server's
/// clock passes the weekly reset, they post again, and the screen shows both weeks.
/// </summary>
public sealed class WeeklyLeaderboardsEndToEndTests : IAsyncLifetime
{
    /// <summary>
    /// Limit for one RunUntil call, measured in real time, so moving the stepped clock by a week
    /// does not use it up.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    // A Wednesday; the boards reset on Mondays at 00:00 UTC.
    private readonly SteppedClock clock = new(new DateTimeOffset(2026, 3, 4, 10, 0, 0, TimeSpan.Zero));
    /// <summary>
    /// The GUID gives each test instance its own database folder, which DisposeAsync deletes.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "frostbrush-boards-" + Guid.NewGuid().ToString("N"));
    private readonly List<IDisposable> clients = [];
    private BackendServer server = null!;

    /// <summary>
    /// Given only to the world that shows the screen, so the final check for errors covers that
    /// world and not those of the other players.
    /// </summary>
    private readonly CapturingLogSink log = new();

    public async Task InitializeAsync()
    {
        // Port 0 lets the system pick a free port, which Player reads back from BaseAddress. The
        // server holds the same clock object as the test and so sees later changes to Now.
        server = await BackendServer.StartAsync(new BackendOptions { DataDirectory = folder, Port = 0, Clock = clock });
    }

    public async Task DisposeAsync()
    {
        // Clients go before the server they talk to.
        foreach (var client in clients)
        {
            client.Dispose();
        }

        await server.DisposeAsync();
        // Pooled SQLite connections keep the database file open after the server has stopped, and
        // on Windows an open file would make the delete below fail.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Week one holds Ada 50, me 40, Bo 30; week two holds Bo 70, me 10. Ada posts nothing in the
    /// second week, so she needs no new sign-in and must be missing from the current board.
    /// </summary>
    [Fact]
    public void The_screen_shows_this_week_and_last_week_after_the_weekly_reset()
    {
        var ada = Player("Ada Otter");
        var bo = Player("Bo Walrus");
        var me = Player("Rink Rookie", experience: 300, new DebugLog(log));
        Post(ada, 50);
        Post(bo, 30);
        Post(me, 40);

        // A week later the sessions of last week have expired: everyone signs in again, as the game does at start.
        clock.Now += TimeSpan.FromDays(7);
        SignIn(bo);
        SignIn(me);
        Post(bo, 70);
        Post(me, 10);

        var (world, screen) = Screen(me);
        // Waits for the load counter and for the rows of the past board together, because the
        // asserts below read both boards at once.
        Assert.True(RunUntil(world, () => screen.loadedLeaderboards == 6 && Rows(screen.PastLeaderboardContents[0]!).Count == 3));

        Assert.Equal([("Bo Walrus", "70", false), ("Rink Rookie", "10", true)], Rows(screen.LeaderboardContents[0]!));
        Assert.Equal([("Ada Otter", "50", false), ("Rink Rookie", "40", true), ("Bo Walrus", "30", false)], Rows(screen.PastLeaderboardContents[0]!));
        // Rank 2 with 10 pucks is this week's result; level 3 belongs to the 300 experience this
        // player was created with.
        Assert.Equal(("2", "10", "3"), (screen.playerEntry!.rankTxt!.Value, screen.playerEntry.statisticTxt!.Value, screen.playerEntry.levelTxt!.Value));

        // Last week's own total is waited for separately, so that it is there before the screen
        // switches to it.
        Assert.True(RunUntil(world, () => screen.leaderboardPlayerStatPast[0] == 40));
        screen.ShowPastWeekResults();
        // The rank is 2 in both weeks, so only the change from 10 to 40 proves that the entry was
        // switched.
        Assert.Equal(("2", "40"), (screen.playerEntry.rankTxt.Value, screen.playerEntry.statisticTxt.Value));

        // The next reset is the Monday after this week's Wednesday.
        var countdown = world.Find("Reset Countdown")!.GetComponent<Text>()!;
        // The clock stands at Wednesday 11 March 10:00 and the reset is Monday 16 March 00:00,
        // which leaves 4 days 14 hours. One minute less is accepted too, as the countdown runs on
        // while the world is stepped.
        Assert.True(RunUntil(world, () => countdown.Value == "4d 14h 00m" || countdown.Value == "4d 13h 59m"), countdown.Value);
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Copies the account into the world's player data, then loads a scene that holds only the
    /// leaderboard screen.
    /// </summary>
    private (World World, WeeklyLeaderboards Screen) Screen(Account me)
    {
        var world = me.World;
        world.CreateObject("Player Data").AddComponent<PlayFabData>(p =>
        {
            p.backend = me.Backend;
            p.Sync.entityId = me.Entity.Id;
            p.Sync.entityType = me.Entity.Type;
            p.Data.PFData.displayName = me.Name;
            p.Data.PFData.XP = me.Experience;
        });
        world.Step(1f / 60f);
        // Taken from the server's own clock, so that the screen counts down to the same reset as
        // the backend.
        world.PlayFabData.SetServerTime(clock.GetUtcNow().UtcDateTime);

        WeeklyLeaderboards? screen = null;
        world.Scenes.Register(new SceneDefinition("Boards", ctx =>
        {
            var canvas = ctx.CreateObject("Canvas").AddComponent<Canvas>();
            screen = LeaderboardsScreenBuilder.Build(ctx, canvas.Transform, () => { });
        }));
        // The load is carried out during the next step, so screen stays null until that step has
        // run the builder.
        world.Scenes.LoadScene("Boards");
        world.Step(1f / 60f);
        screen!.GameObject.SetActive(true);
        return (world, screen);
    }

    /// <summary>
    /// Reads the rows in child order, which is the order on screen, and tells the highlighted one
    /// by its background colour.
    /// </summary>
    private static List<(string Name, string Value, bool Highlighted)> Rows(Transform content) =>
        Enumerable.Range(0, content.ChildCount)
            .Select(i => content.GetChild(i).GameObject.GetComponent<PlayerEntryLeaderboard>()!)
            .Select(r => (r.displayName, r.statisticTxt!.Value, r.bgImage!.Color == LeaderboardRowTemplate.HighlightColor))
            .ToList();

    /// <summary>
    /// Signs in before the other requests, since they act for the signed-in player. With zero
    /// experience both experience requests are left out.
    /// </summary>
    private Account Player(string name, int experience = 0, DebugLog? worldLog = null)
    {
        var world = new World(worldLog);
        var backend = new HttpGameBackend(server.BaseAddress, world.Dispatcher);
        clients.Add(backend);
        var account = new Account(world, backend, new DeviceIdentity(Guid.NewGuid().ToString("N"), "test", "test"), name, experience);
        SignIn(account);
        Call(world, (done, fail) => backend.SetDisplayName(name, _ => done(), fail));
        if (experience > 0)
        {
            // Experience is stored twice, as a currency and as the TotalXP statistic.
            Call(world, (done, fail) => backend.AddCurrency(new CurrencyChange(CurrencyCodes.Experience, experience, Guid.NewGuid().ToString("N")), _ => done(), fail));
            Call(world, (done, fail) => backend.UpdateStatistics([new StatisticUpdate("TotalXP", experience)], done, fail));
        }

        return account;
    }

    /// <summary>
    /// The device identity stays in the account, so a second sign-in reaches the same player. The
    /// entity is kept because Screen hands it to the player data.
    /// </summary>
    private static void SignIn(Account account) =>
        Call(account.World, (done, fail) => account.Backend.SignInWithDevice(account.Device, true, r =>
        {
            account.Entity = r.Entity;
            done();
        }, fail));

    private static void Post(Account account, int pucks) =>
        Call(account.World, (done, fail) => account.Backend.UpdateStatistics([new StatisticUpdate(WeeklyLeaderboards.PUCKS_LEADERBOARD, pucks)], done, fail));

    /// <summary>Makes one request and steps the world until its answer is delivered.</summary>
    private static void Call(World world, Action<Action, Action<BackendError>> request)
    {
        var answered = false;
        BackendError? error = null;
        // An error also counts as an answer, so a failed request ends the wait at once and is
        // reported by the null check instead of by a timeout.
        request(() => answered = true, e => (answered, error) = (true, e));
        Assert.True(RunUntil(world, () => answered), "no answer");
        Assert.Null(error);
    }

    /// <summary>
    /// Steps before it tests, so the world advances at least one frame even if the condition
    /// already holds. Returns false when Patience runs out.
    /// </summary>
    private static bool RunUntil(World world, Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < Patience)
        {
            world.Step(1f / 60f);
            if (condition())
            {
                return true;
            }

            // Leaves real time for the server and the HTTP client to work between frames.
            Thread.Sleep(2);
        }

        return false;
    }

    private sealed record Account(World World, HttpGameBackend Backend, DeviceIdentity Device, string Name, int Experience)
    {
        public EntityKey Entity { get; set; } = new("", "");
    }

    /// <summary>
    /// Time stands still until Now is set. Only GetUtcNow is overridden, so timers and timestamps
    /// from the base class still follow the system clock.
    /// </summary>
    private sealed class SteppedClock(DateTimeOffset start) : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = start;

        public override DateTimeOffset GetUtcNow() => Now;
    }
}

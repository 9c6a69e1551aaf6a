/*
 * Checks how the game, level, arena and scene-loading managers register with their world and how
 * they answer bad indices. Each test builds objects in a private world, lets components register
 * as they are added, and reads them back through the world's properties. The log sink is shared
 * with that world, so tests can also assert on the exact error text. Time formatting and the mode
 * flags are covered on the way.
 */
using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Game.Context;

namespace Frostbrush.Game.Tests.Context;

public class LevelContextTests
{
    private readonly CapturingLogSink log = new();
    private readonly World world;

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no manager or log message
    /// carries over from one to the next.
    /// </summary>
    public LevelContextTests() => world = new World(new DebugLog(log));

    /// <summary>
    /// Fractions are dropped, not rounded: 75.9 gives 1 minute and 15 seconds. Minutes do not roll
    /// over into hours, so 6000 gives 100:00. For -0.5 both parts are rounded down to -1.
    /// </summary>
    [Theory]
    [InlineData(75.9f, "01:15")]
    [InlineData(0f, "00:00")]
    [InlineData(600f, "10:00")]
    [InlineData(59.99f, "00:59")]
    [InlineData(3599.5f, "59:59")]
    [InlineData(6000f, "100:00")]
    [InlineData(-0.5f, "-01:-01")]
    public void SecondsToMins_formats_minutes_and_seconds(float seconds, string expected) =>
        Assert.Equal(expected, GameManager.SecondsToMins(seconds));

    [Fact]
    public void A_second_game_manager_destroys_its_own_object_and_the_first_survives_scene_loads()
    {
        // Registration order gives the scene index: Start is loaded as 0 and Other as 1.
        world.Scenes.Register(new SceneDefinition("Start", ctx => ctx.CreateObject("GameManager").AddComponent<GameManager>()));
        world.Scenes.Register(new SceneDefinition("Other", ctx => ctx.CreateObject("GameManager copy").AddComponent<GameManager>()));
        world.Scenes.LoadScene(0);
        world.Step(0.01f);
        var first = world.GameManager;
        Assert.NotNull(first);

        // The second scene brings its own manager, which finds the first one still registered
        // because that one outlived the load. The frames that follow give the load and the removal
        // time to finish before the checks.
        world.Scenes.LoadScene(1);
        world.RunFrames(2);

        Assert.Same(first, world.GameManager);
        Assert.False(first.IsDestroyed);
        // The whole object of the duplicate must be gone, not just its component.
        Assert.Null(world.Find("GameManager copy"));
        Assert.Single(world.FindObjectsOfType<GameManager>());
    }

    [Fact]
    public void Instances_left_by_an_earlier_world_give_way_to_the_new_worlds_own()
    {
        // Headless tools play many worlds in one process; a finished world's managers must not take over.
        var earlier = new World(new DebugLog());
        var oldManager = earlier.CreateObject("gm").AddComponent<GameManager>();
        var oldTable = earlier.CreateObject("lm").AddComponent<LevelManager>();
        var oldLoader = earlier.CreateObject("loader").AddComponent<SceneLoader>();

        var manager = world.CreateObject("gm").AddComponent<GameManager>();
        var table = world.CreateObject("lm").AddComponent<LevelManager>();
        var loader = world.CreateObject("loader").AddComponent<SceneLoader>();

        Assert.Same(manager, world.GameManager);
        Assert.Same(table, world.LevelManager);
        Assert.Same(loader, world.SceneLoader);
        // Giving way means only that the new world ignores the old managers; they stay alive in
        // their own world.
        Assert.False(oldManager.IsDestroyed || oldTable.IsDestroyed || oldLoader.IsDestroyed);
        Assert.False(manager.IsDestroyed || loader.IsDestroyed);
    }

    [Fact]
    public void DisableBools_clears_the_mode_flags_and_the_in_game_flag_only()
    {
        // The run is started and then ended, so the phase is Over before the call. Clearing the
        // mode must not touch that phase, which is why gameOver is still true below.
        var gm = world.CreateObject("gm").AddComponent<GameManager>(g => g.RunState = RunState.Menu.StartCareer(0).End());
        gm.DisableBools();
        Assert.False(gm.isPlayingCareer || gm.isPlayingFreeRide || gm.isPlayingLineCopy || gm.isInGame);
        Assert.True(gm.gameOver);
    }

    [Fact]
    public void Level_manager_registers_only_when_no_live_one_is_registered()
    {
        var first = world.CreateObject("a").AddComponent<LevelManager>();
        world.CreateObject("b").AddComponent<LevelManager>();
        Assert.Same(first, world.LevelManager);

        world.Destroy(first.GameObject);
        // The step lets the destruction take effect before the next manager is added, which then
        // finds the place free.
        world.Step(0.01f);
        var third = world.CreateObject("c").AddComponent<LevelManager>();
        Assert.Same(third, world.LevelManager);
    }

    /// <summary>
    /// The two values lie just outside either end of a two-level table, whose valid indices are 0
    /// and 1.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void Current_level_outside_the_table_is_null_with_an_error(int index)
    {
        world.CreateObject("gm").AddComponent<GameManager>(g => g.RunState = new RunState(RunMode.None, index, RunPhase.NotStarted));
        world.CreateObject("lm").AddComponent<LevelManager>(l => l.levels = [new Level(), new Level()]);
        Assert.Null(LevelManager.GetCurrentLevel(world));
        Assert.Contains($"Level index {index} is outside the level table (2 levels).", log.Messages(LogLevel.Error));
    }

    [Fact]
    public void SpawnGlacero_moves_the_machine_and_keeps_the_follow_target_placed_relative_to_the_spawn()
    {
        var machine = world.CreateObject("machine").Transform;
        var follow = world.CreateObject("follow").Transform;
        follow.Position = new Vector3(0f, 5f, -10f);
        var am = world.CreateObject("am").AddComponent<ArenaManager>(a =>
        {
            a.glacero = machine;
            a.camFollow = follow;
            a.arenas = [new Arena { spawnPoint = Vector3.Zero }, new Arena { spawnPoint = new Vector3(100f, 0f, 0f) }];
        });

        // The follow target starts at (0, 5, -10), an offset from the origin. Moving to the spawn
        // at (100, 0, 0) must keep that offset, which gives (100, 5, -10).
        am.SpawnGlacero(1);

        Assert.Equal(new Vector3(100f, 0f, 0f), machine.Position);
        Assert.Equal(new Vector3(100f, 5f, -10f), follow.Position);
        Assert.Same(am, world.ArenaManager);
    }

    [Fact]
    public void Arena_lookups_with_a_bad_index_log_and_give_nothing()
    {
        world.CreateObject("gm").AddComponent<GameManager>();
        // The new game manager is at level 0, and that level names arena 3 while the scene has
        // only one. The two lookups without an argument get their bad index from here;
        // SpawnGlacero is handed 5 directly.
        world.CreateObject("lm").AddComponent<LevelManager>(l => l.levels = [new Level { arenaIndex = 3 }]);
        var machine = world.CreateObject("machine").Transform;
        var am = world.CreateObject("am").AddComponent<ArenaManager>(a => { a.glacero = machine; a.arenas = [new Arena()]; });

        am.SpawnGlacero(5);
        Assert.Empty(am.GetPointsAreas());
        Assert.Null(am.GetArenaCamera());
        // A rejected spawn leaves the machine where it was.
        Assert.Equal(Vector3.Zero, machine.Position);
        Assert.Contains("Arena index 5 is outside the arenas of this scene (1 arenas).", log.Messages(LogLevel.Error));
        Assert.Contains("Arena index 3 is outside the arenas of this scene (1 arenas).", log.Messages(LogLevel.Error));
    }
}

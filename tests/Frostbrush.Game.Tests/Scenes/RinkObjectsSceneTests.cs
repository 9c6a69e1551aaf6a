using Frostbrush.Engine;
using Frostbrush.Game.Machine;
using Frostbrush.Game.Rink;
using Frostbrush.Game.Scenes;

namespace Frostbrush.Game.Tests.Scenes;

/// <summary>The rink scene as the game builds it, with the shipped levels: its spawners are wired and place on the level's arena.</summary>
public class RinkObjectsSceneTests
{
    private readonly CapturingLogSink log = new();

    private World Boot(int levelNumber)
    {
        var world = new World(new DebugLog(log), randomSeed: 3);
        GameBoot.Start(world, new GameLaunchOptions { LevelNumber = levelNumber });
        Assert.True(world.RunUntil(() => world.FindObjectOfType<CareerMode>() is { CurrentLevel: not null }, 20));
        world.RunFrames(2);
        return world;
    }

    // A first start without a backend has no snapshot to play offline with, and says so; that is the start-up's business.
    private static bool IsRinkWarning(LogEntry entry) =>
        entry.Level >= LogLevel.Warning && !entry.Message.StartsWith("There is no local snapshot", StringComparison.Ordinal);

    [Fact]
    public void A_second_arena_level_puts_its_pucks_cones_stars_and_skaters_on_the_second_arenas_ice()
    {
        var world = Boot(16); // the second arena's first level
        var level = world.FindObjectOfType<CareerMode>()!.CurrentLevel!;
        Assert.Equal(1, level.arenaIndex);
        var pucks = world.FindObjectOfType<PuckSpawner>()!;
        var cones = world.FindObjectOfType<ObstacleSpawner>()!;
        var glacero = world.FindObjectOfType<Glacero>()!;

        Assert.Equal(level.MaxPucksOnIce, pucks.pucksPoints.Count);
        Assert.Equal(level.MaxObstaclesOnIce, cones.obstaclesPoints.Count);
        Assert.Equal(level.MaxStarsOnIce, world.FindObjectOfType<StarSpawner>()!.AIList.Count);
        Assert.Equal(level.MaxAIOnIce, world.FindObjectOfType<AISpawner>()!.AIList.Count);
        Assert.All(pucks.pucksPoints.Concat(cones.obstaclesPoints), p => Assert.InRange(p.Z, -400f - 13f, -400f + 13f));
        Assert.Same(pucks, glacero.puckSpawner);
        Assert.Same(cones, glacero.obstacleSpawner);
        Assert.NotNull(glacero.starSpawner);
        Assert.DoesNotContain(log.Entries, IsRinkWarning);
    }

    // One world per test: the game's run-long instances belong to the world that made them.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_first_level_and_the_drawn_line_levels_have_no_objects_and_no_warnings(int level)
    {
        var world = Boot(level);
        Assert.Empty(world.FindObjectOfType<PuckSpawner>()!.pucksPoints);
        Assert.Empty(world.FindObjectOfType<ObstacleSpawner>()!.obstaclesPoints);
        Assert.DoesNotContain(log.Entries, IsRinkWarning);
    }
}

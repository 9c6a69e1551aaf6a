/*
 * Boots the real game at a chosen level and compares the materials on the two arenas' stands with
 * the level's own. Level 1 is played in arena 0 and level 16 in arena 1, so both directions are
 * covered.
 */
using Frostbrush.Engine;
using Frostbrush.Game.Context;
using Frostbrush.Game.Rink;
using Frostbrush.Game.Scenes;

namespace Frostbrush.Game.Tests.Presentation;

/// <summary>The stands of the arena being played wear the level's colours; the other arena keeps its own.</summary>
public class TribuneColorChangerTests
{
    [Theory]
    [InlineData(1, 0)]
    [InlineData(16, 1)]
    public void The_played_arenas_stands_take_the_levels_colours(int levelNumber, int arena)
    {
        var world = new World(new DebugLog(), randomSeed: 1);
        GameBoot.Start(world, new GameLaunchOptions { LevelNumber = levelNumber });
        // The level is set up some time after boot, so the test waits for it and then gives the
        // stands two more frames.
        Assert.True(world.RunUntil(() => world.FindObjectOfType<CareerMode>() is { CurrentLevel: not null }, 20));
        world.RunFrames(2);

        var level = world.LevelManager!.levels[levelNumber - 1];
        var arenas = world.ArenaManager!.arenas;
        // Without this an empty list on both sides would pass as equal.
        Assert.NotEmpty(level.materials);
        Assert.Equal(level.materials, arenas[arena].tribuneRender!.Materials);
        Assert.NotEqual(level.materials, arenas[1 - arena].tribuneRender!.Materials);
    }
}

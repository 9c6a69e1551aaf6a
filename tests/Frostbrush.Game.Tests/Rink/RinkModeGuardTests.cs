/*
 * Loads the rink with different run states and checks which of its three modes begins. A career
 * run goes in through `LoadLevel`; the others set the run state by hand and load the scene
 * directly. Each mode's `HasBegun` and `HasEnded` are then compared with the phase kept in the
 * game manager's run state.
 */
using Frostbrush.Engine;
using Frostbrush.Game.Context;
using Frostbrush.Game.Rink;
using Frostbrush.Game.Scenes;
using Frostbrush.Game.Tests.Scenes;

namespace Frostbrush.Game.Tests.Rink;

/// <summary>The rink scene holds every mode; only the one the run state names plays.</summary>
public class RinkModeGuardTests
{
    public static TheoryData<RunMode> Modes => [RunMode.Career, RunMode.LineCopy, RunMode.FreeRide, RunMode.None];

    [Theory]
    [MemberData(nameof(Modes))]
    public void Only_the_mode_of_the_run_state_begins_in_the_rink(RunMode mode)
    {
        var world = new World(randomSeed: 5);
        world.BootToMenu();
        var gm = world.GameManager!;
        if (mode == RunMode.Career)
        {
            gm.LoadLevel(0);
        }
        else
        {
            gm.RunState = mode == RunMode.None ? gm.RunState.Leave() : gm.RunState.Start(mode);
            SceneLoader.Load(world, SceneIndices.Rink);
        }

        Assert.True(world.RunUntil(() => world.Scenes.ActiveScene.BuildIndex == SceneIndices.Rink && world.FindObjectsOfType<RinkMode>().Count() == 3, 600));
        // Extra frames give a wrong mode the chance to begin before the check.
        world.RunFrames(5);

        var modes = world.FindObjectsOfType<RinkMode>().ToList();
        // Sorted, because the order in which objects are found is no part of the rule.
        Assert.Equal([RunMode.Career, RunMode.LineCopy, RunMode.FreeRide], modes.Select(m => m.Mode).Order());
        Assert.All(modes, m => Assert.Equal(m.Mode == mode, m.HasBegun));
        Assert.All(modes, m => Assert.False(m.HasEnded));
        // With no mode named nothing begins, so the phase has to stay at `NotStarted`.
        Assert.Equal(mode == RunMode.None ? RunPhase.NotStarted : RunPhase.Playing, gm.RunState.Phase);
    }

    [Fact]
    public void A_mode_whose_run_ended_before_its_first_frame_stays_ended()
    {
        var world = new World(randomSeed: 5);
        GameBoot.Start(world, new GameLaunchOptions { LevelNumber = 1 });
        Assert.True(world.RunUntil(() => world.FindObjectOfType<CareerMode>() is { CurrentLevel: not null }, 20));
        var career = world.FindObjectOfType<CareerMode>()!;
        // Ends the run as soon as the level is set. The frames after it must not begin the mode
        // and turn the phase back to `Playing`.
        career.GameOver();
        world.RunFrames(2);

        Assert.Equal(RunPhase.Over, world.GameManager!.RunState.Phase);
        Assert.True(career.HasEnded);
    }
}

/*
 * Plays free rides in the loaded rink scene, started from the menu or directly by the host, and
 * ended by the give-up button or by cleaning the rink. Scenes take some frames to come up, so each
 * test first waits until the mode has points, which shows that it is set up and not merely
 * present. The results are then left through their own buttons, and the manager's run flags and
 * the energy tell which mode came next.
 */
using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Game.Context;
using Frostbrush.Game.Frontend;
using Frostbrush.Game.Presentation;
using Frostbrush.Game.Rink;
using Frostbrush.Game.Scenes;
using Frostbrush.Game.Tests.Scenes;

namespace Frostbrush.Game.Tests.FreeRide;

/// <summary>A free ride in the real rink scene, from its start to the way on from its results.</summary>
public class FreeRideSceneTests
{
    /// <summary>
    /// An index from 0 into the levels. It must belong to the second arena, which the first test
    /// asserts through arenaIndex.
    /// </summary>
    private const int SecondArenaLevel = 20;

    /// <summary>
    /// The test framework creates a new instance of the class for each test, so no world is shared
    /// between them.
    /// </summary>
    private readonly World world = new();

    [Fact]
    public void A_free_ride_given_up_in_the_rink_shows_its_results_and_next_starts_the_second_career_level()
    {
        world.BootToMenu();
        // With every level unlocked, the second career level can be started from the results
        // without a star on the first.
        world.Prefs.SetInt(LevelManager.UnlockAllLevelsKey, 1);
        // Leaves a second-arena level behind in the run state, so that the checks below fail if a
        // free ride takes its arena from the last career level.
        world.GameManager!.RunState = RunState.Menu.StartCareer(SecondArenaLevel).Leave(); // the last career level played was in the other arena
        GameModeLaunch.FreeRide(world);
        Assert.True(world.RunUntil(() => world.FindObjectOfType<FreeRideMode>() is { points.Length: > 0 }, 600));
        var mode = world.FindObjectOfType<FreeRideMode>()!;
        var firstArena = world.FindObjectOfType<ArenaManager>()!.arenas[0];
        Assert.Equal(firstArena.pointsAreas, mode.pointsAreas);
        Assert.NotNull(firstArena.arenaCamera);
        Assert.Same(firstArena.arenaCamera, world.CameraScript!.cameras[CameraScript.ArenaCameraIndex]);
        Assert.True(Vector3.Distance(firstArena.spawnPoint, world.Find("Glacero")!.Transform.Position) < 3f);
        Assert.Null(world.Find("Score Panel"));
        // Confirms the set-up: without a level from the other arena, the first-arena checks above
        // would prove nothing.
        Assert.Equal(1, world.LevelManager!.levels[SecondArenaLevel].arenaIndex);
        world.RunFrames(30);

        world.ClickOn(world.Find("Give Up Button")!);

        var results = world.FindObjectOfType<LevelComplete>()!;
        Assert.True(mode.HasEnded);
        Assert.True(world.Find("Results") is { ActiveInHierarchy: true });
        Assert.Null(world.Find("Give Up Button"));
        Assert.Equal((LevelComplete.FreeRideTitle, "00:00", LevelComplete.NextCaptionOpen), (results.nadpisText!.Value, results.scoreNumber!.Value, results.nextCaption!.Value));
        // Read after the ride and before the click, so that the difference is the cost of the
        // career level alone.
        var energy = world.PlayFabData.GetEnergy();

        world.ClickOn(world.Find("Next Button")!);

        Assert.True(world.RunUntil(() => world.FindObjectOfType<CareerMode>() is { CurrentLevel: not null }, 600));
        var gm = world.GameManager!;
        // The results hold level index 0 after a free ride, so next leads to index 1 and not to
        // the one after level 20.
        Assert.Equal((1, true, false), (gm.currentLevelIndex, gm.isPlayingCareer, gm.isPlayingFreeRide));
        Assert.Equal(energy - 1, world.PlayFabData.GetEnergy());
    }

    [Fact]
    public void A_free_ride_started_by_the_host_is_retried_from_its_results_as_a_new_free_ride_without_energy()
    {
        GameBoot.Start(world, new GameLaunchOptions { Mode = StartMode.FreeRide });
        Assert.True(world.RunUntil(() => world.FindObjectOfType<FreeRideMode>() is { points.Length: > 0 }, 600));
        var first = world.FindObjectOfType<FreeRideMode>()!;
        world.RunFrames(30);
        // 30 frames without throttle leave the time at 0; the key press below is what starts it.
        Assert.Equal(0f, first.CurrentTime);
        world.Input.SetKey(Key.UpArrow, true);
        world.RunFrames(10);
        world.Input.SetKey(Key.UpArrow, false);
        Assert.True(first.CurrentTime > 0f);
        world.ClickOn(world.Find("Give Up Button")!);
        var energy = world.PlayFabData.GetEnergy();

        world.ClickOn(world.Find("Retry Button")!);

        // The finished mode still has its points until the scene is replaced, so the wait must
        // also ask for a different instance.
        Assert.True(world.RunUntil(() => world.FindObjectOfType<FreeRideMode>() is { points.Length: > 0 } mode && mode != first, 600));
        var again = world.FindObjectOfType<FreeRideMode>()!;
        var gm = world.GameManager!;
        Assert.Equal((SceneIndices.Rink, true, false, false), (world.Scenes.ActiveScene.BuildIndex, gm.isPlayingFreeRide, gm.isPlayingLineCopy, gm.isPlayingCareer));
        // A fresh run reads 1 percent with nothing reached, since one is added to the whole
        // percentage.
        Assert.Equal((false, 1), (again.HasEnded, again.CurrentPercentage));
        Assert.True(world.Find("Give Up Button") is { ActiveSelf: true });
        Assert.Equal(energy, world.PlayFabData.GetEnergy());
    }

    [Fact]
    public void Cleaning_the_real_rink_ends_the_ride_at_99_percent_of_its_points_with_three_stars_and_the_time_as_the_best()
    {
        GameBoot.Start(world, new GameLaunchOptions { Mode = StartMode.FreeRide });
        Assert.True(world.RunUntil(() => world.FindObjectOfType<FreeRideMode>() is { points.Length: > 0 }, 600));
        var mode = world.FindObjectOfType<FreeRideMode>()!;
        var checker = mode.pointChecker!;

        // The cleaning point taken over every point of the rink in turn, a frame each, until the ride ends.
        var visited = 0;
        // The checker is set straight onto each point, so the machine need not be driven. The loop
        // stops as soon as the mode ends, which leaves the remaining points unvisited.
        foreach (var point in mode.points)
        {
            if (mode.HasEnded)
            {
                break;
            }

            checker.Position = point;
            world.Step(0.02f);
            visited++;
        }

        Assert.True(mode.HasEnded);
        Assert.Equal(100, mode.CurrentPercentage);
        // The run ends at 99 whole percent, shown as 100. With 1000 points that would take 990,
        // and the upper bound demands that at least one point is left.
        Assert.InRange(mode.acquiredPoints.Count, (int)MathF.Ceiling(0.99f * mode.points.Length), mode.points.Length - 1);
        Assert.True(visited < mode.points.Length, "the last points are not needed");
        var results = world.FindObjectOfType<LevelComplete>()!;
        Assert.Equal((LevelComplete.FreeRideCleanTitle, GameManager.SecondsToMins(mode.CurrentTime)), (results.nadpisText!.Value, results.scoreNumber!.Value));
        Assert.Equal(mode.CurrentTime, world.PlayFabData.GetFreeRideTime());
        // The stars are revealed over time, so they are read only after these frames.
        world.RunFrames(150);
        Assert.All(results.starsGO, star => Assert.True(star!.ActiveSelf));
    }
}

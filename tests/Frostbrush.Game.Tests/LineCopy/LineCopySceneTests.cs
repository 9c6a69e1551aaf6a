/*
 * Drives the line copy mode in a booted rink scene, using keys and clicks as a player would. Each
 * test boots a World through GameBoot, waits until a LineCopyMode is running, then ends the run by
 * giving up or by restarting from the pause menu. LevelComplete then shows the results, and two of
 * the tests go on to retry. A retry brings a new LineCopyMode, so the tests keep the old instance
 * and compare against it to tell a fresh run from the finished one.
 */
using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Context;
using Frostbrush.Game.Rink;
using Frostbrush.Game.Scenes;
using Frostbrush.Game.Tests.Scenes;
using Frostbrush.Services.Analytics;

namespace Frostbrush.Game.Tests.LineCopy;

/// <summary>Line copy in the real rink scene, started as the host's line copy start does.</summary>
public class LineCopySceneTests
{
    [Fact]
    public void The_rink_runs_line_copy_whose_clock_starts_at_the_first_throttle_and_whose_give_up_shows_the_lines()
    {
        var world = new World(randomSeed: 3);
        GameBoot.Start(world, new GameLaunchOptions { Mode = StartMode.LineCopy });
        Assert.True(world.RunUntil(() => world.FindObjectOfType<LineCopyMode>() is { IsRunning: true }, 30));
        world.RunFrames(5);
        var mode = world.FindObjectOfType<LineCopyMode>()!;
        // No throttle has been pressed in the frames so far, so the clock must still be waiting.
        Assert.False(mode.countdownStarted);
        Assert.Equal("LINES", mode.scoreCaption!.Value);
        Assert.True(mode.checkmarkImageGO!.ActiveSelf);
        Assert.False(mode.starImageGO!.ActiveSelf);
        Assert.True(mode.giveUpBtn!.ActiveSelf);
        Assert.False(mode.revivePanel!.ActiveSelf);
        Assert.NotEmpty(mode.lineGenerator!.points);

        world.Input.SetKey(Key.UpArrow, true);
        world.RunFrames(60);
        world.Input.SetKey(Key.UpArrow, false);
        Assert.True(mode.countdownStarted);
        Assert.True(mode.lineGenerator.points.Count > 1, "the machine should lay a trail as it drives");

        world.ClickOn(mode.giveUpBtn);
        var results = world.FindObjectOfType<LevelComplete>()!;
        Assert.True(mode.HasEnded);
        Assert.True(results.levelCompleteBox!.ActiveSelf);
        Assert.Equal(LevelComplete.LineCopyTitle, results.nadpisText!.Value);
        // No line was completed in this run, so the lines score is 0 even though the machine has
        // driven.
        Assert.Equal("0", results.scoreNumber!.Value);
        Assert.False(results.rewardsGO!.ActiveSelf);
    }

    [Fact]
    public void The_results_retry_with_enter_only_no_next_button_and_the_three_buttons_centred()
    {
        var world = new World(randomSeed: 3);
        GameBoot.Start(world, new GameLaunchOptions { Mode = StartMode.LineCopy });
        Assert.True(world.RunUntil(() => world.FindObjectOfType<LineCopyMode>() is { IsRunning: true }, 30));
        var mode = world.FindObjectOfType<LineCopyMode>()!;
        world.ClickOn(mode.giveUpBtn!);
        world.RunFrames(5);

        Assert.Null(world.Find("Next Button"));
        var screen = new Vector2(world.Screen.Width, world.Screen.Height);
        // Gives a control's horizontal centre on screen. The two checks below compare to two
        // decimals: with Results at 400 and Menu at 300, Retry has to sit at 500.
        float Middle(string name) => world.Find(name)!.GetComponent<RectTransform>()!.GetScreenRect(screen).Center.X;
        Assert.Equal(Middle("Results"), Middle("Upgrades Button"), 2);
        Assert.Equal(Middle("Results") - Middle("Menu Button"), Middle("Retry Button") - Middle("Results"), 2);

        // N must not act as a shortcut to a next level here. Finding the same mode instance
        // afterwards proves that no scene was reloaded.
        world.Tap(Key.N);
        world.RunFrames(5);
        Assert.False(world.SceneLoader!.IsLoading);
        Assert.Same(mode, world.FindObjectOfType<LineCopyMode>());

        world.Tap(Key.Enter);
        // The comparison with the old mode keeps the finished run from satisfying the wait.
        Assert.True(world.RunUntil(() => world.FindObjectOfType<LineCopyMode>() is { IsRunning: true } m && m != mode, 600));
    }

    [Fact]
    public void The_pause_menus_restart_ends_the_run_with_its_results_and_retry_starts_a_fresh_run()
    {
        var world = new World(randomSeed: 5);
        GameBoot.Start(world, new GameLaunchOptions { Mode = StartMode.LineCopy });
        Assert.True(world.RunUntil(() => world.FindObjectOfType<LineCopyMode>() is { IsRunning: true }, 30));
        var first = world.FindObjectOfType<LineCopyMode>()!;
        // Read once the run is under way, so the comparison at the end covers only what the
        // restart and the retry do to the energy.
        var energy = world.PlayFabData.GetEnergy();

        world.Tap(Key.Escape);
        Assert.True(world.GameIsPaused);
        Assert.Equal(PauseMenu.RestartCaption, world.FindObjectOfType<PauseMenu>()!.restartTxt!.Value);
        world.Find("Restart Button")!.GetComponent<Engine.UI.Button>()!.OnClick.Invoke();

        var results = world.FindObjectOfType<LevelComplete>()!;
        Assert.True(first.HasEnded);
        Assert.True(results.levelCompleteBox!.ActiveSelf);
        Assert.False(world.GameIsPaused);
        var analytics = (InMemoryAnalytics)CareerAnalytics.Analytics(world);
        // The whole event list is compared, so restarting from the pause menu must log one give-up
        // and nothing else. It is checked before Retry so that the new run cannot add to it.
        Assert.Equal(["LineGaveUp"], analytics.Events.Select(e => e.Name));

        world.ClickOn(world.Find("Retry Button")!);

        Assert.True(world.RunUntil(() => world.FindObjectOfType<LineCopyMode>() is { IsRunning: true } m && m != first, 600));
        var again = world.FindObjectOfType<LineCopyMode>()!;
        // The new run must stay in line copy mode and carry over neither the game-over state, the
        // started clock nor the line count.
        Assert.True(world.GameManager!.isPlayingLineCopy);
        Assert.False(world.GameManager!.gameOver);
        Assert.False(again.countdownStarted);
        Assert.Equal(0, again.CurrentLevelsCompleted);
        Assert.Equal(energy, world.PlayFabData.GetEnergy());
    }
}

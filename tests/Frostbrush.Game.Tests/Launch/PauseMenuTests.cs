/*
 * Plays a career level headless and checks what pausing stops and how the player leaves the pause:
 * resume, settings, restart, or quit to the menu. The constructor boots level 1 and waits for the
 * rink, so a test begins in a running level with one unit of energy already spent. Throttle starts
 * the level's clock, which decides whether leaving gives that unit back. A restart loads the rink
 * anew, so WaitForRink must follow it, and the menu it returns replaces the one kept in the pause
 * field.
 */
using Frostbrush.Engine;
using Frostbrush.Game.Backend;
using Frostbrush.Game.Context;
using Frostbrush.Game.Rink;
using Frostbrush.Game.Scenes;
using Frostbrush.Game.Tests.Scenes;
using Frostbrush.Services.Analytics;

namespace Frostbrush.Game.Tests.Launch;

/// <summary>The whole game, headless, in a career level: pausing, the settings over the pause screen, and the ways out.</summary>
public class PauseMenuTests
{
    private readonly CapturingLogSink log = new();
    private readonly InMemoryAnalytics analytics = new();
    private readonly World world;
    private readonly PauseMenu pause;

    public PauseMenuTests()
    {
        world = new World(new DebugLog(log), randomSeed: 2);
        // Registered before the boot, so the game reports to this recorder from the start.
        world.Services.Set<IAnalyticsService>(analytics);
        GameBoot.Start(world, new GameLaunchOptions { LevelNumber = 1 });
        pause = WaitForRink();
    }

    /// <summary>
    /// Looked up on each use, because a restart replaces the rink and the career mode with it.
    /// </summary>
    private CareerMode Career => world.FindObjectOfType<CareerMode>()!;

    [Fact]
    public void The_back_key_pauses_under_the_blurred_rink_and_resumes()
    {
        world.Tap(Key.Escape);

        Assert.True(world.GameIsPaused);
        // A time scale of 0 is what stops the game's clock, while frames still run and the pause
        // screen answers.
        Assert.Equal(0f, world.Time.TimeScale);
        Assert.NotNull(world.Find("Pause Screen"));
        // The HUD, the pause button with it, is faded out, not switched off.
        Assert.Equal(0f, world.Find("HUD")!.GetComponent<Engine.UI.CanvasGroup>()!.Alpha);
        Assert.NotNull(world.Find("Pause Button"));
        Assert.True(world.Find("Follow Camera")!.GetComponent<BackgroundBlur>()!.Enabled);

        world.Tap(Key.Escape);

        Assert.False(world.GameIsPaused);
        Assert.Equal(1f, world.Time.TimeScale);
        Assert.Null(world.Find("Pause Screen"));
        Assert.Equal(1f, world.Find("HUD")!.GetComponent<Engine.UI.CanvasGroup>()!.Alpha);
        Assert.NotNull(world.Find("Score Panel"));
        Assert.False(world.Find("Follow Camera")!.GetComponent<BackgroundBlur>()!.Enabled);
    }

    [Fact]
    public void Nothing_on_the_rink_moves_while_paused()
    {
        world.Input.SetKey(Key.UpArrow, true);
        world.RunFrames(30);
        // The clock must be running first; otherwise an unchanged clock below would say nothing
        // about the pause.
        Assert.True(Career.countdownStarted);
        world.Input.SetKey(Key.UpArrow, false);
        world.Tap(Key.Escape);
        var machine = world.FindObjectOfType<CarController>()!.Transform;
        var (at, clock) = (machine.Position, Career.timeLeft);

        // The throttle is held for 120 frames under the pause, so a machine that still listened to
        // the input would have moved.
        world.Input.SetKey(Key.UpArrow, true);
        world.RunFrames(120);

        Assert.Equal(at, machine.Position);
        Assert.Equal(clock, Career.timeLeft);
    }

    [Fact]
    public void The_back_key_with_the_settings_open_closes_only_the_settings()
    {
        world.Tap(Key.Escape);
        world.ClickOn(world.Find("Settings Button")!);
        Assert.NotNull(world.Find(SettingsScreenBuilder.ScreenName));
        Assert.True(pause.IsInSettings);

        // One key press closes one layer: the first Escape leaves the settings with the game still
        // paused, and only the next one resumes.
        world.Tap(Key.Escape);

        Assert.Null(world.Find(SettingsScreenBuilder.ScreenName));
        Assert.NotNull(world.Find("Pause Main"));
        Assert.False(pause.IsInSettings);
        Assert.True(world.GameIsPaused);
        Assert.Equal(0f, world.Time.TimeScale);

        world.Tap(Key.Escape);
        Assert.False(world.GameIsPaused);
    }

    [Fact]
    public void The_arrow_keys_and_enter_work_the_pause_screen_which_opens_on_resume()
    {
        world.Tap(Key.Escape);
        world.Tap(Key.Enter); // Resume is selected as the screen opens
        Assert.False(world.GameIsPaused);

        world.Tap(Key.Escape);
        world.Tap(Key.DownArrow); // Restart
        world.Tap(Key.DownArrow); // Settings
        world.Tap(Key.Enter);

        Assert.NotNull(world.Find(SettingsScreenBuilder.ScreenName));
    }

    [Fact]
    public void Quitting_to_the_menu_ends_the_pause_and_the_tutorial_and_reports_the_level_quit()
    {
        world.Tap(Key.Escape);
        world.ClickOn(world.Find("Menu Button")!);
        Assert.True(world.RunUntil(() => world.Scenes.ActiveScene.BuildIndex == SceneIndices.MainMenu, 40));
        world.RunFrames(2);

        // The time scale has to be back at 1, as the menu would otherwise be frozen along with the
        // rink.
        Assert.Equal((1f, false), (world.Time.TimeScale, world.GameIsPaused));
        Assert.Equal(PauseMenu.TutorialStageAfterQuit, world.PlayFabData.GetTutorialStage());
        Assert.False(world.GameManager!.isPlayingCareer || world.GameManager!.isInGame);
        // Exactly one report is expected, carrying 1 for the level started with LevelNumber 1.
        var quit = Assert.Single(analytics.Events, e => e.Name == "LevelQuit");
        Assert.Equal(1, quit.Parameters["levelIndex"]);
        Assert.Contains(log.Entries, e => e.Message == "Analytics: Level quit | Index: 1");

        // The menu runs: its header counts and its keys answer.
        Assert.NotNull(world.Find("Main Screen"));
        // A click that opens another screen shows that the menu takes input after the pause.
        world.ClickOn(world.Find("Upgrades")!);
        Assert.NotNull(world.Find("Upgrade Screen"));
    }

    [Fact]
    public void In_the_tutorial_the_quit_button_skips_it_and_afterwards_it_leads_to_the_menu()
    {
        var caption = pause.menuTxt!;
        Assert.Equal((PauseMenu.SkipTutorialCaption, 42f), (caption.Value, caption.FontSize));

        // The caption depends on the tutorial stage, so the stage is set before the rink is loaded
        // again.
        world.PlayFabData.SetTutorialStage(TutorialStages.Finished);
        world.GameManager!.LoadLevel(0);
        var next = WaitForRink();

        // Makes sure that the wait returned the new rink's menu and not the old one, whose caption
        // was set during the tutorial.
        Assert.NotSame(pause, next);
        Assert.Equal("Menu", next.menuTxt!.Value);
    }

    // A run begins with the first throttle: before it, the restart's caption names no cost and the unit comes back.
    [Theory]
    [InlineData(false, GameConstants.MAX_ENERGY - 1, PauseMenu.RestartCaption)]
    [InlineData(true, GameConstants.MAX_ENERGY - 2, PauseMenu.RestartCaptionSpending)]
    public void Restart_from_the_pause_screen_costs_energy_only_once_the_clock_has_started(bool throttled, int energyAfter, string caption)
    {
        // The boot into the level has spent one unit. Without a throttle, the restart returns it
        // and spends it again, leaving one below the maximum; after a throttle it is lost and the
        // restart spends another, leaving two below.
        Assert.Equal(GameConstants.MAX_ENERGY - 1, world.PlayFabData.GetEnergy());
        if (throttled)
        {
            Throttle();
        }

        world.Tap(Key.Escape);
        Assert.Equal(caption, pause.restartTxt!.Value);
        world.ClickOn(world.Find("Restart Button")!);
        var next = WaitForRink();

        Assert.NotSame(pause, next);
        Assert.Equal(energyAfter, world.PlayFabData.GetEnergy());
        Assert.Equal((1f, false), (world.Time.TimeScale, world.GameIsPaused));
        Assert.NotNull(world.Find("Pause Button"));
    }

    [Fact]
    public void Restarts_before_the_first_throttle_are_free_even_on_the_last_unit()
    {
        // This is the state after starting on the last unit. A restart gives that unit back before
        // it spends one, from 0 to 1 to 0, so the energy check must come after the return.
        world.PlayFabData.Data.SaveData.energy = 0;
        // Several rounds show that the balance neither creeps up nor runs out when restarts follow
        // one another.
        for (var restart = 0; restart < 4; restart++)
        {
            world.Tap(Key.Escape);
            world.ClickOn(world.Find("Restart Button")!);
            WaitForRink();
            Assert.Equal(0, world.PlayFabData.GetEnergy());
        }

        Assert.Null(world.Find(EnergyPanelsBuilder.EnergyPanelName));
    }

    /// <summary>
    /// Without a throttle the unit spent at the start comes back and the energy is full again;
    /// after a throttle it stays spent.
    /// </summary>
    [Theory]
    [InlineData(false, GameConstants.MAX_ENERGY)]
    [InlineData(true, GameConstants.MAX_ENERGY - 1)]
    public void Quitting_before_the_first_throttle_gives_the_unit_back(bool throttled, int energyAfter)
    {
        if (throttled)
        {
            Throttle();
        }

        world.Tap(Key.Escape);
        world.ClickOn(world.Find("Menu Button")!);
        world.ClickOn(world.Find("Menu Button")!); // a second press behind the loading screen gives nothing more
        Assert.True(world.RunUntil(() => world.Scenes.ActiveScene.BuildIndex == SceneIndices.MainMenu, 40));

        Assert.Equal(energyAfter, world.PlayFabData.GetEnergy());
    }

    [Fact]
    public void Restart_without_energy_keeps_the_game_paused_under_the_energy_panel()
    {
        // The clock has to start first, because a restart before it would be free and the energy
        // panel would never open.
        Throttle();
        world.PlayFabData.Data.SaveData.energy = 0;
        world.Tap(Key.Escape);
        // Kept for a comparison by reference: a reloaded rink would be a different scene even with
        // the same build index.
        var rink = world.Scenes.ActiveScene;
        var clock = Career.timeLeft;

        world.ClickOn(world.Find("Restart Button")!);
        world.RunFrames(30);

        Assert.NotNull(world.Find(EnergyPanelsBuilder.EnergyPanelName));
        Assert.Same(rink, world.Scenes.ActiveScene);
        // The refused restart must not end the pause, or the level would run on unseen behind the
        // panel.
        Assert.Equal((0f, true), (world.Time.TimeScale, world.GameIsPaused));
        Assert.Equal(clock, Career.timeLeft);

        // The back key closes the panel and leaves the pause screen as it was.
        world.Tap(Key.Escape);
        Assert.Null(world.Find(EnergyPanelsBuilder.EnergyPanelName));
        Assert.NotNull(world.Find("Pause Screen"));
        Assert.True(world.GameIsPaused);
    }

    [Fact]
    public void The_pause_button_goes_once_the_level_is_over()
    {
        // Ends the level directly, without playing it out; the frames after it let the HUD react.
        Career.GameOver();
        world.RunFrames(2);

        Assert.Null(world.Find("Pause Button"));
        // The key has to be refused along with the button, since either one could open the pause
        // screen.
        world.Tap(Key.Escape);
        Assert.False(world.GameIsPaused);
    }

    [Fact]
    public void The_upgrades_shortcut_opens_the_menu_on_the_upgrade_shop()
    {
        world.GameManager!.GoToUpgrades();
        Assert.True(world.RunUntil(() => world.Find("Upgrade Screen") is not null, 10));

        Assert.Equal(SceneIndices.MainMenu, world.Scenes.ActiveScene.BuildIndex);
        // The menu opens straight on the upgrades, so its main screen must not be showing
        // underneath.
        Assert.Null(world.Find("Main Screen"));
        Assert.False(world.GameManager!.isPlayingCareer || world.GameManager!.isInGame);
    }

    [Fact]
    public void Too_few_gems_for_a_refill_in_the_rink_explain_how_gems_come_and_leave_the_game_paused()
    {
        // As with any refused restart here, the run must have begun, or the unit would come back
        // and no panel would open.
        Throttle();
        world.PlayFabData.Data.SaveData.energy = 0;
        world.PlayFabData.Data.PFData.gems = 10;
        world.Tap(Key.Escape);
        world.ClickOn(world.Find("Restart Button")!);
        world.ClickOn(world.Find("Refill Button")!);
        Assert.NotNull(world.Find(EnergyPanelsBuilder.GemsPanelName));

        // Enter presses the notice's close button and Escape then closes the energy panel, which
        // leads back to the pause screen with the 10 gems unspent.
        world.Tap(Key.Enter);
        world.Tap(Key.Escape);
        world.RunFrames(5);

        Assert.Null(world.Find(EnergyPanelsBuilder.GemsPanelName));
        Assert.Null(world.Find(EnergyPanelsBuilder.EnergyPanelName));
        Assert.Null(world.Find("Store Screen"));
        Assert.NotNull(world.Find("Pause Screen"));
        Assert.Equal((0f, true, 10), (world.Time.TimeScale, world.GameIsPaused, world.PlayFabData.GetGems()));
    }

    /// <summary>
    /// Drives for 30 frames and lets go, then confirms that the clock has started, so a test
    /// relying on a begun run fails here and not later for an unclear reason.
    /// </summary>
    private void Throttle()
    {
        world.Input.SetKey(Key.UpArrow, true);
        world.RunFrames(30);
        world.Input.SetKey(Key.UpArrow, false);
        Assert.True(Career.countdownStarted);
    }

    /// <summary>
    /// Waits first for a career mode with a level and then for the loading to end, since the level
    /// can be set while the loading screen is still up. Either wait running out fails the test.
    /// </summary>
    private PauseMenu WaitForRink()
    {
        Assert.True(world.RunUntil(() => world.FindObjectOfType<CareerMode>() is { CurrentLevel: not null }, 60));
        Assert.True(world.RunUntil(() => world.SceneLoader is { IsLoading: false }, 10));
        return world.FindObjectOfType<PauseMenu>()!;
    }
}

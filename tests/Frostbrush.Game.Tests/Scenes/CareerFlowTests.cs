/*
 * Runs the whole game without a display and follows the player from the rink to the menu or into
 * another level. `Boot` starts a level, `EndLevel` ends it and shows the results, and the tests
 * then tap keys or press buttons and wait with `RunUntil` for `InMenu` or `InNewRink`. Loading
 * takes many frames, during which the old rink and its keys are still there, so several tests
 * press again in that time and check energy, pause state and loaded scenes afterwards.
 */
using Frostbrush.Engine;
using Frostbrush.Game.Backend;
using Frostbrush.Game.Context;
using Frostbrush.Game.Frontend;
using Frostbrush.Game.Presentation;
using Frostbrush.Game.Rink;
using Frostbrush.Game.Scenes;
using Frostbrush.Services.Ads;
using Frostbrush.Services.Analytics;

namespace Frostbrush.Game.Tests.Scenes;

/// <summary>
/// The career's ways between the rink and the menu in the whole game, headless: the results' keys against the
/// pause screen, the level pages after a locked next level, one energy unit per start and no pause left behind.
/// </summary>
public class CareerFlowTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the log holds only that test's
    /// entries.
    /// </summary>
    private readonly CapturingLogSink log = new();

    private World Boot(int levelNumber = 1, bool withVideos = false)
    {
        var world = new World(new DebugLog(log), randomSeed: 1);
        if (withVideos)
        {
            world.Services.Set<IVideoAds>(new LocalVideoAds(world.Dispatcher, world.Log));
        }

        GameBoot.Start(world, new GameLaunchOptions { LevelNumber = levelNumber });
        // The career object can exist before its level is set, and the tests need both before they
        // end or pause the run.
        Assert.True(world.RunUntil(() => world.FindObjectOfType<CareerMode>() is { CurrentLevel: not null }, 20));
        return world;
    }

    /// <summary>
    /// Ends the level with whatever score it has, which is a failure unless the test set one. It
    /// returns the ended career so that the caller can later tell a new rink from this one.
    /// </summary>
    private static CareerMode EndLevel(World world)
    {
        var career = world.FindObjectOfType<CareerMode>()!;
        career.GameOver();
        world.RunFrames(2);
        return career;
    }

    /// <summary>
    /// While a load is under way the old career is still found, so the new one must be a different
    /// object and have its level set.
    /// </summary>
    private static bool InNewRink(World world, CareerMode old) =>
        world.FindObjectOfType<CareerMode>() is { CurrentLevel: not null } c && c != old;

    private static bool InMenu(World world) =>
        world.Scenes.ActiveScene.BuildIndex == SceneIndices.MainMenu && world.FindObjectOfType<MainMenu>() is not null;

    [Fact]
    public void A_level_asked_for_at_launch_costs_one_energy_unit()
    {
        var world = Boot();
        Assert.Equal(GameConstants.MAX_ENERGY - 1, world.PlayFabData.GetEnergy());
    }

    [Fact]
    public void A_failed_level_sends_next_to_the_menu_opened_on_the_level_pages_for_no_energy()
    {
        var world = Boot();
        EndLevel(world);
        // Read after the launch has taken its unit, so any later difference comes from the Next
        // key.
        var energy = world.PlayFabData.GetEnergy();
        Assert.Equal(LevelComplete.NextCaptionLocked, world.Find("Next Button")!.GetComponentInChildren<Engine.UI.Text>()!.Value);

        world.Tap(Key.N);
        Assert.True(world.RunUntil(() => InMenu(world), 60));
        // Gives the menu time to take the request and switch from its main page to the level
        // pages.
        world.RunFrames(2);

        var menu = world.FindObjectOfType<MainMenu>()!;
        Assert.True(menu.gamemodesSelection!.ActiveSelf);
        Assert.False(menu.mainMenu!.ActiveSelf);
        Assert.Equal(energy, world.PlayFabData.GetEnergy());
        // The menu has used up the request, so a later visit opens on the main page again.
        Assert.False(LevelPagesRequest.Of(world).IsPending);
    }

    [Fact]
    public void Escape_on_the_results_goes_to_the_menu_and_pauses_nothing()
    {
        var world = Boot();
        EndLevel(world);

        // Pressed by hand instead of with `Tap`, to look at the world after exactly one frame.
        // Escape is also the pause key, and here it must leave the game unpaused.
        world.Input.SetKey(Key.Escape, true);
        world.Step(1f / 60f);
        world.Input.SetKey(Key.Escape, false);
        Assert.False(world.GameIsPaused);
        Assert.Equal(1f, world.Time.TimeScale);

        // A key pressed behind the loading screen changes nothing: here Next, to a locked level.
        Assert.True(world.FindObjectOfType<SceneLoader>()!.IsLoading);
        // The results' keys still exist during the load, so the N below does reach a live screen
        // and has to be refused.
        Assert.NotNull(world.FindObjectOfType<ResultsKeys>());
        world.Tap(Key.N);
        Assert.True(world.RunUntil(() => InMenu(world), 60));
        world.RunFrames(10);

        // Had N been accepted, the level was failed and the menu would have opened on the level
        // pages.
        Assert.False(world.FindObjectOfType<MainMenu>()!.gamemodesSelection!.ActiveSelf);
        Assert.Single(world.FindObjectsOfType<MainMenu>());
        Assert.False(LevelPagesRequest.Of(world).IsPending);
        Assert.False(world.FindObjectOfType<SceneLoader>()!.IsLoading);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.N)]
    public void A_start_pressed_again_while_the_level_loads_spends_one_energy_unit(Key key)
    {
        var world = Boot();

        // A star on the first level opens the second, so Next starts it; past the tutorial, Enter retries.
        world.PlayFabData.Data.SaveData.levelScores[0] = 99999f;
        world.PlayFabData.Data.SaveData.tutStage = TutorialStages.Finished;
        var career = EndLevel(world);
        var energy = world.PlayFabData.GetEnergy();

        world.Tap(key);
        // The first tap has started the load; the repeats fall while the old results are still up
        // and must neither pay nor load again.
        world.Tap(key);
        world.Tap(key);
        Assert.True(world.RunUntil(() => InNewRink(world, career), 60));
        world.RunFrames(5);

        Assert.Equal(energy - 1, world.PlayFabData.GetEnergy());
        // Counts the loaded rinks as well, since a second load could go unnoticed if only the
        // energy were checked.
        Assert.Single(world.Scenes.LoadedScenes, s => s.BuildIndex == SceneIndices.Rink);
    }

    [Fact]
    public void Restart_from_the_pause_screen_starts_the_level_unpaused_for_one_energy_unit()
    {
        var world = Boot();
        var career = world.FindObjectOfType<CareerMode>()!;
        career.countdownStarted = true; // the run has begun: its restart costs a unit
        var energy = world.PlayFabData.GetEnergy();
        world.Tap(Key.Escape);
        Assert.True(world.GameIsPaused);
        Assert.Equal(0f, world.Time.TimeScale);

        var restart = world.Find("Restart Button")!.GetComponent<Engine.UI.Button>()!;
        restart.OnClick.Invoke();
        world.RunFrames(1);
        // A second press one frame later meets the load already running. The single unit and the
        // single `LevelRestart` event below show that it was ignored.
        restart.OnClick.Invoke();
        Assert.True(world.RunUntil(() => InNewRink(world, career), 60));

        Assert.False(world.GameIsPaused);
        Assert.Equal(1f, world.Time.TimeScale);
        Assert.Equal(energy - 1, world.PlayFabData.GetEnergy());
        var analytics = (InMemoryAnalytics)CareerAnalytics.Analytics(world);
        Assert.Single(analytics.Events, e => e.Name == "LevelRestart");
    }

    [Fact]
    public void Quitting_a_paused_level_opens_the_menu_running()
    {
        var world = Boot();
        world.Tap(Key.Escape);
        Assert.Equal(0f, world.Time.TimeScale);

        world.FindObjectOfType<PauseMenu>()!.LoadMenu();
        Assert.True(world.RunUntil(() => InMenu(world), 60));

        // Time scale belongs to the world and not to a scene, so a pause that was not lifted would
        // leave the menu at 0.
        Assert.False(world.GameIsPaused);
        Assert.Equal(1f, world.Time.TimeScale);
    }

    [Fact]
    public void The_double_reward_video_takes_the_results_keys_while_it_plays()
    {
        var world = Boot(withVideos: true);
        world.PlayFabData.Data.SaveData.tutStage = TutorialStages.Finished;
        // The count is stored before the level ends, because the results decide then whether to
        // offer the double reward.
        world.Prefs.SetInt(LevelComplete.PlayedGamesDoubleRewardKey, 2);
        var career = world.FindObjectOfType<CareerMode>()!;
        career.currentScore = 99999;
        EndLevel(world);
        var results = world.FindObjectOfType<LevelComplete>()!;
        Assert.True(results.doubleRewardBtn!.ActiveSelf);
        // Taken after the results have paid the normal coins, so a later gain can only be the
        // video's.
        var (coins, energy) = (world.PlayFabData.GetCoins(), world.PlayFabData.GetEnergy());

        // Escape skips the video, and only the video.
        results.ShowAd();
        world.RunFrames(2);
        world.Tap(Key.Escape);
        world.RunFrames(3);
        Assert.Contains("The player skipped the video - DO NOT REWARD!", log.Messages(LogLevel.Warning));
        Assert.Equal(SceneIndices.Rink, world.Scenes.ActiveScene.BuildIndex);
        Assert.False(world.FindObjectOfType<SceneLoader>()!.IsLoading);

        // Enter claims the watched video, and does not retry the level under it.
        results.ShowAd();
        var overlay = world.FindObjectOfType<VideoAdOverlay>()!;
        // Enter claims only a video watched far enough, so the reward has to be earned before the
        // tap.
        Assert.True(world.RunUntil(() => overlay.RewardEarned, 60 * 10));
        world.Tap(Key.Enter);
        world.RunFrames(3);

        Assert.False(overlay.IsPlaying);
        // The video pays the level's coins once more; the skipped video before it added nothing.
        Assert.Equal(coins + results.CoinsEarned, world.PlayFabData.GetCoins());
        Assert.Equal(energy, world.PlayFabData.GetEnergy());
        Assert.False(world.FindObjectOfType<SceneLoader>()!.IsLoading);
        Assert.Same(career, world.FindObjectOfType<CareerMode>());
    }

    [Fact]
    public void The_energy_panel_over_the_results_takes_the_back_key_and_the_results_stay()
    {
        var world = Boot();
        // With the tutorial finished the results start on Retry, so Enter asks for a start that
        // the empty tank cannot pay.
        world.PlayFabData.Data.SaveData.tutStage = TutorialStages.Finished;
        var career = EndLevel(world);
        world.PlayFabData.Data.SaveData.energy = 0;
        var energyPanel = world.GameManager!.NotEnoughEnergyPanel!;

        world.Tap(Key.Enter);
        Assert.True(energyPanel.ActiveSelf);

        // N would open the level pages after this failed level, and Escape would leave for the
        // menu. With the panel open the first does nothing and the second closes only the panel.
        world.Tap(Key.N);
        world.Tap(Key.Escape);
        world.RunFrames(3);

        Assert.False(energyPanel.ActiveSelf);
        Assert.False(LevelPagesRequest.Of(world).IsPending);
        Assert.False(world.FindObjectOfType<SceneLoader>()!.IsLoading);
        Assert.Same(career, world.FindObjectOfType<CareerMode>());

        // Enter answers the panel with its default, close: the results stay and no gem is spent.
        world.PlayFabData.Data.PFData.gems = GameConstants.ENERGY_REFILL_COST;
        world.Tap(Key.Enter);
        Assert.True(energyPanel.ActiveSelf);
        world.Tap(Key.Enter);
        world.RunFrames(2);
        Assert.False(energyPanel.ActiveSelf);
        Assert.Equal((0, GameConstants.ENERGY_REFILL_COST), (world.PlayFabData.GetEnergy(), world.PlayFabData.GetGems()));
        Assert.Same(career, world.FindObjectOfType<CareerMode>());

        // With the panel gone the results' keys are theirs again; a refill then carries the retry on.
        world.Tap(Key.Enter);
        Assert.True(energyPanel.ActiveSelf);
        world.ClickOn(world.Find("Refill Button")!);
        Assert.True(world.RunUntil(() => InNewRink(world, career), 60));
        // The refill takes all the gems and fills the tank, and the retry that was waiting then
        // spends one unit.
        Assert.Equal((GameConstants.MAX_ENERGY - 1, 0), (world.PlayFabData.GetEnergy(), world.PlayFabData.GetGems()));
    }
}

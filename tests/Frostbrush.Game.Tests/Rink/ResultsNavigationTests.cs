/*
 * Drives the results screen's buttons and keys and checks which scene and level follow and what
 * they cost. A test sets up the save, calls `SetUp` with a result, triggers a way on, then steps a
 * frame so that the requested scene load takes effect. Level index and energy change as soon as a
 * start is accepted, but the rink is rebuilt in the later frame, when the fixture's `Screen` is
 * replaced. Comparing `Screen` with a reference kept from before therefore tells whether a level
 * really started.
 */
using Frostbrush.Engine;
using Frostbrush.Game.Backend;
using Frostbrush.Game.Context;
using Frostbrush.Game.Rink;
using Frostbrush.Services.Ads;

namespace Frostbrush.Game.Tests.Rink;

/// <summary>The ways on from the results: the next level only when it is open, retries, the menu, the tutorial's continue and the keys.</summary>
public class ResultsNavigationTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void A_passed_level_goes_on_to_the_next_one_for_an_energy_unit()
    {
        var f = new ResultsFixture(ResultsFixture.NormalLevels(3));
        // A score of 5000 clears the three-star mark of 4000 in `ResultsFixture.Normal`, so the
        // level at index 1 is open when the caption is chosen.
        f.Screen.SetUp(5000, 40, 0, 91f);
        Assert.Equal(LevelComplete.NextCaptionOpen, f.Screen.nextCaption!.Value);

        f.Screen.GoToNextLevel();
        f.Frame();
        Assert.Equal(SceneIndices.Rink, f.ActiveScene);
        Assert.Equal(1, f.Manager.currentLevelIndex);
        Assert.Equal(GameConstants.MAX_ENERGY - 1, f.World.PlayFabData.GetEnergy());
        // A level start must leave no request for the level pages, or the next visit to the menu
        // would open on them.
        Assert.False(LevelPagesRequest.Of(f.World).IsPending);
    }

    // Below 30 stars the first arena's page ends at index 14.
    [Theory]
    [InlineData(0, 1200, 0)] // a first attempt without a star
    [InlineData(14, 5000, 0)] // the second arena, below its stars
    public void A_next_level_still_locked_sends_the_player_to_the_level_pages_and_spends_nothing(int levelIndex, int score, int starredLevelsBefore)
    {
        var f = new ResultsFixture(ResultsFixture.NormalLevels(20), levelIndex);
        for (var i = 0; i < starredLevelsBefore; i++)
        {
            f.Save.levelScores[i] = 5000f;
        }

        // In the first row 1200 is under the one-star mark of 3000, so index 1 stays locked. In
        // the second the level itself earns three stars, but three in total are far below the
        // thirty that index 15 needs.
        f.Screen.SetUp(score, 40, levelIndex, 91f);
        Assert.Equal(LevelComplete.NextCaptionLocked, f.Screen.nextCaption!.Value);
        f.Screen.GoToNextLevel();
        f.Frame();

        Assert.Equal(SceneIndices.MainMenu, f.ActiveScene);
        // The fixture's menu scene is empty, so nothing there has taken the request and the test
        // can take it itself.
        Assert.True(LevelPagesRequest.Of(f.World).Take());
        Assert.False(f.Manager.isPlayingCareer);
        Assert.Equal(GameConstants.MAX_ENERGY, f.World.PlayFabData.GetEnergy());
        // The log counts levels from 1: after index 14 the next is index 15, reported as level 16.
        Assert.True(f.Log.Contains($"Level {levelIndex + 2} is locked; opening the level pages."));
    }

    [Fact]
    public void The_second_arena_opens_from_the_results_once_thirty_stars_are_earned()
    {
        var f = new ResultsFixture(ResultsFixture.NormalLevels(20), levelIndex: 14);
        for (var i = 0; i < 9; i++)
        {
            f.Save.levelScores[i] = 5000f;
        }

        // Nine levels with three stars and this one's three make thirty.
        f.Screen.SetUp(5000, 40, 14, 91f);
        // The stored scores give only 27 stars, so this start succeeds only if `SetUp` has already
        // counted the three just earned.
        f.Screen.GoToNextLevel();
        f.Frame();
        Assert.Equal(SceneIndices.Rink, f.ActiveScene);
        Assert.Equal(15, f.Manager.currentLevelIndex);
    }

    [Fact]
    public void A_level_that_failed_after_an_earlier_star_still_opens_the_next()
    {
        var f = new ResultsFixture(ResultsFixture.NormalLevels(3));
        // 3200 lies between the one-star mark of 3000 and the two-star mark of 3500. The failed
        // 100 that follows must not take this star away, as the next level depends on it.
        f.Save.levelScores[0] = 3200f;
        f.Screen.SetUp(100, 10, 0, 91f);
        f.Screen.GoToNextLevel();
        f.Frame();
        Assert.Equal(1, f.Manager.currentLevelIndex);
        Assert.Equal(SceneIndices.Rink, f.ActiveScene);
    }

    [Fact]
    public void After_the_last_level_next_goes_round_to_the_first()
    {
        var f = new ResultsFixture(ResultsFixture.NormalLevels(3), levelIndex: 2);
        // The score earns no star, yet the caption is open, because index 2 is the last of three
        // and what follows is index 0, not a level waiting on this one's stars.
        f.Screen.SetUp(100, 10, 2, 91f);
        Assert.Equal(LevelComplete.NextCaptionOpen, f.Screen.nextCaption!.Value);
        f.Manager.RunState = f.Manager.RunState.StartCareer(2);
        f.Screen.GoToNextLevel();
        f.Frame();
        Assert.Equal(0, f.Manager.currentLevelIndex);
        Assert.Equal(SceneIndices.Rink, f.ActiveScene);
    }

    [Fact]
    public void Retry_plays_the_level_again_for_an_energy_unit_and_without_energy_shows_the_empty_tank()
    {
        var f = new ResultsFixture(ResultsFixture.NormalLevels(3), levelIndex: 1);
        var noEnergy = f.World.CreateObject("Not Enough Energy");
        // The retry rebuilds the rink, so the panel has to outlive scene loads to be there for the
        // second half of the test.
        f.World.DontDestroyOnLoad(noEnergy);
        noEnergy.SetActive(false);
        f.Manager.NotEnoughEnergyPanel = noEnergy;
        f.Screen.SetUp(100, 10, 1, 91f);
        f.Screen.ResetFromLevelComplete();
        // Asserted before a frame runs: the unit is spent when the retry is accepted, not when the
        // rink has loaded.
        Assert.Equal(1, f.Manager.currentLevelIndex);
        Assert.Equal(GameConstants.MAX_ENERGY - 1, f.World.PlayFabData.GetEnergy());

        // Lets the first retry's load finish, so that the second result is set up on the newly
        // built screen.
        f.Frame();
        f.Save.energy = 0;
        f.Screen.SetUp(100, 10, 1, 91f);
        var screen = f.Screen;
        screen.ResetFromLevelComplete();
        f.Frame();
        // The same screen means no rink was loaded: without energy the retry stops at the panel.
        Assert.Same(screen, f.Screen);
        Assert.True(noEnergy.ActiveSelf);
    }

    // Every way into a level finds the panel without energy; the energy it then pays starts that same level.
    [Theory]
    [InlineData("start", "refill", 2)]
    [InlineData("start", "video", 2)]
    [InlineData("retry", "refill", 1)]
    [InlineData("retry", "video", 1)]
    [InlineData("next", "refill", 2)]
    [InlineData("next", "video", 2)]
    [InlineData("restart", "refill", 1)]
    [InlineData("restart", "video", 1)]
    public void Energy_paid_on_the_panel_carries_on_with_the_start_that_asked_for_it(string way, string payment, int levelStarted)
    {
        var f = new ResultsFixture(ResultsFixture.NormalLevels(3), levelIndex: 1);
        var panel = f.World.CreateObject("Not Enough Energy");
        f.World.DontDestroyOnLoad(panel);
        panel.SetActive(false);
        f.Manager.NotEnoughEnergyPanel = panel;
        // A three-star score on index 1 opens index 2, so the "next" rows are held back by missing
        // energy and not by a lock.
        f.Save.levelScores[1] = 5000f;
        f.Save.energy = 0;
        // Exactly the price of one refill, so the "refill" rows can pay.
        f.Player.Data.PFData.gems = GameConstants.ENERGY_REFILL_COST;
        if (way == "restart")
        {
            // A restart comes from the pause menu in the middle of a level, so no result is set
            // up; the started countdown is what makes it cost a unit.
            f.Career.countdownStarted = true;
        }
        else
        {
            f.Screen.SetUp(5000, 40, 1, 91f);
        }

        var screen = f.Screen;
        // "start" asks for index 2 directly and "next" reaches it from index 1, while "retry" and
        // "restart" stay on index 1. The panel has to remember which of these was asked for.
        Action ask = way switch
        {
            "start" => () => f.Manager.LoadLevel(2),
            "retry" => f.Screen.ResetFromLevelComplete,
            "next" => f.Screen.GoToNextLevel,
            _ => f.Screen.ResetFromMenu,
        };
        ask();
        f.Frame();
        Assert.True(panel.ActiveSelf);
        // Nothing may load while the panel waits for payment.
        Assert.Same(screen, f.Screen);

        if (payment == "refill")
        {
            f.Manager.RefillEnergy();
        }
        else
        {
            f.Manager.ShowAd();
            // The reward comes only when the video service reports the end, so the test finishes
            // the held video itself.
            f.Videos.End(ShowResult.Finished);
        }

        f.Frame();
        Assert.False(panel.ActiveSelf);
        Assert.NotSame(screen, f.Screen);
        Assert.Equal((SceneIndices.Rink, levelStarted), (f.ActiveScene, f.Manager.currentLevelIndex));
        // A refill fills the tank and the start takes one unit; the video gives a single unit,
        // which the start uses up, leaving 0.
        Assert.Equal(payment == "refill" ? GameConstants.MAX_ENERGY - 1 : 0, f.World.PlayFabData.GetEnergy());
    }

    [Fact]
    public void A_panel_closed_before_its_video_ended_starts_nothing()
    {
        var f = new ResultsFixture(ResultsFixture.NormalLevels(3), levelIndex: 1);
        var panel = f.World.CreateObject("Not Enough Energy");
        panel.SetActive(false);
        f.Manager.NotEnoughEnergyPanel = panel;
        f.Save.energy = 0;
        f.Screen.SetUp(100, 10, 1, 91f);
        var screen = f.Screen;
        f.Screen.ResetFromLevelComplete();
        f.Manager.ShowAd();
        // Closing the panel drops the waiting start, though the video is still running and will
        // still pay.
        panel.SetActive(false);
        f.Videos.End(ShowResult.Finished);
        f.Frame();

        Assert.Same(screen, f.Screen);
        // The video's unit is credited but not spent, since no start was left to carry on.
        Assert.Equal(1, f.World.PlayFabData.GetEnergy());
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(1, false)]
    public void The_pause_menus_restart_is_reported_only_while_energy_is_left_after_it(int energy, bool reported)
    {
        var f = new ResultsFixture(ResultsFixture.NormalLevels(3), levelIndex: 2);
        f.Save.energy = energy;
        f.Career.countdownStarted = true;
        f.Screen.ResetFromMenu();
        // The unit is spent in both rows. From 5 it leaves 4 and the restart is reported; from 1
        // it leaves 0 and it is not.
        Assert.Equal(energy - 1, f.World.PlayFabData.GetEnergy());
        var restarts = f.Analytics.Events.Where(e => e.Name == "LevelRestart").ToList();
        Assert.Equal(reported ? 1 : 0, restarts.Count);
        // Analytics count levels from 1, so index 2 is sent as 3. With no event in the list this
        // check passes by itself, which is why the count is asserted first.
        Assert.All(restarts, e => Assert.Equal(3, e.Parameters["levelIndex"]));
    }

    [Fact]
    public void Menu_clears_the_mode_and_opens_the_main_menu()
    {
        var f = new ResultsFixture(ResultsFixture.NormalLevels(3));
        f.Screen.SetUp(5000, 40, 0, 91f);
        f.Screen.GoToMenu();
        f.Frame();
        Assert.Equal(SceneIndices.MainMenu, f.ActiveScene);
        Assert.False(f.Manager.isPlayingCareer);
        // Choosing the menu is not the same as being sent there by a locked level, so the level
        // pages must not be requested.
        Assert.False(LevelPagesRequest.Of(f.World).IsPending);
    }

    [Theory]
    [InlineData(1, true, 2)]
    [InlineData(7, true, 8)]
    [InlineData(2, false, 2)]
    [InlineData(17, false, 17)]
    public void A_tutorial_levels_results_cover_the_retry_and_continuing_moves_the_tutorial_on(int stage, bool tutorialLevel, int after)
    {
        var f = new ResultsFixture(ResultsFixture.NormalLevels(3));
        f.Save.tutStage = stage;
        f.Screen.SetUp(5000, 40, 0, 91f);
        Assert.Equal(tutorialLevel, f.Screen.resetBlocker!.ActiveSelf);

        // Stages 1 and 7 belong to tutorial levels and advance by one, to 2 and 8; at 2 and 17 the
        // call must leave the stage alone and report nothing.
        f.Screen.GoToNextStageTut();
        Assert.Equal(after, f.World.PlayFabData.GetTutorialStage());
        var completed = f.Analytics.Events.Where(e => e.Name == "TutorialStageCompleted").ToList();
        Assert.Equal(tutorialLevel ? 1 : 0, completed.Count);
        Assert.All(completed, e => Assert.Equal(stage, e.Parameters["stage"]));
        Assert.Equal(tutorialLevel, f.Log.Contains("Analytics: Completed Tutorial| Stage: " + stage));
    }

    // The screen starts on Retry, so the first Submit retries; in a tutorial level the retry is covered and the
    // screen starts on Next instead, which goes on with the tutorial.
    [Theory]
    [InlineData("Enter", TutorialStages.Finished, 0)]
    [InlineData("Space", TutorialStages.Finished, 0)]
    [InlineData("pad A", TutorialStages.Finished, 0)]
    [InlineData("Enter", 1, 1)]
    [InlineData("pad A", 1, 1)]
    public void The_first_submit_presses_retry_or_with_the_retry_covered_next(string submit, int tutorialStage, int levelStarted)
    {
        var f = new ResultsFixture(ResultsFixture.NormalLevels(3));
        f.Save.tutStage = tutorialStage;
        f.Screen.SetUp(5000, 40, 0, 91f);
        var screen = f.Screen;
        if (submit == "pad A")
        {
            // The button is held for one frame and released for the next, the same rhythm as `Tap`
            // gives a key.
            f.World.Input.SetGamepadButton(GamepadButton.South, true);
            f.Frame();
            f.World.Input.SetGamepadButton(GamepadButton.South, false);
            f.Frame();
        }
        else
        {
            Tap(f, submit == "Enter" ? Key.Enter : Key.Space);
        }

        Assert.NotSame(screen, f.Screen);
        Assert.Equal((SceneIndices.Rink, levelStarted), (f.ActiveScene, f.Manager.currentLevelIndex));
        // Retry and next each cost one unit, so this also shows that a single press did not start
        // two levels.
        Assert.Equal(GameConstants.MAX_ENERGY - 1, f.World.PlayFabData.GetEnergy());
        Assert.Equal(tutorialStage == 1 ? 2 : TutorialStages.Finished, f.World.PlayFabData.GetTutorialStage());
    }

    [Fact]
    public void The_pads_B_goes_to_the_menu_like_escape()
    {
        var f = new ResultsFixture(ResultsFixture.NormalLevels(3));
        f.Screen.SetUp(5000, 40, 0, 91f);
        f.World.Input.SetGamepadButton(GamepadButton.East, true);
        // The menu opens on the press itself; no release is needed.
        f.Frame();
        Assert.Equal(SceneIndices.MainMenu, f.ActiveScene);
    }

    [Fact]
    public void N_goes_on_and_escape_goes_to_the_menu_and_both_continue_the_tutorial()
    {
        var f = new ResultsFixture(ResultsFixture.NormalLevels(3));
        f.Save.tutStage = 1;
        f.Screen.SetUp(5000, 40, 0, 91f);
        Tap(f, Key.N);
        Assert.Equal(1, f.Manager.currentLevelIndex);
        Assert.Equal(2, f.World.PlayFabData.GetTutorialStage());

        f.Save.tutStage = 7;
        // The N start has built a new screen, so `f.Screen` now refers to that one and the result
        // is for index 1.
        f.Screen.SetUp(5000, 40, 1, 91f);
        Tap(f, Key.Escape);
        Assert.Equal(SceneIndices.MainMenu, f.ActiveScene);
        Assert.Equal(8, f.World.PlayFabData.GetTutorialStage());
    }

    [Fact]
    public void The_arrows_choose_a_button_and_enter_presses_the_chosen_one()
    {
        var f = new ResultsFixture(ResultsFixture.NormalLevels(3));
        f.Screen.SetUp(5000, 40, 0, 91f);
        f.Frame();

        // From Retry, where the screen starts: left to Upgrades and Menu, right to Upgrades again, left to Menu.
        Tap(f, Key.LeftArrow);
        Tap(f, Key.LeftArrow);
        Tap(f, Key.RightArrow);
        Tap(f, Key.LeftArrow);
        Tap(f, Key.Enter);
        Assert.Equal(SceneIndices.MainMenu, f.ActiveScene);
        // A full tank shows that Enter pressed Menu; Retry, the starting choice, would have spent
        // a unit.
        Assert.Equal(GameConstants.MAX_ENERGY, f.World.PlayFabData.GetEnergy());
    }

    [Fact]
    public void The_buttons_show_their_keys()
    {
        var f = new ResultsFixture(ResultsFixture.NormalLevels(3));
        // `TextOf` also reads inactive children, so the captions can be checked without setting up
        // a result.
        Assert.Equal(
            ["Menu · Esc", "Upgrades", "Retry · Enter", "Next · N"],
            new[] { "Menu Button", "Upgrades Button", "Retry Button", "Next Button" }.Select(n => ResultsFixture.TextOf(f.Named(n))));
    }

    /// <summary>
    /// Holds the key for one frame and releases it for one. The release frame matters when the same
    /// key is tapped twice in a row, as it makes the second tap a new press.
    /// </summary>
    private static void Tap(ResultsFixture f, Key key)
    {
        f.World.Input.SetKey(key, true);
        f.World.Step(Frame);
        f.World.Input.SetKey(key, false);
        f.World.Step(Frame);
    }
}

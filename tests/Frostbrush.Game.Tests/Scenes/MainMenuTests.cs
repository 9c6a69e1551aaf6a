/*
 * Walks through the main menu with simulated clicks and keys, checking which screens show, what
 * they display and how the player gets back. The constructor boots each test's own world to the
 * menu, and input goes through the MenuDriving helpers, which step the world as they press and
 * release. Visibility is read through world.Find, where null stands for a screen that is not
 * shown. The header and energy tests write player data directly, then run frames so that the
 * labels catch up before they are read.
 */
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Context;
using Frostbrush.Game.Frontend;
using Frostbrush.Game.Rink;

namespace Frostbrush.Game.Tests.Scenes;

public class MainMenuTests
{
    /// <summary>
    /// A fixed UTC moment, so the refill countdown does not depend on the clock of the machine
    /// running the tests.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 3, 5, 12, 0, 0, DateTimeKind.Utc);

    private readonly World world = new();

    public MainMenuTests()
    {
        world.BootToMenu();
    }

    [Fact]
    public void Play_shows_the_level_pages_and_the_first_level_starts_the_rink_for_one_energy()
    {
        Click("Play");
        Assert.Null(world.Find("Main Screen"));
        Assert.NotNull(world.Find("Header"));
        var firstLevel = world.FindObjectOfType<LevelButton>()!;
        Assert.Equal("1", firstLevel.levelNumber!.Value);
        // Read before the click, because starting the level spends the energy; comparing the
        // difference keeps the test independent of the starting amount.
        var energy = world.PlayFabData.GetEnergy();

        world.ClickOn(firstLevel.GameObject);

        Assert.True(world.RunUntil(() => world.FindObjectOfType<CareerMode>() is { CurrentLevel: not null }, 10));
        Assert.Equal(SceneIndices.Rink, world.Scenes.ActiveScene.BuildIndex);
        Assert.Equal((0, true), (world.GameManager!.currentLevelIndex, world.GameManager!.isPlayingCareer));
        Assert.Equal(energy - 1, world.PlayFabData.GetEnergy());
    }

    [Fact]
    public void Escape_and_back_leave_the_level_pages_and_the_statistics_for_the_main_screen()
    {
        Click("Play");
        Press(Key.Escape);
        Assert.Null(world.Find("Game Modes"));
        Assert.NotNull(world.Find("Main Screen"));

        Click("Statistics");
        Assert.NotNull(world.Find("Statistics Screen"));
        Assert.Equal(world.PlayFabData.GetName(), world.FindObjectOfType<StatsPanel>()!.nameTxt!.Value);
        Click("Back");
        Assert.Null(world.Find("Statistics Screen"));
        Assert.NotNull(world.Find("Main Screen"));
    }

    [Fact]
    public void The_keys_open_the_leaderboards_and_escape_comes_back()
    {
        // Play is chosen when the menu shows, so the first arrow already moves on from it.
        Assert.Equal("Play", world.FindObjectOfType<KeyboardNavigation>()?.Selected?.Name);
        Press(Key.DownArrow); // the shops' row under it
        // From the shops' row down to the Leaderboards button.
        Press(Key.DownArrow);
        Press(Key.Enter);

        Assert.True(world.Find("Leaderboards Screen") is { ActiveInHierarchy: true });
        Assert.Null(world.Find("Main Screen"));

        Press(Key.Escape);
        Assert.Null(world.Find("Leaderboards Screen"));
        Assert.NotNull(world.Find("Main Screen"));
    }

    [Fact]
    public void The_shops_open_over_the_blurred_stage_and_escape_comes_back_to_the_main_screen()
    {
        // The blur is off while the main screen shows, so the search has to include inactive ones.
        var blur = world.FindObjectOfType<BackgroundBlur>(includeInactive: true)!;

        Click("Upgrades");
        world.RunFrames(2);
        // The upgrade screen takes the place of the main screen and the stage but keeps the
        // machine in view; the store, further down, hides the machine as well.
        Assert.Equal((false, true, true, true, false), Shown());
        Assert.True(blur.Enabled);

        Press(Key.Escape);
        Assert.Equal((true, false, true, true, true), Shown());
        Assert.False(blur.Enabled);

        Click("Store");
        world.RunFrames(2);
        Assert.Equal((false, false, false, true, false), Shown());
        Assert.NotNull(world.Find("Store Screen"));

        Press(Key.Escape);
        Assert.Null(world.Find("Store Screen"));
        Assert.Equal((true, false, true, true, true), Shown());
    }

    [Fact]
    public void The_account_button_shows_the_platform_sign_in_panel_and_escape_hides_it()
    {
        Click("Account");
        Assert.NotNull(world.Find("Platform Sign-in Panel"));

        Press(Key.Escape);
        Assert.Null(world.Find("Platform Sign-in Panel"));
        Assert.NotNull(world.Find("Main Screen"));
    }

    [Fact]
    public void The_header_shows_the_players_name_level_balances_and_energy()
    {
        var data = world.PlayFabData.Data;
        data.PFData.displayName = "Zamboni Queen";
        data.PFData.coins = 1_234_567;
        data.PFData.gems = 1200;
        data.PFData.XP = 300; // level 3 begins at 300
        // This frame lets the panel notice the new balances and begin counting; the 61 that follow
        // cover the full second of 60 frames with one to spare.
        world.RunFrames(1);

        world.RunFrames(61); // the balances count up over a second

        var header = world.FindObjectOfType<MenuHeader>()!;
        var money = world.FindObjectOfType<MoneyPanel>()!;
        Assert.Equal(("Zamboni Queen", "level 3", "1 234 567", "1 200", "5/5"),
            (header.nameTxt!.Value, header.levelTxt!.Value, money.coinsText!.Value, money.cashText!.Value, header.energyTxt!.Value));
        // At 5/5 there is nothing to wait for, so the refill countdown is hidden.
        Assert.False(world.FindObjectOfType<EnergyDisplay>()!.energyRefillTime!.ActiveSelf);
    }

    [Fact]
    public void The_energy_countdown_runs_on_the_game_clock_and_says_so_while_the_clock_is_unknown()
    {
        var header = world.FindObjectOfType<MenuHeader>()!;
        var gauge = world.FindObjectOfType<EnergyDisplay>()!;
        var player = world.PlayFabData;
        // Below the full 5, so that a refill is pending and the countdown shows.
        player.Data.SaveData.energy = 3;
        player.Record.nextEnergyRefill = Noon.AddSeconds(61.5);
        world.RunFrames(1);

        Assert.True(gauge.energyRefillTime!.ActiveSelf);
        // The refill moment is known, but no server time has been set, so no remaining time can be
        // worked out and the gauge shows its text instead.
        Assert.Equal(("3/5", EnergyDisplay.NoConnectionText), (header.energyTxt!.Value, gauge.energyRefillTimeTxt!.Value));

        world.PlayFabData.SetServerTime(Noon);
        world.RunFrames(1);
        // One frame after noon 61.48 s remain, shown as 01:01: the fraction is cut off, not
        // rounded.
        Assert.Equal("01:01", gauge.energyRefillTimeTxt.Value);

        world.RunFrames(120); // 61.5 s less 121 frames of 1/60 s
        // 121 frames are about 2.02 s, which leaves 59.48 s. The half second in the refill time
        // keeps both readings well away from a change of digit.
        Assert.Equal("00:59", gauge.energyRefillTimeTxt.Value);
    }

    /// <summary>Whether the main screen, the upgrade screen, the machine on its turntable, the header and the stage are shown.</summary>
    private (bool Main, bool Upgrades, bool Machine, bool Header, bool Stage) Shown() =>
        (world.Find("Main Screen") is not null, world.Find("Upgrade Screen") is not null, world.Find("Menu Machine") is not null,
            world.Find("Header") is not null, world.Find("Menu Stage") is not null);

    private void Click(string name) => world.ClickOn(world.Find(name)!);

    private void Press(Key key) => world.Tap(key);
}

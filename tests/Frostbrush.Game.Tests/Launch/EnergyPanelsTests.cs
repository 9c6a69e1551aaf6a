/*
 * Runs the whole game headless and checks the energy panels as a player meets them: over the menu,
 * by pointer and by keys. BootToMenu brings the game to the menu at a fixed time; a test then
 * empties the energy and asks for a level, which opens the panel in place of the rink. From there
 * it closes the panel, refills with gems or watches a video, and checks the active scene, the
 * balances and where the key selection stands. A video service must be registered before the boot,
 * and the last test boots by itself from a prepared save.
 */
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Backend;
using Frostbrush.Game.Context;
using Frostbrush.Game.Scenes;
using Frostbrush.Game.Tests.Scenes;
using Frostbrush.Services.Ads;

namespace Frostbrush.Game.Tests.Launch;

/// <summary>The energy panels of the whole game over the menu, with the pointer and with the keys.</summary>
public class EnergyPanelsTests
{
    private readonly World world = new();
    private readonly FakeVideoAds videos = new();

    /// <summary>
    /// Both properties go through the world on each use, because the player's data is only there
    /// once the game has booted.
    /// </summary>
    private SaveFile Save => world.PlayFabData.Data.SaveData;

    private PData Money => world.PlayFabData.Data.PFData;

    [Fact]
    public void A_start_without_energy_opens_the_panel_on_close_and_a_refill_then_starts_the_level()
    {
        BootToMenu();
        Save.energy = 0;
        // Enough for one refill at 100 gems, which leaves the 50 checked at the end.
        Money.gems = 150;

        world.GameManager!.LoadLevel(0);
        world.RunFrames(3);
        Assert.NotNull(world.Find(EnergyPanelsBuilder.EnergyPanelName));
        Assert.Equal(SceneIndices.MainMenu, world.Scenes.ActiveScene.BuildIndex);
        // Close is selected first, so that a stray Enter cannot spend gems.
        Assert.Equal("Close Button", world.FindObjectOfType<KeyboardNavigation>()!.Selected!.Name);

        // An Enter too many closes the panel and spends nothing.
        world.Tap(Key.Enter);
        Assert.Equal((0, 150), (world.PlayFabData.GetEnergy(), world.PlayFabData.GetGems()));
        Assert.Null(world.Find(EnergyPanelsBuilder.EnergyPanelName));
        Assert.NotNull(world.Find("Main Screen"));

        world.GameManager!.LoadLevel(0);
        world.RunFrames(2);
        world.ClickOn(world.Find("Refill Button")!);
        Assert.True(world.RunUntil(() => world.Scenes.ActiveScene.BuildIndex == SceneIndices.Rink, 60));
        // The refill fills the energy and the level that was refused before starts by itself,
        // which spends one unit: hence one below the maximum.
        Assert.Equal((GameConstants.MAX_ENERGY - 1, 50), (world.PlayFabData.GetEnergy(), world.PlayFabData.GetGems()));
        Assert.True(world.GameManager!.isPlayingCareer);
    }

    [Fact]
    public void The_keys_stay_on_the_panels_and_escape_closes_the_gems_notice_then_the_energy_panel()
    {
        BootToMenu();
        Save.energy = 0;
        // Too few for a refill, so the Refill button must open the gems notice and leave the 20
        // gems alone.
        Money.gems = 20;
        world.GameManager!.LoadLevel(0);
        world.RunFrames(2);
        var navigation = world.FindObjectOfType<KeyboardNavigation>()!;
        var panel = world.Find(EnergyPanelsBuilder.EnergyPanelName)!.Transform;
        // The menu lies under the panel with buttons of its own; whichever way the arrows go, the
        // selection must not slip down to them.
        foreach (var key in new[] { Key.DownArrow, Key.DownArrow, Key.RightArrow, Key.DownArrow, Key.LeftArrow })
        {
            world.Tap(key);
            Assert.True(IsUnder(navigation.Selected!.Transform, panel), $"after {key}: {navigation.Selected.Name}");
        }

        world.ClickOn(world.Find("Refill Button")!);
        Assert.NotNull(world.Find(EnergyPanelsBuilder.GemsPanelName));
        Assert.Equal(20, world.PlayFabData.GetGems());

        // The notice says how gems are earned; its one button closes it, and nothing leads to the store.
        var notice = world.Find(EnergyPanelsBuilder.GemsPanelName)!;
        Assert.Contains(notice.GetComponentsInChildren<Text>(), t => t.Value == EnergyPanelsBuilder.GemsMessage);
        Assert.Equal(["Close Button"], notice.GetComponentsInChildren<Button>().Select(b => b.Name));
        Assert.Equal("Close Button", navigation.Selected!.Name);

        world.Tap(Key.Escape);
        Assert.Null(world.Find(EnergyPanelsBuilder.GemsPanelName));
        Assert.NotNull(world.Find(EnergyPanelsBuilder.EnergyPanelName));
        // Closing the notice puts the selection back on the button that opened it, and the second
        // Escape then closes the energy panel.
        Assert.Equal("Refill Button", navigation.Selected!.Name);

        world.Tap(Key.Escape);
        Assert.Null(world.Find(EnergyPanelsBuilder.EnergyPanelName));
        Assert.NotNull(world.Find("Main Screen"));
        // No root means that the keys are no longer confined to a panel and can reach the menu
        // again.
        Assert.Null(navigation.root);
    }

    [Fact]
    public void A_watched_video_closes_the_panel_and_its_unit_starts_the_level()
    {
        world.Services.Set<IVideoAds>(videos);
        BootToMenu();
        Save.energy = 0;
        world.GameManager!.LoadLevel(0);
        world.RunFrames(2);

        world.ClickOn(world.Find("Watch Video Button")!);
        videos.End(ShowResult.Finished);
        world.RunFrames(1);

        Assert.Null(world.Find(EnergyPanelsBuilder.EnergyPanelName));
        Assert.True(world.RunUntil(() => world.Scenes.ActiveScene.BuildIndex == SceneIndices.Rink, 60));
        // The video gives one unit and the level start spends it at once, so the balance is back
        // at 0.
        Assert.Equal(0, world.PlayFabData.GetEnergy());
    }

    [Fact]
    public void Without_a_video_ready_the_panel_offers_none()
    {
        // No video service was registered in this test, so the panel has to be built without the
        // video button.
        BootToMenu();
        Save.energy = 0;
        world.GameManager!.LoadLevel(0);
        world.RunFrames(2);

        Assert.NotNull(world.Find("Refill Button"));
        Assert.Null(world.Find("Watch Video Button"));
    }

    [Fact]
    public void A_level_asked_for_at_launch_without_energy_leaves_the_player_on_the_menu_under_the_panel()
    {
        var record = new AllData();
        record.SaveData.energy = 0;
        // The save is stored before the boot, so the game loads it with no energy and the
        // requested level cannot be paid for.
        world.Prefs.SetString(PlayFabData.SAVE_NAME, SnapshotCodec.Encode(record));

        GameBoot.Start(world, new GameLaunchOptions { LevelNumber = 1 });
        Assert.True(world.RunUntil(() => world.Find(EnergyPanelsBuilder.EnergyPanelName) is not null, 30));
        // The extra frames would let a wrongly started level still replace the menu before the
        // scene is checked.
        world.RunFrames(20);

        Assert.Equal(SceneIndices.MainMenu, world.Scenes.ActiveScene.BuildIndex);
        Assert.False(world.GameManager!.isPlayingCareer);
        Assert.Equal(0, world.PlayFabData.GetEnergy());
    }

    private static bool IsUnder(Transform? t, Transform ancestor)
    {
        // The walk starts at the transform itself, so the panel counts as being under itself;
        // running past the topmost parent ends in false.
        for (; t is not null; t = t.Parent)
        {
            if (t == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    private void BootToMenu()
    {
        world.BootToMenu();
        var morning = new DateTime(2026, 3, 5, 9, 0, 0, DateTimeKind.Utc);
        world.PlayFabData.SetServerTime(morning);
        // With the next timed refill a quarter of an hour away, no unit arrives during the few
        // frames of a test and an energy of 0 stays 0.
        world.PlayFabData.Record.nextEnergyRefill = morning.AddMinutes(15);
    }
}

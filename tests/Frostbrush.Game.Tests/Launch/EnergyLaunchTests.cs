/*
 * Drives a game manager by itself, with bare panels and empty scenes, through starting a level and
 * through the two ways of regaining energy. The constructor builds the panels hidden, hands them
 * to the manager and sets the server time to a fixed morning. Tests set energy and gems straight
 * on the player's data, call the manager, and read back balances, panel states, stored preferences
 * and log lines. For videos the order is ShowEnergyPanel, then ShowAd, then End on the fake
 * service, which delivers the result to the manager.
 */
using Frostbrush.Engine;
using Frostbrush.Game.Context;
using Frostbrush.Game.Tests.Backend;
using Frostbrush.Services.Ads;

namespace Frostbrush.Game.Tests.Launch;

/// <summary>The game manager's level start against energy and the two refills of the energy panel.</summary>
public class EnergyLaunchTests : PlayerDataFixture
{
    /// <summary>
    /// A fixed UTC time well away from midnight, so that the tests can move within the same day or
    /// over to the next one.
    /// </summary>
    private static readonly DateTime Morning = new(2026, 3, 5, 9, 0, 0, DateTimeKind.Utc);

    private readonly FakeVideoAds videos = new();
    private readonly GameManager manager;
    private readonly GameObject energyPanel;
    private readonly GameObject gemsPanel;
    private readonly GameObject videoButton;

    public EnergyLaunchTests()
        : base(offline: true)
    {
        foreach (var name in new[] { "Start", "MainMenu", "Rink" })
        {
            // The scenes build nothing: a level start can be followed to its scene change without
            // the real rink.
            World.Scenes.Register(new SceneDefinition(name, _ => { }));
        }

        // The fake has to be in the services before a test asks for a video, since the manager
        // finds its video service there.
        World.Services.Set<IVideoAds>(videos);
        var go = World.CreateObject("Game Manager");
        energyPanel = Hidden(go, "Energy Panel");
        gemsPanel = Hidden(go, "Gems Panel");
        videoButton = World.CreateObject("Video Button", energyPanel.Transform);
        manager = go.AddComponent<GameManager>(g =>
        {
            g.NotEnoughEnergyPanel = energyPanel;
            g.NotEnoughGemsPanel = gemsPanel;
            g.WatchADRefill = videoButton;
        });
        Frame();
        // The manager needs a known server time for the daily video count; one test forgets it
        // again to cover the case without.
        World.PlayFabData.SetServerTime(Morning);
    }

    /// <summary>
    /// Read through the player's data on each use, so it shows the current save.
    /// </summary>
    private SaveFile Save => Player.Data.SaveData;

    [Fact]
    public void The_last_unit_of_energy_starts_the_level_and_the_next_start_only_shows_the_energy_panel()
    {
        // One unit is just enough: the start spends it, leaving 0, and the second start finds
        // nothing to spend.
        Save.energy = 1;
        manager.LoadLevel(3);
        Frame();

        Assert.Equal(0, World.PlayFabData.GetEnergy());
        Assert.Equal((3, true, true, false), (manager.currentLevelIndex, manager.isPlayingCareer, manager.isInGame, manager.gameOver));
        Assert.Equal(SceneIndices.Rink, World.Scenes.ActiveScene.BuildIndex);
        Assert.Contains(Sink.Entries, e => e.Message == "Loading level 3");
        Assert.False(energyPanel.ActiveSelf);

        // Ending the run first gives the flags a distinct state, not in game and game over, which
        // the refused start must leave untouched.
        manager.RunState = manager.RunState.End();
        var rev = Save.rev;
        manager.LoadLevel(4);
        Frame();

        Assert.True(energyPanel.ActiveSelf);
        // An unchanged rev shows that a refused start does not write to the save, and the level
        // index below stays 3, not 4.
        Assert.Equal((0, rev), (World.PlayFabData.GetEnergy(), Save.rev));
        Assert.Equal((3, true, false, true), (manager.currentLevelIndex, manager.isPlayingCareer, manager.isInGame, manager.gameOver));
        Assert.DoesNotContain(Sink.Entries, e => e.Message == "Loading level 4");
    }

    /// <summary>
    /// The two cases sit on either side of the price: 99 gems buy nothing and stay 99, while 100
    /// gems are spent down to 0 and fill the energy to its maximum.
    /// </summary>
    [Theory]
    [InlineData(99, false)]
    [InlineData(100, true)]
    public void The_gem_refill_costs_a_hundred_gems_or_shows_the_gems_panel(int gems, bool pays)
    {
        Player.Data.PFData.gems = gems;
        Save.energy = 0;
        energyPanel.SetActive(true);

        manager.RefillEnergy();

        Assert.Equal(pays ? 0 : gems, World.PlayFabData.GetGems());
        Assert.Equal(pays ? GameConstants.MAX_ENERGY : 0, World.PlayFabData.GetEnergy());
        Assert.Equal(!pays, gemsPanel.ActiveSelf);
        // Paying closes the energy panel; without enough gems it stays open beneath the gems
        // notice.
        Assert.Equal(!pays, energyPanel.ActiveSelf);
    }

    [Fact]
    public void Six_videos_a_day_and_the_next_calendar_day_offers_them_again()
    {
        Save.energy = 0;
        for (var watched = 0; watched < 6; watched++)
        {
            ShowEnergyPanel();
            Assert.True(videoButton.ActiveSelf, $"offer after {watched} videos");
            manager.ShowAd();
            videos.End(ShowResult.Finished);
            Assert.False(energyPanel.ActiveSelf);
            // Takes back the unit the video gave, so that the next round starts from 0 energy
            // again.
            World.PlayFabData.SubtractEnergy();
        }

        ShowEnergyPanel();
        // After the sixth finished video the count stands at 6 and the offer is withdrawn,
        // although the fake service is still ready.
        Assert.False(videoButton.ActiveSelf);
        Assert.Equal(6, World.Prefs.GetInt(GameManager.WatchedTodayRefillKey));

        // Late the same evening is still the same day; a minute after midnight is the next.
        World.PlayFabData.SetServerTime(Morning.Date.AddHours(23).AddMinutes(59));
        ShowEnergyPanel();
        Assert.False(videoButton.ActiveSelf);

        // Only about fifteen hours after the videos, which shows that calendar dates are compared
        // and not a span of 24 hours.
        World.PlayFabData.SetServerTime(Morning.Date.AddDays(1).AddMinutes(1));
        ShowEnergyPanel();
        Assert.True(videoButton.ActiveSelf);
        Assert.Equal(0, World.Prefs.GetInt(GameManager.WatchedTodayRefillKey));
        // The reset must be logged once only: the checks made earlier on the same day must not
        // have triggered it.
        Assert.Single(Sink.Entries, e => e.Message == "Resetting refill for ads counter! Day diff 1");
    }

    [Fact]
    public void A_finished_video_gives_one_unit_and_stores_when_it_was_watched()
    {
        Save.energy = 0;
        ShowEnergyPanel();
        manager.ShowAd();
        // The clock moves on between the start and the end of the video. The stored time is
        // 9:00:30, so it is taken when the video finishes and not when it begins.
        Player.Clock.elapsedSeconds = 30;
        videos.End(ShowResult.Finished);

        Assert.Equal(["fuelRefill"], videos.Shown);
        Assert.Equal(1, World.PlayFabData.GetEnergy());
        Assert.Equal(1, World.Prefs.GetInt(GameManager.WatchedTodayRefillKey));
        Assert.Equal(Morning.AddSeconds(30), manager.GetLastWatchedRefill());
        // DateTime equality ignores the kind, so the kind is checked separately.
        Assert.Equal(DateTimeKind.Utc, manager.GetLastWatchedRefill().Kind);
    }

    [Theory]
    [InlineData(ShowResult.Skipped, LogLevel.Warning, "The player skipped the video - DO NOT REWARD!")]
    [InlineData(ShowResult.Failed, LogLevel.Error, "Video failed to show")]
    public void A_video_not_watched_to_the_end_pays_nothing_and_does_not_count(ShowResult result, LogLevel level, string line)
    {
        Save.energy = 0;
        ShowEnergyPanel();
        manager.ShowAd();
        videos.End(result);

        Assert.Equal(0, World.PlayFabData.GetEnergy());
        // The panel stays open after a skipped or failed video, so the player can still choose
        // another way to get energy.
        Assert.True(energyPanel.ActiveSelf);
        Assert.Equal(0, World.Prefs.GetInt(GameManager.WatchedTodayRefillKey));
        Assert.Contains(Sink.Entries, e => e.Level == level && e.Message == line);
    }

    [Fact]
    public void Without_a_known_time_the_day_count_is_kept_and_nothing_is_stored()
    {
        // With a known time, a last refill three days ago would reset the count and bring the
        // offer back. Without one, no day difference can be worked out, so both stored values must
        // stay as they are.
        World.Prefs.SetInt(GameManager.WatchedTodayRefillKey, 6);
        PackedDateTime.Store(World.Prefs, GameManager.WatchedLastRefillKey, Morning.AddDays(-3));
        World.PlayFabData.ForgetServerTime();

        ShowEnergyPanel();

        Assert.False(videoButton.ActiveSelf);
        Assert.Equal(6, World.Prefs.GetInt(GameManager.WatchedTodayRefillKey));
        Assert.Equal(Morning.AddDays(-3), PackedDateTime.Read(World.Prefs, GameManager.WatchedLastRefillKey));
    }

    [Fact]
    public void No_ready_video_means_no_offer()
    {
        videos.Ready = false;
        ShowEnergyPanel();
        Assert.False(videoButton.ActiveSelf);
    }

    [Fact]
    public void The_first_read_of_the_last_refill_stores_the_current_time_and_a_damaged_one_is_replaced()
    {
        // With nothing stored yet, the read itself writes the current time, so a getter has a side
        // effect on the preferences here.
        Assert.Equal(Morning, manager.GetLastWatchedRefill());
        Assert.Equal(Morning.ToBinary().ToString(System.Globalization.CultureInfo.InvariantCulture), World.Prefs.GetString(GameManager.WatchedLastRefillKey));

        // Text that does not parse as a stored time is logged with a warning and overwritten by
        // the current time, so the next read succeeds.
        World.Prefs.SetString(GameManager.WatchedLastRefillKey, "yesterday");
        Assert.Equal(Morning, manager.GetLastWatchedRefill());
        Assert.Equal(Morning, PackedDateTime.Read(World.Prefs, GameManager.WatchedLastRefillKey));
        Assert.Contains(Sink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'yesterday'", StringComparison.Ordinal));
    }

    private static GameObject Hidden(GameObject parent, string name)
    {
        var go = parent.World.CreateObject(name, parent.Transform);
        go.SetActive(false);
        return go;
    }

    // The panel's own component runs the check when it comes up; here the test plays that part.
    private void ShowEnergyPanel()
    {
        energyPanel.SetActive(true);
        manager.CheckADAvailable();
    }
}

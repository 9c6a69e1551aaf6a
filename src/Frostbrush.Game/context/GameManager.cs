using System.Globalization;
using Frostbrush.Engine;
using Frostbrush.Game.Rewards;
using Frostbrush.Services.Ads;

namespace Frostbrush.Game.Context;

/// <summary>
/// Which mode and which career level the player chose. Starts career levels against energy, offers the energy
/// refill for gems or for a video (after which the start that asked for it goes on), and opens the main menu on
/// its upgrade screen. One instance lives for the whole run: created in the start scene and kept across scene
/// loads; a second one destroys its own object.
/// </summary>
public sealed class GameManager : Behaviour
{
    /// <summary>Preference: energy refills by video on the day of <see cref="WatchedLastRefillKey"/>.</summary>
    public const string WatchedTodayRefillKey = "watchedTodayRefill";

    /// <summary>Preference: game-clock time of the last energy refill by video, packed.</summary>
    public const string WatchedLastRefillKey = "watchedLastRefill";

    public LevelManager? levelManager;

    public GameObject? NotEnoughEnergyPanel;
    public GameObject? NotEnoughGemsPanel;

    /// <summary>The energy panel's watch-a-video button, shown while a refill by video is on offer.</summary>
    public GameObject? WatchADRefill;

    private bool switchToUpgrades;

    // The level whose start (from the pages, a retry, the next level, a restart) found no energy: a refill or a
    // watched video on the panel it brought up starts it after all.
    private int? askedLevel;
    private readonly string placementId = AdPlacements.FuelRefill;

    /// <summary>
    /// The run: its mode, career level and phase. Game code moves it only by its transitions
    /// (<c>RunState = RunState.End()</c>); a scene or a test may set it whole.
    /// </summary>
    public RunState RunState { get; set; }

    /// <summary>The career level chosen last; other modes keep it.</summary>
    public int currentLevelIndex => RunState.LevelIndex;

    /// <summary>A run is under way: started and not yet over.</summary>
    public bool isInGame => RunState.Phase == RunPhase.Playing;

    /// <summary>The run is over: the machine no longer answers the controls and the pause button goes.</summary>
    public bool gameOver => RunState.Phase == RunPhase.Over;

    public bool isPlayingCareer => RunState.Mode == RunMode.Career;

    public bool isPlayingLineCopy => RunState.Mode == RunMode.LineCopy;

    public bool isPlayingFreeRide => RunState.Mode == RunMode.FreeRide;

    /// <summary>Whether one of the energy panels is up (the back key closes it before anything else).</summary>
    public bool IsShowingEnergyPanel => NotEnoughEnergyPanel is { ActiveSelf: true } || NotEnoughGemsPanel is { ActiveSelf: true };

    /// <summary>Minutes and seconds of a clock, each at least two digits: 75.9 gives "01:15".</summary>
    /// <remarks>The remainder keeps the sign of <paramref name="t"/>, so a negative time reads "-01:-01"; callers that
    /// show a running-out clock clamp it first.</remarks>
    public static string SecondsToMins(float t)
    {
        var minutes = (int)MathF.Floor(t / 60f);
        var seconds = (int)MathF.Floor(t % 60f);
        return minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + seconds.ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Starts career level <paramref name="levelIndex"/> for one energy unit (main thread). Without energy the
    /// not-enough-energy panel comes up and nothing else changes; a refill on it starts the level. A start asked
    /// for while a scene is still loading (a second press of Retry, Next or Restart behind the loading screen) is
    /// ignored, so one start costs one unit.
    /// </summary>
    public void LoadLevel(int levelIndex)
    {
        if (World.SceneLoader is { IsLoading: true })
        {
            World.Log.LogWarning("Level " + levelIndex.ToString(CultureInfo.InvariantCulture) + " asked for while a scene loads; ignored.");
            return;
        }

        if (World.PlayFabData.GetEnergy() <= 0)
        {
            askedLevel = levelIndex;
            NotEnoughEnergyPanel?.SetActive(true);
            return;
        }

        World.PlayFabData.SubtractEnergy();
        DisableBools();
        World.Log.Log("Loading level " + levelIndex.ToString(CultureInfo.InvariantCulture));
        SceneLoader.Load(World, SceneIndices.Rink, levelIndex);
        RunState = RunState.StartCareer(levelIndex);
    }

    /// <summary>The energy panel's refill button: full energy for gems and the asked start goes on, or the not-enough-gems panel.</summary>
    public void RefillEnergy()
    {
        if (World.PlayFabData.GetGems() < GameConstants.ENERGY_REFILL_COST)
        {
            NotEnoughGemsPanel?.SetActive(true);
            return;
        }

        World.PlayFabData.AddGems(-GameConstants.ENERGY_REFILL_COST);
        World.PlayFabData.RefillEnergy();
        CarryOn();
    }

    /// <summary>
    /// Runs when the energy panel is shown: starts a new day's count of refills by video once the calendar day
    /// has changed (not while the clock is unknown), then offers the video while today's count allows one and a
    /// video is ready.
    /// </summary>
    public void CheckADAvailable()
    {
        var now = World.PlayFabData.GetCurrentTime();
        if (now != RecordTimestamp.Zero)
        {
            var days = (now.Date - GetLastWatchedRefill().Date).Days;
            if (days > 0)
            {
                World.Prefs.SetInt(WatchedTodayRefillKey, 0);
                World.Log.Log("Resetting refill for ads counter! Day diff " + days.ToString(CultureInfo.InvariantCulture));
            }
        }

        var offered = World.Prefs.GetInt(WatchedTodayRefillKey, 0) <= GameConstants.ENERGY_MAX_REFILLS_FOR_ADS_DAILY
            && AdPlacements.Videos(World).IsReady(placementId);
        WatchADRefill?.SetActive(offered);
    }

    /// <summary>The watch-a-video button: shows the refill video; its end comes back through <see cref="HandleShowResult"/>.</summary>
    public void ShowAd() => AdPlacements.Videos(World).Show(placementId, HandleShowResult);

    /// <summary>How the refill video ended (main thread): only a video watched to the end pays and counts, and the asked start goes on.</summary>
    public void HandleShowResult(ShowResult result)
    {
        if (!VideoResults.IsRewarded(result, World.Log))
        {
            return;
        }

        World.PlayFabData.AddOneEnergy();
        World.Prefs.SetInt(WatchedTodayRefillKey, World.Prefs.GetInt(WatchedTodayRefillKey, 0) + 1);
        PackedDateTime.Store(World.Prefs, WatchedLastRefillKey, World.PlayFabData.GetCurrentTime());
        CarryOn();
    }

    /// <summary>
    /// The game-clock time of the last refill by video. The first read (or one over a damaged value) stores the
    /// current time, so a new player's first day starts now.
    /// </summary>
    public DateTime GetLastWatchedRefill()
    {
        if (World.Prefs.HasKey(WatchedLastRefillKey))
        {
            if (PackedDateTime.Read(World.Prefs, WatchedLastRefillKey) is { } stored)
            {
                return stored;
            }

            World.Log.LogWarning($"The stored time of the last refill by video is not a time ('{World.Prefs.GetString(WatchedLastRefillKey)}'); starting from now.");
        }

        var now = World.PlayFabData.GetCurrentTime();
        PackedDateTime.Store(World.Prefs, WatchedLastRefillKey, now);
        return now;
    }

    /// <summary>Opens the main menu on the upgrade shop (loaded straight away, without the loading screen).</summary>
    public void GoToUpgrades()
    {
        World.Scenes.LoadScene(SceneIndices.MainMenu);
        DisableBools();
        switchToUpgrades = true;
    }

    /// <summary>Leaves the mode: no mode is played and no run is under way; an ended run stays ended.</summary>
    public void DisableBools() => RunState = RunState.Leave();

    protected override void Awake() => WorldRegistration.Claim(this);

    /// <summary>Completes a pending menu shortcut once the menu is the active scene.</summary>
    protected override void Update()
    {
        if (!switchToUpgrades)
        {
            return;
        }

        if (World.Scenes.ActiveScene.BuildIndex != SceneIndices.MainMenu || World.FindObjectOfType<Frontend.MainMenu>() is not { } menu)
        {
            return;
        }

        menu.GoToUpgrades();
        switchToUpgrades = false;
        DisableBools();
    }

    protected override void OnDestroy() => WorldRegistration.Release(this);

    // The energy came through the panel: it closes, and the start it came up for goes on. A panel already closed
    // (a video that ended after it) starts nothing.
    private void CarryOn()
    {
        var asked = NotEnoughEnergyPanel is { ActiveSelf: true } ? askedLevel : null;
        askedLevel = null;
        NotEnoughEnergyPanel?.SetActive(false);
        if (asked is { } levelIndex)
        {
            LoadLevel(levelIndex);
        }
    }
}

using Frostbrush.Engine;
using Frostbrush.Engine.Audio;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Context;
using Frostbrush.Game.Presentation;

namespace Frostbrush.Game.Frontend;

/// <summary>
/// The menu controller: switches between the main screen, the career's level pages, the upgrade shop, the store,
/// the leaderboards and the statistics, and opens the account panel. Escape (the back key) closes what is on top:
/// an open explanation or confirmation, the account panel, then the screen, back to the main one.
/// </summary>
public sealed class MainMenu : Behaviour
{
    /// <summary>The main screen with the play buttons.</summary>
    public GameObject? mainMenu;

    /// <summary>The keyboard's choice whenever the main screen shows, so the first Enter plays.</summary>
    public Selectable? playButton;

    public GameObject? upgradeMenu;

    /// <summary>The machine on the menu's stage.</summary>
    public GameObject? glaceroGo;

    /// <summary>The game-mode screen: the career's level pages.</summary>
    public GameObject? gamemodesSelection;

    public GameObject? store;

    /// <summary>The currency header.</summary>
    public GameObject? moneyIcons;

    public CameraBlurSetter? blurSetter;

    public GameObject? leaderboardsScreen;

    /// <summary>The platform sign-in panel, built hidden.</summary>
    public GameObject? accountPanel;

    public GameObject? statsScreen;

    /// <summary>Panels shown over a screen (explanations, confirmations, "not enough" notices); the back key closes these first.</summary>
    public List<GameObject> overlays = [];

    // The store opened from the upgrade shop (its "get coins"): the store's back returns there, not to the main screen.
    private bool storeFromUpgrades;

    /// <summary>The Upgrades button (main thread): the shop over the blurred stage, with the machine left on it.</summary>
    public void GoToUpgrades()
    {
        mainMenu?.SetActive(false);
        gamemodesSelection?.SetActive(false);
        upgradeMenu?.SetActive(true);
        glaceroGo?.SetActive(true);
        blurSetter?.SetBlur(true);
    }

    /// <summary>The Store button and the shop's "get coins" (main thread): the store over the blurred stage, with the header.</summary>
    public void GoToStore()
    {
        storeFromUpgrades = upgradeMenu is { ActiveSelf: true };
        mainMenu?.SetActive(false);
        upgradeMenu?.SetActive(false);
        glaceroGo?.SetActive(false);
        gamemodesSelection?.SetActive(false);
        blurSetter?.SetBlur(true);
        moneyIcons?.SetActive(true);
        store?.SetActive(true);
    }

    /// <summary>The store's Back and the back key in the store (main thread): to the screen the store was opened from.</summary>
    public void BackFromStore()
    {
        if (!storeFromUpgrades)
        {
            GoToMain();
            return;
        }

        CloseOverlays();
        store?.SetActive(false);
        GoToUpgrades();
    }

    /// <summary>Back to the main screen from any other: the stage sharp again, with the machine and the header.</summary>
    public void GoToMain()
    {
        CloseOverlays();
        upgradeMenu?.SetActive(false);
        store?.SetActive(false);
        leaderboardsScreen?.SetActive(false);
        gamemodesSelection?.SetActive(false);
        statsScreen?.SetActive(false);
        blurSetter?.SetBlur(false);
        glaceroGo?.SetActive(true);
        moneyIcons?.SetActive(true);
        mainMenu?.SetActive(true);
    }

    /// <summary>The Leaderboards button (main thread).</summary>
    public void ShowLeaderboards()
    {
        accountPanel?.SetActive(false);
        mainMenu?.SetActive(false);
        moneyIcons?.SetActive(false);
        glaceroGo?.SetActive(false);
        blurSetter?.SetBlur(true);
        leaderboardsScreen?.SetActive(true);
    }

    /// <summary>The Account button (main thread).</summary>
    public void ShowAccount() => accountPanel?.SetActive(true);

    /// <summary>At menu start: the first start's defaults, and the sound and music levels the player chose.</summary>
    public void SetDefaultPrefs()
    {
        if (!World.Prefs.HasKey(LevelManager.UnlockAllLevelsKey))
        {
            World.Prefs.SetInt(LevelManager.UnlockAllLevelsKey, 0);
        }

        var audio = AudioService.Of(World);
        AudioPrefs.ApplyStoredOrDefaults(World.Prefs, audio.SoundMixer, audio.MusicMixer);
    }

    /// <summary>The Play button (main thread): the level pages over the stage, under the header.</summary>
    public void Play()
    {
        mainMenu?.SetActive(false);
        glaceroGo?.SetActive(false);
        gamemodesSelection?.SetActive(true);
    }

    /// <summary>The line copy entry (main thread): the rink with lines to follow against their clocks.</summary>
    public void LoadLineCopy() => GameModeLaunch.LineCopy(World);

    /// <summary>The free ride entry (main thread): the rink to clean whole against the stopwatch.</summary>
    public void LoadFreeRide() => GameModeLaunch.FreeRide(World);

    /// <summary>The Statistics button (main thread).</summary>
    public void ShowStats()
    {
        mainMenu?.SetActive(false);
        glaceroGo?.SetActive(false);
        blurSetter?.SetBlur(true);
        statsScreen?.SetActive(true);
    }

    // A results screen whose next level is still locked sends the player here to choose one.
    protected override void Start()
    {
        if (LevelPagesRequest.Of(World).Take())
        {
            Play();
        }
    }

    protected override void Awake() => SetDefaultPrefs();

    protected override void Update()
    {
        // An energy panel over the menu takes the back key itself.
        if (!UiActions.Cancel(World.Input) || World.GameManager is { IsShowingEnergyPanel: true })
        {
            return;
        }

        if (CloseOverlays())
        {
            return;
        }

        if (accountPanel is { ActiveSelf: true })
        {
            accountPanel.SetActive(false);
        }
        else if (store is { ActiveSelf: true })
        {
            BackFromStore();
        }
        else if (mainMenu is { ActiveSelf: false })
        {
            GoToMain();
        }
    }

    /// <summary>Hides every open overlay; true when one was open.</summary>
    private bool CloseOverlays()
    {
        var closed = false;
        foreach (var overlay in overlays)
        {
            if (overlay.ActiveInHierarchy)
            {
                overlay.SetActive(false);
                closed = true;
            }
        }

        return closed;
    }
}

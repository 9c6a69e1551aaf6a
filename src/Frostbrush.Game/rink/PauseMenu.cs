using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Backend;
using Frostbrush.Game.Context;
using Frostbrush.Game.Machine;

namespace Frostbrush.Game.Rink;

/// <summary>
/// The rink's pause screen: the back key or the pause button stops play (time scale 0) over the blurred rink,
/// and the screen resumes, restarts, opens the settings, or quits to the menu (or, in the tutorial, skips it).
/// The pause state is the rink's own (<c>World.GameIsPaused</c> reads it: with no rink, nothing is paused);
/// every way out of it sets the time scale back to 1, so no scene starts paused.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    public const string SkipTutorialCaption = "skip tutorial";
    public const float SkipTutorialFontSize = 42f;

    public const string RestartCaption = "Restart";

    /// <summary>The restart's caption while it costs an energy unit: a career level whose clock has started.</summary>
    public const string RestartCaptionSpending = "Restart · 1 energy";

    /// <summary>The tutorial stage that quitting a level leaves: the tutorial counts as finished.</summary>
    public const int TutorialStageAfterQuit = 20;

    /// <summary>Whether play is stopped under the pause screen.</summary>
    public bool GameIsPaused { get; private set; }

    /// <summary>The pause screen.</summary>
    public GameObject? pauseMenuUI;

    /// <summary>
    /// What the pause screen hides: the HUD's read-outs and controls, with the pause button. They are faded out and
    /// let through rather than switched off, so whatever a mode shows or hides meanwhile stays as the mode left it,
    /// and resuming shows exactly what was shown before.
    /// </summary>
    public CanvasGroup?[] goToDisable = [];

    /// <summary>The pause button; pausing works only while it is shown.</summary>
    public GameObject? pauseBtn;

    /// <summary>The quit button's caption.</summary>
    public Text? menuTxt;

    /// <summary>The restart button's caption, which names what a restart costs.</summary>
    public Text? restartTxt;

    /// <summary>The resume button: the pause screen opens with it selected, so the first Enter plays on.</summary>
    public Selectable? resumeButton;

    /// <summary>The rink's results screen: it restarts the level and knows whether the run has begun.</summary>
    public LevelComplete? results;

    /// <summary>The settings sub-screen's back button.</summary>
    public Button? goBackFromSettingsButton;

    /// <summary>Arrow keys and Enter on the pause screen; on only while paused, since the arrows drive otherwise.</summary>
    public KeyboardNavigation? navigation;

    /// <summary>The rink's control chooser; while it is open the back key is its own.</summary>
    public ChooseControlsPanel? controlsChooser;

    private bool isInSettings;
    private bool coveredLastFrame;

    // A panel that blurred the rink before the pause (the skip offer) keeps its blur after it.
    private bool blurredBeforePause;

    /// <summary>Whether the settings sub-screen is open.</summary>
    public bool IsInSettings => isInSettings;

    /// <summary>The pause button and the back key: stops play under the pause screen.</summary>
    public void Pause()
    {
        if (GameIsPaused || pauseBtn is not { ActiveInHierarchy: true })
        {
            return;
        }

        pauseMenuUI?.SetActive(true);
        if (restartTxt is not null)
        {
            restartTxt.Value = results is { RestartSpendsEnergy: true } ? RestartCaptionSpending : RestartCaption;
        }

        ShowGoToDisable(false);
        World.Time.TimeScale = 0f;
        GameIsPaused = true;
        blurredBeforePause = World.CameraScript?.IsBlurred == true;
        World.CameraScript?.SetBlur(true);
        SetNavigation(true);
        navigation?.Select(resumeButton);
    }

    /// <summary>The resume button and the back key: closes the settings if they are open, otherwise plays on.</summary>
    public void Resume()
    {
        if (isInSettings)
        {
            goBackFromSettingsButton?.OnClick.Invoke();
            isInSettings = false;
            return;
        }

        PlayOn();
    }

    /// <summary>
    /// Beside the restart button, before the restart itself: plays on, unless the restart costs energy and none is
    /// left. Then the game stays paused under the not-enough-energy panel that the restart brings up.
    /// </summary>
    public void ResumeCheckEnergy()
    {
        if (results is { RestartSpendsEnergy: true } && World.Services.Has<PlayFabData>() && World.PlayFabData.GetEnergy() <= 0)
        {
            return;
        }

        PlayOn();
    }

    /// <summary>The settings button (true) and the settings' back button (false).</summary>
    public void GoToSettings(bool open) => isInSettings = open;

    /// <summary>
    /// The quit button: back to the menu behind the loading screen; the tutorial, if running, is over. A career
    /// level quit before its clock started gives its energy unit back, as a restart does.
    /// </summary>
    public void LoadMenu()
    {
        results?.GiveBackUnbegunRun();
        World.Time.TimeScale = 1f;
        GameIsPaused = false;
        if (World.Services.Has<PlayFabData>())
        {
            World.PlayFabData.SetTutorialStage(TutorialStageAfterQuit);
        }

        var manager = World.GameManager;
        manager?.DisableBools();
        SceneLoader.Load(World, SceneIndices.MainMenu);
        ReportLevelQuit((manager?.currentLevelIndex ?? 0) + 1);
    }

    /// <summary>Analytics: a career level left through the pause screen; <paramref name="levelNumber"/> counts from 1.</summary>
    public void ReportLevelQuit(int levelNumber) => CareerAnalytics.ReportLevelQuit(World, levelNumber);

    /// <summary>Shows (true) or hides everything the pause screen covers, leaving each object switched on or off as it was.</summary>
    public void ShowGoToDisable(bool show)
    {
        foreach (var group in goToDisable)
        {
            if (group is not null)
            {
                group.Alpha = show ? 1f : 0f;
                group.Interactable = show;
                group.BlocksRaycasts = show;
            }
        }
    }

    /// <summary>On creation: a fresh rink is never paused; in the tutorial the quit button skips it.</summary>
    protected override void Awake()
    {
        WorldRegistration.TakeOverForScene(this);
        World.Time.TimeScale = 1f;
        if (menuTxt is not null && World.Services.Has<PlayFabData>() && LevelComplete.IsTutorialLevelStage(World.PlayFabData.GetTutorialStage()))
        {
            menuTxt.Value = SkipTutorialCaption;
            menuTxt.FontSize = SkipTutorialFontSize;
        }
    }

    protected override void Update()
    {
        // A panel over the rink or the pause screen takes the back key itself, also in the frame it closes on it.
        if (!UiActions.Cancel(World.Input) || coveredLastFrame || IsCovered)
        {
            return;
        }

        if (GameIsPaused)
        {
            Resume();
        }
        else
        {
            Pause();
        }
    }

    protected override void LateUpdate() => coveredLastFrame = IsCovered;

    // Leaving the rink by any way (restart, the store from the energy panel) leaves no pause behind.
    protected override void OnDestroy()
    {
        if (GameIsPaused)
        {
            GameIsPaused = false;
            World.Time.TimeScale = 1f;
        }

        WorldRegistration.Release(this);
    }

    private bool IsCovered => World.GameManager is { IsShowingEnergyPanel: true } || controlsChooser is { IsOpen: true };

    private void PlayOn()
    {
        pauseMenuUI?.SetActive(false);
        ShowGoToDisable(true);
        World.Time.TimeScale = 1f;
        GameIsPaused = false;
        World.CameraScript?.SetBlur(blurredBeforePause);
        SetNavigation(false);
    }

    private void SetNavigation(bool on)
    {
        if (navigation is not null)
        {
            navigation.Enabled = on;
        }
    }
}

using System.Collections;
using System.Globalization;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Context;
using Frostbrush.Services.Backend;

namespace Frostbrush.Game.Backend;

/// <summary>
/// The loading screen's controller, beside the player data. Its routine shows the progress of the sign-in and data
/// phase (up to 0.6), then loads the main menu on top of the start scene (the last 0.4) and makes it the active
/// scene. A failed step of the sign-in offers a retry or offline play; a failed upload later shows the retry panel
/// over whatever screen is up.
/// </summary>
public sealed class LoadingManager : Behaviour
{
    public const string MainMenuSceneName = "MainMenu";

    /// <summary>The data phase: the sign-in and the merge are under way.</summary>
    public bool isLoadingData;

    /// <summary>The scene phase: the main menu is loading.</summary>
    public bool isLoadingScene;

    /// <summary>The main menu is loaded and active.</summary>
    public bool isLoaded;

    /// <summary>Offers a retry; shown when an upload fails once the loading is over.</summary>
    public GameObject? retryPanel;

    /// <summary>Offers a retry or offline play; shown when a step of the sign-in fails or no answer comes for a while.</summary>
    public GameObject? retryAndOfflinePanel;

    public GameObject? loadingPanel;

    /// <summary>Fills from 0 to 1 with the progress.</summary>
    public Image? loadingBar;

    /// <summary>Shows the progress in whole percent.</summary>
    public Text? percentText;

    /// <summary>Progress of the data phase, 0 to 0.6.</summary>
    public float progress;

    /// <summary>Progress of the scene phase, 0 to 0.4.</summary>
    public float progressLoading;

    /// <summary>Seconds of the data phase without any progress after which offline play is offered.</summary>
    public float offerOfflineAfterSeconds = 5f;

    /// <summary>Switched on while the loading screen is the only screen, so its panels take the pointer.</summary>
    public UiEventSystem? eventSystem;

    /// <summary>Where retries go: the sign-in's first step.</summary>
    public PlayFabLogin? playFabLogin;

    // Progress is counted in whole tenths, so that the shares add up to exactly 0.6 in any order.
    private int progressTenths;
    private float secondsWithoutProgress;
    private AsyncOperation? menuLoad;
    private int shownPercent = -1;

    /// <summary>The loading routine, once it has started.</summary>
    public Coroutine? Routine { get; private set; }

    /// <summary>How often the data phase has ended; a start ends it once.</summary>
    public int DataPhaseEndings { get; private set; }

    // The record sync whose failures and progress this screen shows.
    private RecordSync? followed;

    /// <summary>Runs when the object is created: follows the player data already registered in the world.</summary>
    protected override void Awake()
    {
        if (World.Services.Get<PlayFabData>() is { } data)
        {
            Follow(data.Sync);
        }
    }

    protected override void Start() => StartLoading();

    protected override void OnDestroy() => Follow(null);

    /// <summary>Shows the failures and the sign-in progress of <paramref name="sync"/> from now on (null: of none).</summary>
    public void Follow(RecordSync? sync)
    {
        if (ReferenceEquals(sync, followed))
        {
            return;
        }

        if (followed is not null)
        {
            followed.Failed -= LoginFailure;
            followed.Progressed -= AddProgress;
        }

        followed = sync;
        if (sync is not null)
        {
            sync.Failed += LoginFailure;
            sync.Progressed += AddProgress;
        }
    }

    /// <summary>Progress back to 0 and the data phase again, with a new loading routine.</summary>
    public void StartLoading()
    {
        SetProgressTenths(0);
        isLoadingData = true;
        StopCoroutine(Routine);
        Routine = StartCoroutine(Loading());
    }

    /// <summary>Ends the data phase: the main menu starts loading, after the energy catch-up.</summary>
    public void StopLoadingData()
    {
        if (!isLoadingData)
        {
            return;
        }

        isLoadingData = false;
        isLoadingScene = true;
        DataPhaseEndings++;
        retryAndOfflinePanel?.SetActive(false);
        retryPanel?.SetActive(false);
        World.PlayFabData.CheckEnergyOnStart();
    }

    /// <summary>Ends the scene phase and shows the main menu.</summary>
    public void StopLoadingScene()
    {
        isLoadingScene = false;
        isLoaded = true;
        SetActiveScene();
    }

    /// <summary>Hides the loading screen and makes the main menu the active scene.</summary>
    public void SetActiveScene()
    {
        loadingPanel?.SetActive(false);

        if (World.Scenes.GetSceneByName(MainMenuSceneName) is { } menu)
        {
            World.Scenes.SetActiveScene(menu);
        }
    }

    /// <summary>A step of the sign-in or an upload failed: progress starts again and a panel offers the way on.</summary>
    public void LoginFailure(BackendError error)
    {
        ArgumentNullException.ThrowIfNull(error);
        SetProgressTenths(0);
        ShowFailurePanel();
    }

    /// <summary>Retry from a panel: the sign-in starts again.</summary>
    public void Retry()
    {
        retryPanel?.SetActive(false);
        retryAndOfflinePanel?.SetActive(false);
        secondsWithoutProgress = 0f;

        // Offline play talks to no backend until the next start.
        if (World.Services.Get<PlayFabData>() is { Sync.isPlayingOffline: true })
        {
            return;
        }

        playFabLogin?.Login();
    }

    /// <summary>
    /// Offline from the panel: the local snapshot replaces the record and the loading goes on without the sign-in.
    /// Without a snapshot the record in memory (the defaults, or what was merged already) is played offline.
    /// </summary>
    public void PlayOffline()
    {
        var data = World.Services.Get<PlayFabData>();
        if (data is null || !isLoadingData)
        {
            return;
        }

        data.AbandonSignIn();
        data.LoadLocal();
        if (!data.Sync.isPlayingOffline)
        {
            data.Sync.isPlayingOffline = true;
            World.Log.LogWarning("Playing offline on the record in memory.");
        }

        StopLoadingData();
    }

    /// <summary>A new sign-in attempt starts from nothing.</summary>
    internal void ResetProgress()
    {
        SetProgressTenths(0);
        secondsWithoutProgress = 0f;
    }

    /// <summary>Adds a share of the data phase, in tenths (negative takes one back).</summary>
    internal void AddProgress(int tenths)
    {
        SetProgressTenths(progressTenths + tenths);
        secondsWithoutProgress = 0f;
    }

    protected override void Update()
    {
        if (!isLoadingData || IsFailurePanelShown)
        {
            return;
        }

        // A backend that takes requests but never answers holds nothing up for long.
        secondsWithoutProgress += World.Time.UnscaledDeltaTime;
        if (secondsWithoutProgress >= offerOfflineAfterSeconds)
        {
            World.Log.LogWarning("The backend has not answered for a while; offering offline play.");
            ShowFailurePanel();
        }
    }

    /// <summary>Whether the loading screen is waiting for the backend's answers (and not for the player on a panel).</summary>
    public bool IsWaitingForBackend => isLoadingData && !IsFailurePanelShown;

    private bool IsFailurePanelShown => retryAndOfflinePanel is { ActiveSelf: true } || retryPanel is { ActiveSelf: true };

    private void ShowFailurePanel()
    {
        secondsWithoutProgress = 0f;
        if (isLoadingData && retryAndOfflinePanel is not null)
        {
            retryAndOfflinePanel.SetActive(true);
        }
        else
        {
            retryPanel?.SetActive(true);
        }
    }

    private void SetProgressTenths(int tenths)
    {
        progressTenths = tenths;
        progress = tenths / 10f;
    }

    private IEnumerator Loading()
    {
        loadingPanel?.SetActive(true);
        while (!isLoaded && isLoadingData)
        {
            Show(progress);
            if (progressTenths >= SignInProgress.Complete)
            {
                StopLoadingData();
            }

            yield return null;
        }

        // The menu brings its own event system, which delivers to every canvas, this one's panels too.
        if (eventSystem is { IsDestroyed: false })
        {
            eventSystem.GameObject.SetActive(false);
        }

        menuLoad = World.Scenes.LoadSceneAsync(MainMenuSceneName, LoadSceneMode.Additive);
        while (!isLoaded && isLoadingScene)
        {
            progressLoading = Math.Clamp(menuLoad.Progress / 0.9f, 0f, 1f) * 0.4f;
            Show(progress + progressLoading);
            if (menuLoad.IsDone)
            {
                StopLoadingScene();
            }

            yield return null;
        }
    }

    private void Show(float shown)
    {
        // A take-over answered before the other answers takes its share back early; the bar never shows below empty.
        shown = Math.Clamp(shown, 0f, 1f);
        var percent = (int)(shown * 100f);
        if (percentText is not null && percent != shownPercent)
        {
            percentText.Value = percent.ToString(CultureInfo.InvariantCulture) + "%";
        }

        shownPercent = percent;

        if (loadingBar is not null)
        {
            loadingBar.FillAmount = shown;
        }
    }
}

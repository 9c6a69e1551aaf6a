using Frostbrush.Engine;
using Frostbrush.Game.Context;
using Frostbrush.Services.Backend;
using Frostbrush.Services.SignIn;

namespace Frostbrush.Game.Backend;

/// <summary>
/// The one owner of the player record. Created with the start scene and kept for the whole run; its operations are
/// class-wide and act on the registered instance. Each change applies to the record in memory at once and, unless
/// the game plays offline, is sent to the backend right away; currencies travel as amounts to add or subtract and
/// stay pending until the backend confirms them.
/// </summary>
public sealed partial class PlayFabData : Behaviour
{
    public static PlayFabData? instance;

    /// <summary>Set once the player chose offline play; from then on nothing is sent to the backend.</summary>
    public bool isPlayingOffline;

    /// <summary>The loading screen on the same object, when there is one; it shows the retry panel on a failed upload.</summary>
    public LoadingManager? loadingManager;

    /// <summary>Preference key of the local snapshot.</summary>
    public const string SAVE_NAME = "SaveOffline";

    /// <summary>Preference key where a snapshot that could not be read is kept, so that saving never destroys it.</summary>
    public const string UNREADABLE_SAVE_NAME = "SaveOfflineUnreadable";

    public const string FMT = RecordTimestamp.FMT;

    /// <summary>The backend's clock at its last answer; the zero time while unknown.</summary>
    public DateTime serverTime;

    /// <summary>
    /// Real seconds since <see cref="serverTime"/> arrived, paused or not. Double precision: a single-precision sum
    /// of frame steps drifts within hours and stops advancing within days.
    /// </summary>
    public double elapsedSeconds;

    /// <summary>When the player's backend account was created.</summary>
    public DateTime firstLoginDate;

    /// <summary>When the next energy unit comes back; meaningful while energy is below the maximum.</summary>
    public DateTime nextEnergyRefill;

    /// <summary>Whether the start-up energy catch-up has run; the per-frame refill waits for it.</summary>
    public bool CheckedEnergyOnStart;

    /// <summary>The player record.</summary>
    public AllData Data = new();

    /// <summary>The signed-in entity at the backend; null until signed in.</summary>
    public string? entityId;

    public string? entityType;

    /// <summary>True until the first return-from-background notice of the run.</summary>
    public bool firstLaunch = true;

    /// <summary>The game backend; when the scene sets none, the world's, or one that is never reachable.</summary>
    public IGameBackend? backend;

    /// <summary>The platform's account sign-in; when the scene sets none, the world's, or none at all.</summary>
    public IPlatformSignIn? platformSignIn;

    private IGameBackend Backend => backend ??= World.Services.Get<IGameBackend>() ?? new UnreachableBackend(World.Dispatcher);

    private IPlatformSignIn PlatformSignIn => platformSignIn ??= World.Services.Get<IPlatformSignIn>() ?? new NoPlatformSignIn(World.Dispatcher);

    private EntityKey? Entity => entityId is null ? null : new EntityKey(entityId, entityType ?? "");

    private DebugLog Log => World.Log;

    /// <summary>The registered instance; operations before it exists are a bug in the calling screen.</summary>
    private static PlayFabData Live =>
        instance is { IsDestroyed: false } live ? live : throw new InvalidOperationException("The player data is not available: no PlayFabData is registered.");

    /// <summary>Runs when the object is created: registers the first instance and keeps it across scene loads.</summary>
    protected override void Awake()
    {
        loadingManager ??= GameObject.GetComponent<LoadingManager>();
        RunLongInstance.Claim(ref instance, this);
    }

    /// <summary>Runs before the first frame: replaces the record by the local snapshot, when one can be read.</summary>
    protected override void Start()
    {
        if (World.Prefs.HasKey(SAVE_NAME) && ReadStoredSnapshot() is { } stored)
        {
            Data = stored;
        }
    }

    /// <summary>
    /// Every frame: advances the game clock by the frame's real time, then the energy refill. The clock follows the
    /// backend's, so it runs on through the pause screen and hitches; only play timers stop in the pause.
    /// </summary>
    protected override void Update()
    {
        elapsedSeconds += World.Time.RealDeltaTime;
        CheckEnergyRefill();
    }

    /// <summary>On return from the background the backend's time is fetched again (not on the first notice, nor offline).</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            return;
        }

        if (isPlayingOffline || firstLaunch)
        {
            firstLaunch = false;
            return;
        }

        RefreshTime();
    }

    /// <summary>When the application quits, the record is written to the local snapshot.</summary>
    protected override void OnApplicationQuit() => SaveLocal();

    protected override void OnDestroy() => RunLongInstance.Release(ref instance, this);

    private bool Online => !isPlayingOffline;
}

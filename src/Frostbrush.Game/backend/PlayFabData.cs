using Frostbrush.Engine;
using Frostbrush.Game.Context;
using Frostbrush.Services.Backend;
using Frostbrush.Services.SignIn;

namespace Frostbrush.Game.Backend;

/// <summary>
/// The run's owner of the player record, registered in its world's services (reach it as
/// <c>World.PlayFabData</c>). Created with the start scene and kept for the whole run, it ticks the game clock and
/// the energy refill, saves the local snapshot, and forwards the record's operations: the rules live in
/// <see cref="PlayerRecord"/>, the backend's side in <see cref="RecordSync"/>. Each change applies to the record
/// in memory at once and, unless the game plays offline, is sent to the backend right away; currencies travel as
/// amounts to add or subtract and stay pending until the backend confirms them.
/// </summary>
public sealed partial class PlayFabData : Behaviour
{
    /// <summary>True until the first return-from-background notice of the run.</summary>
    public bool firstLaunch = true;

    /// <summary>The loading screen on the same object, when there is one; it follows the sync's failures.</summary>
    public LoadingManager? loadingManager;

    /// <summary>The game backend; when the scene sets none, the world's, or one that is never reachable.</summary>
    public IGameBackend? backend;

    /// <summary>The platform's account sign-in; when the scene sets none, the world's, or none at all.</summary>
    public IPlatformSignIn? platformSignIn;

    private GameClock? clock;
    private PlayerRecord? record;
    private RecordSync? sync;

    /// <summary>The game clock this component advances every frame.</summary>
    public GameClock Clock => clock ??= new GameClock();

    /// <summary>The player record and its rules.</summary>
    public PlayerRecord Record => record ??= new PlayerRecord(World.Log, Clock, World.Random);

    /// <summary>The record's side at the backend: sign-in merge, uploads, currency requests.</summary>
    public RecordSync Sync => sync ??= new RecordSync(Record, () => Backend, World.Log);

    /// <summary>The player record.</summary>
    public AllData Data
    {
        get => Record.Data;
        set => Record.Data = value;
    }

    /// <summary>Whether the start-up energy catch-up has run; the per-frame refill waits for it.</summary>
    public bool CheckedEnergyOnStart
    {
        get => Record.CheckedEnergyOnStart;
        set => Record.CheckedEnergyOnStart = value;
    }

    /// <summary>Set once the player chose offline play; from then on nothing is sent to the backend.</summary>
    public bool isPlayingOffline
    {
        get => Sync.isPlayingOffline;
        set => Sync.isPlayingOffline = value;
    }

    /// <summary>The backend's clock at its last answer; the zero time while unknown.</summary>
    public DateTime serverTime => Clock.serverTime;

    /// <summary>Real seconds since <see cref="serverTime"/> arrived, paused or not.</summary>
    public double elapsedSeconds => Clock.elapsedSeconds;

    /// <summary>When the player's backend account was created.</summary>
    public DateTime firstLoginDate => Record.firstLoginDate;

    /// <summary>When the next energy unit comes back; meaningful while energy is below the maximum.</summary>
    public DateTime nextEnergyRefill => Record.nextEnergyRefill;

    /// <summary>The local snapshot in the world's preferences.</summary>
    public RecordStorage Storage => new(World.Prefs, World.Log);

    private IGameBackend Backend => backend ??= World.Services.Get<IGameBackend>() ?? new UnreachableBackend(World.Dispatcher);

    private IPlatformSignIn PlatformSignIn => platformSignIn ??= World.Services.Get<IPlatformSignIn>() ?? new NoPlatformSignIn(World.Dispatcher);

    /// <summary>Runs when the object is created: registers the first one in the world and keeps it across scene loads.</summary>
    protected override void Awake()
    {
        loadingManager ??= GameObject.GetComponent<LoadingManager>();
        if (WorldRegistration.Claim(this))
        {
            loadingManager?.Follow(Sync);
        }
    }

    /// <summary>Runs before the first frame: replaces the record by the local snapshot, when one can be read.</summary>
    protected override void Start()
    {
        if (Storage.ReadStored() is { } stored)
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
        Clock.Advance(World.Time.RealDeltaTime);
        Record.CheckEnergyRefill();
    }

    /// <summary>On return from the background the backend's time is fetched again (not on the first notice, nor offline).</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            return;
        }

        if (Sync.isPlayingOffline || firstLaunch)
        {
            firstLaunch = false;
            return;
        }

        RefreshTime();
    }

    /// <summary>When the application quits, the record is written to the local snapshot.</summary>
    protected override void OnApplicationQuit() => SaveLocal();

    protected override void OnDestroy() => WorldRegistration.Release(this);

    /// <summary>Writes the record to the local snapshot and the preferences file (atomically: a crash keeps the previous one).</summary>
    public void SaveLocal() => Storage.Save(Data);

    /// <summary>
    /// Replaces the record by the local snapshot and switches to offline play. Without a readable snapshot nothing
    /// changes and the game stays as it was.
    /// </summary>
    public void LoadLocal()
    {
        var storage = Storage;
        if (!storage.HasSnapshot)
        {
            World.Log.LogWarning("There is no local snapshot to play offline with.");
            return;
        }

        if (storage.ReadStored() is not { } stored)
        {
            return;
        }

        Data = stored;
        Sync.isPlayingOffline = true;
    }

    /// <summary>The whole record in the snapshot encoding.</summary>
    public string GameDataToString() => SnapshotCodec.Encode(Data);

    /// <summary>The backend the player data talks to, for screens that ask it themselves (the leaderboards, the reset countdown).</summary>
    public IGameBackend GetBackend() => Backend;

    internal IGameBackend BackendClient => Backend;

    internal IPlatformSignIn PlatformSignInClient => PlatformSignIn;
}

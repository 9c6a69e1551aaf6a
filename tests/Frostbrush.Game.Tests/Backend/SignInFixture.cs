/*
 * Builds a world with player data, loading screen and sign-in wired to scripted services, and
 * offers helpers to step it and answer its calls. The backend and the platform sign-in post their
 * answers to the world's dispatcher, so nothing they answer takes effect until a frame runs. A
 * test prepares balances, failures or `Hold`, runs frames, and then reads the player record and
 * the recorded calls.
 */
using Frostbrush.Engine;
using Frostbrush.Game.Backend;
using Frostbrush.Services.Backend;

namespace Frostbrush.Game.Tests.Backend;

/// <summary>
/// The start scene's sign-in against a <see cref="ScriptedBackend"/>: the player data with its loading screen
/// (panels as plain objects) and the sign-in, and an empty main menu to load. Nothing runs before the first
/// <see cref="Frame"/>, so a test sets up the backend and the record first.
/// </summary>
public abstract class SignInFixture
{
    /// <summary>
    /// A fixed id, so the signed-in device account has a predictable entity id.
    /// </summary>
    internal static readonly DeviceIdentity Device = new("0123456789abcdef0123456789abcdef", "Linux", "desktop");
    internal static readonly BackendError Timeout = ScriptedBackend.Timeout;
    internal static readonly BackendError LinkedElsewhere = new(BackendErrorKind.Refused, "platform_account_linked_elsewhere", "This platform account belongs to another account.");

    internal readonly CapturingLogSink Sink = new();
    internal readonly World World;
    internal readonly ScriptedBackend Backend;
    internal readonly FakePlatformSignIn Platform;
    internal readonly PlayFabData Player;
    internal readonly LoadingManager Loading;
    internal readonly PlayFabLogin Login;
    internal readonly GameObject RetryPanel;
    internal readonly GameObject OfflinePanel;

    protected SignInFixture(bool platformAvailable = false, PreferenceStore? prefs = null)
    {
        World = new World(new DebugLog(Sink), randomSeed: 7);
        // Passing a store lets a test start with preferences already in place; otherwise the world
        // keeps its own.
        if (prefs is not null)
        {
            World.Prefs = prefs;
        }

        World.Scenes.Register(new SceneDefinition(LoadingManager.MainMenuSceneName, _ => { }));
        Backend = new ScriptedBackend(World.Dispatcher);
        Platform = new FakePlatformSignIn(World.Dispatcher) { IsAvailable = platformAvailable };
        var owner = World.CreateObject("Player Data");
        RetryPanel = World.CreateObject("Retry Panel", owner.Transform);
        OfflinePanel = World.CreateObject("Retry or Offline Panel", owner.Transform);
        // Both panels start hidden, so a visible one shows that the code under test opened it.
        RetryPanel.SetActive(false);
        OfflinePanel.SetActive(false);
        // Fields are set in the initializer so that they are in place before the component first
        // runs.
        Loading = owner.AddComponent<LoadingManager>(l => (l.retryPanel, l.retryAndOfflinePanel) = (RetryPanel, OfflinePanel));
        Player = owner.AddComponent<PlayFabData>(p => (p.backend, p.platformSignIn) = (Backend, Platform));
        Login = World.CreateObject("Sign-in", owner.Transform).AddComponent<PlayFabLogin>(l => (l.playfabData, l.loadingManager, l.device) = (Player, Loading, Device));
        // Set last because the two components refer to each other and the sign-in is created after
        // the loading manager.
        Loading.playFabLogin = Login;
    }

    internal void Frame() => World.Step(1f / 60f);

    internal void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Frame();
        }
    }

    /// <summary>
    /// Lazy, unlike `CurrencyCalls`, which is a copy taken at each access and does not grow with
    /// later calls.
    /// </summary>
    internal IEnumerable<ScriptedBackend.Call> Uploads => Backend.CallsOf(nameof(ScriptedBackend.SetObjects));

    internal List<ScriptedBackend.Call> CurrencyCalls =>
        [.. Backend.Calls.Where(c => c.Operation is nameof(ScriptedBackend.AddCurrency) or nameof(ScriptedBackend.SubtractCurrency))];

    /// <summary>
    /// Valid only for `SetObjects` calls; the argument of another operation fails the cast.
    /// </summary>
    internal static IReadOnlyList<StoredObject> Objects(ScriptedBackend.Call upload) => (IReadOnlyList<StoredObject>)upload.Argument!;

    /// <summary>Answers the oldest unanswered call of <paramref name="operation"/>, then runs a frame.</summary>
    internal void Answer(string operation, BackendError? failure = null)
    {
        // Throws if no such call is open. Calls stay open only while `Backend.Hold` is true, so
        // set it before the call is made.
        var call = Backend.Unanswered.First(c => c.Operation == operation);
        if (failure is null)
        {
            call.Succeed();
        }
        else
        {
            call.Fail(failure);
        }

        Frame();
    }
}

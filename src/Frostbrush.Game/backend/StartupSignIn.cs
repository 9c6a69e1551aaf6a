using Frostbrush.Engine;
using Frostbrush.Services.Backend;
using Frostbrush.Services.SignIn;

namespace Frostbrush.Game.Backend;

/// <summary>
/// The start-up sign-in as it stands until the loading screen and the merge with the backend copy arrive: signs
/// in with this installation's device identifier, fetches the backend's time, and, when the platform account
/// signs in, links it, or, when it belongs to another account already, continues as that account and moves this
/// device there. A failed device sign-in leaves the run offline on the local record. Replace this class whole
/// when the full start-up chain lands.
/// </summary>
public sealed class StartupSignIn : Behaviour
{
    public PlayFabData? playfabData;

    /// <summary>This installation's identity; set by the scene from the world's services.</summary>
    public DeviceIdentity? device;

    /// <summary>The game backend; when the scene sets none, the world's, or one that is never reachable.</summary>
    public IGameBackend? backend;

    /// <summary>The platform's account sign-in; when the scene sets none, the world's, or none at all.</summary>
    public IPlatformSignIn? platformSignIn;

    private IGameBackend Backend => backend ??= World.Services.Get<IGameBackend>() ?? new UnreachableBackend(World.Dispatcher);

    private IPlatformSignIn Platform => platformSignIn ??= World.Services.Get<IPlatformSignIn>() ?? new NoPlatformSignIn(World.Dispatcher);

    protected override void Start()
    {
        if (playfabData is null || device is null)
        {
            return;
        }

        Backend.SignInWithDevice(device, createAccount: true, SignedInWithDevice, error =>
        {
            World.Log.LogWarning("Logging Failed!: " + error.Report);
            playfabData.isPlayingOffline = true;
        });
    }

    private void SignedInWithDevice(SignInResult result)
    {
        World.Log.Log("Logged in successfully!");
        UseEntity(result.Entity);
        Backend.GetServerTime(PlayFabData.SetServerTime, _ => PlayFabData.ForgetServerTime());
        if (!Platform.IsAvailable)
        {
            return;
        }

        Platform.SignIn(signedIn =>
        {
            if (!signedIn)
            {
                World.Log.Log("Platform sign-in: not signed in");
                return;
            }

            Platform.RequestServerAuthCode(code =>
            {
                if (code is not null)
                {
                    Backend.LinkPlatformAccount(code, forceLink: false, () => World.Log.Log("Platform sign-in: account linked"), LinkFailed);
                }
            });
        });
    }

    // The platform account belongs to another account already (an earlier device's, say): that account wins.
    private void LinkFailed(BackendError error)
    {
        World.Log.Log("Platform sign-in: linking failed: " + error.Report);
        Platform.RequestServerAuthCode(code =>
        {
            if (code is null)
            {
                return;
            }

            Backend.SignInWithPlatformAccount(BackendTitle.Id, code, createAccount: true, result =>
            {
                World.Log.Log("Platform sign-in: continuing as the platform account's player");
                UseEntity(result.Entity);
                Backend.LinkDevice(device!, forceLink: true, () => World.Log.Log("Platform sign-in: this device now signs in to that player"),
                    linkError => World.Log.LogWarning("Platform sign-in: moving this device failed: " + linkError.Report));
            }, signInError => World.Log.LogWarning("Platform sign-in failed: " + signInError.Report));
        });
    }

    private void UseEntity(EntityKey entity)
    {
        playfabData!.entityId = entity.Id;
        playfabData.entityType = entity.Type;
        World.Log.Log($"Backend: signed in as {entity.Type} {entity.Id}");
    }
}

using Frostbrush.Engine;
using Frostbrush.Services.Backend;
using Frostbrush.Services.Backend.Wire;
using Frostbrush.Services.SignIn;

namespace Frostbrush.Game.Backend;

/// <summary>
/// Signs the player in at start: with this installation's device identifier, then, when the platform account is
/// signed in, links it to the player, or, when it belongs to another player already (the same person's account
/// from another device), continues as that player, merges again and moves this device there. Every answer feeds
/// the loading bar; a failed step offers a retry.
/// </summary>
public sealed class PlayFabLogin : Behaviour
{
    public PlayFabData? playfabData;

    public LoadingManager? loadingManager;

    /// <summary>This installation's identity; when the scene sets none, the world's.</summary>
    public DeviceIdentity? device;

    /// <summary>True while a platform-account step is under way (so the account panel does not start a second one).</summary>
    public bool IsPlatformStepRunning { get; private set; }

    private PlayFabData Data => playfabData ?? throw new InvalidOperationException("PlayFabLogin needs its playfabData.");

    private IGameBackend Backend => Data.BackendClient;

    private IPlatformSignIn Platform => Data.PlatformSignInClient;

    private DebugLog Log => World.Log;

    protected override void Start()
    {
        device ??= World.Services.Get<DeviceIdentity>();
        Login();
    }

    /// <summary>Signs in with the device identifier, creating the account if there is none; also the retry.</summary>
    public void Login()
    {
        var data = Data;
        if (device is null)
        {
            Log.LogError("Logging Failed!: this installation has no device identifier.");
            loadingManager?.LoginFailure(new BackendError(BackendErrorKind.Refused, "no_device", "No device identifier."));
            return;
        }

        data.BeginSignIn();
        loadingManager?.ResetProgress();
        Backend.SignInWithDevice(device, createAccount: true, data.ForThisAttempt<SignInResult>(result =>
        {
            Log.Log("Logged in successfully!");
            data.UseEntity(result.Entity);
            data.GetTime();
            data.GetCombinedInfo();
            LoginWithGoogle();
            loadingManager?.AddProgress(SignInProgress.DeviceSignIn);
        }), data.ForThisAttempt<BackendError>(error =>
        {
            Log.LogError("Logging Failed!: " + error.Report);
            loadingManager?.LoginFailure(error);
        }));
    }

    /// <summary>The platform-account step: ends at once where the platform has no account sign-in.</summary>
    public void LoginWithGoogle()
    {
        if (!Platform.IsAvailable)
        {
            EndPlatformStep();
            return;
        }

        IsPlatformStepRunning = true;
        AuthenticateWithGoogle();
    }

    /// <summary>
    /// Asks the platform to sign the player in (silently: a remembered session or nothing), then links the
    /// platform account to the signed-in player. The player's display name is left as it is.
    /// </summary>
    public void AuthenticateWithGoogle()
    {
        Platform.SignIn(Data.ForThisAttempt<bool>(signedIn =>
        {
            if (!signedIn)
            {
                Log.Log("Failed to login with Google");
                EndPlatformStep();
                return;
            }

            // The platform account's name is what the player signs in with, a credential: it never becomes the
            // display name, which stays the player's own.
            Platform.RequestServerAuthCode(Data.ForThisAttempt<string?>(code =>
            {
                if (code is null)
                {
                    Log.Log("Failed to login with Google");
                    EndPlatformStep();
                    return;
                }

                Backend.LinkPlatformAccount(code, forceLink: false, Data.ForThisAttempt(() =>
                {
                    Log.Log("Successfully linked PF with Google");
                    EndPlatformStep();
                }), Data.ForThisAttempt<BackendError>(LinkFailed));
            }));
        }));
    }

    // Only the refusal that the platform account belongs to another player leads to that player. Any other error
    // (the backend unreachable, a spent code, this player linked to another platform account) ends the step on
    // the device's account: signing in with the platform account then would make an empty account and move this
    // device into it.
    private void LinkFailed(BackendError error)
    {
        Log.Log("Linking PF with Google Failed: " + error.Report);
        if (error.Code != BackendErrorCodes.PlatformAccountLinkedElsewhere)
        {
            EndPlatformStep();
            return;
        }

        // The first code was spent by the link.
        Platform.RequestServerAuthCode(Data.ForThisAttempt<string?>(code =>
        {
            if (code is null)
            {
                Log.Log("Logging to PF with Google failed: no server code");
                EndPlatformStep();
                return;
            }

            Backend.SignInWithPlatformAccount(BackendTitle.Id, code, createAccount: true,
                Data.ForThisAttempt<SignInResult>(result => TakeOverPlatformPlayer(result.Entity)),
                Data.ForThisAttempt<BackendError>(signInError =>
                {
                    Log.Log("Logging to PF with Google failed: " + signInError.Report);
                    EndPlatformStep();
                }));
        }));
    }

    private void TakeOverPlatformPlayer(EntityKey entity)
    {
        Log.Log("Successfully logged in to PF with Google");
        IsPlatformStepRunning = false;
        loadingManager?.AddProgress(SignInProgress.PlatformTakeOver);
        Data.PlatformAccountTookOver(entity);
        Data.GetCombinedInfo();

        // Tried once: a failure leaves this device on its old account, and the next start takes this same way.
        Backend.LinkDevice(device!, forceLink: true, () => Log.Log("Successfully linked DeviceID with PF"),
            error => Log.LogWarning("Linking DeviceID with PF failed: " + error.Report));
    }

    private void EndPlatformStep()
    {
        IsPlatformStepRunning = false;
        loadingManager?.AddProgress(SignInProgress.PlatformStep);
        Data.PlatformStepEnded();
    }
}

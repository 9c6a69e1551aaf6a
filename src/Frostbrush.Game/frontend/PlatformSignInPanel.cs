using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Backend;
using Frostbrush.Game.Context;
using Frostbrush.Services.SignIn;

namespace Frostbrush.Game.Frontend;

/// <summary>
/// The account panel: signs the player in to the platform account with a name and password, or out. A sign-in
/// runs the platform-account step again, so the account is linked to the player, or the game continues as the
/// platform account's player and moves this device there. The password field is emptied as soon as it is sent;
/// the password is never kept or logged. Signed out it shows the fields and "Sign in"; signed in, the account's
/// name (to this player only: it is a credential, never a display name) and "Sign out"; never both.
/// </summary>
public sealed class PlatformSignInPanel : Behaviour
{
    public const int PasswordLimit = 256;
    public const int NameLimit = 32;

    public InputField? nameField;
    public InputField? passwordField;
    public Text? statusText;

    /// <summary>Signed in: tells the player that the account's name stays theirs and what others see instead.</summary>
    public Text? privacyText;
    public Button? signInButton;
    public Button? signOutButton;
    public Button? closeButton;

    /// <summary>Keeps the keyboard inside the panel; its default control is set here to suit the state.</summary>
    public OverlayFocus? focus;

    /// <summary>The platform sign-in; when the scene sets none, the world's.</summary>
    public IPlatformSignIn? platformSignIn;

    private bool busy;
    private bool waitingForLink;
    private bool? shownSignedIn;

    private IPlatformSignIn? Platform => platformSignIn ??= World.Services.Get<PlayFabData>()?.PlatformSignInClient ?? World.Services.Get<IPlatformSignIn>();

    /// <summary>Takes the name and password from the fields and signs in.</summary>
    public void SignIn()
    {
        if (busy || Platform is not IPlatformAccountSignIn platform)
        {
            return;
        }

        var name = nameField?.Value.Trim() ?? "";
        var password = passwordField?.Value ?? "";
        if (passwordField is not null)
        {
            passwordField.Value = "";
        }

        if (name.Length == 0 || password.Length == 0)
        {
            Show("Enter your account's name and password.");
            return;
        }

        busy = true;
        Show("Signing in…");
        Refresh();
        platform.SignInWithPassword(name, password, problem =>
        {
            busy = false;
            if (IsDestroyed)
            {
                return;
            }

            if (problem is not null)
            {
                Refresh();
                Show(problem);
                return;
            }

            World.Log.Log("Platform account signed in from the account panel");
            ContinueWithPlatformAccount();
            Refresh();
        });
    }

    public void SignOut()
    {
        if (busy || Platform is not IPlatformAccountSignIn platform)
        {
            return;
        }

        platform.SignOut();
        Refresh();
    }

    public void Close() => GameObject.SetActive(false);

    // Runs before the overlay focus's own OnEnable (it is added after this), so the default it selects suits the state.
    protected override void OnEnable()
    {
        if (nameField is not null && nameField.Value.Length == 0 && Platform is IPlatformAccountSignIn { SuggestedName: { } suggested })
        {
            nameField.Value = suggested;
        }

        shownSignedIn = null;
        Refresh();
    }

    protected override void Update()
    {
        // The step after a sign-in from here ends on a later frame; the status follows it.
        if (waitingForLink && World.FindObjectOfType<PlayFabLogin>() is not { IsPlatformStepRunning: true })
        {
            waitingForLink = false;
            Refresh();
        }
    }

    // Signed in to the backend: the platform step runs again. Offline or not signed in yet, the account is linked
    // at the next start.
    private void ContinueWithPlatformAccount()
    {
        var data = World.Services.Get<PlayFabData>();
        if (data is not { Sync: { isPlayingOffline: false, entityId: not null } } || World.FindObjectOfType<PlayFabLogin>() is not { } login)
        {
            return;
        }

        // A step still under way is left to finish: a second one beside it would link twice.
        if (!login.IsPlatformStepRunning)
        {
            login.LoginWithGoogle();
        }

        waitingForLink = login.IsPlatformStepRunning;
    }

    private void Refresh()
    {
        var platform = Platform;
        var available = platform is IPlatformAccountSignIn { IsAvailable: true };
        var signedIn = available && platform!.IsSignedIn;
        if (!available)
        {
            Show("Platform accounts are not available here.");
        }
        else if (signedIn)
        {
            var offline = World.Services.Get<PlayFabData>() is not { Sync: { isPlayingOffline: false, entityId: not null } };
            Show("Signed in as " + platform!.UserName + (waitingForLink ? " — linking…" : offline ? " (linked at the next online start)" : ""));
        }
        else if (!busy)
        {
            Show("Not signed in. Sign in to keep your progress on every device.");
        }

        if (privacyText is not null)
        {
            privacyText.Enabled = signedIn;
            privacyText.Value = World.Services.Has<PlayFabData>() && World.PlayFabData.GetName() is { Length: > 0 } shown
                ? "Only you see this name. Other players see you as " + shown + "."
                : "Only you see this name.";
        }

        Show(signInButton, !signedIn);
        Show(nameField, !signedIn);
        Show(passwordField, !signedIn);
        Show(signOutButton, signedIn);
        SetInteractable(signInButton, available && !busy);
        SetInteractable(nameField, available);
        SetInteractable(passwordField, available);

        // The state changed under the keyboard's choice (or the panel just opened): choose again.
        if (shownSignedIn != signedIn)
        {
            shownSignedIn = signedIn;
            var control = DefaultControl(available, signedIn);
            if (focus is not null)
            {
                focus.defaultControl = control;
                focus.Choose(control);
            }
        }
    }

    // Signed in, or with nothing to sign in to, the harmless Close; signed out, the field to type in next.
    private Selectable? DefaultControl(bool available, bool signedIn) =>
        !available || signedIn ? closeButton
        : nameField is { Value.Length: 0 } ? nameField
        : passwordField;

    private static void Show(Selectable? control, bool on) => control?.GameObject.SetActive(on);

    private static void SetInteractable(Selectable? control, bool on)
    {
        if (control is not null)
        {
            control.Interactable = on;
        }
    }

    private void Show(string status)
    {
        if (statusText is not null)
        {
            statusText.Value = status;
        }
    }
}

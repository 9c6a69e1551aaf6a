namespace Frostbrush.Services.SignIn;

/// <summary>
/// The platform's own account sign-in: whether it exists here, whether the player is signed in, the user's name,
/// and one-time server codes that the game backend exchanges for the account. Answers come through the
/// main-thread dispatcher.
/// </summary>
public interface IPlatformSignIn
{
    /// <summary>Whether this machine offers the platform sign-in at all.</summary>
    bool IsAvailable { get; }

    bool IsSignedIn { get; }

    /// <summary>
    /// The name the signed-in user signs in with; null when not signed in. A credential: shown to the player
    /// alone, never used as a display name or sent to the boards.
    /// </summary>
    string? UserName { get; }

    /// <summary>Asks the platform to sign the player in; answers true when signed in.</summary>
    void SignIn(Action<bool> onResult);

    /// <summary>A fresh one-time server code for the signed-in user; null when there is none to give.</summary>
    void RequestServerAuthCode(Action<string?> onResult);
}

namespace Frostbrush.Services.SignIn;

/// <summary>
/// A platform sign-in the player can work from a panel: name and password, and signing out. The password is
/// used for the one request and never kept. Answers come through the main-thread dispatcher.
/// </summary>
public interface IPlatformAccountSignIn : IPlatformSignIn
{
    /// <summary>A name to put in the panel's name field (the one given at launch, or the one signed in last); null for none.</summary>
    string? SuggestedName { get; }

    /// <summary>Signs in with a name and password, registering the name on first use; answers null when signed in, else why not.</summary>
    void SignInWithPassword(string name, string password, Action<string?> onResult);

    /// <summary>Forgets the platform session here and on this machine.</summary>
    void SignOut();
}

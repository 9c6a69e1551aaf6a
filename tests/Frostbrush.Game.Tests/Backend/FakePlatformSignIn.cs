/*
 * Plays a platform account for tests, posting each result to the dispatcher so that callbacks run
 * after the request has returned. WillSignIn decides how the next SignIn ends.
 */
using Frostbrush.Engine;
using Frostbrush.Services.SignIn;

namespace Frostbrush.Game.Tests.Backend;

/// <summary>A platform sign-in that answers on the next frame: signed in or not, and numbered one-time codes.</summary>
internal sealed class FakePlatformSignIn(MainThreadDispatcher dispatcher) : IPlatformAccountSignIn
{
    private int codes;

    public bool IsAvailable { get; init; } = true;

    /// <summary>Whether a sign-in succeeds.</summary>
    public bool WillSignIn { get; set; } = true;

    public bool IsSignedIn { get; private set; }

    public string? UserName => IsSignedIn ? "skater" : null;

    /// <summary>The password <see cref="SignInWithPassword"/> takes.</summary>
    public const string RightPassword = "right horse battery";

    public string? SuggestedName => "skater";

    public void SignInWithPassword(string name, string password, Action<string?> onResult) =>
        dispatcher.Post(() =>
        {
            // The password attempt also sets how later plain sign-ins end: after a wrong one they
            // fail until the right password is given or a test sets WillSignIn again.
            WillSignIn = password == RightPassword;
            IsSignedIn = WillSignIn;
            onResult(IsSignedIn ? null : "Wrong name or password.");
        });

    public void SignOut() => IsSignedIn = WillSignIn = false;

    public void SignIn(Action<bool> onResult) => dispatcher.Post(() => onResult(IsSignedIn = WillSignIn));

    public void RequestServerAuthCode(Action<string?> onResult)
    {
        // The code is fixed at the time of the call, not when the callback runs. Without a sign-in
        // the answer is null and no number is used up.
        var code = IsSignedIn ? "code-" + ++codes : null;
        dispatcher.Post(() => onResult(code));
    }
}

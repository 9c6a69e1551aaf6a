using Frostbrush.Engine;
using Frostbrush.Services.SignIn;

namespace Frostbrush.Game.Tests.Backend;

/// <summary>A platform sign-in that answers on the next frame: signed in or not, and numbered one-time codes.</summary>
internal sealed class FakePlatformSignIn(MainThreadDispatcher dispatcher) : IPlatformSignIn
{
    private int codes;

    public bool IsAvailable { get; init; } = true;

    /// <summary>Whether a sign-in succeeds.</summary>
    public bool WillSignIn { get; set; } = true;

    public bool IsSignedIn { get; private set; }

    public string? UserName => IsSignedIn ? "skater" : null;

    public void SignIn(Action<bool> onResult) => dispatcher.Post(() => onResult(IsSignedIn = WillSignIn));

    public void RequestServerAuthCode(Action<string?> onResult)
    {
        var code = IsSignedIn ? "code-" + ++codes : null;
        dispatcher.Post(() => onResult(code));
    }
}

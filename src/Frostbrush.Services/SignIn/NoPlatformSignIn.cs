/*
 * Stands in where there is no platform sign-in, answering each request with a refusal.
 */
using Frostbrush.Engine;

namespace Frostbrush.Services.SignIn;

/// <summary>A machine without a platform sign-in: never available, never signed in.</summary>
public sealed class NoPlatformSignIn(MainThreadDispatcher dispatcher) : IPlatformSignIn
{
    public bool IsAvailable => false;

    public bool IsSignedIn => false;

    public string? UserName => null;

    public void SignIn(Action<bool> onResult)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        // The answer goes through the dispatcher, as the interface promises, so callers need no
        // special case for this machine.
        dispatcher.Post(() => onResult(false));
    }

    public void RequestServerAuthCode(Action<string?> onResult)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        dispatcher.Post(() => onResult(null));
    }
}

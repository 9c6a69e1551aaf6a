namespace Frostbrush.Services.Backend;

/// <summary>Why a backend request did not succeed.</summary>
public enum BackendErrorKind
{
    /// <summary>The backend answered and refused the request (a name not allowed, a missing account, bad input).</summary>
    Refused,

    /// <summary>No usable answer: unreachable, timed out, or the backend failed. The request may or may not have been applied.</summary>
    Unavailable,
}

/// <summary>A failed backend request: a stable code for programs and a message for people.</summary>
public sealed record BackendError(BackendErrorKind Kind, string Code, string Message)
{
    public bool IsRefusal => Kind == BackendErrorKind.Refused;

    /// <summary>The readable report the game writes to its log.</summary>
    public string Report => $"{Code}: {Message}";

    public override string ToString() => Report;
}

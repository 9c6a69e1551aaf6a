namespace Frostbrush.Relay.Protocol;

/// <summary>Why the relay refused or closed a connection; the first byte of the rejection or disconnection data.</summary>
public enum CloseReason : byte
{
    Unknown = 0,
    ProtocolMismatch = 1,
    GameVersionNotServed = 2,
    ServerFull = 3,
    TooManyAttempts = 4,
    MalformedMessage = 5,
    RateLimited = 6,
    ServerStopping = 7,
    BadConnectionRequest = 8,

    /// <summary>The connection request carried no token from this relay for this address, or an expired one.</summary>
    TokenRefused = 9,

    /// <summary>The client did not confirm the accepted connection in time.</summary>
    ConfirmationTimeout = 10,
}

namespace Frostbrush.Services.Relay;

/// <summary>Where the client's connection to the relay stands.</summary>
public enum RelayConnectionState
{
    Disconnected,
    Connecting,
    Connected,
}

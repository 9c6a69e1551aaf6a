using Frostbrush.Relay.Protocol;

namespace Frostbrush.Services.Relay;

/// <summary>Why the connection to the relay ended: the relay's reason when it gave one, and a text for the log.</summary>
public sealed record RelayDisconnection(CloseReason Reason, string Detail);

using Frostbrush.Relay.Protocol;

namespace Frostbrush.Services.Relay;

/// <summary>A remote call as it arrives: the sender's actor number (stamped by the relay), the identity it goes through, its name and arguments.</summary>
public sealed record RemoteCall(int Sender, int Identity, string Name, IReadOnlyList<CallArgument> Arguments);

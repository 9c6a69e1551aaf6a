using System.Numerics;

namespace Frostbrush.Relay.Rooms;

/// <summary>A network-created object: its identity, owner and template, and where it was created.</summary>
internal sealed record RoomObject(int Identity, int Owner, string Template, Vector3 Position, Quaternion Rotation);

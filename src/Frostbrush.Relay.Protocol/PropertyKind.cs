namespace Frostbrush.Relay.Protocol;

/// <summary>The type of a room property's value; its first byte on the wire.</summary>
public enum PropertyKind : byte
{
    Int = 1,
    Double = 2,
    Text = 3,
}

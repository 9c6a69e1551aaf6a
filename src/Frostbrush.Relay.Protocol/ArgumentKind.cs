namespace Frostbrush.Relay.Protocol;

/// <summary>The type of a remote call's argument; its first byte on the wire.</summary>
public enum ArgumentKind : byte
{
    Int = 1,
    Float = 2,
    Double = 3,
    Bool = 4,
    Text = 5,
    Vector3 = 6,
    Vector3Array = 7,
}

namespace Frostbrush.Relay.Protocol;

/// <summary>
/// Sizes and counts every message must stay within. Both sides check them: the relay closes a peer that breaks
/// them, the client refuses to send what the relay would refuse.
/// </summary>
public static class WireLimits
{
    /// <summary>Version of the message layout; the first byte of every message and of the connection request.</summary>
    public const byte ProtocolVersion = 2;

    /// <summary>Largest message in bytes, header included (a call with a few thousand points fits).</summary>
    public const int MaxMessageBytes = 64 * 1024;

    /// <summary>Largest position message: it must fit one unfragmented datagram.</summary>
    public const int MaxPositionMessageBytes = 1100;

    public const int MaxNameBytes = 64;

    public const int MaxTextBytes = 1024;

    public const int MaxPropertyKeyBytes = 32;

    public const int MaxPropertiesPerTable = 32;

    public const int MaxCallArguments = 16;

    public const int MaxVectorArrayLength = 4096;

    public const int MaxPoseSamplesPerMessage = 32;
}

namespace Frostbrush.Relay.Protocol;

/// <summary>
/// Integer identities of networked objects. Scene identities are the fixed numbers 1 to 99,999 that a scene gives
/// its objects, the same on every peer. An object created over the network gets actor × 100,000 + a sequence
/// number, picked by its creator at once and checked by the relay, so the creator can use it before any answer.
/// </summary>
public static class NetworkIdentity
{
    public const int BlockSize = 100_000;

    /// <summary>Highest actor number that still has a block of identities in a 32-bit integer.</summary>
    public const int MaxActor = (int.MaxValue / BlockSize) - 1;

    public static bool IsScene(int identity) => identity is > 0 and < BlockSize;

    /// <summary>The actor whose block holds <paramref name="identity"/>; 0 for scene identities.</summary>
    public static int BlockOwner(int identity) => identity / BlockSize;

    public static int Create(int actor, int sequence)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(actor, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(actor, MaxActor);
        ArgumentOutOfRangeException.ThrowIfLessThan(sequence, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(sequence, BlockSize);
        return (actor * BlockSize) + sequence;
    }

    /// <summary>Whether <paramref name="identity"/> is one that <paramref name="actor"/> may give a new object.</summary>
    public static bool IsInBlockOf(int identity, int actor) =>
        identity > 0 && BlockOwner(identity) == actor && identity % BlockSize != 0;
}

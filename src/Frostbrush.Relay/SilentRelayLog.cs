/*
 * Drops relay messages of both levels; it has no state, so one instance can be shared.
 */
namespace Frostbrush.Relay;

/// <summary>Writes nothing.</summary>
public sealed class SilentRelayLog : IRelayLog
{
    public static readonly SilentRelayLog Instance = new();

    public void Info(string message)
    {
    }

    public void Warning(string message)
    {
    }
}

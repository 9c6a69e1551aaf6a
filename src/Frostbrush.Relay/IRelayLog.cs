namespace Frostbrush.Relay;

/// <summary>Where the relay writes what it does. Called from the relay's network threads, one line at a time.</summary>
public interface IRelayLog
{
    void Info(string message);

    void Warning(string message);
}


using LiteNetLib;

namespace Frostbrush.Relay;

/// <summary>Takes the network library's messages once no relay is running, so they never go to the console.</summary>
internal sealed class QuietLibraryLog : INetLogger
{
    public static readonly QuietLibraryLog Instance = new();

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
    }
}

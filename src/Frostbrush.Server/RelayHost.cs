using Frostbrush.Relay;

namespace Frostbrush.Server;

/// <summary>Runs the relay until Ctrl+C or SIGTERM.</summary>
internal static class RelayHost
{
    public static int Run(ServerCommandLine command)
    {
        var options = new RelayOptions
        {
            Port = command.Port,
            BindAddress = command.Bind,
            AcceptedGameVersions = command.GameVersions,
        };
        using var relay = new RelayServer(options, new ConsoleRelayLog());
        try
        {
            relay.Start();
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return 1;
        }

        Console.WriteLine($"relay ready on {command.Bind}:{relay.Port} (Ctrl+C stops it)");
        StopSignal.Wait();
        relay.Stop();
        return 0;
    }
}

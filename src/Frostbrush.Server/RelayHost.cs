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

        using var stop = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Set();
        };
        using var terminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(
            System.Runtime.InteropServices.PosixSignal.SIGTERM, context =>
            {
                context.Cancel = true;
                stop.Set();
            });
        Console.WriteLine($"relay ready on {command.Bind}:{relay.Port} (Ctrl+C stops it)");
        stop.Wait();
        relay.Stop();
        return 0;
    }
}

using System.Runtime.InteropServices;

namespace Frostbrush.Server;

/// <summary>Ctrl+C or SIGTERM asks a running server to stop; both are caught so the server can shut down cleanly.</summary>
internal static class StopSignal
{
    /// <summary>Blocks until the operator asks the process to stop.</summary>
    public static void Wait()
    {
        using var stop = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Set();
        };
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            context.Cancel = true;
            stop.Set();
        });
        stop.Wait();
    }
}

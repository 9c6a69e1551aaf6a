/*
 * Starts the backend from the command line and environment variables, then keeps it running until
 * a stop signal or for as long as the relay beside it runs. Both entry points go through
 * StartAsync, which turns a startup exception into an error line and null, and they answer null
 * with exit code 1. A started server belongs to the entry point, which disposes it before
 * returning.
 */
using System.Globalization;
using Frostbrush.Backend;

namespace Frostbrush.Server;

/// <summary>Runs the game backend until Ctrl+C or SIGTERM, or beside the relay for <c>all</c>.</summary>
internal static class BackendHost
{
    public const string DataDirectoryVariable = "FROSTBRUSH_BACKEND_DATA_DIR";
    public const string DatabaseVariable = "FROSTBRUSH_BACKEND_DATABASE";
    public const string CertificatePasswordVariable = "FROSTBRUSH_BACKEND_CERT_PASSWORD";
    public const string PortVariable = "FROSTBRUSH_BACKEND_PORT";

    private static readonly Lock ConsoleGate = new();

    public static async Task<int> RunAsync(ServerCommandLine command)
    {
        if (await StartAsync(command) is not { } server)
        {
            return 1;
        }

        await StopSignal.WaitAsync();
        await server.DisposeAsync();
        return 0;
    }

    /// <summary>The backend and the relay in one process; the relay's stop ends both.</summary>
    public static async Task<int> RunWithRelayAsync(ServerCommandLine command)
    {
        if (await StartAsync(command) is not { } server)
        {
            return 1;
        }

        try
        {
            // Awaited inside the try, so the backend is disposed only once the relay has ended,
            // even if it ends by throwing.
            return await RelayHost.RunAsync(command);
        }
        finally
        {
            await server.DisposeAsync();
        }
    }

    private static async Task<BackendServer?> StartAsync(ServerCommandLine command)
    {
        // A port on the command line wins. Otherwise the variable counts only if it is bare digits
        // up to 65535: "8080" is used, while "+8080" or "70000" falls back to command.BackendPort.
        var options = new BackendOptions
        {
            BindAddress = command.Bind,
            Port = command.BackendPortGiven || !int.TryParse(Environment.GetEnvironmentVariable(PortVariable), System.Globalization.NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port > 65535
                ? command.BackendPort
                : port,
            DataDirectory = command.DataDirectory ?? Environment.GetEnvironmentVariable(DataDirectoryVariable) ?? Path.Combine(Environment.CurrentDirectory, "backend-data"),
            Database = command.Database ?? Environment.GetEnvironmentVariable(DatabaseVariable),
            CertificatePath = command.Certificate,
            CertificatePassword = Environment.GetEnvironmentVariable(CertificatePasswordVariable),
            ResetDay = command.ResetDay,
            ResetHour = command.ResetHour,
        };
        // Set after the initializer because the callback reads the clock from these same options.
        options.Log = line => Write(options.Clock, line);
        try
        {
            // The await keeps failures of the startup task inside this try; returning the bare
            // task would let them pass the catch.
            return await BackendServer.StartAsync(options);
        }
#pragma warning disable CA1031 // Reported as the exit code with the reason.
        catch (Exception e)
#pragma warning restore CA1031
        {
            Console.Error.WriteLine($"error: the backend could not start: {e.Message}");
            return null;
        }
    }

    private static void Write(TimeProvider clock, string line)
    {
        lock (ConsoleGate)
        {
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{clock.GetUtcNow():HH:mm:ss.fff} info backend: {line}"));
        }
    }
}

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

    public static int Run(ServerCommandLine command)
    {
        if (Start(command) is not { } server)
        {
            return 1;
        }

        StopSignal.Wait();
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        return 0;
    }

    /// <summary>The backend and the relay in one process; the relay's stop ends both.</summary>
    public static int RunWithRelay(ServerCommandLine command)
    {
        if (Start(command) is not { } server)
        {
            return 1;
        }

        try
        {
            return RelayHost.Run(command);
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    private static BackendServer? Start(ServerCommandLine command)
    {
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
            Log = Write,
        };
        try
        {
            return BackendServer.StartAsync(options).GetAwaiter().GetResult();
        }
#pragma warning disable CA1031 // Reported as the exit code with the reason.
        catch (Exception e)
#pragma warning restore CA1031
        {
            Console.Error.WriteLine($"error: the backend could not start: {e.Message}");
            return null;
        }
    }

    private static void Write(string line)
    {
        lock (ConsoleGate)
        {
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{DateTimeOffset.UtcNow:HH:mm:ss.fff} info backend: {line}"));
        }
    }
}

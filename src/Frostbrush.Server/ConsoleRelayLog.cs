using System.Globalization;
using Frostbrush.Relay;

namespace Frostbrush.Server;

/// <summary>Relay log lines on standard output, stamped with the relay's clock; warnings on standard error.</summary>
internal sealed class ConsoleRelayLog(TimeProvider clock) : IRelayLog
{
    private readonly Lock gate = new();

    public void Info(string message) => Write(Console.Out, "info", message);

    public void Warning(string message) => Write(Console.Error, "warn", message);

    private void Write(TextWriter to, string level, string message)
    {
        lock (gate)
        {
            to.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{clock.GetUtcNow():HH:mm:ss.fff} {level} {message}"));
        }
    }
}

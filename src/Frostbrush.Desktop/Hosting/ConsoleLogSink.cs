using Frostbrush.Engine;

namespace Frostbrush.Desktop.Hosting;

/// <summary>Writes the world's log to the console: information to stdout, warnings and errors to stderr.</summary>
internal sealed class ConsoleLogSink(TextWriter output, TextWriter errors) : ILogSink
{
    public ConsoleLogSink()
        : this(Console.Out, Console.Error)
    {
    }

    public void Write(LogEntry entry)
    {
        switch (entry.Level)
        {
            case LogLevel.Warning:
                errors.WriteLine($"warning: {entry.Message}");
                break;
            case LogLevel.Error:
                errors.WriteLine($"error: {entry.Message}");
                break;
            default:
                output.WriteLine(entry.Message);
                break;
        }
    }
}

namespace Frostbrush.Engine;

public enum LogLevel
{
    Information,
    Warning,
    Error,
}

/// <summary>One line written to the debug log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>Where log lines go: the console in the desktop host, a list in tests.</summary>
public interface ILogSink
{
    void Write(LogEntry entry);
}

/// <summary>Keeps every line in memory, for tests that assert exact log lines.</summary>
public sealed class CapturingLogSink : ILogSink
{
    private readonly List<LogEntry> entries = [];

    public IReadOnlyList<LogEntry> Entries => entries;

    public IEnumerable<string> Messages(LogLevel level) =>
        entries.Where(e => e.Level == level).Select(e => e.Message);

    public bool Contains(string message) => entries.Any(e => e.Message == message);

    public void Clear() => entries.Clear();

    public void Write(LogEntry entry) => entries.Add(entry);
}

/// <summary>
/// The debug log with three levels. Every line is handed to every attached sink, in the order written.
/// Called from the main thread only.
/// </summary>
public sealed class DebugLog
{
    private readonly List<ILogSink> sinks = [];

    public DebugLog(params ILogSink[] sinks) => this.sinks.AddRange(sinks);

    public void AddSink(ILogSink sink) => sinks.Add(sink);

    public void RemoveSink(ILogSink sink) => sinks.Remove(sink);

    public void Log(string message) => Write(LogLevel.Information, message);

    public void LogWarning(string message) => Write(LogLevel.Warning, message);

    public void LogError(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        foreach (var sink in sinks)
        {
            sink.Write(entry);
        }
    }
}

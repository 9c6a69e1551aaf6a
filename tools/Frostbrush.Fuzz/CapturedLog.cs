using Frostbrush.Engine;

namespace Frostbrush.Fuzz;

/// <summary>A log whose lines a target reads back to see whether a decoder refused an input.</summary>
internal sealed class CapturedLog
{
    private readonly CapturingLogSink sink = new();

    public CapturedLog() => Log = new DebugLog(sink);

    public DebugLog Log { get; }

    public IEnumerable<string> Errors => sink.Messages(LogLevel.Error);

    public bool HasErrors => sink.Entries.Any(e => e.Level == LogLevel.Error);
}

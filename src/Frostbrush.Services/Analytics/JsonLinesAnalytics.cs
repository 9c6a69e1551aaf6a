using System.Collections.Concurrent;
using System.Text;
using Frostbrush.Engine;

namespace Frostbrush.Services.Analytics;

/// <summary>
/// Appends every event as one JSON line (<see cref="AnalyticsJsonLine"/>) to a file, without holding up a frame:
/// the main thread only stamps the event and queues it; a writer thread of its own formats and appends it.
/// <see cref="Dispose"/>, at quit, writes what is still queued and closes the file.
/// </summary>
/// <remarks>
/// <para>The file is only ever appended to, so it needs no temporary copy: a crash can at worst cut the last line
/// short. Readers skip a line that is not a whole event (<see cref="AnalyticsJsonLine.ReadFile"/>), and the next
/// run starts on a fresh line so that its first event is not glued to the cut one.</para>
/// <para>A write that fails (disk full, a folder that cannot be written) is written to the log once, as a warning,
/// on the main thread; the game goes on, later events are tried again, and nothing is ever thrown at the caller.</para>
/// </remarks>
public sealed class JsonLinesAnalytics : IAnalyticsService, IDisposable
{
    public const string DefaultFileName = "analytics.jsonl";

    /// <summary>Name under which the standard level-complete event is written, with its "levelNumber".</summary>
    public const string LevelCompleteEventName = InMemoryAnalytics.LevelCompleteEventName;

    /// <summary>How long quitting waits for the queued events to reach the file.</summary>
    public static readonly TimeSpan DisposeWait = TimeSpan.FromSeconds(3);

    private static ReadOnlySpan<byte> NewLine => "\n"u8;

    private readonly BlockingCollection<Queued> queue = new(new ConcurrentQueue<Queued>());
    private readonly MainThreadDispatcher dispatcher;
    private readonly DebugLog log;
    private readonly TimeProvider clock;
    private readonly Thread writer;
    private FileStream? file;
    private string? failure;
    private bool failureReported;
    private bool disposed;

    /// <param name="filePath">The file to append to; its folder is made when missing.</param>
    /// <param name="dispatcher">Brings the write-failure warning to the main thread.</param>
    /// <param name="clock">Stamps each event with the time it was sent; the system clock when not given.</param>
    public JsonLinesAnalytics(string filePath, MainThreadDispatcher dispatcher, DebugLog log, TimeProvider? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = filePath;
        this.dispatcher = dispatcher ?? throw new ArgumentNullException(nameof(dispatcher));
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        this.clock = clock ?? TimeProvider.System;
        // A thread of its own, not the pool: quitting can then wait for it with a time limit.
        writer = new Thread(WriteQueued) { IsBackground = true, Name = "Analytics writer" };
        writer.Start();
    }

    public string FilePath { get; }

    public void CustomEvent(string name, IReadOnlyDictionary<string, object> parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(parameters);
        Enqueue(new Queued(clock.GetUtcNow(), name, new Dictionary<string, object>(parameters), null));
    }

    public void LevelComplete(int levelNumber) =>
        Enqueue(new Queued(clock.GetUtcNow(), LevelCompleteEventName, new Dictionary<string, object> { ["levelNumber"] = levelNumber }, null));

    /// <summary>
    /// Waits until every event sent so far is in the file; false when that took longer than <paramref name="timeout"/>.
    /// Blocks the calling thread: for quitting and tests, not for play.
    /// </summary>
    public bool Flush(TimeSpan timeout)
    {
        if (disposed)
        {
            return true;
        }

        var written = new ManualResetEventSlim();
        Enqueue(new Queued(default, "", null, written));
        var done = written.Wait(timeout);
        if (done)
        {
            // Left alone when the wait ran out: the writer still sets it when it gets there.
            written.Dispose();
        }

        ReportFailure();
        return done;
    }

    /// <summary>Writes what is still queued (waiting at most <see cref="DisposeWait"/>) and closes the file; later events are dropped.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        queue.CompleteAdding();
        if (!writer.Join(DisposeWait))
        {
            log.LogWarning($"Analytics: the last events did not reach {FilePath} in time and are lost.");
        }
        else
        {
            queue.Dispose();
        }

        ReportFailure();
    }

    private void Enqueue(Queued item)
    {
        if (!disposed)
        {
            queue.Add(item);
        }
    }

    /// <summary>The writer thread: appends each event, and pushes the file to disk whenever the queue runs dry.</summary>
    private void WriteQueued()
    {
        foreach (var item in queue.GetConsumingEnumerable())
        {
            if (item.Parameters is not null)
            {
                Append(item);
            }

            if (queue.Count == 0 || item.Written is not null)
            {
                Push();
            }

            item.Written?.Set();
        }

        file?.Dispose();
        file = null;
    }

    private void Append(Queued item)
    {
        try
        {
            var stream = file ??= Open();
            stream.Write(Encoding.UTF8.GetBytes(AnalyticsJsonLine.Format(item.Time, item.Name, item.Parameters!)));
            stream.Write(NewLine);
        }
#pragma warning disable CA1031 // Nothing may escape the writer thread: it would end the game.
        catch (Exception e)
#pragma warning restore CA1031
        {
            Fail(e);
        }
    }

    private void Push()
    {
        try
        {
            file?.Flush(flushToDisk: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Fail(e);
        }
    }

    private FileStream Open()
    {
        if (Path.GetDirectoryName(Path.GetFullPath(FilePath)) is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
        }

        var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
        try
        {
            if (stream.Length > 0 && !EndsWithLineBreak())
            {
                // A run that stopped mid-line left it cut short; start this run's events on a line of their own.
                stream.Write(NewLine);
            }
        }
        catch
        {
            stream.Dispose();
            throw;
        }

        return stream;
    }

    private bool EndsWithLineBreak()
    {
        using var reading = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        reading.Seek(-1, SeekOrigin.End);
        return reading.ReadByte() == '\n';
    }

    /// <summary>Writer thread: forgets the broken file so the next event opens it again, and warns once.</summary>
    private void Fail(Exception e)
    {
        try
        {
            file?.Dispose();
        }
        catch (IOException)
        {
            // Closing a file on a full disk can fail the same way; it is gone either way.
        }

        file = null;
        if (Interlocked.CompareExchange(ref failure, $"Analytics: events could not be written to {FilePath} ({e.Message}); the game goes on without them.", null) is null)
        {
            dispatcher.Post(ReportFailure);
        }
    }

    /// <summary>Main thread: writes the first write failure to the log, once.</summary>
    private void ReportFailure()
    {
        if (failureReported || Volatile.Read(ref failure) is not { } message)
        {
            return;
        }

        failureReported = true;
        log.LogWarning(message);
    }

    /// <summary>An event waiting for the writer, or (with <see cref="Written"/> and no parameters) a flush request.</summary>
    private sealed record Queued(DateTimeOffset Time, string Name, Dictionary<string, object>? Parameters, ManualResetEventSlim? Written);
}

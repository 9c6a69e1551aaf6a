/*
 * Checks an analytics writer that appends each event to a file as one JSON line, and the reader
 * that turns those lines back into events. Events are handed over by the caller and reach the file
 * later, so a test must flush or dispose before it reads. Write failures come back as a warning
 * through the dispatcher, which the test drains itself. Each test works in its own random
 * temporary folder, deleted afterwards, and a fixed clock makes the written times predictable.
 */
using Frostbrush.Engine;
using Frostbrush.Services.Analytics;

namespace Frostbrush.Services.Tests.Analytics;

public sealed class JsonLinesAnalyticsTests : IDisposable
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);
    /// <summary>
    /// The 120 milliseconds show that the fraction is written with three digits, as ".120Z".
    /// </summary>
    private static readonly DateTimeOffset At = new(2026, 12, 23, 14, 5, 9, 120, TimeSpan.Zero);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "frostbrush-analytics-" + Guid.NewGuid().ToString("N"));
    private readonly MainThreadDispatcher dispatcher = new();
    private readonly CapturingLogSink logged = new();

    private string FilePath => Path.Combine(folder, "analytics.jsonl");

    public void Dispose()
    {
        // Some tests only parse or format text and never create the folder, and deleting a missing
        // one would throw.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private JsonLinesAnalytics Open(string? path = null) =>
        new(path ?? FilePath, dispatcher, new DebugLog(logged), new FixedClock(At));

    [Fact]
    public void Each_event_is_one_line_with_its_time_name_and_parameters_of_their_kinds()
    {
        // The block ends before the file is read because disposing is what gets the remaining
        // events written and the file closed.
        using (var analytics = Open())
        {
            analytics.CustomEvent("LevelStart", new Dictionary<string, object> { ["levelIndex"] = 3 });
            analytics.CustomEvent("LineCompleted2", new Dictionary<string, object> { ["timeDone"] = 12f, ["note"] = "a \"quoted\" text", ["first"] = true });
            analytics.LevelComplete(3);
        }

        var lines = File.ReadAllLines(FilePath);
        Assert.Equal(3, lines.Length);
        // Compares the whole line, so field order, spacing and time format are all pinned for
        // anything else that reads these files.
        Assert.Equal("""{"time":"2026-12-23T14:05:09.120Z","name":"LevelStart","params":{"levelIndex":3}}""", lines[0]);

        var events = AnalyticsJsonLine.ReadFile(FilePath);
        Assert.All(events, e => Assert.Equal(At, e.Time));
        Assert.Equal(["LevelStart", "LineCompleted2", JsonLinesAnalytics.LevelCompleteEventName], events.Select(e => e.Event.Name));
        // Whole numbers are read back as long whatever integer type was sent, hence 3L for the int
        // 3.
        Assert.Equal(3L, events[0].Event.Parameters["levelIndex"]);
        // A whole-number float stays a float: "12.0", not "12".
        Assert.Equal(12d, Assert.IsType<double>(events[1].Event.Parameters["timeDone"]));
        Assert.Equal("a \"quoted\" text", events[1].Event.Parameters["note"]);
        Assert.Equal(true, events[1].Event.Parameters["first"]);
        Assert.Equal(3L, events[2].Event.Parameters["levelNumber"]);
    }

    [Fact]
    public void Flush_waits_until_the_events_sent_so_far_are_in_the_file()
    {
        using var analytics = Open();
        for (var i = 0; i < 200; i++)
        {
            analytics.CustomEvent("TutorialStageCompleted", new Dictionary<string, object> { ["stage"] = i });
        }

        Assert.True(analytics.Flush(Wait));

        // The writer still has the file open, so this reader must allow others to write; a plain
        // read that shares only reading can be refused on Windows.
        using var reading = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(reading);
        var lines = reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(200, lines.Length);
        // Stages run from 0 to 199, so the last line holding 199 shows that the final event was
        // flushed too.
        Assert.Equal(199L, AnalyticsJsonLine.Parse(lines[^1])!.Value.Event.Parameters["stage"]);
    }

    [Fact]
    public void The_parameters_are_copied_when_sent_and_later_events_are_dropped_after_dispose()
    {
        var parameters = new Dictionary<string, object> { ["caseID"] = 1 };
        var analytics = Open();
        analytics.CustomEvent("CaseOpened", parameters);
        // The caller may reuse its dictionary straight after sending. If the writer kept a
        // reference, the stored event could show 2 instead of 1.
        parameters["caseID"] = 2;
        analytics.Dispose();
        analytics.CustomEvent("CaseOpened", parameters);
        // A second dispose must be harmless.
        analytics.Dispose();

        var only = Assert.Single(AnalyticsJsonLine.ReadFile(FilePath));
        Assert.Equal(1L, only.Event.Parameters["caseID"]);
    }

    [Fact]
    public void A_line_cut_short_by_a_crash_is_skipped_and_the_next_run_starts_a_fresh_line()
    {
        Directory.CreateDirectory(folder);
        // The second line stops in the middle of a name and has no line break. If the next run
        // simply appended, its event would be glued to this fragment and both would be unreadable.
        File.WriteAllText(FilePath, """{"time":"2026-12-22T10:00:00.000Z","name":"LevelStart","params":{"levelIndex":1}}""" + "\n" + """{"time":"2026-12-22T10:00:01.000Z","name":"Lev""");

        using (var analytics = Open())
        {
            analytics.CustomEvent("LevelStart", new Dictionary<string, object> { ["levelIndex"] = 2 });
        }

        var events = AnalyticsJsonLine.ReadFile(FilePath);
        Assert.Equal([1L, 2L], events.Select(e => e.Event.Parameters["levelIndex"]));
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_warned_about_once_on_the_main_thread_and_nothing_is_thrown()
    {
        // A file where the folder should be: the analytics file can never be made.
        Directory.CreateDirectory(folder);
        var blocker = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(blocker, "");
        var analytics = Open(Path.Combine(blocker, "analytics.jsonl"));

        analytics.CustomEvent("LevelStart", new Dictionary<string, object> { ["levelIndex"] = 1 });
        analytics.LevelComplete(1);
        // Flush reports that the queue has been worked through, not that anything was stored, so
        // it succeeds even though each write fails.
        Assert.True(analytics.Flush(Wait));
        dispatcher.Drain(new DebugLog(logged));
        analytics.CustomEvent("LevelStart", new Dictionary<string, object> { ["levelIndex"] = 2 });
        analytics.Dispose();
        // Drained again after the third event so that a second warning, had one been posted, would
        // be seen by the single-warning check.
        dispatcher.Drain(new DebugLog(logged));

        var warning = Assert.Single(logged.Messages(LogLevel.Warning));
        Assert.StartsWith("Analytics: events could not be written to ", warning, StringComparison.Ordinal);
    }

    /// <summary>
    /// Covers an empty line, text that is not JSON, an event without its params, and valid JSON
    /// that is not an object. Each gives null rather than an exception, so one bad line cannot stop
    /// a whole file from being read.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("""{"time":"2026-12-22T10:00:00.000Z","name":"LevelStart"}""")]
    [InlineData("""[1,2]""")]
    public void A_line_that_is_not_a_whole_event_reads_as_none(string line) => Assert.Null(AnalyticsJsonLine.Parse(line));

    /// <summary>
    /// JSON has no literal for NaN, so the value goes out as a string and is read back as the text
    /// "NaN", not as a number.
    /// </summary>
    [Fact]
    public void Numbers_json_cannot_hold_are_kept_as_text() =>
        Assert.Equal("NaN", AnalyticsJsonLine.Parse(AnalyticsJsonLine.Format(At, "x", new Dictionary<string, object> { ["v"] = float.NaN }))!.Value.Event.Parameters["v"]);

    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}

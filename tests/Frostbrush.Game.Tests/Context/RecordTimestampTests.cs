/*
 * Checks that record times are written as day/month/year text regardless of the machine's culture,
 * and that text in another shape reads as DateTime.MinValue instead of throwing.
 */
using System.Globalization;
using Frostbrush.Engine;
using Frostbrush.Game.Context;

namespace Frostbrush.Game.Tests.Context;

public class RecordTimestampTests
{
    /// <summary>
    /// Day and month differ, so swapping them would show, and the one-digit parts prove the zero
    /// padding.
    /// </summary>
    private static readonly DateTime Sample = new(2026, 1, 9, 7, 5, 3);

    [Theory]
    [InlineData("en-US")]
    [InlineData("th-TH")] // Buddhist calendar
    [InlineData("fa-IR")] // Persian calendar
    [InlineData("ar-SA")] // Hijri calendar, Arabic digits
    [InlineData("fi-FI")] // dots between hours and minutes
    public void Times_are_written_and_read_the_same_in_every_culture(string culture)
    {
        // The culture belongs to the running thread, so it is put back even when an assertion
        // fails; later tests would otherwise inherit it.
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            var log = new DebugLog();
            Assert.Equal("09/01/2026 07:05:03", RecordTimestamp.Format(Sample));
            Assert.Equal(Sample, RecordTimestamp.Read("09/01/2026 07:05:03", log));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// Null and empty text give no warning. The last row has the right shape but names a day that
    /// does not exist.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("2026-01-09T07:05:03Z", true)]
    [InlineData("9/1/2026 7:05:03", true)]
    [InlineData("31/02/2026 10:00:00", true)]
    public void Empty_or_malformed_text_reads_as_the_zero_time(string? text, bool warned)
    {
        var sink = new CapturingLogSink();
        Assert.Equal(DateTime.MinValue, RecordTimestamp.Read(text, new DebugLog(sink)));
        Assert.Equal(warned, sink.Messages(LogLevel.Warning).Any());
    }
}

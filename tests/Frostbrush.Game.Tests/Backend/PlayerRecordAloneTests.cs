/*
 * Uses the record, the JSON readers and the name check without building a world, so a hidden
 * dependency on a registered player data would show up as a failure. The readers get a log as an
 * argument, and the record gets its log, clock and random source through the constructor. Time
 * moves only when a test sets or advances the clock.
 */
using Frostbrush.Engine;
using Frostbrush.Game.Backend;
using Frostbrush.Game.Context;

namespace Frostbrush.Game.Tests.Backend;

/// <summary>The record, its readers and its clock used with no world and no player data registered anywhere.</summary>
public class PlayerRecordAloneTests
{
    private static readonly DateTime Noon = new(2026, 3, 5, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Each row pairs a reader with a text it must accept, written by the matching encoder from a
    /// default object.
    /// </summary>
    public static TheoryData<string, Func<string, DebugLog, object?>, string> Readers => new()
    {
        { "BasicData", (text, log) => PlayFabData.JsonToBasicSave(text, log), RecordJson.Write(new SaveFile()) },
        { "OwnedSkins", (text, log) => PlayFabData.JsonToSkins(text, log), RecordJson.Write(new OwnedSkinsData()) },
        { "OwnedStickers", (text, log) => PlayFabData.JsonToStickers(text, log), RecordJson.Write(new OwnedStickersData()) },
        { "snapshot", (text, log) => PlayFabData.StringToGameData(text, log), SnapshotCodec.Encode(new AllData()) },
    };

    /// <summary>
    /// For the empty object the outcome is left open; it just must not throw. The sink is cleared
    /// after it, so the next check sees errors from the valid text alone. Cut-off JSON must give
    /// null and log an error.
    /// </summary>
    [Theory]
    [MemberData(nameof(Readers))]
    public void A_reader_needs_only_the_log_it_is_given(string what, Func<string, DebugLog, object?> read, string valid)
    {
        var sink = new CapturingLogSink();
        var log = new DebugLog(sink);

        // "{}" once threw for want of a registered player data, only because the reader logged through it.
        _ = read("{}", log);
        sink.Clear();

        Assert.NotNull(read(valid, log));
        Assert.Empty(sink.Messages(LogLevel.Error));
        Assert.Null(read("{\"no\":", log));
        Assert.True(sink.Messages(LogLevel.Error).Any(), what + " refused without saying why");
    }

    [Theory]
    [InlineData("Player1234567", true)]
    [InlineData("Ada", false)]
    [InlineData(null, false)]
    public void Generated_names_are_told_apart_with_no_world(string? name, bool generated) =>
        Assert.Equal(generated, PlayFabData.IsGeneratedName(name));

    /// <summary>
    /// Energy spent at noon is due at 12:15. At exactly that time it is not yet given; half a
    /// second later it is. The next refill then counts from the moment of the check, 12:30:00.5,
    /// and not from the time it was due.
    /// </summary>
    [Fact]
    public void The_record_spends_and_gets_back_energy_on_the_clock_it_is_given()
    {
        var clock = new GameClock();
        var record = new PlayerRecord(new DebugLog(new CapturingLogSink()), clock, new SeededRandom(3)) { CheckedEnergyOnStart = true };
        // Set before the spending, because the refill time is worked out from the clock at that
        // moment.
        clock.Set(Noon);

        record.SubtractEnergy();
        Assert.Equal((GameConstants.MAX_ENERGY - 1, Noon.AddMinutes(15)), (record.GetEnergy(), record.nextEnergyRefill));

        clock.Advance(15 * 60);
        record.CheckEnergyRefill();
        Assert.Equal(GameConstants.MAX_ENERGY - 1, record.GetEnergy());

        clock.Advance(0.5);
        record.CheckEnergyRefill();
        Assert.Equal(GameConstants.MAX_ENERGY, record.GetEnergy());
        Assert.Equal(Noon.AddSeconds(15 * 60 + 0.5 + 15 * 60), record.nextEnergyRefill);
    }
}

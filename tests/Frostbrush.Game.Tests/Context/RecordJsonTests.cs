/*
 * Holds the JSON form of the player records to its contract: key names and order, defaults for
 * absent keys, exact round trips, and repair of arrays and numbers that do not fit. Tests pass
 * literal JSON or written records to the readers and inspect both the returned object and the
 * captured log. Repairs log warnings and still return a record, whereas unreadable text logs an
 * error and returns null.
 */
using System.Text.Json;
using Frostbrush.Engine;
using Frostbrush.Game.Context;

namespace Frostbrush.Game.Tests.Context;

public class RecordJsonTests
{
    private readonly CapturingLogSink sink = new();
    private readonly DebugLog log;

    public RecordJsonTests() => log = new DebugLog(sink);

    [Fact]
    public void The_keys_are_exactly_the_field_names_in_declared_order()
    {
        // JsonDocument enumerates properties in text order, so renaming a field or moving it in
        // the declaration breaks the comparison.
        using var basic = JsonDocument.Parse(RecordJson.Write(new SaveFile()));
        Assert.Equal(
            ["rev", "upgrades", "levelScores", "frTime", "clScore", "tutStage", "freeCases", "lastSpun", "lastDaily", "energy", "nextRefill", "earned", "mpStats", "otherStats"],
            basic.RootElement.EnumerateObject().Select(p => p.Name));
        using var skins = JsonDocument.Parse(RecordJson.Write(new OwnedSkinsData()));
        Assert.Equal(["revision", "ownedIds"], skins.RootElement.EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void Missing_keys_keep_the_defaults_and_unknown_keys_are_ignored()
    {
        // Key matching is case-sensitive: "Energy":0 counts as unknown and energy keeps its
        // default 5. An explicit null is stored for lastSpun, while the absent nextRefill stays an
        // empty string.
        var save = RecordJson.ReadBasicData("""{"rev":4,"clScore":9,"lastSpun":null,"comingSoon":{"a":[1,2]},"Energy":0}""", log);

        Assert.NotNull(save);
        Assert.Equal((4, 9, 1, 5), (save.rev, save.clScore, save.tutStage, save.energy));
        Assert.Null(save.lastSpun);
        Assert.Equal("", save.nextRefill);
        Assert.Equal(30, save.levelScores.Length);
    }

    [Fact]
    public void Floats_and_lists_read_back_equal_to_what_was_written()
    {
        var rng = new Random(99);
        var save = new SaveFile { frTime = 83.25f };
        for (var i = 0; i < save.levelScores.Length; i++)
        {
            // Random bit patterns reach floats that a short decimal form could not restore.
            // Patterns that are NaN or infinite are replaced by 0.1.
            save.levelScores[i] = BitConverter.Int32BitsToSingle(rng.Next()) is var f && float.IsFinite(f) ? f : 0.1f;
        }

        var read = RecordJson.ReadBasicData(RecordJson.Write(save), log)!;
        Assert.Equal(save.levelScores, read.levelScores);
        Assert.Equal(save.frTime, read.frTime);

        // The repeated 7 shows that owned ids are kept as a list, with duplicates and order
        // intact.
        var stickers = new OwnedStickersData { revision = 3, ownedIds = [7, 7, 2] };
        var back = RecordJson.ReadStickers(RecordJson.Write(stickers), log)!;
        Assert.Equal(3, back.revision);
        Assert.Equal([7, 7, 2], back.ownedIds);
    }

    [Fact]
    public void Short_arrays_are_padded_long_ones_kept_and_missing_ones_filled()
    {
        // Two scores are padded with zeros to 30, six upgrades stay six, and the null mpStats
        // becomes two zeros.
        var save = RecordJson.ReadBasicData("""{"levelScores":[10,20],"upgrades":[1,2,3,4,5,6],"mpStats":null}""", log)!;

        Assert.Equal(30, save.levelScores.Length);
        Assert.Equal([10f, 20f, 0f], save.levelScores[..3]);
        Assert.Equal([1, 2, 3, 4, 5, 6], save.upgrades);
        Assert.Equal([0, 0], save.mpStats);
        Assert.Contains(sink.Messages(LogLevel.Warning), m => m.Contains("levelScores holds 2 values instead of 30", StringComparison.Ordinal));
    }

    [Fact]
    public void Out_of_range_levels_and_energy_are_clamped_with_a_warning()
    {
        // Three values change, with one warning each: 12 becomes 9, -1 becomes 0 and energy 9
        // becomes 5. The upgrades 3 and 9 are in range and add none.
        var save = RecordJson.ReadBasicData("""{"upgrades":[12,-1,3,9],"energy":9}""", log)!;

        Assert.Equal([9, 0, 3, 9], save.upgrades);
        Assert.Equal(5, save.energy);
        Assert.Equal(3, sink.Messages(LogLevel.Warning).Count());
    }

    /// <summary>
    /// The wrong-type row spoils both rev and revision, so the same text fails for either record
    /// type.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    [InlineData("""{"rev":"twelve","revision":"twelve"}""")]
    [InlineData("""{"rev":1""")]
    public void Text_that_is_not_the_object_is_reported_not_thrown(string json)
    {
        Assert.Null(RecordJson.ReadBasicData(json, log));
        Assert.Null(RecordJson.ReadSkins(json, log));
        Assert.NotEmpty(sink.Messages(LogLevel.Error));
    }
}

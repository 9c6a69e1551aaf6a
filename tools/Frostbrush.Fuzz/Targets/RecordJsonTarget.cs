/*
 * Feeds each input as text to the PlayFabData reader its kind names and judges what comes back. A
 * null result goes to Refused, which wants a logged error; anything else goes to a Taken overload,
 * which checks the object's contents and then has WritesBack serialise it again. No state is
 * shared between inputs, as each gets a new log.
 */
using System.Text;
using Frostbrush.Game.Backend;
using Frostbrush.Game.Context;

namespace Frostbrush.Fuzz.Targets;

/// <summary>
/// The three objects of the record kept at the backend ("BasicData", "OwnedSkins", "OwnedStickers"), read as the
/// backend's answer hands them over, by the player data's readers, which need no world. A refusal is null with a
/// logged reason; what is taken must lie within the ranges the readers promise and write back.
/// </summary>
internal sealed class RecordJsonTarget : IFuzzTarget
{
    private const string BasicData = PlayFabData.BASIC_DATA;
    private const string OwnedSkins = PlayFabData.OWNED_SKINS;
    private const string OwnedStickers = PlayFabData.OWNED_STICKERS;

    public string Name => "record-json";

    public IReadOnlyList<Sample> Samples { get; } = BuildSamples();

    /// <summary>
    /// Decoding replaces invalid UTF-8 with U+FFFD instead of failing, so the readers see a proper
    /// string even for broken bytes, and mutations of that sort test them only through the
    /// replacement characters.
    /// </summary>
    public Task<Outcome> FeedAsync(string kind, byte[] input) => Task.FromResult(Feed(kind, Encoding.UTF8.GetString(input)));

    public ValueTask DisposeAsync() => ValueTask.CompletedTask;

    private static Outcome Feed(string kind, string json)
    {
        var log = new CapturedLog();
        switch (kind)
        {
            case BasicData:
                var save = PlayFabData.JsonToBasicSave(json, log.Log);
                return save is null ? Refused(log) : Taken(save);
            case OwnedSkins:
                var skins = PlayFabData.JsonToSkins(json, log.Log);
                return skins is null ? Refused(log) : Taken(skins, RecordJson.Write);
            // Takes the stickers, and would also take any kind not named above.
            default:
                var stickers = PlayFabData.JsonToStickers(json, log.Log);
                return stickers is null ? Refused(log) : Taken(stickers, RecordJson.Write);
        }
    }

    /// <summary>
    /// Null on its own is not enough: a reader that gives up without logging why has escaped.
    /// </summary>
    private static Outcome Refused(CapturedLog log) =>
        log.HasErrors ? Outcome.Rejected : Outcome.Escape("refused without a logged reason");

    /// <summary>
    /// Checks the arrays' lengths and the values' ranges before trying to write the record. The
    /// first broken rule is the one reported.
    /// </summary>
    private static Outcome Taken(SaveFile save)
    {
        // Lengths are minimums, so longer arrays pass. Ranges include both ends: an upgrade level
        // equal to MAX_UPGRADE_LEVEL is accepted, one above it or -1 is not. The lengths of all
        // five arrays are tested before any value.
        var problem = save.upgrades.Length < SaveFile.UpgradeCount ? "upgrades is short"
            : save.levelScores.Length < SaveFile.LevelCount ? "levelScores is short"
            : save.freeCases.Length < SaveFile.FreeCaseKinds ? "freeCases is short"
            : save.mpStats.Length < SaveFile.MultiplayerStatCount ? "mpStats is short"
            : save.otherStats.Length < SaveFile.OtherStatCount ? "otherStats is short"
            : save.upgrades.Any(u => u is < 0 or > GameConstants.MAX_UPGRADE_LEVEL) ? "an upgrade level is out of range"
            : save.energy is < 0 or > GameConstants.MAX_ENERGY ? "energy is out of range"
            : null;
        return problem is not null ? Outcome.Escape($"taken outside the ranges the reader promises: {problem}") : WritesBack(() => RecordJson.Write(save));
    }

    /// <summary>
    /// Serves skins and stickers alike; the writer is passed in so that each is written as its own
    /// type.
    /// </summary>
    private static Outcome Taken<T>(T owned, Func<T, string> write)
        where T : OwnedItemsData =>
        owned.ownedIds is null ? Outcome.Escape("taken without a list of owned items") : WritesBack(() => write(owned));

    /// <summary>
    /// Only whether writing succeeds matters; the text is dropped and not compared with the input.
    /// An exception becomes a finding here rather than leaving the target.
    /// </summary>
    private static Outcome WritesBack(Func<string> write)
    {
        try
        {
            write();
            return Outcome.Accepted;
        }
#pragma warning disable CA1031 // Any failure to write back what was read is the finding.
        catch (Exception e)
#pragma warning restore CA1031
        {
            return Outcome.Escape($"an object read cannot be written back: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>
    /// The full record supplies filled fields and the fresh one those of a first start, including a
    /// null lastSpun, so mutation starts from both shapes.
    /// </summary>
    private static List<Sample> BuildSamples()
    {
        var full = SampleRecord.Full();
        var fresh = SampleRecord.Fresh();
        return
        [
            Json(BasicData, RecordJson.Write(full.SaveData)),
            Json(BasicData, RecordJson.Write(fresh.SaveData)),
            Json(OwnedSkins, RecordJson.Write(full.SkinsData)),
            Json(OwnedStickers, RecordJson.Write(full.StickersData)),
            Json(OwnedStickers, RecordJson.Write(fresh.StickersData)),
        ];
    }

    private static Sample Json(string kind, string json) => new(kind, SampleFormat.Json, Encoding.UTF8.GetBytes(json));
}

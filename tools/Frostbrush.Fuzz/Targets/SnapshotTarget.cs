using System.Text;
using Frostbrush.Engine;
using Frostbrush.Game.Backend;
using Frostbrush.Game.Context;

namespace Frostbrush.Fuzz.Targets;

/// <summary>
/// The local snapshot of the player record as the record's storage reads it at start: its CBOR (fed as the Base64
/// text it is stored as) and the stored text itself, through the reader and the repair of out-of-range values. A
/// refusal must say why and keep the stored text aside unchanged; a snapshot taken must write back and read again alike.
/// </summary>
internal sealed class SnapshotTarget : IFuzzTarget
{
    private const string CborKind = "cbor";
    private const string TextKind = "text";

    public string Name => "snapshot";

    public IReadOnlyList<Sample> Samples { get; } = BuildSamples();

    public Task<Outcome> FeedAsync(string kind, byte[] input) => Task.FromResult(Feed(kind, input));

    public ValueTask DisposeAsync() => ValueTask.CompletedTask;

    private static Outcome Feed(string kind, byte[] input)
    {
        var text = kind == CborKind ? Convert.ToBase64String(input) : Encoding.UTF8.GetString(input);
        var log = new CapturedLog();
        var prefs = new PreferenceStore(log.Log);
        prefs.SetString(RecordStorage.SAVE_NAME, text);
        var storage = new RecordStorage(prefs, log.Log);
        if (storage.ReadStored() is not { } data)
        {
            if (!log.HasErrors)
            {
                return Outcome.Escape("refused without a logged reason");
            }

            return prefs.GetString(RecordStorage.UNREADABLE_SAVE_NAME) == text
                ? Outcome.Rejected
                : Outcome.Partial("refused, but the unreadable snapshot was not kept aside as it was");
        }

        string written;
        try
        {
            written = SnapshotCodec.Encode(data);
        }
#pragma warning disable CA1031 // Any failure to write back what was read is the finding.
        catch (Exception e)
#pragma warning restore CA1031
        {
            return Outcome.Escape($"a snapshot read cannot be written back: {e.GetType().Name}: {e.Message}");
        }

        var again = RecordStorage.Decode(written, new CapturedLog().Log);
        return again is not null && SnapshotCodec.Encode(again) == written
            ? Outcome.Accepted
            : Outcome.Escape("a snapshot read does not read back as itself once written");
    }

    private static List<Sample> BuildSamples()
    {
        var full = SnapshotCodec.Encode(SampleRecord.Full());
        var fresh = SnapshotCodec.Encode(SampleRecord.Fresh());
        return
        [
            new Sample(CborKind, SampleFormat.Cbor, Convert.FromBase64String(full)),
            new Sample(CborKind, SampleFormat.Cbor, Convert.FromBase64String(fresh)),
            new Sample(TextKind, SampleFormat.Text, Encoding.ASCII.GetBytes(full)),
        ];
    }
}

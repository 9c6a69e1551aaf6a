using System.Text;
using Frostbrush.Game.Context;

namespace Frostbrush.Fuzz.Targets;

/// <summary>
/// The local snapshot of the player record: its CBOR (fed as the Base64 text it is stored as) and the stored text
/// itself. A refusal must leave an empty record and say why; a snapshot taken must write back and read again alike.
/// </summary>
internal sealed class SnapshotTarget : IFuzzTarget
{
    private const string CborKind = "cbor";
    private const string TextKind = "text";

    private static readonly string EmptyRecord = SnapshotCodec.Encode(new AllData());

    public string Name => "snapshot";

    public IReadOnlyList<Sample> Samples { get; } = BuildSamples();

    public Task<Outcome> FeedAsync(string kind, byte[] input) => Task.FromResult(Feed(kind, input));

    public ValueTask DisposeAsync() => ValueTask.CompletedTask;

    private static Outcome Feed(string kind, byte[] input)
    {
        var text = kind == CborKind ? Convert.ToBase64String(input) : Encoding.UTF8.GetString(input);
        if (!SnapshotCodec.TryDecode(text, out var data, out var problem))
        {
            if (string.IsNullOrEmpty(problem))
            {
                return Outcome.Escape("refused without a reason");
            }

            return SnapshotCodec.Encode(data) == EmptyRecord
                ? Outcome.Rejected
                : Outcome.Partial($"refused ({problem}) but the record handed back is not empty");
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

        return SnapshotCodec.TryDecode(written, out var again, out var problemAgain) && SnapshotCodec.Encode(again) == written
            ? Outcome.Accepted
            : Outcome.Escape($"a snapshot read does not read back as itself once written ({problemAgain})");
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

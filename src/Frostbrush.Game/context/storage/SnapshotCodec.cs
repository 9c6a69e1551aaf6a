using System.Formats.Cbor;

namespace Frostbrush.Game.Context;

/// <summary>
/// The local snapshot of the player record: self-describing CBOR (class and field names as keys) as one Base64
/// text. A text that cannot be decoded is reported with its reason; nothing of it is ever applied.
/// </summary>
public static class SnapshotCodec
{
    /// <summary>Longest text accepted, far beyond any real record; longer text is not read at all.</summary>
    public const int MaxTextLength = 8 * 1024 * 1024;

    public static string Encode(AllData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return Convert.ToBase64String(EncodeBytes(data));
    }

    /// <summary>Decodes a snapshot into a new record; false with the reason when the text is not one.</summary>
    public static bool TryDecode(string? text, out AllData data, out string problem)
    {
        data = new AllData();
        if (string.IsNullOrEmpty(text))
        {
            problem = "the snapshot is empty";
            return false;
        }

        if (text.Length > MaxTextLength)
        {
            problem = $"the snapshot is {text.Length} characters long, more than the {MaxTextLength} allowed";
            return false;
        }

        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            problem = "the snapshot is not Base64 text";
            return false;
        }

        try
        {
            data = SnapshotReader.Read(bytes);
            problem = "";
            return true;
        }
        catch (Exception e) when (e is CborContentException or SnapshotFormatException or InvalidOperationException or OverflowException or FormatException)
        {
            data = new AllData();
            problem = $"the snapshot's content is not a player record ({e.Message})";
            return false;
        }
    }

    internal static byte[] EncodeBytes(AllData data) => SnapshotWriter.Write(data);
}

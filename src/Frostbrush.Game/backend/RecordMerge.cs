using Frostbrush.Engine;
using Frostbrush.Game.Context;
using Frostbrush.Services.Backend;

namespace Frostbrush.Game.Backend;

/// <summary>
/// Merges the backend's stored objects into the local record by revision. The backend's copy wins ties, so a
/// first start on a new device takes the backend's progress; a local copy that is newer, or that the backend does
/// not hold, goes on the upload list.
/// </summary>
internal static class RecordMerge
{
    /// <summary>What the merge did: the objects to upload, and whether "BasicData" came from the answer (its refill time is then read).</summary>
    public sealed record Outcome(IReadOnlyList<StoredObject> Uploads, bool BasicDataInAnswer, IReadOnlyCollection<string> TakenFromBackend);

    public static Outcome Merge(AllData local, IReadOnlyDictionary<string, string> answer, DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(local);
        ArgumentNullException.ThrowIfNull(answer);
        var uploads = new List<StoredObject>(3);
        var taken = new List<string>(3);

        if (Read(answer, PlayFabData.OWNED_SKINS, json => RecordJson.ReadSkins(json, log)) is { } skins && skins.revision >= local.SkinsData.revision)
        {
            local.SkinsData = skins;
            taken.Add(PlayFabData.OWNED_SKINS);
        }
        else
        {
            uploads.Add(new StoredObject(PlayFabData.OWNED_SKINS, RecordJson.Write(local.SkinsData)));
        }

        if (Read(answer, PlayFabData.OWNED_STICKERS, json => RecordJson.ReadStickers(json, log)) is { } stickers && stickers.revision >= local.StickersData.revision)
        {
            local.StickersData = stickers;
            taken.Add(PlayFabData.OWNED_STICKERS);
        }
        else
        {
            uploads.Add(new StoredObject(PlayFabData.OWNED_STICKERS, RecordJson.Write(local.StickersData)));
        }

        var basic = Read(answer, PlayFabData.BASIC_DATA, json => RecordJson.ReadBasicData(json, log));
        if (basic is not null && basic.rev >= local.SaveData.rev)
        {
            local.SaveData = basic;
            taken.Add(PlayFabData.BASIC_DATA);
        }
        else
        {
            uploads.Add(new StoredObject(PlayFabData.BASIC_DATA, RecordJson.Write(local.SaveData)));
        }

        return new Outcome(uploads, basic is not null, taken);
    }

    // An object the answer holds but that cannot be read counts as absent: the local copy is uploaded over it.
    private static T? Read<T>(IReadOnlyDictionary<string, string> answer, string name, Func<string, T?> decode)
        where T : class =>
        answer.TryGetValue(name, out var json) ? decode(json) : null;
}

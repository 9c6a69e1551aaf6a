using Frostbrush.Game.Context;
using Frostbrush.Services.Backend;

namespace Frostbrush.Game.Backend;

// The local snapshot and the uploads of the three stored objects.
public sealed partial class PlayFabData
{
    public const string BASIC_DATA = "BasicData";
    public const string OWNED_SKINS = "OwnedSkins";
    public const string OWNED_STICKERS = "OwnedStickers";

    /// <summary>The whole record in the snapshot encoding.</summary>
    public static string GameDataToString() => SnapshotCodec.Encode(Live.Data);

    /// <summary>Decodes a snapshot, repairing out-of-range values; null (with the reason logged) when it cannot be read.</summary>
    public static AllData? StringToGameData(string localData) => Live.Decode(localData);

    /// <summary>Writes the record to the local snapshot and the preferences file (atomically: a crash keeps the previous one).</summary>
    public static void SaveLocal()
    {
        var self = Live;
        self.World.Prefs.SetString(SAVE_NAME, SnapshotCodec.Encode(self.Data));
        try
        {
            self.World.Prefs.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            self.Log.LogError($"The local snapshot was not saved: {e.Message}");
        }
    }

    /// <summary>
    /// Replaces the record by the local snapshot and switches to offline play. Without a readable snapshot nothing
    /// changes and the game stays as it was.
    /// </summary>
    public static void LoadLocal()
    {
        var self = Live;
        if (!self.World.Prefs.HasKey(SAVE_NAME))
        {
            self.Log.LogWarning("There is no local snapshot to play offline with.");
            return;
        }

        if (self.ReadStoredSnapshot() is not { } stored)
        {
            return;
        }

        self.Data = stored;
        self.isPlayingOffline = true;
    }

    /// <summary>Decodes a "BasicData" object; null (logged) when it is not one.</summary>
    public static SaveFile? JsonToBasicSave(string jsonString) => RecordJson.ReadBasicData(jsonString, Live.Log);

    /// <summary>Decodes an "OwnedSkins" object; null (logged) when it is not one.</summary>
    public static OwnedSkinsData? JsonToSkins(string jsonString) => RecordJson.ReadSkins(jsonString, Live.Log);

    /// <summary>Decodes an "OwnedStickers" object; null (logged) when it is not one.</summary>
    public static OwnedStickersData? JsonToStickers(string jsonString) => RecordJson.ReadStickers(jsonString, Live.Log);

    /// <summary>Uploads the whole "BasicData" object (nothing offline).</summary>
    public static void SaveBasicData() =>
        Live.Upload(BASIC_DATA, RecordJson.Write(Live.Data.SaveData), "Basic data saved successfully");

    /// <summary>Uploads the whole "OwnedSkins" object (nothing offline).</summary>
    public static void SaveOwnedSkins() =>
        Live.Upload(OWNED_SKINS, RecordJson.Write(Live.Data.SkinsData), "Skins saved successfully");

    /// <summary>Uploads the whole "OwnedStickers" object (nothing offline).</summary>
    public static void SaveOwnedSticker() =>
        Live.Upload(OWNED_STICKERS, RecordJson.Write(Live.Data.StickersData), "Stickers saved successfully");

    // Objects with a change the backend has not received, whose revision was raised for it.
    private readonly HashSet<string> unsavedObjects = new(StringComparer.Ordinal);

    private void Upload(string name, string json, string successLine)
    {
        if (!Online)
        {
            KeepAsNewer(name);
            return;
        }

        if (Entity is not { } entity)
        {
            // Before the sign-in there is no entity to write to; the merge at sign-in uploads what is newer.
            Log.LogWarning($"\"{name}\" was not uploaded: not signed in yet.");
            KeepAsNewer(name);
            return;
        }

        Backend.SetObjects(entity, [new StoredObject(name, json)], () =>
        {
            Log.Log(successLine);
            unsavedObjects.Remove(name);
        }, error =>
        {
            Log.LogError(error.Report);
            KeepAsNewer(name);
            loadingManager?.LoginFailure(error);
        });
    }

    // A change the backend did not get would lose the next merge when it came without a revision (free cases,
    // earnings, duel results), because the backend wins ties: the object's revision goes up once, so the local
    // copy counts as newer until an upload of it succeeds.
    private void KeepAsNewer(string name)
    {
        if (!unsavedObjects.Add(name))
        {
            return;
        }

        switch (name)
        {
            case BASIC_DATA:
                Data.SaveData.rev += 1;
                break;
            case OWNED_SKINS:
                Data.SkinsData.revision += 1;
                break;
            case OWNED_STICKERS:
                Data.StickersData.revision += 1;
                break;
        }
    }

    // The stored snapshot, or null when it cannot be read. An unreadable one is copied aside first, so that the
    // next save does not write over what may still be the player's progress.
    private AllData? ReadStoredSnapshot()
    {
        var text = World.Prefs.GetString(SAVE_NAME);
        var decoded = Decode(text);
        if (decoded is null)
        {
            World.Prefs.SetString(UNREADABLE_SAVE_NAME, text);
            Log.LogWarning($"The unreadable snapshot is kept under \"{UNREADABLE_SAVE_NAME}\".");
        }

        return decoded;
    }

    private AllData? Decode(string? text)
    {
        if (!SnapshotCodec.TryDecode(text, out var data, out var problem))
        {
            Log.LogError($"The local snapshot cannot be read: {problem}.");
            return null;
        }

        RecordRepair.Repair(data, SAVE_NAME, Log);
        return data;
    }
}

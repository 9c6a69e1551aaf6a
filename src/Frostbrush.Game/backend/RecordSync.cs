using Frostbrush.Engine;
using Frostbrush.Game.Context;
using Frostbrush.Services.Backend;

namespace Frostbrush.Game.Backend;

/// <summary>
/// Keeps the player record and the backend's copy together: the sign-in's merge, the uploads of the stored
/// objects, the currency requests and the display name. A failure the player must answer (a step of the sign-in,
/// an upload) is raised as <see cref="Failed"/>; the loading screen listens and offers a retry. Offline, nothing
/// is sent. Answers arrive through the backend client's dispatcher, on the main thread.
/// </summary>
public sealed partial class RecordSync
{
    public const string BASIC_DATA = "BasicData";
    public const string OWNED_SKINS = "OwnedSkins";
    public const string OWNED_STICKERS = "OwnedStickers";

    private readonly PlayerRecord record;
    private readonly Func<IGameBackend> backend;
    private readonly DebugLog log;

    // Objects with a change the backend has not received, whose revision was raised for it.
    private readonly HashSet<string> unsavedObjects = new(StringComparer.Ordinal);

    /// <param name="backend">Asked for the backend at each request, so that its owner may choose it late.</param>
    public RecordSync(PlayerRecord record, Func<IGameBackend> backend, DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(backend);
        ArgumentNullException.ThrowIfNull(log);
        this.record = record;
        this.backend = backend;
        this.log = log;
    }

    /// <summary>Set once the player chose offline play; from then on nothing is sent to the backend.</summary>
    public bool isPlayingOffline;

    /// <summary>The signed-in entity at the backend; null until signed in.</summary>
    public string? entityId;

    public string? entityType;

    /// <summary>A step of the sign-in or an upload failed; raised on the main thread, from the failed request's answer.</summary>
    public event Action<BackendError>? Failed;

    /// <summary>A share of the sign-in's data phase arrived, in tenths (negative takes one back); raised on the main thread.</summary>
    public event Action<int>? Progressed;

    public IGameBackend Backend => backend();

    private bool Online => !isPlayingOffline;

    private EntityKey? Entity => entityId is null ? null : new EntityKey(entityId, entityType ?? "");

    private AllData Data => record.Data;

    /// <summary>Uploads the whole "BasicData" object (nothing offline).</summary>
    public void SaveBasicData() => Upload(BASIC_DATA, RecordJson.Write(Data.SaveData), "Basic data saved successfully");

    /// <summary>Uploads the whole "OwnedSkins" object (nothing offline).</summary>
    public void SaveOwnedSkins() => Upload(OWNED_SKINS, RecordJson.Write(Data.SkinsData), "Skins saved successfully");

    /// <summary>Uploads the whole "OwnedStickers" object (nothing offline).</summary>
    public void SaveOwnedSticker() => Upload(OWNED_STICKERS, RecordJson.Write(Data.StickersData), "Stickers saved successfully");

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
            log.LogWarning($"\"{name}\" was not uploaded: not signed in yet.");
            KeepAsNewer(name);
            return;
        }

        Backend.SetObjects(entity, [new StoredObject(name, json)], () =>
        {
            log.Log(successLine);
            unsavedObjects.Remove(name);
        }, error =>
        {
            log.LogError(error.Report);
            KeepAsNewer(name);
            Failed?.Invoke(error);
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

    private void AddProgress(int tenths) => Progressed?.Invoke(tenths);
}

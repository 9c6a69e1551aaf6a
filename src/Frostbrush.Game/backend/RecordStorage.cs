using System.Globalization;
using Frostbrush.Engine;
using Frostbrush.Game.Context;

namespace Frostbrush.Game.Backend;

/// <summary>
/// The player record's local snapshot in the preference store. A snapshot that cannot be read is copied aside as
/// it is stored (its type too) before anything can write over it, so that what may still be the player's progress
/// survives; the last few such copies are kept, the newest last. Needs no world. Main thread only.
/// </summary>
public sealed class RecordStorage
{
    /// <summary>Preference key of the local snapshot.</summary>
    public const string SAVE_NAME = "SaveOffline";

    /// <summary>Preference key of the oldest unreadable snapshot kept; later ones add 2, 3, ... to it.</summary>
    public const string UNREADABLE_SAVE_NAME = "SaveOfflineUnreadable";

    /// <summary>How many unreadable snapshots are kept; a further one drops the oldest.</summary>
    public const int KeptUnreadableSnapshots = 5;

    private readonly PreferenceStore prefs;
    private readonly DebugLog log;

    public RecordStorage(PreferenceStore prefs, DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        ArgumentNullException.ThrowIfNull(log);
        this.prefs = prefs;
        this.log = log;
    }

    public bool HasSnapshot => prefs.HasKey(SAVE_NAME);

    /// <summary>The key of the <paramref name="n"/>-th kept unreadable snapshot, 1 the oldest.</summary>
    public static string UnreadableKey(int n) =>
        n == 1 ? UNREADABLE_SAVE_NAME : UNREADABLE_SAVE_NAME + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Decodes a snapshot, repairing out-of-range values; null (with the reason logged) when it cannot be read.</summary>
    public static AllData? Decode(string? text, DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (!SnapshotCodec.TryDecode(text, out var data, out var problem))
        {
            log.LogError($"The local snapshot cannot be read: {problem}.");
            return null;
        }

        RecordRepair.Repair(data, SAVE_NAME, log);
        return data;
    }

    /// <summary>Writes the record to the snapshot and the preferences file (atomically: a crash keeps the previous one).</summary>
    public void Save(AllData data)
    {
        prefs.SetString(SAVE_NAME, SnapshotCodec.Encode(data));
        try
        {
            prefs.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogError($"The local snapshot was not saved: {e.Message}");
        }
    }

    /// <summary>The stored snapshot, or null when there is none or it cannot be read (then it is kept aside first).</summary>
    public AllData? ReadStored()
    {
        if (!HasSnapshot)
        {
            return null;
        }

        // A key of another type reads as empty text, which no snapshot is.
        var decoded = Decode(prefs.HoldsString(SAVE_NAME) ? prefs.GetString(SAVE_NAME) : "", log);
        if (decoded is null)
        {
            KeepAside();
        }

        return decoded;
    }

    private void KeepAside()
    {
        var kept = 0;
        while (kept < KeptUnreadableSnapshots && prefs.HasKey(UnreadableKey(kept + 1)))
        {
            kept++;
        }

        // The same unreadable snapshot read again (at start, then for offline play) is kept once.
        if (kept > 0 && prefs.SameEntry(SAVE_NAME, UnreadableKey(kept)))
        {
            log.LogWarning($"The unreadable snapshot is kept under \"{UnreadableKey(kept)}\".");
            return;
        }

        if (kept == KeptUnreadableSnapshots)
        {
            for (var n = 1; n < KeptUnreadableSnapshots; n++)
            {
                prefs.CopyKey(UnreadableKey(n + 1), UnreadableKey(n));
            }

            kept--;
        }

        var key = UnreadableKey(kept + 1);
        prefs.CopyKey(SAVE_NAME, key);
        log.LogWarning($"The unreadable snapshot is kept under \"{key}\".");
    }
}

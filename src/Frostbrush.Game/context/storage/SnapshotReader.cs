/*
 * Turns the decoded bytes of a snapshot into an AllData graph in a single forward pass over one
 * CborReader. Read starts the pass, and ReadRoot, ReadPData, ReadSaveFile and ReadOwned each hand
 * ReadObject a callback that maps field names to record fields. The methods share that reader's
 * position, so each must consume exactly its own value, or the next key is read from the wrong
 * place. Type and range errors come from the reader itself, while shape, size and nesting limits
 * are checked here. SnapshotCodec.TryDecode catches both kinds and replaces the half-filled record
 * with a fresh one.
 */
using System.Formats.Cbor;

namespace Frostbrush.Game.Context;

/// <summary>
/// Reads the CBOR written by <see cref="SnapshotWriter"/> into a new record. Anything that does not fit (wrong
/// root or class, wrong types, a length beyond what the bytes can hold, nesting too deep, bytes left over) throws
/// <see cref="SnapshotFormatException"/> or a CBOR reading error; the caller applies nothing in that case.
/// Unknown fields are skipped and missing ones keep their defaults, as in the JSON objects.
/// </summary>
internal sealed class SnapshotReader
{
    /// <summary>More items than any real record holds; a longer list means the bytes are not a snapshot.</summary>
    public const int MaxListItems = 100_000;

    /// <summary>
    /// Leaves ample room for unknown fields: the largest object read here, SaveFile, has 14 known
    /// ones.
    /// </summary>
    private const int MaxFieldsPerObject = 64;
    private const int MaxSkipDepth = 16;

    /// <summary>
    /// Strict mode also rejects a map that repeats a key, so a field's callback case runs at most
    /// once per object.
    /// </summary>
    private readonly CborReader r;

    private SnapshotReader(byte[] bytes) => r = new CborReader(bytes, CborConformanceMode.Strict);

    /// <summary>
    /// An instance serves one pass only, since its reader cannot go back.
    /// </summary>
    public static AllData Read(byte[] bytes)
    {
        var reader = new SnapshotReader(bytes);
        var data = reader.ReadRoot();
        // ReadRoot stops at the end of the first value, so data appended after a complete record
        // would go unnoticed without this check.
        if (reader.r.BytesRemaining != 0)
        {
            throw new SnapshotFormatException($"{reader.r.BytesRemaining} bytes follow the record.");
        }

        return data;
    }

    private AllData ReadRoot()
    {
        // The self-describing tag is optional: a record that starts directly with its map is read
        // too, but another tag is refused.
        if (r.PeekState() == CborReaderState.Tag)
        {
            var tag = r.ReadTag();
            if (tag != CborTag.SelfDescribeCbor)
            {
                throw new SnapshotFormatException($"Unexpected tag {(ulong)tag} at the start.");
            }
        }

        var data = new AllData();
        // The callback assigns by key, so fields may come in any order, and a part that is absent
        // keeps the instance AllData made for it.
        ReadObject(nameof(AllData), key =>
        {
            switch (key)
            {
                case nameof(AllData.PFData): data.PFData = ReadPData(); break;
                case nameof(AllData.SaveData): data.SaveData = ReadSaveFile(); break;
                case nameof(AllData.SkinsData): data.SkinsData = ReadOwned(new OwnedSkinsData(), nameof(OwnedSkinsData)); break;
                case nameof(AllData.StickersData): data.StickersData = ReadOwned(new OwnedStickersData(), nameof(OwnedStickersData)); break;
                default: Skip(); break;
            }
        });
        return data;
    }

    private PData ReadPData()
    {
        var p = new PData();
        ReadObject(nameof(PData), key =>
        {
            switch (key)
            {
                case nameof(PData.displayName): p.displayName = ReadText(); break;
                case nameof(PData.nameChangedLocally): p.nameChangedLocally = r.ReadBoolean(); break;
                // ReadInt32 throws on a value that is not an integer or lies outside the int
                // range, so a balance is never silently wrapped or cut.
                case nameof(PData.coins): p.coins = r.ReadInt32(); break;
                case nameof(PData.gems): p.gems = r.ReadInt32(); break;
                case nameof(PData.XP): p.XP = r.ReadInt32(); break;
                case nameof(PData.coinsToSync): p.coinsToSync = r.ReadInt32(); break;
                case nameof(PData.gemsToSync): p.gemsToSync = r.ReadInt32(); break;
                case nameof(PData.XPToSync): p.XPToSync = r.ReadInt32(); break;
                case nameof(PData.pendingRequests): p.pendingRequests = ReadList(ReadPendingRequest); break;
                default: Skip(); break;
            }
        });
        return p;
    }

    private PendingCurrencyRequest ReadPendingRequest()
    {
        var request = new PendingCurrencyRequest();
        ReadObject(nameof(PendingCurrencyRequest), key =>
        {
            switch (key)
            {
                // A stored null becomes empty text because this field is not nullable;
                // RecordRepair gives a request with an empty id a derived one.
                case nameof(PendingCurrencyRequest.requestId): request.requestId = ReadText() ?? ""; break;
                case nameof(PendingCurrencyRequest.currency): request.currency = ReadText() ?? ""; break;
                case nameof(PendingCurrencyRequest.amount): request.amount = r.ReadInt32(); break;
                case nameof(PendingCurrencyRequest.sent): request.sent = r.ReadBoolean(); break;
                default: Skip(); break;
            }
        });
        return request;
    }

    private SaveFile ReadSaveFile()
    {
        var s = new SaveFile();
        ReadObject(nameof(SaveFile), key =>
        {
            switch (key)
            {
                case nameof(SaveFile.rev): s.rev = r.ReadInt32(); break;
                // The array takes the length stored, not UpgradeCount, so three stored values give
                // an array of three. Padding short arrays and clamping values is RecordRepair's
                // work.
                case nameof(SaveFile.upgrades): s.upgrades = [.. ReadList(r.ReadInt32)]; break;
                case nameof(SaveFile.levelScores): s.levelScores = [.. ReadList(ReadFloat)]; break;
                case nameof(SaveFile.frTime): s.frTime = ReadFloat(); break;
                case nameof(SaveFile.clScore): s.clScore = r.ReadInt32(); break;
                case nameof(SaveFile.tutStage): s.tutStage = r.ReadInt32(); break;
                case nameof(SaveFile.freeCases): s.freeCases = [.. ReadList(r.ReadInt32)]; break;
                case nameof(SaveFile.lastSpun): s.lastSpun = ReadText(); break;
                case nameof(SaveFile.lastDaily): s.lastDaily = ReadText(); break;
                case nameof(SaveFile.energy): s.energy = r.ReadInt32(); break;
                case nameof(SaveFile.nextRefill): s.nextRefill = ReadText(); break;
                case nameof(SaveFile.earned): s.earned = r.ReadInt32(); break;
                case nameof(SaveFile.mpStats): s.mpStats = [.. ReadList(r.ReadInt32)]; break;
                case nameof(SaveFile.otherStats): s.otherStats = [.. ReadList(r.ReadInt32)]; break;
                default: Skip(); break;
            }
        });
        return s;
    }

    /// <summary>
    /// The caller supplies both the empty instance to fill and the class name expected in the
    /// bytes, so skins stored where stickers belong are refused.
    /// </summary>
    private T ReadOwned<T>(T owned, string className)
        where T : OwnedItemsData
    {
        ReadObject(className, key =>
        {
            switch (key)
            {
                case nameof(OwnedItemsData.revision): owned.revision = r.ReadInt32(); break;
                case nameof(OwnedItemsData.ownedIds): owned.ownedIds = ReadList(r.ReadInt32); break;
                default: Skip(); break;
            }
        });
        return owned;
    }

    // An object is { className: { field: value, ... } }.
    private void ReadObject(string className, Action<string> readField)
    {
        if (r.PeekState() != CborReaderState.StartMap)
        {
            throw new SnapshotFormatException($"Expected a {className}, found {r.PeekState()}.");
        }

        // A map of indefinite length returns null here, which also differs from 1 and is refused.
        if (r.ReadStartMap() != 1)
        {
            throw new SnapshotFormatException($"Expected a {className} as a map with one entry.");
        }

        var name = r.ReadTextString();
        if (name != className)
        {
            throw new SnapshotFormatException($"Expected a {className}, found a {name}.");
        }

        var declared = r.ReadStartMap();
        // A null count, meaning indefinite length, passes this comparison; the counter in the loop
        // limits that case.
        if (declared > MaxFieldsPerObject)
        {
            throw new SnapshotFormatException($"A {className} with {declared} fields.");
        }

        var fields = 0;
        // EndMap is reported both after the declared number of entries and at the break of an
        // indefinite map, so one loop serves both.
        while (r.PeekState() != CborReaderState.EndMap)
        {
            if (++fields > MaxFieldsPerObject)
            {
                throw new SnapshotFormatException($"A {className} with more than {MaxFieldsPerObject} fields.");
            }

            readField(r.ReadTextString());
        }

        // Closes the map of fields, then the outer map that holds the class name.
        r.ReadEndMap();
        r.ReadEndMap();
    }

    private List<T> ReadList<T>(Func<T> readItem)
    {
        var declared = r.ReadStartArray();
        // Every item takes at least one byte, so a count beyond the bytes left is a lie, not a big list.
        if (declared > MaxListItems || declared > r.BytesRemaining)
        {
            throw new SnapshotFormatException($"A list declares {declared} items.");
        }

        // The declared count has passed the limits above, so the capacity reserved is at most
        // MaxListItems; an indefinite list starts at 4 and grows.
        var items = new List<T>(declared ?? 4);
        while (r.PeekState() != CborReaderState.EndArray)
        {
            if (items.Count >= MaxListItems)
            {
                throw new SnapshotFormatException($"A list of more than {MaxListItems} items.");
            }

            items.Add(readItem());
        }

        r.ReadEndArray();
        return items;
    }

    /// <summary>
    /// Integers are refused even where the value is whole: 3.0 is read, 3 throws. A double is
    /// narrowed to the nearest float.
    /// </summary>
    private float ReadFloat() => r.PeekState() switch
    {
        CborReaderState.HalfPrecisionFloat or CborReaderState.SinglePrecisionFloat => r.ReadSingle(),
        CborReaderState.DoublePrecisionFloat => (float)r.ReadDouble(),
        var other => throw new SnapshotFormatException($"Expected a number with a fraction, found {other}."),
    };

    private string? ReadText()
    {
        if (r.PeekState() == CborReaderState.Null)
        {
            r.ReadNull();
            return null;
        }

        return r.ReadTextString();
    }

    // Skips a value of a field this version does not know, without recursion and only so deep.
    private void Skip()
    {
        // Counts the containers still open. For [1, [2]] it goes 1, 1, 2, 2, 1, 0, and the loop
        // ends having consumed the whole value; a plain number leaves it at 0 and ends after one
        // round.
        var depth = 0;
        do
        {
            switch (r.PeekState())
            {
                case CborReaderState.StartArray:
                    r.ReadStartArray();
                    depth++;
                    break;
                case CborReaderState.StartMap:
                    r.ReadStartMap();
                    depth++;
                    break;
                case CborReaderState.EndArray:
                    r.ReadEndArray();
                    depth--;
                    break;
                case CborReaderState.EndMap:
                    r.ReadEndMap();
                    depth--;
                    break;
                case CborReaderState.Tag:
                    throw new SnapshotFormatException("Tagged values are not part of a snapshot.");
                default:
                    // Only values that are not containers get here, so SkipValue does not meet
                    // nesting that escapes the depth count.
                    r.SkipValue();
                    break;
            }

            // Checked after each step, so 16 open containers pass and opening the 17th throws.
            if (depth > MaxSkipDepth)
            {
                throw new SnapshotFormatException($"Values nested deeper than {MaxSkipDepth}.");
            }
        }
        while (depth > 0);
    }
}

/// <summary>Bytes that are CBOR but not a player record.</summary>
internal sealed class SnapshotFormatException(string message) : Exception(message);

/*
 * Turns an `AllData` into one CBOR byte array in a single forward pass. The public `Write` opens
 * the root object and hands the same `CborWriter` to an overload for each section, which writes
 * its fields through the small helpers `Int`, `Ints` and `Text`. The writer's position is the only
 * shared state, so calls must strictly alternate a name with its value, and each `BeginObject`
 * needs its `EndObject`. Map and array sizes are declared before their contents, and a mismatch
 * makes the writer throw rather than return bytes.
 */
using System.Formats.Cbor;
using System.Runtime.InteropServices;

namespace Frostbrush.Game.Context;

/// <summary>
/// Writes the player record as CBOR. Every object is a one-entry map from its class name to a map of its fields
/// by name, so the bytes describe themselves and a reader can skip what it does not know.
/// </summary>
internal static class SnapshotWriter
{
    public static byte[] Write(AllData data)
    {
        // Strict mode makes the writer refuse a repeated key within a map and text that is not
        // valid UTF-8, which is why strings go through `WellFormed` first.
        var w = new CborWriter(CborConformanceMode.Strict);
        // A tag applies to the value written next, so this one must come before the root map. It
        // marks the bytes as CBOR without changing the content.
        w.WriteTag(CborTag.SelfDescribeCbor);
        BeginObject(w, nameof(AllData), 4);
        w.WriteTextString(nameof(AllData.PFData));
        Write(w, data.PFData);
        w.WriteTextString(nameof(AllData.SaveData));
        Write(w, data.SaveData);
        w.WriteTextString(nameof(AllData.SkinsData));
        Write(w, data.SkinsData, nameof(OwnedSkinsData));
        w.WriteTextString(nameof(AllData.StickersData));
        Write(w, data.StickersData, nameof(OwnedStickersData));
        EndObject(w);
        return w.Encode();
    }

    private static void Write(CborWriter w, PData p)
    {
        // The count must equal the fields written below: eight plain values plus the
        // `pendingRequests` array, which is one field however many requests it holds. Adding or
        // removing a field means changing the number too.
        BeginObject(w, nameof(PData), 9);
        Text(w, nameof(PData.displayName), p.displayName);
        w.WriteTextString(nameof(PData.nameChangedLocally));
        w.WriteBoolean(p.nameChangedLocally);
        Int(w, nameof(PData.coins), p.coins);
        Int(w, nameof(PData.gems), p.gems);
        Int(w, nameof(PData.XP), p.XP);
        Int(w, nameof(PData.coinsToSync), p.coinsToSync);
        Int(w, nameof(PData.gemsToSync), p.gemsToSync);
        Int(w, nameof(PData.XPToSync), p.XPToSync);
        w.WriteTextString(nameof(PData.pendingRequests));
        // An empty list still writes the field, as an array of length 0, so the count of 9 holds.
        w.WriteStartArray(p.pendingRequests.Count);
        foreach (var request in p.pendingRequests)
        {
            BeginObject(w, nameof(PendingCurrencyRequest), 4);
            Text(w, nameof(PendingCurrencyRequest.requestId), request.requestId);
            Text(w, nameof(PendingCurrencyRequest.currency), request.currency);
            Int(w, nameof(PendingCurrencyRequest.amount), request.amount);
            w.WriteTextString(nameof(PendingCurrencyRequest.sent));
            w.WriteBoolean(request.sent);
            EndObject(w);
        }

        w.WriteEndArray();
        EndObject(w);
    }

    private static void Write(CborWriter w, SaveFile s)
    {
        BeginObject(w, nameof(SaveFile), 14);
        Int(w, nameof(SaveFile.rev), s.rev);
        Ints(w, nameof(SaveFile.upgrades), s.upgrades);
        w.WriteTextString(nameof(SaveFile.levelScores));
        w.WriteStartArray(s.levelScores.Length);
        foreach (var score in s.levelScores)
        {
            w.WriteSingle(score);
        }

        w.WriteEndArray();
        w.WriteTextString(nameof(SaveFile.frTime));
        w.WriteSingle(s.frTime);
        Int(w, nameof(SaveFile.clScore), s.clScore);
        Int(w, nameof(SaveFile.tutStage), s.tutStage);
        Ints(w, nameof(SaveFile.freeCases), s.freeCases);
        Text(w, nameof(SaveFile.lastSpun), s.lastSpun);
        Text(w, nameof(SaveFile.lastDaily), s.lastDaily);
        Int(w, nameof(SaveFile.energy), s.energy);
        Text(w, nameof(SaveFile.nextRefill), s.nextRefill);
        Int(w, nameof(SaveFile.earned), s.earned);
        Ints(w, nameof(SaveFile.mpStats), s.mpStats);
        Ints(w, nameof(SaveFile.otherStats), s.otherStats);
        EndObject(w);
    }

    /// <summary>
    /// Serves both skins and stickers: the caller gives the class name that becomes the outer key,
    /// while the field names come from the shared `OwnedItemsData`.
    /// </summary>
    private static void Write(CborWriter w, OwnedItemsData owned, string className)
    {
        BeginObject(w, className, 2);
        Int(w, nameof(OwnedItemsData.revision), owned.revision);
        // The span views the list's own storage without a copy, so the list must not grow or
        // shrink until the ids are written.
        Ints(w, nameof(OwnedItemsData.ownedIds), CollectionsMarshal.AsSpan(owned.ownedIds));
        EndObject(w);
    }

    private static void BeginObject(CborWriter w, string className, int fieldCount)
    {
        w.WriteStartMap(1);
        w.WriteTextString(className);
        w.WriteStartMap(fieldCount);
    }

    /// <summary>
    /// Closes the field map, then the one-entry map around it.
    /// </summary>
    private static void EndObject(CborWriter w)
    {
        w.WriteEndMap();
        w.WriteEndMap();
    }

    private static void Int(CborWriter w, string name, int value)
    {
        w.WriteTextString(name);
        w.WriteInt32(value);
    }

    private static void Ints(CborWriter w, string name, ReadOnlySpan<int> values)
    {
        w.WriteTextString(name);
        w.WriteStartArray(values.Length);
        foreach (var value in values)
        {
            w.WriteInt32(value);
        }

        w.WriteEndArray();
    }

    private static void Text(CborWriter w, string name, string? value)
    {
        w.WriteTextString(name);
        if (value is null)
        {
            // Null is written as CBOR null, so it stays distinct from an empty string and the
            // field still has its value.
            w.WriteNull();
        }
        else
        {
            w.WriteTextString(WellFormed(value));
        }
    }

    // CBOR text must be valid UTF-8; a lone surrogate (possible in a typed name) becomes U+FFFD instead of
    // making the whole snapshot unwritable.
    private static string WellFormed(string value)
    {
        for (var i = 0; i < value.Length; i++)
        {
            if (char.IsHighSurrogate(value[i]) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]))
            {
                // Skips the low half of a valid pair, which would otherwise be taken for a lone
                // surrogate on the next pass.
                i++;
            }
            else if (char.IsSurrogate(value[i]))
            {
                // Encoding replaces every lone surrogate at once, so the scan can stop at the
                // first: "a" followed by a lone U+D83D comes back as "a" and U+FFFD.
                return System.Text.Encoding.UTF8.GetString(System.Text.Encoding.UTF8.GetBytes(value));
            }
        }

        return value;
    }
}

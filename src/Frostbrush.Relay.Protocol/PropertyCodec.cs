/*
 * Turns property dictionaries and key sets into bytes and back; each write method has a matching
 * read method that must take the same fields in the same order. Both kinds of table share one
 * private loop per direction and differ only in the delegate that handles a value. Limits from
 * WireLimits are checked both ways: breaking one raises ArgumentException when writing and
 * MalformedMessageException when reading. No state is kept here, since progress lives in the
 * writer's buffer and the reader's position, which is why the reader is passed by ref throughout.
 */
namespace Frostbrush.Relay.Protocol;

/// <summary>Tables of properties on the wire: a count, then key and typed value per entry; text tables for players.</summary>
public static class PropertyCodec
{
    public static void WriteTable(WireWriter writer, IReadOnlyDictionary<string, PropertyValue> table) =>
        WriteEntries(writer, table, WriteValue);

    public static Dictionary<string, PropertyValue> ReadTable(ref WireReader reader) => ReadEntries(ref reader, ReadValue);

    /// <summary>
    /// Values carry no kind byte here, so the result must be read back with ReadTextTable, not
    /// ReadTable.
    /// </summary>
    public static void WriteTextTable(WireWriter writer, IReadOnlyDictionary<string, string> table) =>
        WriteEntries(writer, table, static (w, value) => w.WriteText(value, WireLimits.MaxTextBytes));

    public static Dictionary<string, string> ReadTextTable(ref WireReader reader) =>
        ReadEntries(ref reader, static (ref WireReader r) => r.ReadText(WireLimits.MaxTextBytes));

    public static void WriteKeys(WireWriter writer, IReadOnlyCollection<string> keys)
    {
        ArgumentNullException.ThrowIfNull(writer);
        ArgumentNullException.ThrowIfNull(keys);
        CheckCount(keys.Count);
        writer.WriteUInt16((ushort)keys.Count);
        foreach (var key in keys)
        {
            writer.WriteText(key, WireLimits.MaxPropertyKeyBytes);
        }
    }

    public static HashSet<string> ReadKeys(ref WireReader reader)
    {
        var count = reader.ReadCount(WireLimits.MaxPropertiesPerTable);
        var keys = new HashSet<string>(count, StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            // A repeated key is silently absorbed by the set, whereas ReadEntries refuses one.
            keys.Add(ReadKey(ref reader));
        }

        return keys;
    }

    public static void WriteValue(WireWriter writer, PropertyValue value)
    {
        ArgumentNullException.ThrowIfNull(writer);
        // The kind goes first so that ReadValue knows what follows: the integer 5 becomes the
        // bytes 1, 5, 0, 0, 0.
        writer.WriteByte((byte)value.Kind);
        switch (value.Kind)
        {
            case PropertyKind.Int:
                writer.WriteInt32(value.AsInt);
                break;
            case PropertyKind.Double:
                writer.WriteDouble(value.AsDouble);
                break;
            case PropertyKind.Text:
                writer.WriteText(value.AsText, WireLimits.MaxTextBytes);
                break;
            // A default PropertyValue has kind 0 and ends up here.
            default:
                throw new ArgumentException("A property value needs a kind.", nameof(value));
        }
    }

    /// <summary>
    /// The kind byte is consumed first, then the chosen arm reads the payload from the advanced
    /// position. A kind of 0 or above 3 falls to the last arm.
    /// </summary>
    public static PropertyValue ReadValue(ref WireReader reader) => (PropertyKind)reader.ReadByte() switch
    {
        PropertyKind.Int => PropertyValue.FromInt(reader.ReadInt32()),
        PropertyKind.Double => PropertyValue.FromDouble(reader.ReadDouble()),
        PropertyKind.Text => PropertyValue.FromText(reader.ReadText(WireLimits.MaxTextBytes)),
        var kind => throw new MalformedMessageException($"unknown property kind {(byte)kind}"),
    };

    /// <summary>
    /// Func cannot declare a ref parameter, and a reader passed by value would advance only its
    /// copy.
    /// </summary>
    private delegate T ValueReader<T>(ref WireReader reader);

    private static void WriteEntries<T>(WireWriter writer, IReadOnlyDictionary<string, T> table, Action<WireWriter, T> writeValue)
    {
        ArgumentNullException.ThrowIfNull(writer);
        ArgumentNullException.ThrowIfNull(table);
        // Checked before the cast to ushort and before the first write, so an oversized table
        // leaves the writer untouched.
        CheckCount(table.Count);
        writer.WriteUInt16((ushort)table.Count);
        foreach (var (key, value) in table)
        {
            writer.WriteText(key, WireLimits.MaxPropertyKeyBytes);
            writeValue(writer, value);
        }
    }

    private static Dictionary<string, T> ReadEntries<T>(ref WireReader reader, ValueReader<T> readValue)
    {
        var count = reader.ReadCount(WireLimits.MaxPropertiesPerTable);
        // ReadCount has already capped the count, so a message cannot demand a large allocation
        // here.
        var table = new Dictionary<string, T>(count, StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var key = ReadKey(ref reader);
            // The value is read before TryAdd runs. Keys compare ordinally, so "a" and "A" are two
            // entries.
            if (!table.TryAdd(key, readValue(ref reader)))
            {
                throw new MalformedMessageException($"property '{key}' is given twice");
            }
        }

        return table;
    }

    private static string ReadKey(ref WireReader reader)
    {
        var key = reader.ReadText(WireLimits.MaxPropertyKeyBytes);
        return key.Length > 0 ? key : throw new MalformedMessageException("a property key is empty");
    }

    private static void CheckCount(int count)
    {
        if (count > WireLimits.MaxPropertiesPerTable)
        {
            throw new ArgumentException($"{count} properties; at most {WireLimits.MaxPropertiesPerTable} fit one table.");
        }
    }
}

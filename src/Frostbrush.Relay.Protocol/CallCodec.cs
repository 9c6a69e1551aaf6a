/*
 * Turns a remote call into bytes and back, and can check the bytes without building the call.
 * WriteBody emits identity, name, argument count and then each argument as a kind byte followed by
 * its value. ReadBody takes them in that order, and SkipBodyAfterIdentity walks the same layout
 * once the identity has been read. The three argument switches must agree on kinds, sizes and
 * limits, or one side would misread or refuse what another wrote.
 */
namespace Frostbrush.Relay.Protocol;

/// <summary>
/// The body of a remote call: target identity, method name, arguments. The relay only checks a body
/// (<see cref="SkipBodyAfterIdentity"/>) and passes its bytes on; clients write and read it whole.
/// </summary>
public static class CallCodec
{
    /// <summary>
    /// The count is checked before the first write, and the cast to a byte below relies on that
    /// limit being at most 255. An empty name is refused because both reading paths reject one.
    /// </summary>
    public static void WriteBody(WireWriter writer, int identity, string name, ReadOnlySpan<CallArgument> arguments)
    {
        ArgumentNullException.ThrowIfNull(writer);
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (arguments.Length > WireLimits.MaxCallArguments)
        {
            throw new ArgumentException($"{arguments.Length} arguments; a call takes at most {WireLimits.MaxCallArguments}.", nameof(arguments));
        }

        writer.WriteInt32(identity);
        writer.WriteText(name, WireLimits.MaxNameBytes);
        writer.WriteByte((byte)arguments.Length);
        foreach (var argument in arguments)
        {
            WriteArgument(writer, argument);
        }
    }

    /// <summary>Reads a body; the identity comes first, so the relay can read it before skipping the rest.</summary>
    public static (int Identity, string Name, CallArgument[] Arguments) ReadBody(ref WireReader reader)
    {
        var identity = reader.ReadInt32();
        var name = ReadName(ref reader);
        var count = ReadArgumentCount(ref reader);
        var arguments = count == 0 ? [] : new CallArgument[count];
        for (var i = 0; i < count; i++)
        {
            arguments[i] = ReadArgument(ref reader);
        }

        return (identity, name, arguments);
    }

    /// <summary>Checks a body after its identity without keeping anything: lengths, limits, kinds and encodings.</summary>
    public static void SkipBodyAfterIdentity(ref WireReader reader)
    {
        // A text is a two-byte length and then its content, so a move of exactly 2 means an empty
        // name; this finds it without building a string.
        var nameStart = reader.Position;
        reader.SkipText(WireLimits.MaxNameBytes);
        if (reader.Position - nameStart == 2)
        {
            throw new MalformedMessageException("a call has no name");
        }

        var count = ReadArgumentCount(ref reader);
        for (var i = 0; i < count; i++)
        {
            switch ((ArgumentKind)reader.ReadByte())
            {
                case ArgumentKind.Int:
                    reader.Skip(4);
                    break;
                case ArgumentKind.Float:
                    // Read and dropped, not skipped by size, so that a value ReadArgument would
                    // refuse is refused here too.
                    reader.ReadFiniteSingle();
                    break;
                case ArgumentKind.Double:
                    reader.Skip(8);
                    break;
                case ArgumentKind.Bool:
                    reader.ReadBool();
                    break;
                case ArgumentKind.Text:
                    reader.SkipText(WireLimits.MaxTextBytes);
                    break;
                case ArgumentKind.Vector3:
                    reader.ReadVector3();
                    break;
                case ArgumentKind.Vector3Array:
                    var length = reader.ReadCount(WireLimits.MaxVectorArrayLength);
                    for (var k = 0; k < length; k++)
                    {
                        reader.ReadVector3();
                    }

                    break;
                default:
                    throw new MalformedMessageException("unknown argument kind");
            }
        }
    }

    private static void WriteArgument(WireWriter writer, CallArgument argument)
    {
        // The kind goes out first because the reader picks the value's format from it.
        writer.WriteByte((byte)argument.Kind);
        switch (argument.Kind)
        {
            case ArgumentKind.Int:
                writer.WriteInt32(argument.AsInt);
                break;
            case ArgumentKind.Float:
                writer.WriteSingle(argument.AsFloat);
                break;
            case ArgumentKind.Double:
                writer.WriteDouble(argument.AsDouble);
                break;
            case ArgumentKind.Bool:
                writer.WriteBool(argument.AsBool);
                break;
            case ArgumentKind.Text:
                writer.WriteText(argument.AsText, WireLimits.MaxTextBytes);
                break;
            case ArgumentKind.Vector3:
                writer.WriteVector3(argument.AsVector3);
                break;
            case ArgumentKind.Vector3Array:
                var points = argument.AsVector3Array;
                // The same limit is given to ReadCount on the reading side; it must stay at or
                // below 65,535 for the cast to ushort to keep the count.
                if (points.Count > WireLimits.MaxVectorArrayLength)
                {
                    throw new ArgumentException($"{points.Count} points; an array argument holds at most {WireLimits.MaxVectorArrayLength}.");
                }

                writer.WriteUInt16((ushort)points.Count);
                foreach (var point in points)
                {
                    writer.WriteVector3(point);
                }

                break;
            default:
                // Reached by a default CallArgument, whose kind is 0.
                throw new ArgumentException("An argument needs a kind.", nameof(argument));
        }
    }

    /// <summary>
    /// The kind byte is consumed first and selects the read that follows. A byte outside the enum,
    /// such as 0 or 8, fails because the size of its value would be unknown.
    /// </summary>
    private static CallArgument ReadArgument(ref WireReader reader) => (ArgumentKind)reader.ReadByte() switch
    {
        ArgumentKind.Int => CallArgument.FromInt(reader.ReadInt32()),
        ArgumentKind.Float => CallArgument.FromFloat(reader.ReadFiniteSingle()),
        ArgumentKind.Double => CallArgument.FromDouble(reader.ReadDouble()),
        ArgumentKind.Bool => CallArgument.FromBool(reader.ReadBool()),
        ArgumentKind.Text => CallArgument.FromText(reader.ReadText(WireLimits.MaxTextBytes)),
        ArgumentKind.Vector3 => CallArgument.FromVector3(reader.ReadVector3()),
        ArgumentKind.Vector3Array => ReadPoints(ref reader),
        _ => throw new MalformedMessageException("unknown argument kind"),
    };

    private static CallArgument ReadPoints(ref WireReader reader)
    {
        var length = reader.ReadCount(WireLimits.MaxVectorArrayLength);
        // Up to 256 points, 3,072 bytes at 12 each, go on the stack; 257 or more use a heap array.
        // The stack buffer may end with this method because FromVector3Array copies the points.
        Span<System.Numerics.Vector3> points = length <= 256 ? stackalloc System.Numerics.Vector3[length] : new System.Numerics.Vector3[length];
        for (var k = 0; k < length; k++)
        {
            points[k] = reader.ReadVector3();
        }

        return CallArgument.FromVector3Array(points);
    }

    /// <summary>
    /// Applies the same empty-name rule as SkipBodyAfterIdentity, so both reading paths agree on
    /// which names pass.
    /// </summary>
    private static string ReadName(ref WireReader reader)
    {
        var name = reader.ReadText(WireLimits.MaxNameBytes);
        return name.Length > 0 ? name : throw new MalformedMessageException("a call has no name");
    }

    /// <summary>
    /// The byte can say 0 to 255, so the limit is enforced here, before ReadBody sizes its array
    /// from it.
    /// </summary>
    private static int ReadArgumentCount(ref WireReader reader)
    {
        var count = reader.ReadByte();
        return count <= WireLimits.MaxCallArguments ? count : throw new MalformedMessageException($"{count} arguments is over the limit");
    }
}

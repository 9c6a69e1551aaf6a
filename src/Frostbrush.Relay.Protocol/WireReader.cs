using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using System.Text.Unicode;

namespace Frostbrush.Relay.Protocol;

/// <summary>
/// Reads one message written by <see cref="WireWriter"/>. Every read checks the remaining length and every text
/// and count its limit; anything out of place throws <see cref="MalformedMessageException"/>.
/// </summary>
public ref struct WireReader
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly ReadOnlySpan<byte> data;
    private int position;

    public WireReader(ReadOnlySpan<byte> data)
    {
        this.data = data;
        position = 0;
    }

    public readonly int Position => position;

    public readonly int Remaining => data.Length - position;

    /// <summary>The bytes from <paramref name="start"/> to the current position.</summary>
    public readonly ReadOnlySpan<byte> Slice(int start) => data[start..position];

    /// <summary>Reads the header: the protocol version must match and the type must be one this side expects.</summary>
    public MessageType ReadHeader()
    {
        var version = ReadByte();
        if (version != WireLimits.ProtocolVersion)
        {
            throw new MalformedMessageException($"protocol version {version}, expected {WireLimits.ProtocolVersion}");
        }

        var type = (MessageType)ReadByte();
        return Enum.IsDefined(type) ? type : throw new MalformedMessageException($"unknown message type {(byte)type}");
    }

    public byte ReadByte() => Take(1)[0];

    public bool ReadBool() => ReadByte() switch
    {
        0 => false,
        1 => true,
        var b => throw new MalformedMessageException($"{b} is not a truth value"),
    };

    public ushort ReadUInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

    public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public long ReadInt64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));

    public ReadOnlySpan<byte> ReadBytes(int count) => Take(count);

    public float ReadSingle() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    public double ReadDouble() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

    /// <summary>A 32-bit count that must lie within 0 and <paramref name="max"/>.</summary>
    public int ReadCount(int max)
    {
        var count = ReadUInt16();
        return count <= max ? count : throw new MalformedMessageException($"count {count} is over the limit of {max}");
    }

    /// <summary>A finite number: positions, rotations and clock values never carry NaN or infinity.</summary>
    public float ReadFiniteSingle()
    {
        var value = ReadSingle();
        return float.IsFinite(value) ? value : throw new MalformedMessageException("a number is not finite");
    }

    public Vector3 ReadVector3() => new(ReadFiniteSingle(), ReadFiniteSingle(), ReadFiniteSingle());

    public Quaternion ReadQuaternion() => new(ReadFiniteSingle(), ReadFiniteSingle(), ReadFiniteSingle(), ReadFiniteSingle());

    public string ReadText(int maxBytes)
    {
        var bytes = ReadTextBytes(maxBytes);
        try
        {
            return StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException e)
        {
            throw new MalformedMessageException("a text is not valid UTF-8", e);
        }
    }

    /// <summary>Steps over a text without decoding it, checking only its length and its encoding.</summary>
    public void SkipText(int maxBytes)
    {
        var bytes = ReadTextBytes(maxBytes);
        if (!Utf8.IsValid(bytes))
        {
            throw new MalformedMessageException("a text is not valid UTF-8");
        }
    }

    public void Skip(int count) => Take(count);

    /// <summary>Throws unless the whole message has been read.</summary>
    public readonly void ExpectEnd()
    {
        if (position != data.Length)
        {
            throw new MalformedMessageException($"{data.Length - position} bytes left over");
        }
    }

    private ReadOnlySpan<byte> ReadTextBytes(int maxBytes)
    {
        var count = ReadUInt16();
        return count <= maxBytes ? Take(count) : throw new MalformedMessageException($"a text of {count} bytes is over the limit of {maxBytes}");
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        if (count < 0 || count > data.Length - position)
        {
            throw new MalformedMessageException($"message ends {count - (data.Length - position)} bytes early");
        }

        var span = data.Slice(position, count);
        position += count;
        return span;
    }
}

using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Frostbrush.Relay.Protocol;

/// <summary>
/// Builds one message in a reusable buffer: little-endian numbers, texts as a 16-bit byte count and UTF-8.
/// Not thread-safe; each sender keeps its own. <see cref="Begin"/> starts a message over the previous one.
/// </summary>
public sealed class WireWriter
{
    private byte[] buffer;
    private int length;

    public WireWriter(int initialCapacity = 256) => buffer = new byte[Math.Max(16, initialCapacity)];

    public int Length => length;

    public ReadOnlySpan<byte> Written => buffer.AsSpan(0, length);

    /// <summary>Starts a message: the protocol version and <paramref name="type"/>.</summary>
    public WireWriter Begin(MessageType type)
    {
        length = 0;
        WriteByte(WireLimits.ProtocolVersion);
        WriteByte((byte)type);
        return this;
    }

    /// <summary>Starts raw data without a message header (connection requests and close reasons).</summary>
    public WireWriter BeginRaw()
    {
        length = 0;
        return this;
    }

    public void WriteByte(byte value) => Reserve(1)[0] = value;

    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    public void WriteUInt16(ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Reserve(2), value);

    public void WriteInt32(int value) => BinaryPrimitives.WriteInt32LittleEndian(Reserve(4), value);

    public void WriteInt64(long value) => BinaryPrimitives.WriteInt64LittleEndian(Reserve(8), value);

    public void WriteSingle(float value) => BinaryPrimitives.WriteSingleLittleEndian(Reserve(4), value);

    public void WriteDouble(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Reserve(8), value);

    public void WriteVector3(Vector3 value)
    {
        var span = Reserve(12);
        BinaryPrimitives.WriteSingleLittleEndian(span, value.X);
        BinaryPrimitives.WriteSingleLittleEndian(span[4..], value.Y);
        BinaryPrimitives.WriteSingleLittleEndian(span[8..], value.Z);
    }

    public void WriteQuaternion(Quaternion value)
    {
        var span = Reserve(16);
        BinaryPrimitives.WriteSingleLittleEndian(span, value.X);
        BinaryPrimitives.WriteSingleLittleEndian(span[4..], value.Y);
        BinaryPrimitives.WriteSingleLittleEndian(span[8..], value.Z);
        BinaryPrimitives.WriteSingleLittleEndian(span[12..], value.W);
    }

    /// <exception cref="ArgumentException">The text is longer than <paramref name="maxBytes"/> in UTF-8.</exception>
    public void WriteText(string value, int maxBytes)
    {
        ArgumentNullException.ThrowIfNull(value);
        var count = Encoding.UTF8.GetByteCount(value);
        if (count > maxBytes)
        {
            throw new ArgumentException($"'{Shorten(value)}' is {count} bytes in UTF-8; at most {maxBytes} are allowed.", nameof(value));
        }

        WriteUInt16((ushort)count);
        Encoding.UTF8.GetBytes(value, Reserve(count));
    }

    /// <summary>Copies bytes as they are (a part of a message being passed on).</summary>
    public void WriteBytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Reserve(bytes.Length));

    /// <summary>Overwrites a byte written earlier at <paramref name="position"/>.</summary>
    public void PatchByte(int position, byte value) => buffer[position] = value;

    /// <summary>Overwrites a 16-bit count written earlier at <paramref name="position"/>.</summary>
    public void PatchUInt16(int position, ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(buffer.AsSpan(position, 2), value);

    private Span<byte> Reserve(int count)
    {
        if (length + count > buffer.Length)
        {
            Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + count));
        }

        var span = buffer.AsSpan(length, count);
        length += count;
        return span;
    }

    private static string Shorten(string value) => value.Length <= 24 ? value : value[..24] + "…";
}

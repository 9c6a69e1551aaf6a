/*
 * Mutates byte arrays blindly by flipping, cutting, joining, overwriting or repeating bytes.
 * Mutator stacks these edits, feeding each result into the next, and CborEdits falls back on
 * FlipBits when it finds no header. The choices come from the caller's Random, so the same seed
 * and inputs give the same output. Input arrays are not written to, because they can be a sample's
 * own bytes.
 */
using System.Collections.Immutable;

namespace Frostbrush.Fuzz;

/// <summary>Edits that know nothing of the format.</summary>
internal static class ByteEdits
{
    private static readonly ImmutableArray<byte> Interesting = [0x00, 0x01, 0x7F, 0x80, 0xFF, 0xFE, 0x20, 0x22, 0x5C, 0x7B, 0x7D, 0x5B, 0x5D, 0x3A, 0x2C, 0xC0, 0xED, 0xF4, 0xF8];

    public static byte[] FlipBits(byte[] bytes, Random random)
    {
        if (bytes.Length == 0)
        {
            return [(byte)random.Next(256)];
        }

        var copy = (byte[])bytes.Clone();
        var flips = 1 + random.Next(4);
        for (var i = 0; i < flips; i++)
        {
            // Two flips can hit the same bit and cancel out, so the result may equal the input.
            copy[random.Next(copy.Length)] ^= (byte)(1 << random.Next(8));
        }

        return copy;
    }

    /// <summary>
    /// The upper bound is exclusive, so at least one byte goes and the result can be empty.
    /// </summary>
    public static byte[] Truncate(byte[] bytes, Random random) =>
        bytes.Length == 0 ? bytes : bytes[..random.Next(bytes.Length)];

    /// <summary>The start of one input up to a random point, then the rest of another from a random point.</summary>
    public static byte[] Splice(byte[] bytes, byte[] other, Random random)
    {
        var cut = random.Next(bytes.Length + 1);
        var from = random.Next(other.Length + 1);
        return [.. bytes.AsSpan(0, cut), .. other.AsSpan(from)];
    }

    public static byte[] SetInterestingByte(byte[] bytes, Random random)
    {
        if (bytes.Length == 0)
        {
            return [Interesting[random.Next(Interesting.Length)]];
        }

        var copy = (byte[])bytes.Clone();
        copy[random.Next(copy.Length)] = random.Next(3) == 0 ? (byte)random.Next(256) : Interesting[random.Next(Interesting.Length)];
        return copy;
    }

    /// <summary>Deletes a run of bytes, or inserts one taken from another input (or repeated from this one).</summary>
    public static byte[] InsertOrDelete(byte[] bytes, byte[] other, Random random)
    {
        var at = random.Next(bytes.Length + 1);
        if (random.Next(2) == 0 && bytes.Length > 0)
        {
            // The position may be one past the end. With 10 bytes and position 10, the clamp
            // leaves a length of 1 and the next line moves the position to 9, so the last byte is
            // deleted.
            var length = Math.Min(bytes.Length - Math.Min(at, bytes.Length - 1), 1 + random.Next(16));
            at = Math.Min(at, bytes.Length - length);
            return [.. bytes.AsSpan(0, at), .. bytes.AsSpan(at + length)];
        }

        var source = random.Next(2) == 0 || other.Length == 0 ? bytes : other;
        if (source.Length == 0)
        {
            return [(byte)random.Next(256)];
        }

        var start = random.Next(source.Length);
        var chunk = source.AsSpan(start, Math.Min(source.Length - start, 1 + random.Next(64)));
        // One insertion in eight repeats its chunk, adding at most 64 * 200 = 12,800 bytes.
        var times = random.Next(8) == 0 ? 1 + random.Next(200) : 1;
        var inserted = new List<byte>(bytes.Length + (chunk.Length * times));
        inserted.AddRange(bytes.AsSpan(0, at));
        for (var i = 0; i < times; i++)
        {
            inserted.AddRange(chunk);
        }

        inserted.AddRange(bytes.AsSpan(at));
        return [.. inserted];
    }
}

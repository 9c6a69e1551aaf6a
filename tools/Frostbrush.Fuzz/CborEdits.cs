/*
 * Damages CBOR while keeping most of it readable, so that a decoder gets past the first bytes
 * before it meets the fault. Edit has Headers walk the input into a flat list of item headers,
 * picks one, and replaces just that header's bytes through Rewrite or SwapForNumber. Contents and
 * enclosing counts are not adjusted to match, which is what makes the result inconsistent. Input
 * without a usable header gets plain bit flips instead.
 */
using System.Buffers.Binary;
using System.Collections.Immutable;

namespace Frostbrush.Fuzz;

/// <summary>Edits of CBOR at its item headers: lengths and counts changed, major types swapped, numbers at their edges.</summary>
internal static class CborEdits
{
    private static readonly ImmutableArray<ulong> EdgeArguments = [0, 1, 23, 24, 255, 256, 65535, 65536, int.MaxValue, (ulong)int.MaxValue + 1, uint.MaxValue, long.MaxValue, ulong.MaxValue];

    /// <summary>
    /// Length covers the initial byte and its argument bytes, not the content of a string or the
    /// elements of an array.
    /// </summary>
    private readonly record struct Header(int Start, int Length, int Major, ulong Argument);

    public static byte[] Edit(byte[] bytes, Random random)
    {
        var headers = Headers(bytes);
        if (headers.Count == 0)
        {
            return ByteEdits.FlipBits(bytes, random);
        }

        var header = headers[random.Next(headers.Count)];
        // Adding 1 to 7 modulo 8 always lands on another major type: major 3 with a draw of 4
        // gives (3 + 1 + 4) % 8 = 0.
        return random.Next(4) switch
        {
            // Length fields: texts, byte strings, arrays and maps that claim another size.
            0 or 1 => Rewrite(bytes, header, header.Major, LengthFor(header, random)),
            2 => Rewrite(bytes, header, (header.Major + 1 + random.Next(7)) % 8, header.Argument),
            _ => SwapForNumber(bytes, header, random),
        };
    }

    private static ulong LengthFor(Header header, Random random) => random.Next(3) switch
    {
        0 => header.Argument + 1,
        1 => header.Argument == 0 ? 1 : header.Argument - 1,
        _ => EdgeArguments[random.Next(EdgeArguments.Length)],
    };

    // Puts another kind of number where the item was: an integer at its edges, a half, single or double float (NaN included).
    private static byte[] SwapForNumber(byte[] bytes, Header header, Random random)
    {
        byte[] replacement = random.Next(4) switch
        {
            0 => Encode(random.Next(2), EdgeArguments[random.Next(EdgeArguments.Length)]),
            1 => [0xF9, 0x7E, 0x00],
            2 => [0xFA, .. BitConverter.GetBytes(random.Next(2) == 0 ? float.NaN : float.MaxValue).Reverse()],
            _ => [0xFB, .. BitConverter.GetBytes(random.Next(2) == 0 ? 1e300 : double.NegativeInfinity).Reverse()],
        };
        // Only the header is cut out, so a string's content or an array's elements stay behind and
        // are read as items after the number.
        return [.. bytes.AsSpan(0, header.Start), .. replacement, .. bytes.AsSpan(header.Start + header.Length)];
    }

    private static byte[] Rewrite(byte[] bytes, Header header, int major, ulong argument) =>
        [.. bytes.AsSpan(0, header.Start), .. Encode(major, argument), .. bytes.AsSpan(header.Start + header.Length)];

    /// <summary>
    /// Writes the shortest form, so the new header may differ in size from the old one. Major 2
    /// with argument 300 becomes 59 01 2C: 2 &lt;&lt; 5 is 0x40, and 25 announces two big-endian
    /// bytes.
    /// </summary>
    private static byte[] Encode(int major, ulong argument)
    {
        var initial = (byte)(major << 5);
        switch (argument)
        {
            case < 24:
                return [(byte)(initial | (byte)argument)];
            case <= byte.MaxValue:
                return [(byte)(initial | 24), (byte)argument];
            case <= ushort.MaxValue:
                var two = new byte[3];
                two[0] = (byte)(initial | 25);
                BinaryPrimitives.WriteUInt16BigEndian(two.AsSpan(1), (ushort)argument);
                return two;
            case <= uint.MaxValue:
                var four = new byte[5];
                four[0] = (byte)(initial | 26);
                BinaryPrimitives.WriteUInt32BigEndian(four.AsSpan(1), (uint)argument);
                return four;
            default:
                var eight = new byte[9];
                eight[0] = (byte)(initial | 27);
                BinaryPrimitives.WriteUInt64BigEndian(eight.AsSpan(1), argument);
                return eight;
        }
    }

    // Walks the items in order; stops where the bytes stop making sense.
    private static List<Header> Headers(byte[] bytes)
    {
        var headers = new List<Header>();
        var p = 0;
        while (p < bytes.Length)
        {
            var major = bytes[p] >> 5;
            var info = bytes[p] & 31;
            // Values 28 to 30 are reserved and end the walk; 31 marks an indefinite length or a
            // break and carries no argument bytes.
            var argumentLength = info switch
            {
                < 24 => 0,
                24 => 1,
                25 => 2,
                26 => 4,
                27 => 8,
                31 => 0,
                _ => -1,
            };
            if (argumentLength < 0 || p + 1 + argumentLength > bytes.Length)
            {
                break;
            }

            // An indefinite length is recorded with argument 0, so rewriting it yields a definite
            // length: 9F with argument 1 becomes 81.
            var argument = info < 24 ? (ulong)info : 0UL;
            for (var i = 0; i < argumentLength; i++)
            {
                argument = (argument << 8) | bytes[p + 1 + i];
            }

            var length = 1 + argumentLength;
            // Floats, simple values and breaks are stepped over but not offered for editing.
            if (major != 7)
            {
                headers.Add(new Header(p, length, major, argument));
            }

            p += length;
            // String content is skipped so that it isn't taken for headers. Arrays, maps and tags
            // need no skip, since their contents follow as ordinary items.
            if (major is 2 or 3 && info != 31)
            {
                // The header is already in the list, so a string cut short can still be edited.
                // Stopping here also keeps the cast to int below in range.
                if (argument > (ulong)(bytes.Length - p))
                {
                    break;
                }

                p += (int)argument;
            }
        }

        return headers;
    }
}

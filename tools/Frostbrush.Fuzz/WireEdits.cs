using System.Buffers.Binary;
using System.Collections.Immutable;

namespace Frostbrush.Fuzz;

/// <summary>
/// Edits of the relay's messages: the 16-bit counts in front of texts and lists, the message type (second byte),
/// the kind bytes of values, and numbers that must be finite.
/// </summary>
internal static class WireEdits
{
    private static readonly ImmutableArray<ushort> EdgeCounts = [0, 1, 2, 31, 32, 33, 64, 65, 1024, 1025, 4096, 4097, 0x7FFF, 0x8000, 0xFFFF];

    public static byte[] Edit(byte[] bytes, Random random)
    {
        if (bytes.Length < 2)
        {
            return ByteEdits.FlipBits(bytes, random);
        }

        var copy = (byte[])bytes.Clone();
        switch (random.Next(5))
        {
            case 0:
            case 1:
                // A count is a 16-bit number no larger than what follows it; make one claim another size.
                var counts = CountPositions(copy);
                if (counts.Count == 0)
                {
                    goto default;
                }

                var at = counts[random.Next(counts.Count)];
                var old = BinaryPrimitives.ReadUInt16LittleEndian(copy.AsSpan(at));
                var count = random.Next(3) switch
                {
                    0 => (ushort)(old + 1),
                    1 => (ushort)(old - 1),
                    _ => EdgeCounts[random.Next(EdgeCounts.Length)],
                };
                BinaryPrimitives.WriteUInt16LittleEndian(copy.AsSpan(at), count);
                return copy;
            case 2:
                // Another message type in the same body.
                copy[1] = random.Next(4) == 0 ? (byte)random.Next(256) : (byte)(1 + random.Next(random.Next(2) == 0 ? 15 : 78));
                return copy;
            case 3:
                // Kind bytes are small; another kind for the same bytes.
                var small = Enumerable.Range(2, copy.Length - 2).Where(i => copy[i] is >= 1 and <= 8).ToList();
                if (small.Count == 0)
                {
                    goto default;
                }

                copy[small[random.Next(small.Count)]] = (byte)random.Next(10);
                return copy;
            default:
                if (copy.Length < 6)
                {
                    return ByteEdits.FlipBits(copy, random);
                }

                var numberAt = 2 + random.Next(copy.Length - 5);
                var odd = random.Next(3) switch
                {
                    0 => float.NaN,
                    1 => float.PositiveInfinity,
                    _ => float.MaxValue,
                };
                BinaryPrimitives.WriteSingleLittleEndian(copy.AsSpan(numberAt), odd);
                return copy;
        }
    }

    private static List<int> CountPositions(byte[] bytes)
    {
        var positions = new List<int>();
        for (var i = 0; i + 2 <= bytes.Length; i++)
        {
            if (BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(i)) <= bytes.Length - i - 2)
            {
                positions.Add(i);
            }
        }

        return positions;
    }
}

namespace Frostbrush.Fuzz;

/// <summary>
/// Makes one input from the samples: a few stacked edits of one sample (bit flips, truncation, splices with
/// another sample, length-field edits, type swaps), chosen by the format.
/// </summary>
internal static class Mutator
{
    public static (Sample Base, byte[] Input) Make(IReadOnlyList<Sample> samples, Random random)
    {
        var sample = samples[random.Next(samples.Count)];
        var bytes = sample.Bytes;

        // One input in sixteen is a sample as written: the decoder must take those.
        if (random.Next(16) == 0)
        {
            return (sample, bytes);
        }

        var edits = 1 + random.Next(random.Next(4) == 0 ? 6 : 3);
        for (var i = 0; i < edits; i++)
        {
            bytes = Edit(sample, bytes, samples, random);
        }

        return (sample, bytes);
    }

    private static byte[] Edit(Sample sample, byte[] bytes, IReadOnlyList<Sample> samples, Random random)
    {
        var other = PickSameKind(sample, samples, random).Bytes;
        return random.Next(10) switch
        {
            0 => ByteEdits.FlipBits(bytes, random),
            1 => ByteEdits.Truncate(bytes, random),
            2 => ByteEdits.Splice(bytes, other, random),
            3 => ByteEdits.SetInterestingByte(bytes, random),
            4 => ByteEdits.InsertOrDelete(bytes, other, random),
            _ => sample.Format switch
            {
                SampleFormat.Json => JsonEdits.Edit(bytes, random),
                SampleFormat.Cbor => CborEdits.Edit(bytes, random),
                SampleFormat.Wire => WireEdits.Edit(bytes, random),
                _ => ByteEdits.FlipBits(bytes, random),
            },
        };
    }

    // Splices mix inputs of the same decoder mostly, now and then of another one.
    private static Sample PickSameKind(Sample sample, IReadOnlyList<Sample> samples, Random random)
    {
        if (random.Next(8) == 0)
        {
            return samples[random.Next(samples.Count)];
        }

        var start = random.Next(samples.Count);
        for (var i = 0; i < samples.Count; i++)
        {
            var candidate = samples[(start + i) % samples.Count];
            if (candidate.Kind == sample.Kind)
            {
                return candidate;
            }
        }

        return sample;
    }
}

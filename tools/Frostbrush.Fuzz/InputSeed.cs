namespace Frostbrush.Fuzz;

/// <summary>
/// The random seed of one input, from the run's seed, the target and the input's number, so any input of a run
/// can be made again on its own (and a run gives the same inputs in any order).
/// </summary>
internal static class InputSeed
{
    public static int For(int runSeed, string target, long index)
    {
        // FNV-1a: string.GetHashCode differs from process to process.
        var hash = 14695981039346656037UL;
        foreach (var c in target)
        {
            hash = (hash ^ c) * 1099511628211UL;
        }

        return (int)Mix(hash ^ Mix((ulong)(uint)runSeed << 32 ^ (ulong)index));
    }

    // SplitMix64's finaliser: neighbouring indices give unrelated seeds.
    private static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}

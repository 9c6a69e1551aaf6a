namespace Frostbrush.Fuzz;

/// <summary>Feeds a target its mutated inputs, one after the other, and counts what they did.</summary>
internal static partial class FuzzRun
{
    /// <summary>Findings kept on disk per target and run: the first of each kind of failure, and no more than this.</summary>
    public const int MaxFindingFiles = 25;

    public static async Task<FuzzTally> RunAsync(IFuzzTarget target, long inputs, int seed, FindingStore findings, Action<string>? report = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        long rejected = 0, escapes = 0, partial = 0;
        var files = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (long index = 0; index < inputs; index++)
        {
            if (index > 0 && index % 10_000 == 0)
            {
                report?.Invoke($"fuzz {target.Name}: {index} of {inputs} inputs");
            }

            var (sample, input) = Mutator.Make(target.Samples, new Random(InputSeed.For(seed, target.Name, index)));
            var outcome = await FeedAsync(target, sample.Kind, input).ConfigureAwait(false);
            switch (outcome.Verdict)
            {
                case Verdict.Rejected:
                    rejected++;
                    break;
                case Verdict.Escaped:
                    escapes++;
                    break;
                case Verdict.PartialApply:
                    partial++;
                    break;
            }

            if (outcome.IsFinding && files.Count < MaxFindingFiles && seen.Add(sample.Kind + " " + Identifiers().Replace(FirstLine(outcome.Detail), "#")))
            {
                var path = findings.Write(target.Name, sample.Kind, seed, index, input, outcome);
                files.Add(path);
                report?.Invoke($"fuzz {target.Name}: {outcome.Verdict} in {sample.Kind} ({FirstLine(outcome.Detail)}); input kept in {path}");
            }
        }

        return new FuzzTally(target.Name, inputs, rejected, escapes, partial, files);
    }

    /// <summary>Feeds one input; whatever the target itself lets through counts as an escape.</summary>
    public static async Task<Outcome> FeedAsync(IFuzzTarget target, string kind, byte[] input)
    {
        ArgumentNullException.ThrowIfNull(target);
        try
        {
            return await target.FeedAsync(kind, input).ConfigureAwait(false);
        }
#pragma warning disable CA1031 // Catching everything is the point: it is what is being counted.
        catch (Exception e)
#pragma warning restore CA1031
        {
            return Outcome.Escape(e);
        }
    }

    private static string FirstLine(string text)
    {
        var end = text.IndexOfAny(['\r', '\n']);
        var line = end < 0 ? text : text[..end];
        return line.Length <= 160 ? line : line[..160] + "…";
    }

    // Entity ids, request ids and the like: findings that differ only in them are the same finding.
    [System.Text.RegularExpressions.GeneratedRegex("[0-9a-fA-F]{8,}")]
    private static partial System.Text.RegularExpressions.Regex Identifiers();
}

/*
 * Swaps one input in for one content file in a private temp folder, loads the whole folder with
 * GameContent.Load, and judges the result by the logged errors and the number of entries kept. The
 * constructor fills the folder with the shipped files and keeps their bytes as samples, from which
 * FeedAsync restores the file afterwards. Inputs share the folder, so they must be fed one at a
 * time.
 */
using System.Collections.Immutable;
using Frostbrush.Game.Scenes.Content;

namespace Frostbrush.Fuzz.Targets;

/// <summary>
/// The shipped content files (levels, arenas, career lines, line copy drawings), one mutated at a time beside the
/// other three as shipped. A file refused must read as empty, never as part of itself.
/// </summary>
internal sealed class ContentTarget : IFuzzTarget
{
    private static readonly ImmutableArray<string> Files = [GameContent.LevelsFile, GameContent.ArenasFile, GameContent.LinesFile, GameContent.LineCopyFile];

    private readonly string folder = Path.Combine(Path.GetTempPath(), "frostbrush-fuzz-content-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N"));

    public ContentTarget()
    {
        Directory.CreateDirectory(folder);
        Samples = [.. Files.Select(f => new Sample(f, SampleFormat.Json, File.ReadAllBytes(Path.Combine(GameContent.DefaultDirectory, f))))];
        foreach (var sample in Samples)
        {
            File.WriteAllBytes(Path.Combine(folder, sample.Kind), sample.Bytes);
        }
    }

    public string Name => "content";

    public IReadOnlyList<Sample> Samples { get; }

    public Task<Outcome> FeedAsync(string kind, byte[] input)
    {
        var path = Path.Combine(folder, kind);
        File.WriteAllBytes(path, input);
        try
        {
            return Task.FromResult(Feed(kind));
        }
        finally
        {
            // Runs even when loading throws; otherwise the next input, perhaps for another file,
            // would be loaded beside this mutated one.
            File.WriteAllBytes(path, Samples.First(s => s.Kind == kind).Bytes);
        }
    }

    public ValueTask DisposeAsync()
    {
        Directory.Delete(folder, recursive: true);
        return ValueTask.CompletedTask;
    }

    private Outcome Feed(string kind)
    {
        var log = new CapturedLog();
        var content = GameContent.Load(folder, log.Log);
        // Tied to the wording of the loader's messages: only these two, about this very file,
        // count as refusing it whole. Rewording them there needs the same change here.
        var fileRefused = log.Errors.Any(e => e.StartsWith($"Content file '{kind}' ", StringComparison.Ordinal)
            && (e.Contains("does not parse", StringComparison.Ordinal) || e.Contains("is empty", StringComparison.Ordinal)));
        if (!fileRefused)
        {
            // Errors short of a whole-file refusal, such as one about a single entry, also count
            // as rejected, and the entries kept are not examined.
            return log.HasErrors ? Outcome.Rejected : Outcome.Accepted;
        }

        var kept = kind switch
        {
            GameContent.LevelsFile => content.Levels.Length,
            GameContent.ArenasFile => content.Arenas.Length,
            GameContent.LinesFile => content.Lines.Length,
            _ => content.LineCopyLines.Length,
        };
        // For example, a refused levels file that still yields 3 levels is a partial apply; 0
        // levels is a clean refusal.
        return kept == 0 ? Outcome.Rejected : Outcome.Partial($"'{kind}' was refused but {kept} of its entries were kept");
    }
}

using System.Globalization;
using System.Text;

namespace Frostbrush.Fuzz;

/// <summary>
/// Keeps the inputs that escaped or applied partly: the input itself (<c>.input</c>, fed as it is with
/// <c>--replay</c>) and what happened (<c>.txt</c>), each written to a temp file and renamed into place.
/// </summary>
internal sealed class FindingStore(string directory)
{
    public string Directory { get; } = Path.GetFullPath(directory);

    /// <returns>The input file's path.</returns>
    public string Write(string target, string kind, int seed, long index, byte[] input, Outcome outcome)
    {
        System.IO.Directory.CreateDirectory(Directory);
        var stem = Path.Combine(Directory, string.Create(CultureInfo.InvariantCulture, $"{target}.{kind}.{seed}-{index}"));
        var inputPath = stem + ".input";
        WriteAtomically(inputPath, input);
        var about = string.Create(CultureInfo.InvariantCulture,
            $"target {target}, decoder {kind}, seed {seed}, input {index}: {outcome.Verdict}{Environment.NewLine}{outcome.Detail}{Environment.NewLine}");
        WriteAtomically(stem + ".txt", Encoding.UTF8.GetBytes(about));
        return inputPath;
    }

    /// <summary>The decoder named in a finding's file name ("target.kind.seed-index.input").</summary>
    public static string? KindOf(string inputPath)
    {
        var parts = Path.GetFileName(inputPath).Split('.');
        return parts.Length >= 4 ? string.Join('.', parts[1..^2]) : null;
    }

    private static void WriteAtomically(string path, byte[] bytes)
    {
        var temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }

        File.Move(temp, path, overwrite: true);
    }
}

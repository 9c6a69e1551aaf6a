using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Frostbrush.Autopilot;

/// <summary>
/// Rewrites one-star thresholds in the level table's JSON in place: only the numbers change, so the file keeps its
/// layout and its diff shows just them. The file is replaced whole (temp file then rename), or not at all.
/// </summary>
public static partial class LevelThresholdsFile
{
    /// <summary>Sets each level's one-star threshold, by level identifier; throws before writing anything when a level is missing.</summary>
    public static void SetOneStar(string path, IReadOnlyList<(string LevelIdentifier, int OneStar)> changes)
    {
        var text = File.ReadAllText(path);
        foreach (var (id, oneStar) in changes)
        {
            text = Replace(text, id, oneStar);
        }

        // Never leave a table the game cannot read.
        using (JsonDocument.Parse(text))
        {
        }

        var temp = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, $".{Path.GetFileName(path)}.{Environment.ProcessId}.tmp");
        File.WriteAllText(temp, text);
        File.Move(temp, path, overwrite: true);
    }

    private static string Replace(string text, string id, int oneStar)
    {
        var level = LevelStart(id).Match(text);
        if (!level.Success)
        {
            throw new InvalidDataException($"No level '{id}' in the table.");
        }

        var end = OtherLevel().Match(text, level.Index + level.Length) is { Success: true } other ? other.Index : text.Length;
        var threshold = OneStarField().Match(text[..end], level.Index + level.Length);
        if (!threshold.Success)
        {
            throw new InvalidDataException($"Level '{id}' has no oneStarScore.");
        }

        var number = threshold.Groups["n"];
        return string.Concat(text.AsSpan(0, number.Index), oneStar.ToString(CultureInfo.InvariantCulture), text.AsSpan(number.Index + number.Length));
    }

    private static Regex LevelStart(string id) => new($"\"levelIdentifier\"\\s*:\\s*\"{Regex.Escape(id)}\"");

    [GeneratedRegex("\"levelIdentifier\"\\s*:")]
    private static partial Regex OtherLevel();

    [GeneratedRegex("\"oneStarScore\"\\s*:\\s*(?<n>-?\\d+)")]
    private static partial Regex OneStarField();
}

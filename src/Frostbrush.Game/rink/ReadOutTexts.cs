using System.Collections.Immutable;
using System.Globalization;
using Frostbrush.Game.Context;

namespace Frostbrush.Game.Rink;

/// <summary>
/// The career read-outs' texts for the values play shows, made once, whole, the first time any is asked for (about
/// 25,000 short strings, under a megabyte) and never changed: the score, the percentage and the clock change many
/// times a level, so play builds no new strings. Values outside the kept ranges are formatted afresh.
/// </summary>
internal static class ReadOutTexts
{
    private const int KeptScores = 20_000;
    private const int KeptClockSeconds = 60 * 60;

    private static readonly ImmutableArray<string> Scores = [.. Enumerable.Range(0, KeptScores + 1).Select(Whole)];
    private static readonly ImmutableArray<string> Percents = [.. Enumerable.Range(0, 101).Select(p => Whole(p) + "%")];
    private static readonly ImmutableArray<string> Clocks = [.. Enumerable.Range(0, KeptClockSeconds + 1).Select(s => GameManager.SecondsToMins(s))];

    public static string Score(int score) => score is >= 0 and <= KeptScores ? Scores[score] : Whole(score);

    public static string Percent(int percent) => percent is >= 0 and <= 100 ? Percents[percent] : Whole(percent) + "%";

    /// <summary>The clock at <paramref name="wholeSeconds"/> (not negative), as <see cref="GameManager.SecondsToMins"/> writes it.</summary>
    public static string Clock(int wholeSeconds) =>
        wholeSeconds is >= 0 and <= KeptClockSeconds ? Clocks[wholeSeconds] : GameManager.SecondsToMins(wholeSeconds);

    private static string Whole(int value) => value.ToString(CultureInfo.InvariantCulture);
}

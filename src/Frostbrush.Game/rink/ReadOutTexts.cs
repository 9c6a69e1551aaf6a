using System.Globalization;
using Frostbrush.Game.Context;

namespace Frostbrush.Game.Rink;

/// <summary>
/// The career read-outs' texts, made once per value and kept: the score, the percentage and the clock change many
/// times a level, and every level shows the same small range of values again, so play builds no new strings.
/// Values outside the kept ranges are formatted afresh.
/// </summary>
internal static class ReadOutTexts
{
    private const int KeptScores = 20_000;
    private const int KeptClockSeconds = 60 * 60;

    private static readonly string?[] Scores = new string?[KeptScores + 1];
    private static readonly string?[] Percents = new string?[101];
    private static readonly string?[] Clocks = new string?[KeptClockSeconds + 1];

    public static string Score(int score) =>
        score is >= 0 and <= KeptScores ? Scores[score] ??= Whole(score) : Whole(score);

    public static string Percent(int percent) =>
        percent is >= 0 and <= 100 ? Percents[percent] ??= Whole(percent) + "%" : Whole(percent) + "%";

    /// <summary>The clock at <paramref name="wholeSeconds"/> (not negative), as <see cref="GameManager.SecondsToMins"/> writes it.</summary>
    public static string Clock(int wholeSeconds) =>
        wholeSeconds is >= 0 and <= KeptClockSeconds ? Clocks[wholeSeconds] ??= GameManager.SecondsToMins(wholeSeconds) : GameManager.SecondsToMins(wholeSeconds);

    private static string Whole(int value) => value.ToString(CultureInfo.InvariantCulture);
}

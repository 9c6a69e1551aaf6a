using System.Globalization;
using Frostbrush.Engine;
using Frostbrush.Game.Context;

namespace Frostbrush.Game.Rink;

/// <summary>
/// The career read-outs' texts, made once per value and kept: the score, the percentage and the clock change many
/// times a level, and every level shows the same small range of values again, so play builds no new strings.
/// Values outside the kept ranges are formatted afresh. One per world.
/// </summary>
internal sealed class ReadOutTexts
{
    private const int KeptScores = 20_000;
    private const int KeptClockSeconds = 60 * 60;

    private readonly string?[] scores = new string?[KeptScores + 1];
    private readonly string?[] percents = new string?[101];
    private readonly string?[] clocks = new string?[KeptClockSeconds + 1];

    /// <summary>The texts of <paramref name="world"/>, made the first time they are asked for.</summary>
    public static ReadOutTexts Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(() => new ReadOutTexts());
    }

    public string Score(int score) =>
        score is >= 0 and <= KeptScores ? scores[score] ??= Whole(score) : Whole(score);

    public string Percent(int percent) =>
        percent is >= 0 and <= 100 ? percents[percent] ??= Whole(percent) + "%" : Whole(percent) + "%";

    /// <summary>The clock at <paramref name="wholeSeconds"/> (not negative), as <see cref="GameManager.SecondsToMins"/> writes it.</summary>
    public string Clock(int wholeSeconds) =>
        wholeSeconds is >= 0 and <= KeptClockSeconds ? clocks[wholeSeconds] ??= GameManager.SecondsToMins(wholeSeconds) : GameManager.SecondsToMins(wholeSeconds);

    private static string Whole(int value) => value.ToString(CultureInfo.InvariantCulture);
}

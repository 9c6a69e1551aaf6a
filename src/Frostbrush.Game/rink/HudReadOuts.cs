using Frostbrush.Engine.UI;

namespace Frostbrush.Game.Rink;

/// <summary>
/// What the in-play read-outs (percentage, score, clock) last showed: each text is set only when its shown value
/// changes, and <see cref="ReadOutTexts"/> keeps the texts per value, so showing them every frame builds no strings.
/// </summary>
internal sealed class HudReadOuts
{
    private int shownPercentage = int.MinValue;
    private int shownScore = int.MinValue;
    private int shownSeconds = int.MinValue;

    public void ShowPercent(Text? text, int percentage)
    {
        if (text is not null && percentage != shownPercentage)
        {
            shownPercentage = percentage;
            text.Value = ReadOutTexts.Percent(percentage);
        }
    }

    public void ShowScore(Text? text, int score)
    {
        if (text is not null && score != shownScore)
        {
            shownScore = score;
            text.Value = ReadOutTexts.Score(score);
        }
    }

    /// <summary>The clock in whole seconds; a clock run on below zero reads 00:00.</summary>
    public void ShowClock(Text? text, float timeLeft)
    {
        var wholeSeconds = (int)MathF.Floor(MathF.Max(timeLeft, 0f));
        if (text is not null && wholeSeconds != shownSeconds)
        {
            shownSeconds = wholeSeconds;
            text.Value = ReadOutTexts.Clock(wholeSeconds);
        }
    }
}

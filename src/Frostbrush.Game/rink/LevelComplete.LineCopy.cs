using Frostbrush.Game.Context;
using System.Globalization;

namespace Frostbrush.Game.Rink;

// The results of a line copy run: lines done against the most lines.
public sealed partial class LevelComplete
{
    public const string LineCopyTitle = "line copy";
    public const string LinesCaption = "lines";
    public const string MostLinesCaption = "most lines";

    public const string LineCopyStarsNote = "stars at 6, 11 and 16 lines";

    /// <summary>Set by the scene; the game doesn't read it.</summary>
    public PanelTimeCountdown? countdownPanel;

    public LineCopyMode? lineCopy;

    /// <summary>Stars of a line copy run of <paramref name="linesDone"/> lines: one from 6, two from 11, three from 16.</summary>
    public static int LineCopyStars(int linesDone) => linesDone switch
    {
        >= 16 => 3,
        >= 11 => 2,
        >= 6 => 1,
        _ => 0,
    };

    /// <summary>
    /// Shows a line copy run's result: <paramref name="linesDoneCount"/> lines against the most lines, stored when
    /// beaten (or when there is none yet). Pays nothing and reports nothing.
    /// </summary>
    public void SetUpCustomLine(int linesDoneCount)
    {
        ShowEndlessScreen(LineCopyStars(linesDoneCount));

        SetText(nadpisText, LineCopyTitle);
        SetText(scoreNumber, linesDoneCount.ToString(CultureInfo.InvariantCulture));
        SetText(scoreText, LinesCaption);
        SetText(highscoreText, MostLinesCaption);
        // A new run is the retry's (Enter): a second button for the same would only be a second way to it.
        HideNextButton();
        ShowModeNote(LineCopyStarsNote);

        var best = World.PlayFabData.GetLinesScore();
        if (best != 0f)
        {
            SetText(highscoreNumber, ((int)best).ToString(CultureInfo.InvariantCulture));
            if (best < linesDoneCount)
            {
                StoreMostLines(linesDoneCount);
            }
        }
        else
        {
            // The first run sets the best, whatever it is.
            SetText(highscoreNumber, "0");
            StoreMostLines(linesDoneCount);
        }
    }

    private void StoreMostLines(int linesDone)
    {
        World.PlayFabData.SetLinesScore(linesDone);
        RunCoroutine(ShowNewHighScore(linesDone));
    }
}

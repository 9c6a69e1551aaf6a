using Frostbrush.Game.Context;
using Frostbrush.Game.Frontend;

namespace Frostbrush.Game.Rink;

// The results of a free ride: the time against the best time.
public sealed partial class LevelComplete
{
    /// <summary>Title of a free ride cleaned to the end.</summary>
    public const string FreeRideCleanTitle = "rink clean!";

    /// <summary>Title of a free ride given up before the end.</summary>
    public const string FreeRideTitle = "free ride";

    public const string FreeRideStarsNote = "stars at 51%, 76% and a clean rink";

    /// <summary>
    /// Shows a free ride's result (main thread; once, when the run ends): stars by the percentage cleaned and, for a
    /// full clean, the time against the best one, stored when better. Pays nothing and reports nothing.
    /// </summary>
    public void SetUpFreeRide(int percent, float time)
    {
        ShowEndlessScreen(FreeRideStars(percent));

        SetText(nadpisText, percent == 100 ? FreeRideCleanTitle : FreeRideTitle);
        ShowModeNote((percent == 100 ? "" : "cleaned " + ReadOutTexts.Percent(percent) + "\n") + FreeRideStarsNote);
        SetText(scoreText, "time");
        SetText(highscoreText, "best time");
        var best = World.PlayFabData.GetFreeRideTime();
        SetText(highscoreNumber, StatsPanel.BestTimeText(best));
        if (percent != 100)
        {
            SetText(scoreNumber, NoTime);
        }
        else
        {
            SetText(scoreNumber, SecondsToMins(time));
            if (best == 0f || time < best)
            {
                World.PlayFabData.SetFreeRideTime(time);
                RunCoroutine(ShowNewTime(time));
            }
        }

        ShowNextChoice();
    }

    /// <summary>Stars of a free ride by the percentage shown: 3 for a clean rink, 2 from 76, 1 from 51.</summary>
    public static int FreeRideStars(int percent) => percent switch
    {
        100 => 3,
        >= 76 => 2,
        >= 51 => 1,
        _ => 0,
    };
}

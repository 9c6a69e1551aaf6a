using System.Collections;
using System.Globalization;
using Frostbrush.Engine;
using Frostbrush.Game.Backend;
using Frostbrush.Game.Context;
using Frostbrush.Game.Frontend;
using Frostbrush.Services.Backend;

namespace Frostbrush.Game.Rink;

// The best result against this one, and the weekly statistics sent to the backend.
public sealed partial class LevelComplete
{
    /// <summary>Reveals a new best score after the result has counted up.</summary>
    public IEnumerator ShowNewHighScore(int v)
    {
        yield return new WaitForSeconds(NewBestDelay);
        RevealNewBest(v.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Reveals a new best time.</summary>
    public IEnumerator ShowNewTime(float v)
    {
        yield return new WaitForSeconds(NewBestDelay);
        RevealNewBest(SecondsToMins(v));
    }

    // The captions, the result and the stored best; a better result is stored and revealed.
    private void ShowAgainstBest(Level level, int levelIndex, int score, int percent, float timeDone)
    {
        var stored = World.PlayFabData.GetLevelScore(levelIndex);
        if (level.drawingLine)
        {
            SetText(scoreText, "time");
            SetText(highscoreText, "best time");
            SetText(scoreNumber, SecondsToMins(timeDone));
            SetText(highscoreNumber, StatsPanel.BestTimeText(stored));
            StoreBestTime(levelIndex, percent, timeDone, stored);
        }
        else
        {
            isReady = true;
            SetText(highscoreNumber, ((int)stored).ToString(CultureInfo.InvariantCulture));
            if (stored == 0f || stored < score)
            {
                World.PlayFabData.SetLevelScore(levelIndex, score);
                RunCoroutine(ShowNewHighScore(score));
            }
        }
    }

    // The pucks and stars taken in the level, for the weekly leaderboards.
    private void SendPickupStatistics()
    {
        if (careerMode is { } career)
        {
            if (career.pucksCollected > 0)
            {
                SendStatistic(WeeklyLeaderboards.PUCKS_LEADERBOARD, career.pucksCollected, "User PucksCollected updated: +" + career.pucksCollected.ToString(CultureInfo.InvariantCulture));
            }

            if (career.starsCollected > 0)
            {
                SendStatistic(WeeklyLeaderboards.STARS_LEADERBOARD, career.starsCollected, "User StarsCollected updated: +" + career.starsCollected.ToString(CultureInfo.InvariantCulture));
            }
        }
    }

    // A drawn line counts only when followed to its end; its best time is kept in whole seconds.
    private void StoreBestTime(int levelIndex, int percent, float timeDone, float stored)
    {
        if (percent < 100)
        {
            SetText(scoreNumber, NoTime);
            return;
        }

        if (stored == 0f || timeDone < stored)
        {
            World.PlayFabData.SetLevelScore(levelIndex, (int)timeDone);
            RunCoroutine(ShowNewTime(timeDone));
        }
    }

    private void RevealNewBest(string value)
    {
        if (highscoreNumber is null)
        {
            return;
        }

        highscoreNumber.GetComponent<Animator>()?.SetTrigger(NewHighscoreTrigger);
        highscoreNumber.Value = value;
    }

    // The answer may come after the scene is gone, so the log is taken now.
    private void SendStatistic(string name, int value, string successLog)
    {
        var log = World.Log;
        World.PlayFabData.GetBackend().UpdateStatistics([new StatisticUpdate(name, value)], () => log.Log(successLog), error => log.LogError(error.Report));
    }
}

using System.Collections;
using System.Globalization;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Backend;
using Frostbrush.Game.Context;
using Frostbrush.Game.Frontend;
using Frostbrush.Game.Presentation;
using Frostbrush.Game.Rewards;
using Frostbrush.Services.Ads;
using Frostbrush.Services.Backend;

namespace Frostbrush.Game.Rink;

/// <summary>What a finished career level handed to the results screen.</summary>
public readonly record struct LevelResult(int Score, int Percent, int LevelIndex, float TimeDone);

/// <summary>
/// The results screen of the rink scene: stars, the result against the best one, the coins and experience paid,
/// the doubled reward for a video, and the ways on (menu, upgrades, retry, next level). Set up once, when the level
/// ends; leaving it always loads a scene.
/// </summary>
public sealed class LevelComplete : Behaviour
{
    /// <summary>Preference: results since the double-reward offer was last shown.</summary>
    public const string PlayedGamesDoubleRewardKey = "playedGamesDoubleReward";

    /// <summary>Results needed between two double-reward offers.</summary>
    public const int ResultsPerDoubleReward = 3;

    /// <summary>Title of a result without a star.</summary>
    public const string FailedTitle = "level failed!";

    /// <summary>What a drawn-line result or best time reads when there is none.</summary>
    public const string NoTime = "00:00";

    public const string NewHighscoreTrigger = "newHighscore";

    /// <summary>Seconds before the stars start to appear, and between two of them.</summary>
    public const float StarInterval = 0.5f;

    /// <summary>Seconds before a new best result is revealed.</summary>
    public const float NewBestDelay = 1.8f;

    /// <summary>Share of a count-up done per second: a full count takes about 1.67 s.</summary>
    public const float CountSpeed = 0.6f;

    public Text? nadpisText;
    public Text? scoreText;
    public Text? scoreNumber;
    public Text? highscoreText;
    public Text? highscoreNumber;
    public Text? rewardsAmount;
    public GameObject?[] starsGO = [];

    /// <summary>The driving controls' layer, switched off with the screen.</summary>
    public GameObject? controlsCanvasToDisable;

    public GameObject?[] objectsToDisable = [];
    public GameObject? levelCompleteBox;
    public GameObject? bg;

    /// <summary>The coins block; modes without a reward hide it.</summary>
    public GameObject? rewardsGO;

    public LevelPanel? levelPanel;
    public CareerMode? careerMode;
    public int currentLevelIndex;
    public GameObject? doubleRewardBtn;
    public GameObject? resetBlocker;

    /// <summary>The Next button's caption: "next" when the next level is open, else where the button goes instead.</summary>
    public Text? nextCaption;

    public const string NextCaptionOpen = "Next · N";
    public const string NextCaptionLocked = "Levels · N";

    private readonly string placementIdDoubleReward = AdPlacements.DoubleReward;
    private readonly List<LevelResult> results = [];
    private bool isReady;
    private float currentScore;
    private int endScore;
    private float t;
    private int coinsEarned;
    private bool isReadyReward;
    private float currentReward;
    private float startReward;
    private float treward;
    private int endReward;
    private int shownScore = int.MinValue;
    private int shownReward = int.MinValue;

    /// <summary>The results handed over in this scene, in order.</summary>
    public IReadOnlyList<LevelResult> Results => results;

    /// <summary>Coins this result paid (once; a watched video pays them again).</summary>
    public int CoinsEarned => coinsEarned;

    /// <summary>The minutes-and-seconds clock text of the whole game.</summary>
    public static string SecondsToMins(float t) => GameManager.SecondsToMins(t);

    /// <summary>A score to the nearest ten, halves to the even ten: 1234 gives 1230, 25 gives 20, 35 gives 40.</summary>
    public static int RoundOff(int v) => (int)(Math.Round(v / 10.0, MidpointRounding.ToEven) * 10);

    /// <summary>Where "next" leads from level <paramref name="levelIndex"/>: the following level, wrapping to the first after the last.</summary>
    public static int NextLevelIndex(int levelIndex)
    {
        var count = LevelManager.instance?.levels.Length ?? 0;
        return levelIndex + 1 >= count ? 0 : levelIndex + 1;
    }

    /// <summary>
    /// Shows the result of career level <paramref name="levelIndex"/> (main thread; called once, when the level ends):
    /// stars, rewards, the best result, the weekly statistics, and the analytics reports.
    /// </summary>
    public void SetUp(int score, int percent, int levelIndex, float timeDone)
    {
        results.Add(new LevelResult(score, percent, levelIndex, timeDone));
        var levels = LevelManager.instance?.levels ?? [];
        var level = levelIndex >= 0 && levelIndex < levels.Length ? levels[levelIndex] : null;
        ShowScreen();
        if (level is null)
        {
            World.Log.LogError($"Results: level {levelIndex} is not in the level table ({levels.Length} levels); nothing is paid or stored.");
            return;
        }

        var stars = 0;
        if (level.drawingLine)
        {
            if (percent >= 100 && timeDone < level.oneStarScore)
            {
                PlayFabData.AddLineDone(1);
                SendStatistic(WeeklyLeaderboards.LINES_LEADERBOARD, 1, "User LinesDone updated");
                stars = LevelManager.StarsFor(level, timeDone);
            }
        }
        else
        {
            stars = LevelManager.StarsFor(level, score);
        }

        RunCoroutine(ShowStars(stars));

        coinsEarned = GameConstants.LEVEL_REWARDS_COINS[stars];
        PlayFabData.AddCoins(coinsEarned);
        SetText(rewardsAmount, coinsEarned.ToString(CultureInfo.InvariantCulture));
        if (levelPanel is null)
        {
            World.Log.LogError("Results: no experience bar in the scene; the level's experience is not paid.");
        }
        else
        {
            levelPanel.AddXp(GameConstants.LEVEL_REWARDS_XP[stars]);
        }

        currentLevelIndex = levelIndex;
        endScore = score;
        var stored = PlayFabData.GetLevelScore(levelIndex);
        if (level.drawingLine)
        {
            SetText(scoreText, "time");
            SetText(highscoreText, "best time");
            SetText(scoreNumber, SecondsToMins(timeDone));
            SetText(highscoreNumber, stored == 0f ? NoTime : SecondsToMins(stored));
            StoreBestTime(levelIndex, percent, timeDone, stored);
        }
        else
        {
            isReady = true;
            SetText(highscoreNumber, ((int)stored).ToString(CultureInfo.InvariantCulture));
            if (stored == 0f || stored < score)
            {
                PlayFabData.SetLevelScore(levelIndex, score);
                RunCoroutine(ShowNewHighScore(score));
            }
        }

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

        CheckTutorialEnabled();
        CheckDoubleRewardAvailable(stars);
        ReportLevelCompleted(levelIndex, score);
        if (stars > 0)
        {
            ReportLevelPassed(levelIndex);
        }
        else
        {
            ReportLevelFailed(levelIndex);
            SetText(nadpisText, FailedTitle);
        }

        ShowNextChoice();
    }

    /// <summary>Shows the first <paramref name="n"/> stars one by one.</summary>
    public IEnumerator ShowStars(int n)
    {
        yield return new WaitForSeconds(StarInterval);
        for (var i = 0; i < n && i < starsGO.Length; i++)
        {
            starsGO[i]?.SetActive(true);
            yield return new WaitForSeconds(StarInterval);
        }
    }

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

    /// <summary>The Menu button: the main menu, with the mode flags cleared.</summary>
    public void GoToMenu()
    {
        SceneLoader.Load(World, SceneIndices.MainMenu);
        GameManager.instance?.DisableBools();
    }

    /// <summary>The Upgrades button: the main menu opened on the upgrade shop.</summary>
    public void GoToUpgrades() => GameManager.instance?.GoToUpgrades();

    /// <summary>
    /// The Next button: the following career level (the first after the last) when it is open; a level still
    /// locked (no star on this one yet, or the second arena below its stars) sends the player to the level pages.
    /// </summary>
    public void GoToNextLevel()
    {
        if (GameManager.instance is { isPlayingLineCopy: true })
        {
            ResetFromLevelComplete();
            return;
        }

        var next = NextLevelIndex(currentLevelIndex);
        if (LevelManager.IsLevelOpen(World, next))
        {
            GameManager.instance?.LoadLevel(next);
            return;
        }

        World.Log.Log("Level " + (next + 1).ToString(CultureInfo.InvariantCulture) + " is locked; opening the level pages.");
        LevelPagesRequest.Request();
        GoToMenu();
    }

    /// <summary>The Retry button: the same career level again for one energy unit; other modes reload the rink.</summary>
    public void ResetFromLevelComplete()
    {
        if (GameManager.instance is { isPlayingCareer: true } gm)
        {
            gm.LoadLevel(currentLevelIndex);
        }
        else
        {
            SceneLoader.Load(World, World.Scenes.ActiveScene.BuildIndex);
        }
    }

    /// <summary>The pause menu's restart: the career level again (reported while energy is left), else the rink reloaded.</summary>
    public void ResetFromMenu()
    {
        if (GameManager.instance is { isPlayingCareer: true } gm)
        {
            gm.LoadLevel(gm.currentLevelIndex);
            if (PlayFabData.GetEnergy() > 0)
            {
                CareerAnalytics.ReportLevelRestart(World, gm.currentLevelIndex);
            }

            return;
        }

        SceneLoader.Load(World, World.Scenes.ActiveScene.BuildIndex);
    }

    /// <summary>The tutorial's continue: a tutorial level's results move the tutorial to its next stage.</summary>
    public void GoToNextStageTut()
    {
        var stage = PlayFabData.GetTutorialStage();
        if (IsTutorialLevelStage(stage))
        {
            MenuTutorial.ReportTutorialStageCompleted(World, stage);
            PlayFabData.SetTutorialStage(stage + 1);
        }
    }

    /// <summary>In a tutorial level the retry is covered.</summary>
    public void CheckTutorialEnabled()
    {
        if (IsTutorialLevelStage(PlayFabData.GetTutorialStage()))
        {
            resetBlocker?.SetActive(true);
        }
    }

    /// <summary>Counts this result toward the doubled reward; offers it on a three-star result every third result or more, when a video is ready.</summary>
    public void CheckDoubleRewardAvailable(int stars)
    {
        var prefs = World.Prefs;
        var played = prefs.GetInt(PlayedGamesDoubleRewardKey) + 1;
        prefs.SetInt(PlayedGamesDoubleRewardKey, played);
        if (AdPlacements.Videos(World).IsReady(placementIdDoubleReward) && stars == 3 && played >= ResultsPerDoubleReward)
        {
            doubleRewardBtn?.SetActive(true);
            prefs.SetInt(PlayedGamesDoubleRewardKey, 0);
        }
        else
        {
            doubleRewardBtn?.SetActive(false);
        }
    }

    /// <summary>The double-reward button: shows the video; what it pays is decided when it ends.</summary>
    public void ShowAd() => AdPlacements.Videos(World).Show(placementIdDoubleReward, HandleShowResult);

    /// <summary>How the double-reward video ended (main thread): watched to the end pays the level's coins once more.</summary>
    public void HandleShowResult(ShowResult result)
    {
        switch (result)
        {
            case ShowResult.Finished:
                doubleRewardBtn?.SetActive(false);
                PlayFabData.AddCoins(coinsEarned);
                startReward = coinsEarned;
                currentReward = coinsEarned;
                endReward = 2 * coinsEarned;
                treward = 0f;
                isReadyReward = true;
                break;
            case ShowResult.Skipped:
                World.Log.LogWarning("The player skipped the video - DO NOT REWARD!");
                break;
            case ShowResult.Failed:
                World.Log.LogError("Video failed to show");
                break;
        }
    }

    public void ReportLevelCompleted(int levelIndex, int score) => CareerAnalytics.ReportLevelCompleted(World, levelIndex, score);

    public void ReportLevelPassed(int levelIndex) => CareerAnalytics.ReportLevelPassed(World, levelIndex);

    public void ReportLevelFailed(int levelIndex) => CareerAnalytics.ReportLevelFailed(World, levelIndex);

    /// <summary>Every frame: the result and, after a doubling, the coins count up.</summary>
    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        if (isReady)
        {
            currentScore = SmoothCount.Step(0f, endScore, t);
            ShowCount(scoreNumber, (int)currentScore, ref shownScore);
            t += CountSpeed * dt;
        }

        if (isReadyReward)
        {
            currentReward = SmoothCount.Step(startReward, endReward, treward);
            ShowCount(rewardsAmount, (int)currentReward, ref shownReward);
            treward += CountSpeed * dt;
        }
    }

    private static bool IsTutorialLevelStage(int stage) => stage is 1 or 7;

    private static void SetText(Text? label, string value)
    {
        if (label is not null)
        {
            label.Value = value;
        }
    }

    private static void ShowCount(Text? label, int value, ref int shown)
    {
        if (label is not null && value != shown)
        {
            label.Value = value.ToString(CultureInfo.InvariantCulture);
        }

        shown = value;
    }

    private void ShowScreen()
    {
        levelCompleteBox?.SetActive(true);
        bg?.SetActive(true);
        controlsCanvasToDisable?.SetActive(false);
        foreach (var go in objectsToDisable)
        {
            go?.SetActive(false);
        }

        CameraScript.SetBlur(true);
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
            PlayFabData.SetLevelScore(levelIndex, (int)timeDone);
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
        PlayFabData.GetBackend().UpdateStatistics([new StatisticUpdate(name, value)], () => log.Log(successLog), error => log.LogError(error.Report));
    }

    private void ShowNextChoice()
    {
        if (nextCaption is not null)
        {
            nextCaption.Value = LevelManager.IsLevelOpen(World, NextLevelIndex(currentLevelIndex)) ? NextCaptionOpen : NextCaptionLocked;
        }
    }
}

using System.Collections;
using System.Globalization;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Backend;
using Frostbrush.Game.Context;
using Frostbrush.Game.Presentation;
using Frostbrush.Game.Rewards;

namespace Frostbrush.Game.Rink;

/// <summary>What a finished career level handed to the results screen.</summary>
public readonly record struct LevelResult(int Score, int Percent, int LevelIndex, float TimeDone);

/// <summary>
/// The results screen of the rink scene: stars, the result against the best one, the coins and experience paid,
/// the doubled reward for a video, and the ways on (menu, upgrades, retry, next level). Set up once, when the level
/// ends; leaving it always loads a scene.
/// </summary>
public sealed partial class LevelComplete : Behaviour
{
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

    /// <summary>The endless modes' note in place of the rewards: what the run made and what its stars ask for.</summary>
    public Text? modeNote;
    public GameObject? resetBlocker;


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

    /// <summary>
    /// Shows the result of career level <paramref name="levelIndex"/> (main thread; called once, when the level ends):
    /// stars, rewards, the best result, the weekly statistics, and the analytics reports.
    /// </summary>
    public void SetUp(int score, int percent, int levelIndex, float timeDone)
    {
        results.Add(new LevelResult(score, percent, levelIndex, timeDone));
        var levels = World.LevelManager?.levels ?? [];
        var level = levelIndex >= 0 && levelIndex < levels.Length ? levels[levelIndex] : null;
        ShowScreen();
        if (level is null)
        {
            World.Log.LogError($"Results: level {levelIndex} is not in the level table ({levels.Length} levels); nothing is paid or stored.");
            return;
        }

        var stars = EarnedStars(level, score, percent, timeDone);
        RunCoroutine(ShowStars(stars));

        coinsEarned = GameConstants.LEVEL_REWARDS_COINS[stars];
        World.PlayFabData.AddCoins(coinsEarned);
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
        ShowAgainstBest(level, levelIndex, score, percent, timeDone);
        SendPickupStatistics();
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

    public void ReportLevelCompleted(int levelIndex, int score) => CareerAnalytics.ReportLevelCompleted(World, levelIndex, score);

    public void ReportLevelPassed(int levelIndex) => CareerAnalytics.ReportLevelPassed(World, levelIndex);

    public void ReportLevelFailed(int levelIndex) => CareerAnalytics.ReportLevelFailed(World, levelIndex);

    /// <summary>Every frame: the result and, after a doubling, the coins count up.</summary>
    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        if (isReady)
        {
            currentScore = SmoothStep.Between(0f, endScore, t);
            ShowCount(scoreNumber, (int)currentScore, ref shownScore);
            t += CountSpeed * dt;
        }

        if (isReadyReward)
        {
            currentReward = SmoothStep.Between(startReward, endReward, treward);
            ShowCount(rewardsAmount, (int)currentReward, ref shownReward);
            treward += CountSpeed * dt;
        }
    }

    // A drawn line earns stars by its time, only when followed to its end, and then counts as a line done.
    private int EarnedStars(Level level, int score, int percent, float timeDone)
    {
        if (!level.drawingLine)
        {
            return LevelManager.StarsFor(level, score);
        }

        if (percent < 100 || !(timeDone < level.oneStarScore))
        {
            return 0;
        }

        World.PlayFabData.AddLineDone(1);
        SendStatistic(WeeklyLeaderboards.LINES_LEADERBOARD, 1, "User LinesDone updated");
        return LevelManager.StarsFor(level, timeDone);
    }

    /// <summary>Whether tutorial stage <paramref name="stage"/> is one played on the rink.</summary>
    internal static bool IsTutorialLevelStage(int stage) => stage is 1 or 7;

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

    // The endless modes pay no coins and no experience: the screen shows without them, the bar included, which
    // would only show what the last career result left in it.
    private void ShowEndlessScreen(int stars)
    {
        ShowScreen();
        rewardsGO?.SetActive(false);
        levelPanel?.GameObject.SetActive(false);
        currentLevelIndex = 0;
        RunCoroutine(ShowStars(stars));
    }

    private void ShowModeNote(string note)
    {
        if (modeNote is not null)
        {
            modeNote.Value = note;
            modeNote.GameObject.SetActive(true);
        }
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

        World.CameraScript?.SetBlur(true);
    }
}

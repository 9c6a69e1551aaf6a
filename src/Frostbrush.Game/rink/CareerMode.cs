using System.Collections;
using System.Globalization;
using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Context;
using Frostbrush.Game.Rink.Coverage;

namespace Frostbrush.Game.Rink;

/// <summary>
/// Runs one career level: places the machine, builds the coverage points, counts the clock down once the player
/// starts, scores cleaning and bonuses, and ends the level when time runs out or the ice is clean.
/// Does nothing unless the game manager's run is a career level.
/// </summary>
public sealed class CareerMode : RinkMode
{
    public float timeLeft;
    public int currentPercentage;
    public int currentScore;
    public int currentScoreBonus;
    public int currentScoreCleaning;
    public int pucksCollected;
    public int starsCollected;
    public bool countdownStarted;
    public bool isShowingLineAlert;
    public Text? percentText;
    public Text? scoreText;
    public Text? timeLeftText;
    public float pointsGenerationThreshold = 1.7f;
    public int scoreMultiplier = 50;
    public Vector3[] points = [];

    /// <summary>Reached points in the order reached; the same list for the component's whole life.</summary>
    public readonly List<Vector3> acquiredPoints;

    public Transform? scorePanel;
    public Transform? percentPanel;
    public ObjectTemplate? bonusScoreTemplate;
    public ObjectTemplate? subtractScoreTemplate;
    public Transform? lines;
    public ArenaManager? arenaManager;
    public LevelComplete? levelComplete;
    public CareerPanel? careerPanel;

    /// <summary>How long a bonus waits when its pop-up has no animation to time it.</summary>
    internal const float DefaultBonusWait = 0.9f;

    /// <summary>Pop-ups of each kind made ready in a level with rink objects: more than a machine can set off within one pop-up's life.</summary>
    internal const int ReadyPopUps = 4;

    // Made once: wanderers ask for a destination often, and a new delegate each time would be garbage.
    private Func<int, int>? drawBelow;

    // Pickups happen many times a level: pop-ups, their routines and captions are made once and reused.
    private readonly ScorePopUps gainPopUps = new();
    private readonly ScorePopUps lossPopUps = new();
    private readonly Stack<BonusRoutine> bonusRoutines = new();
    private (int Amount, string Text) lastGain;
    private (int Amount, string Text) lastLoss;
    private readonly LineProgressColour lineColour = new();
    private Level? currentLevel;
    private LineRenderer? lineRenderer;
    private readonly HudReadOuts readOuts = new();

    public CareerMode()
    {
        acquiredPoints = Coverage.Acquired;
        pointsCheckerThreshold = 1.15f;
    }

    public override RunMode Mode => RunMode.Career;

    /// <summary>The level has ended: by its clock, a clean rink, or a call of <see cref="GameOver"/>.</summary>
    public bool gameOver => HasEnded;

    /// <summary>The level being played; null outside a career level or when the level could not be read.</summary>
    public Level? CurrentLevel => currentLevel;

    public LineRenderer? CurrentLine => lineRenderer;

    public bool IsPlaying => currentLevel is not null && IsThisMode;

    /// <summary>Index of the next line point to reach, on drawn-line levels.</summary>
    public int CurrentLineAcquired => Coverage.CurrentLineAcquired;

    // The read-outs go on after the end (showing nothing cleaned), behind the results screen.
    protected override bool IsLive => currentLevel is not null;

    /// <summary>Builds the area grid over the current arena's coverage areas.</summary>
    public void CreatePoints()
    {
        var areas = arenaManager?.GetPointsAreas() ?? [];
        if (areas.Length == 0)
        {
            World.Log.LogError("CareerMode: the arena has no coverage areas; the level has nothing to clean.");
        }

        var bounds = new Bounds[areas.Length];
        for (var i = 0; i < areas.Length; i++)
        {
            bounds[i] = areas[i].Bounds;
        }

        UsePoints(AreaGrid.Build(bounds, pointsGenerationThreshold, World.Log), ordered: false);
    }

    /// <summary>Shows line <paramref name="lineIndex"/> and builds the ordered points from its vertices.</summary>
    public void GetLinePoints(int lineIndex)
    {
        lineRenderer = null;
        if (lines is null || lineIndex < 0 || lineIndex >= lines.ChildCount)
        {
            World.Log.LogError($"CareerMode: there is no line {lineIndex} ({lines?.ChildCount ?? 0} lines in the scene).");
            UsePoints([], ordered: true);
            return;
        }

        var line = lines.GetChild(lineIndex).GameObject;
        line.SetActive(true);
        lineRenderer = line.GetComponent<LineRenderer>();
        if (lineRenderer is null || lineRenderer.PositionCount == 0)
        {
            World.Log.LogError($"CareerMode: line {lineIndex} has no vertices; the level has nothing to follow.");
        }

        UsePoints(OrderedLine.Build(lineRenderer is null ? [] : lineRenderer.Positions), ordered: true);
    }

    /// <summary>A point of the set drawn uniformly; the zero vector when there are none.</summary>
    public Vector3 randomPoint() => Coverage.RandomPoint(drawBelow ??= n => World.Random.Range(0, n));

    /// <summary>Colours the line green up to the reached share of it and red beyond, at 70 % opacity.</summary>
    public void UpdateLineColor()
    {
        if (lineRenderer is null)
        {
            return;
        }

        lineColour.Apply(lineRenderer, Coverage.AcquiredShare);
    }

    /// <summary>Ends the level and hands the result to the results screen; a second call does nothing.</summary>
    public void GameOver() => Finish();

    /// <summary>
    /// Shows a "+n" pop-up and adds n to the bonus once its animation has played. Run it on the caller's component
    /// (with <see cref="Behaviour.RunCoroutine"/> it allocates nothing once warm).
    /// </summary>
    public IEnumerator AddBonusScore(int scoreToAdd) => Bonus(bonusScoreTemplate, gainPopUps, Caption(ref lastGain, '+', scoreToAdd), scoreToAdd);

    /// <summary>Shows a "-n" pop-up and takes n off the bonus once its animation has played. Run it on the caller's component.</summary>
    public IEnumerator SubtractBonusScore(int scoreToSubtract) => Bonus(subtractScoreTemplate, lossPopUps, Caption(ref lastLoss, '-', scoreToSubtract), -scoreToSubtract);

    public void ReportLevelStart(int levelIndex) => CareerAnalytics.ReportLevelStart(World, levelIndex);

    /// <summary>At creation: the level, the machine at its arena's start and the points, before anything else starts.</summary>
    protected override void Prepare()
    {
        currentLevel = LevelManager.GetCurrentLevel(World);
        if (currentLevel is null)
        {
            World.Log.LogError("CareerMode: no level to play; the career level does not start.");
            return;
        }

        timeLeft = currentLevel.timeLimit;
        if (arenaManager is null)
        {
            World.Log.LogError("CareerMode: no arena manager in the scene; the machine stays where it is.");
        }
        else
        {
            arenaManager.SpawnGlacero(currentLevel.arenaIndex);
        }

        if (currentLevel.drawingLine)
        {
            GetLinePoints(currentLevel.lineIndex);
            PercentInScorePlace.Show(scorePanel, percentPanel);
        }
        else
        {
            CreatePoints();
        }

        ReportLevelStart(World.GameManager!.currentLevelIndex);
    }

    /// <summary>
    /// Runs before the first frame: a level with pucks, cones, stars or skaters gets its pop-ups and bonus routines
    /// ready, so no pickup has to build one.
    /// </summary>
    protected override void BeginRun()
    {
        if (!IsPlaying || currentLevel is not { } level
            || level.MaxPucksOnIce + level.MaxObstaclesOnIce + level.MaxStarsOnIce + level.MaxAIOnIce <= 0)
        {
            return;
        }

        if (scorePanel is not null && bonusScoreTemplate is not null)
        {
            gainPopUps.Prepare(World, bonusScoreTemplate, scorePanel, ReadyPopUps);
        }

        if (scorePanel is not null && subtractScoreTemplate is not null)
        {
            lossPopUps.Prepare(World, subtractScoreTemplate, scorePanel, ReadyPopUps);
        }

        BonusRoutine.Prepare(bonusRoutines, 2 * ReadyPopUps);

        // Each bonus runs as a routine, and each hit cone or fallen skater waits in one.
        World.Routines.Reserve((2 * ReadyPopUps) + level.MaxObstaclesOnIce + level.MaxAIOnIce);
    }

    protected override void Play()
    {
        if (countdownStarted)
        {
            timeLeft -= World.Time.DeltaTime;
        }

        currentScore = currentScoreBonus + currentScoreCleaning;
        if (currentScore < 0)
        {
            // Penalties never take the score below zero; a later gain counts from zero.
            currentScoreBonus += -currentScore;
            currentScore = 0;
        }

        if (timeLeft < 0f && !gameOver)
        {
            GameOver();
        }
        else if (currentPercentage == 100 && !gameOver)
        {
            GameOver();
        }

        if (gameOver)
        {
            currentPercentage = 0;
            currentScoreCleaning = 0;
        }
        else
        {
            AcquirePoints();
            currentPercentage = Coverage.Percentage;
            currentScoreCleaning = Coverage.CleaningScore(scoreMultiplier);
        }

        ShowReadOuts();

        if (currentLevel!.drawingLine && !gameOver)
        {
            UpdateLineColor();
        }
    }

    protected override void OnLineAlert(bool showing)
    {
        isShowingLineAlert = showing;
        if (showing)
        {
            careerPanel?.HidePanel();
        }
    }

    protected override void OnRunEnded() => Coverage.ClearAcquired();

    protected override void ShowResults()
    {
        var timeDone = (currentLevel?.timeLimit ?? 0) - timeLeft;
        if (levelComplete is null)
        {
            World.Log.LogError("CareerMode: no results screen in the scene; the result is only logged.");
            World.Log.Log($"Level result: score {currentScore}, {currentPercentage} %, time {timeDone.ToString("0.00", CultureInfo.InvariantCulture)} s");
            return;
        }

        levelComplete.SetUp(currentScore, currentPercentage, World.GameManager?.currentLevelIndex ?? 0, timeDone);
    }

    // The read-outs change a few times a second at most; each text is only set when its shown value changes.
    private void ShowReadOuts()
    {
        readOuts.ShowPercent(percentText, currentPercentage);
        readOuts.ShowScore(scoreText, currentScore);
        readOuts.ShowClock(timeLeftText, timeLeft);
    }

    private void UsePoints(Vector3[] built, bool ordered)
    {
        points = built;
        Coverage.Reset(built, ordered);
        World.Log.Log("Generated total: " + built.Length.ToString(CultureInfo.InvariantCulture) + " points");
    }

    private IEnumerator Bonus(ObjectTemplate? template, ScorePopUps popUps, string caption, int change) =>
        BonusRoutine.Take(bonusRoutines, this, popUps, template, caption, change);

    /// <summary>"+n" or "-n"; the last text of each sign is kept, so the same amount builds no new string.</summary>
    private static string Caption(ref (int Amount, string Text) last, char sign, int amount)
    {
        if (last.Text is null || last.Amount != amount)
        {
            last = (amount, sign + amount.ToString(CultureInfo.InvariantCulture));
        }

        return last.Text;
    }
}

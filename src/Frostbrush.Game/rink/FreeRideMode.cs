using System.Globalization;
using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Context;
using Frostbrush.Game.Rink.Coverage;

namespace Frostbrush.Game.Rink;

/// <summary>
/// Free ride: the whole rink to clean against a stopwatch, with the best time kept. The run ends when the shown
/// percentage reaches 100 or the player gives up. Does nothing unless the game manager says free ride is being played.
/// </summary>
public sealed class FreeRideMode : Behaviour
{
    public Text? percentText;
    public Text? timeText;
    public GameObject? giveUpBtn;
    public GameObject? levelComplete;
    public Transform? scorePanel;
    public Transform? percentPanel;
    public Transform? pointChecker;
    public float pointsGenerationThreshold = 1.7f;
    public float pointsCheckerThreshold = 1.1f;

    /// <summary>The rink's cleanable areas.</summary>
    public MeshRenderer?[] pointsAreas = [];

    /// <summary>The stopwatch runs only while set; the driving controls set it at the first throttle or brake, as the career clock.</summary>
    public bool stopwatchStarted;

    public Vector3[] points = [];

    /// <summary>Reached points in the order reached; the same list for the component's whole life.</summary>
    public readonly List<Vector3> acquiredPoints;

    private readonly CoverageTracker coverage = new();
    private int currentPercentage;
    private float currentTime;
    private bool hasEnded;
    private readonly HudReadOuts readOuts = new();

    public FreeRideMode() => acquiredPoints = coverage.Acquired;

    /// <summary>The percentage shown: 1 at the start, 100 once 99 % of the rink is clean.</summary>
    public int CurrentPercentage => currentPercentage;

    /// <summary>The stopwatch, in seconds of play from the first throttle (it stands still while paused).</summary>
    public float CurrentTime => currentTime;

    /// <summary>Whether the run is over, by a full clean or by giving up.</summary>
    public bool HasEnded => hasEnded;

    /// <summary>Whether a free ride is running on this rink now.</summary>
    public bool IsPlaying => IsFreeRide && !hasEnded;

    // Scratch values of the last coverage test; nothing reads them but a debugger.
    public Vector3 heading => coverage.Heading;

    public float distance => coverage.Distance;

    public float distanceSquared => coverage.DistanceSquared;

    public float secondPosX => coverage.CheckerX;

    public float secondPosZ => coverage.CheckerZ;

    private bool IsFreeRide => World.GameManager is { isPlayingFreeRide: true };

    /// <summary>Builds the area grid over the rink's cleanable areas.</summary>
    public void CreatePoints()
    {
        var bounds = new List<Bounds>(pointsAreas.Length);
        foreach (var area in pointsAreas)
        {
            if (area is not null)
            {
                bounds.Add(area.Bounds);
            }
        }

        if (bounds.Count == 0)
        {
            World.Log.LogError("FreeRideMode: the rink has no coverage areas; the run can only be given up.");
        }

        points = AreaGrid.Build(bounds.ToArray(), pointsGenerationThreshold, World.Log);
        coverage.Reset(points, ordered: false);
        World.Log.Log("Generated total: " + points.Length.ToString(CultureInfo.InvariantCulture) + " points");
    }

    /// <summary>One coverage test against the checker's position.</summary>
    public void AcquirePoints()
    {
        if (pointChecker is null)
        {
            return;
        }

        var checker = pointChecker.Position;
        coverage.AcquireArea(checker.X, checker.Z, pointsCheckerThreshold);
    }

    /// <summary>
    /// Ends the run and shows the result: the percentage so far and the stopwatch (main thread; from the full
    /// clean or the give-up button). Only the first call counts: a give-up followed by a full clean behind the
    /// results screen must not set the results up again or store a time.
    /// </summary>
    public void GameOver()
    {
        if (hasEnded)
        {
            return;
        }

        hasEnded = true;
        if (World.GameManager is { } gm)
        {
            // The machine stops and the pause button leaves the results screen, as at a career level's end.
            gm.gameOver = true;
            gm.isInGame = false;
        }

        var results = levelComplete?.GetComponent<LevelComplete>();
        if (results is null)
        {
            World.Log.LogError("FreeRideMode: no results screen in the scene; the result is only logged.");
            World.Log.Log($"Free ride result: {currentPercentage.ToString(CultureInfo.InvariantCulture)} %, time {currentTime.ToString("0.00", CultureInfo.InvariantCulture)} s");
            return;
        }

        levelComplete!.SetActive(true);
        results.SetUpFreeRide(currentPercentage, currentTime);
    }

    /// <summary>Before the first frame: the give-up button, the percentage in the score's place, and the points.</summary>
    protected override void Start()
    {
        if (World.GameManager is null)
        {
            Enabled = false;
            return;
        }

        if (!IsFreeRide)
        {
            return;
        }

        giveUpBtn?.SetActive(true);
        PercentInScorePlace.Show(scorePanel, percentPanel);

        CreatePoints();
    }

    /// <summary>
    /// Every frame of the run: the percentage reached up to the last frame, the stopwatch, this frame's coverage
    /// test, and the end once the percentage shows 100. After the end nothing more is counted: nothing would read it.
    /// </summary>
    protected override void Update()
    {
        if (!IsPlaying)
        {
            return;
        }

        currentPercentage = coverage.FreeRidePercentage;
        readOuts.ShowPercent(percentText, currentPercentage);
        if (stopwatchStarted)
        {
            currentTime += World.Time.DeltaTime;
        }

        readOuts.ShowClock(timeText, currentTime);
        AcquirePoints();
        if (currentPercentage == 100)
        {
            GameOver();
        }
    }
}

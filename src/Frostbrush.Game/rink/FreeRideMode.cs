using System.Globalization;
using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Context;
using Frostbrush.Game.Rink.Coverage;

namespace Frostbrush.Game.Rink;

/// <summary>
/// Free ride: the whole rink to clean against a stopwatch, with the best time kept. The run ends when the shown
/// percentage reaches 100 or the player gives up. Does nothing unless the game manager's run is a free ride.
/// </summary>
public sealed class FreeRideMode : RinkMode
{
    public Text? percentText;
    public Text? timeText;
    public GameObject? levelComplete;
    public Transform? scorePanel;
    public Transform? percentPanel;
    public float pointsGenerationThreshold = 1.7f;

    /// <summary>The rink's cleanable areas.</summary>
    public MeshRenderer?[] pointsAreas = [];

    /// <summary>The stopwatch runs only while set; the driving controls set it at the first throttle or brake, as the career clock.</summary>
    public bool stopwatchStarted;

    public Vector3[] points = [];

    /// <summary>Reached points in the order reached; the same list for the component's whole life.</summary>
    public readonly List<Vector3> acquiredPoints;

    private int currentPercentage;
    private float currentTime;
    private readonly HudReadOuts readOuts = new();

    public FreeRideMode() => acquiredPoints = Coverage.Acquired;

    public override RunMode Mode => RunMode.FreeRide;

    /// <summary>The percentage shown: 1 at the start, 100 once 99 % of the rink is clean.</summary>
    public int CurrentPercentage => currentPercentage;

    /// <summary>The stopwatch, in seconds of play from the first throttle (it stands still while paused).</summary>
    public float CurrentTime => currentTime;

    /// <summary>Whether a free ride is running on this rink now.</summary>
    public bool IsPlaying => IsThisMode && !HasEnded;

    protected override bool OffersGiveUp => true;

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
        Coverage.Reset(points, ordered: false);
        World.Log.Log("Generated total: " + points.Length.ToString(CultureInfo.InvariantCulture) + " points");
    }

    /// <summary>
    /// Ends the run and shows the result: the percentage so far and the stopwatch (main thread; from the full
    /// clean or the give-up button). Only the first call counts: a give-up followed by a full clean behind the
    /// results screen must not set the results up again or store a time.
    /// </summary>
    public void GameOver() => Finish();

    protected override void ShowResults()
    {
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

    /// <summary>Before the first frame: the percentage in the score's place, and the points.</summary>
    protected override void BeginRun()
    {
        PercentInScorePlace.Show(scorePanel, percentPanel);

        CreatePoints();
    }

    /// <summary>
    /// Every frame of the run: the percentage reached up to the last frame, the stopwatch, this frame's coverage
    /// test, and the end once the percentage shows 100. After the end nothing more is counted: nothing would read it.
    /// </summary>
    protected override void Play()
    {
        currentPercentage = Coverage.FreeRidePercentage;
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

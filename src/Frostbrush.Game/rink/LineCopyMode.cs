using System.Globalization;
using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Context;
using Frostbrush.Game.Rink.Coverage;

namespace Frostbrush.Game.Rink;

/// <summary>
/// Line copy: lines drawn on the ice one after another, each to be followed from start to end before its own clock
/// runs out, while the machine lays a trail of its own. Each finished line counts one; the run ends when a clock
/// runs out or the player gives up. Does nothing unless the game manager's run is line copy.
/// </summary>
public sealed class LineCopyMode : RinkMode
{
    /// <summary>What the clock is set to while the revive offer shows, so it cannot end the run meanwhile.</summary>
    public const float ReviveOfferTime = 9999999f;

    public const string LinesCaption = "LINES";

    public float timeLeft = 45f;

    /// <summary>The run was ended by a line's clock.</summary>
    public bool hasLost;

    public Text? timeLeftTxt;
    public Text? percentText;
    public Text? scoreText;

    /// <summary>The lines read-out's caption; reads <see cref="LinesCaption"/> in this mode.</summary>
    public Text? scoreCaption;

    /// <summary>The line drawings: each child is one line with a line renderer and a <see cref="LineTime"/>.</summary>
    public Transform? lines;

    public Transform? glaceroTransform;
    public Rigidbody? glaceroRB;

    /// <summary>In-play objects hidden while the revive offer shows.</summary>
    public GameObject?[] objectsToDisable = [];

    public PointsGenerator? lineGenerator;

    /// <summary>The line that draws the machine's trail.</summary>
    public LineRenderer? iceLineRenderer;

    public GameObject? revivePanel;
    public GameObject? levelComplete;
    public GameObject? starImageGO;
    public GameObject? checkmarkImageGO;

    /// <summary>The clock runs only while set; the driving controls set it at the first throttle or brake.</summary>
    public bool countdownStarted;

    private readonly LineProgressColour lineColour = new();
    private readonly HudReadOuts readOuts = new();
    private readonly List<int> usedLines = [];
    private float currentLineTimeLeftOriginal;
    private Vector3 glaceroDefaultPos;
    private Quaternion glaceroDefaultRotation = Quaternion.Identity;
    private LineRenderer? lineRenderer;
    private int currentLevelsCompleted;
    private int currentPercentage;
    private int currentLine;

    public override RunMode Mode => RunMode.LineCopy;

    /// <summary>The machine's cleaning point, tested against the next point of the line.</summary>
    public Transform? checkerPosition
    {
        get => pointChecker;
        set => pointChecker = value;
    }

    /// <summary>Lines finished in this run.</summary>
    public int CurrentLevelsCompleted => currentLevelsCompleted;

    /// <summary>Index (child number) of the line in play.</summary>
    public int CurrentLine => currentLine;

    /// <summary>The points of the line in play, flattened onto the ice, in drawing order.</summary>
    public IReadOnlyList<Vector3> LinePoints => Coverage.Points;

    /// <summary>The points of the line in play reached so far, in order.</summary>
    public IReadOnlyList<Vector3> AcquiredPoints => Coverage.Acquired;

    /// <summary>Index of the next point of the line in play to reach.</summary>
    public int CurrentLineAcquired => Coverage.CurrentLineAcquired;

    /// <summary>Reached share of the line in play, as a whole percentage rounded down.</summary>
    public int CurrentPercentage => currentPercentage;

    /// <summary>The line in play's drawing.</summary>
    public LineRenderer? CurrentLineRenderer => lineRenderer;

    /// <summary>A run has started and not yet ended: the clock, the line and the trail are live.</summary>
    public bool IsRunning => IsLive;

    protected override bool OffersGiveUp => true;

    /// <summary>Puts the machine back at its start, restarts the trail and shows a line not yet drawn in this cycle.</summary>
    public void LoadNewLine(bool isFirstLine)
    {
        StopMachine();

        if (glaceroTransform is not null)
        {
            glaceroTransform.Position = glaceroDefaultPos;
            glaceroTransform.Rotation = glaceroDefaultRotation;
        }

        RestartTrail();
        currentPercentage = 0;

        var lineCount = lines?.ChildCount ?? 0;
        if (lines is null || lineCount == 0)
        {
            World.Log.LogError("LineCopyMode: the scene has no lines to copy.");
            Coverage.Reset([], ordered: true);
            return;
        }

        if (usedLines.Count >= lineCount)
        {
            usedLines.Clear();
        }

        int next;
        do
        {
            next = World.Random.Range(0, lineCount);
        }
        while (usedLines.Contains(next));
        usedLines.Add(next);

        if (!isFirstLine)
        {
            lines.GetChild(currentLine).GameObject.SetActive(false);
            currentLevelsCompleted++;
        }

        currentLine = next;
        var line = lines.GetChild(next).GameObject;
        line.SetActive(true);
        lineRenderer = line.GetComponent<LineRenderer>();
        if (lineRenderer is null || lineRenderer.PositionCount == 0)
        {
            World.Log.LogError($"LineCopyMode: line {next} has no vertices; it cannot be finished.");
        }

        var points = OrderedLine.Build(lineRenderer is null ? [] : lineRenderer.Positions);
        Coverage.Reset(points, ordered: true);
        World.Log.Log("Generated total: " + points.Length.ToString(CultureInfo.InvariantCulture) + " points");

        timeLeft = currentLineTimeLeftOriginal = line.GetComponent<LineTime>()?.time ?? 45f;
    }

    /// <summary>
    /// Ends the run (the give-up button, the pause menu's restart, or the clock) and shows the lines done. The run
    /// stops here: no clock, acquisition or report follows, and a second call does nothing.
    /// </summary>
    public override void GiveUp()
    {
        if (!EndRun())
        {
            return;
        }

        ReportLineGiveUp(currentLine);
        ShowResults();
    }

    protected override void ShowResults()
    {
        levelComplete?.SetActive(true);
        revivePanel?.SetActive(false);
        var results = levelComplete?.GetComponent<LevelComplete>();
        if (results is null)
        {
            World.Log.LogError($"LineCopyMode: no results screen in the scene; {currentLevelsCompleted} lines done.");
            return;
        }

        results.SetUpCustomLine(currentLevelsCompleted);
    }

    // Also the end without a report: the revive offer ran out and its countdown shows the results.
    protected override void OnRunEnded() => getBackToLine?.SetActive(false);

    /// <summary>Offers a revive: the clock is held off, the in-play objects hidden and the machine stopped while the offer shows.</summary>
    public void ShowAdRevivePanel()
    {
        if (!IsRunning)
        {
            return;
        }

        timeLeft = ReviveOfferTime;
        if (revivePanel is not null)
        {
            revivePanel.SetActive(true);
            var countdown = revivePanel.GetComponent<PanelTimeCountdown>();
            if (countdown is not null)
            {
                countdown.linesDone = currentLevelsCompleted;
            }
        }

        foreach (var go in objectsToDisable)
        {
            go?.SetActive(false);
        }

        StopMachine();
    }

    /// <summary>Takes the revive: a fresh line from the start, the abandoned one not counted.</summary>
    public void Revive()
    {
        if (!IsRunning)
        {
            return;
        }

        foreach (var go in objectsToDisable)
        {
            go?.SetActive(true);
        }

        revivePanel?.SetActive(false);
        LoadNewLine(false);
        currentLevelsCompleted--;
    }

    /// <summary>Colours the line in play green up to the reached share and red beyond.</summary>
    public void UpdateLineColor()
    {
        if (lineRenderer is not null)
        {
            lineColour.Apply(lineRenderer, Coverage.AcquiredShare);
        }
    }

    public void ReportLineCompleted(int lineIndex, float timeDone) => LineCopyAnalytics.ReportLineCompleted(World, lineIndex, timeDone);

    public void ReportLineFailed(int lineIndex) => LineCopyAnalytics.ReportLineFailed(World, lineIndex);

    public void ReportLineGiveUp(int lineIndex) => LineCopyAnalytics.ReportLineGiveUp(World, lineIndex);

    /// <summary>Runs before the first frame: starts the run from where the machine stands.</summary>
    protected override void BeginRun()
    {
        if (glaceroTransform is not null)
        {
            glaceroDefaultPos = glaceroTransform.Position;
            glaceroDefaultRotation = glaceroTransform.Rotation;
        }

        starImageGO?.SetActive(false);
        checkmarkImageGO?.SetActive(true);
        if (scoreCaption is not null)
        {
            scoreCaption.Value = LinesCaption;
        }

        LoadNewLine(true);
    }

    /// <summary>Every frame while the run goes on: the clock, the line, the read-outs, and the end of a line or of the run.</summary>
    protected override void Play()
    {
        if (countdownStarted)
        {
            timeLeft -= World.Time.DeltaTime;
        }

        AcquirePoints();
        UpdateLineColor();
        currentPercentage = Coverage.Percentage;
        ShowReadOuts();

        if (timeLeft <= 0f && !hasLost)
        {
            hasLost = true;
            ReportLineFailed(currentLine);
            GiveUp();
            World.Log.Log("GAME OVER - NO TIME LEFT");
            return;
        }

        if (currentPercentage == 100)
        {
            ReportLineCompleted(currentLine, currentLineTimeLeftOriginal - timeLeft);
            LoadNewLine(false);
        }
    }

    private void RestartTrail()
    {
        iceLineRenderer?.PositionCount = 0;
        if (lineGenerator is not null)
        {
            lineGenerator.points.Clear();
            lineGenerator.CreatePoint();
        }
    }

    private void ShowReadOuts()
    {
        readOuts.ShowClock(timeLeftTxt, timeLeft);
        readOuts.ShowScore(scoreText, currentLevelsCompleted);
        readOuts.ShowPercent(percentText, currentPercentage);
    }

    // Wheels still turning at the old speed would give the next line a flying start, so the car is halted too.
    private void StopMachine()
    {
        if (glaceroRB is not null)
        {
            glaceroRB.Velocity = Vector3.Zero;
            glaceroRB.AngularVelocity = Vector3.Zero;
        }

        glaceroTransform?.GameObject.GetComponent<CarController>()?.Halt();
    }
}

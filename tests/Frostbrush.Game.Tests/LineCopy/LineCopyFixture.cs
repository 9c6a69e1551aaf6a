/*
 * Builds a small world by hand in which a LineCopyMode can run without the real rink, and exposes
 * its parts to the tests. The constructor creates the scene objects first, then the mode that
 * refers to them, then the references back to the mode, and last steps one frame, after which a
 * line is current. Tests then move the checker with CheckerAt and let the mode notice it with
 * Frame, or do both for a whole line with FollowCurrentLine.
 */
using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Backend;
using Frostbrush.Game.Context;
using Frostbrush.Game.Rink;
using Frostbrush.Services.Analytics;

namespace Frostbrush.Game.Tests.LineCopy;

/// <summary>
/// Just what a line copy run needs: a game manager in line copy, offline player data, <c>lineCount</c> short lines
/// (line k runs along x from (0, 10k) in three points 2 m apart, with <c>lineTime</c> seconds each), a machine to
/// put back, a checker moved by hand with the trail laid from it, read-outs, a revive panel with its countdown,
/// and a bare results screen.
/// </summary>
internal sealed class LineCopyFixture
{
    /// <summary>
    /// A line is 4 m long and its neighbours lie 10 m off, so a checker on one line is at least 10
    /// m from the points of the others.
    /// </summary>
    public const float LineSpacing = 10f;
    public const float TrailSpacing = 0.4f;
    public const float TrailHeight = 0.1f;

    /// <summary>
    /// A bestLines of zero stores nothing, which stands for a player with no earlier run; other
    /// values are cut to a whole number before they are stored.
    /// </summary>
    public LineCopyFixture(int lineCount = 3, float lineTime = 45f, int seed = 7, float bestLines = 0f)
    {
        World = new World(new DebugLog(Log), randomSeed: seed);
        // The in-memory service records the events, so tests can read their names and parameters
        // back in order.
        World.Services.Set<IAnalyticsService>(Analytics);
        World.CreateObject("Player Data").AddComponent<PlayFabData>(p => p.Sync.isPlayingOffline = true);
        if (bestLines != 0f)
        {
            World.PlayFabData.SetLinesScore((int)bestLines);
        }

        Manager = World.CreateObject("Game Manager").AddComponent<GameManager>(g => g.RunState = RunState.Menu.Start(RunMode.LineCopy));

        Lines = World.CreateObject("Lines").Transform;
        // For k = 1 the points are (0, 0, 10), (2, 0, 10) and (4, 0, 10). All lines start hidden,
        // so a line that is active later was switched on by the mode.
        for (var k = 0; k < lineCount; k++)
        {
            var line = World.CreateObject($"Line {k}", Lines);
            line.AddComponent<LineRenderer>(r => r.SetPositions([Point(k, 0), Point(k, 1), Point(k, 2)]));
            line.AddComponent<LineTime>(t => t.time = lineTime);
            line.SetActive(false);
        }

        Machine = World.CreateObject("Machine").Transform;
        // Placed before the mode is added, since this is the position the machine is expected to
        // return to when a line is finished.
        Machine.Position = MachineStart;
        Checker = World.CreateObject("Checker").Transform;
        // The nearest line point is the origin, over 56 m away, so the constructor's own frame
        // takes no point and the call back to the line is showing.
        CheckerAt(new Vector3(-40f, 0f, -40f));
        Percent = World.CreateObject("Percent").AddComponent<Text>();
        LinesDone = World.CreateObject("Lines Done").AddComponent<Text>();
        Clock = World.CreateObject("Clock").AddComponent<Text>();
        Alert = World.CreateObject("Alert");
        Alert.SetActive(false);
        InPlay = World.CreateObject("Read-outs");
        var trail = World.CreateObject("Trail");
        TrailLine = trail.AddComponent<LineRenderer>();
        Trail = trail.AddComponent<PointsGenerator>(g =>
        {
            g.point = Checker;
            g.pointSpacing = TrailSpacing;
            g.heightOffset = TrailHeight;
        });

        ResultsObject = World.CreateObject("Results");
        // Hidden from the start, so a test can tell the end of a run by the results becoming
        // active.
        ResultsObject.SetActive(false);
        Results = ResultsObject.AddComponent<LevelComplete>(l =>
        {
            l.scoreNumber = ResultsObject.AddComponent<Text>();
            var best = World.CreateObject("Best");
            l.highscoreNumber = best.AddComponent<Text>();
            // The best score has its own object and animator. It stays in Idle unless the trigger
            // fires, so the state name tells a test whether a new best was revealed.
            best.AddComponent<Animator>(a => a.Controller = new AnimatorController()
                .AddState(new AnimatorState("Idle", new AnimationClip("Idle", 1f)))
                .AddState(new AnimatorState("NewHighscore", new AnimationClip("NewHighscore", 1f)))
                .AddTransition(new AnimatorTransition("Idle", "NewHighscore", false, AnimatorCondition.Trigger(LevelComplete.NewHighscoreTrigger))));
        });

        RevivePanel = World.CreateObject("Revive Panel");
        RevivePanel.SetActive(false);
        // The countdown sits on the panel itself and holds the results object, which it brings up
        // when the offer runs out.
        Countdown = RevivePanel.AddComponent<PanelTimeCountdown>(c =>
        {
            c.timeLeftTxt = RevivePanel.AddComponent<Text>();
            c.levelComplete = ResultsObject;
        });

        Mode = World.CreateObject("Line Copy").AddComponent<LineCopyMode>(m =>
        {
            m.lines = Lines;
            m.checkerPosition = Checker;
            m.glaceroTransform = Machine;
            m.percentText = Percent;
            m.scoreText = LinesDone;
            m.timeLeftTxt = Clock;
            m.getBackToLine = Alert;
            m.revivePanel = RevivePanel;
            m.levelComplete = ResultsObject;
            m.objectsToDisable = [InPlay];
            m.lineGenerator = Trail;
            m.iceLineRenderer = TrailLine;
        });
        // These three refer back to the mode, so they can be set only once it exists, and they
        // have to be set before the first frame runs them.
        Trail.lineCopy = Mode;
        Countdown.lineCopy = Mode;
        Results.lineCopy = Mode;
        Frame();
    }

    /// <summary>
    /// Static fields are initialised before the first constructor runs, so the constructor can use
    /// this although it is declared further down.
    /// </summary>
    public static readonly Vector3 MachineStart = new(-5f, 0f, -5f);

    public CapturingLogSink Log { get; } = new();

    public InMemoryAnalytics Analytics { get; } = new();

    public World World { get; }

    public GameManager Manager { get; }

    public Transform Lines { get; }

    public Transform Machine { get; }

    public Transform Checker { get; }

    public Text Percent { get; }

    public Text LinesDone { get; }

    public Text Clock { get; }

    public GameObject Alert { get; }

    public GameObject InPlay { get; }

    /// <summary>The trail, laid from the checker.</summary>
    public PointsGenerator Trail { get; }

    public LineRenderer TrailLine { get; }

    public GameObject ResultsObject { get; }

    public LevelComplete Results { get; }

    public GameObject RevivePanel { get; }

    public PanelTimeCountdown Countdown { get; }

    public LineCopyMode Mode { get; }

    /// <summary>Names of the analytics events sent so far, in order.</summary>
    public IEnumerable<string> EventNames => Analytics.Events.Select(e => e.Name);

    /// <summary>Point <paramref name="i"/> of line <paramref name="line"/>.</summary>
    public static Vector3 Point(int line, int i) => new(2f * i, 0f, LineSpacing * line);

    /// <summary>
    /// Only moves the transform; the mode and the trail react on the next Frame.
    /// </summary>
    public void CheckerAt(Vector3 position) => Checker.Position = position;

    /// <summary>
    /// The default of 0.1 s matters to tests that watch a clock: following a line of three points
    /// takes 0.3 s.
    /// </summary>
    public void Frame(float seconds = 0.1f) => World.Step(seconds);

    /// <summary>Drives the checker over the current line's points, one per frame, up to and including the last.</summary>
    public void FollowCurrentLine()
    {
        // Read before the loop, because the frame on the last point makes a running mode choose
        // another line. The checker is then left on the last point of the finished one.
        var line = Mode.CurrentLine;
        // Three is the number of points the constructor gives each line; the two must change
        // together.
        for (var i = 0; i < 3; i++)
        {
            CheckerAt(Point(line, i));
            Frame();
        }
    }
}

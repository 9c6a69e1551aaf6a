using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Game.Context;
using Frostbrush.Game.Rink.Coverage;

namespace Frostbrush.Game.Rink;

/// <summary>
/// What every rink mode shares: it runs only while the game manager's run is in its mode, tests the machine's
/// cleaning point against its coverage points, ends once (the machine stops and the pause button goes) and hands
/// its result to the results screen. A mode adds its rules: what it builds, what a frame counts, when it ends and
/// what its results show.
/// </summary>
public abstract class RinkMode : Behaviour
{
    /// <summary>The machine's cleaning point, tested against the coverage points each frame.</summary>
    public Transform? pointChecker;

    /// <summary>How near the cleaning point must come to a coverage point to reach it.</summary>
    public float pointsCheckerThreshold = 1.1f;

    /// <summary>The back-to-the-line alert of a drawn line, shown while the machine strays from it.</summary>
    public GameObject? getBackToLine;

    /// <summary>The give-up button of the modes that offer one; shown when their run begins.</summary>
    public GameObject? giveUpBtn;

    /// <summary>The mode's coverage points and the ones reached so far.</summary>
    protected CoverageTracker Coverage { get; } = new();

    /// <summary>The run state's mode this component plays.</summary>
    public abstract RunMode Mode { get; }

    /// <summary>Whether the game manager's run is in this mode now.</summary>
    public bool IsThisMode => World.GameManager is { } gm && gm.RunState.Mode == Mode;

    /// <summary>The run has begun on this rink: the mode's start found its run.</summary>
    public bool HasBegun { get; private set; }

    /// <summary>The run has ended (by its rules or given up); nothing more is counted in it.</summary>
    public bool HasEnded { get; private set; }

    // Scratch values of the last coverage test; nothing reads them but a debugger.
    public Vector3 heading => Coverage.Heading;

    public float distance => Coverage.Distance;

    public float distanceSquared => Coverage.DistanceSquared;

    public float secondPosX => Coverage.CheckerX;

    public float secondPosZ => Coverage.CheckerZ;

    /// <summary>Whether this frame is counted: the mode is played and its run is live. A mode may count on after its end.</summary>
    protected virtual bool IsLive => HasBegun && !HasEnded;

    /// <summary>Whether the mode offers the give-up button.</summary>
    protected virtual bool OffersGiveUp => false;

    /// <summary>
    /// Stops the run: its end goes into the run state (the machine stops and the pause button goes), and nothing
    /// more is counted. Only the first call counts; returns whether this one did.
    /// </summary>
    public bool EndRun()
    {
        if (HasEnded)
        {
            return false;
        }

        HasEnded = true;
        if (World.GameManager is { } gm)
        {
            gm.RunState = gm.RunState.End();
        }

        OnRunEnded();
        return true;
    }

    /// <summary>Ends the run and hands its result to the results screen (main thread); a second call does nothing.</summary>
    public void Finish()
    {
        if (EndRun())
        {
            ShowResults();
        }
    }

    /// <summary>The give-up button (and the pause menu's restart where the mode ends there): the run ends with its results so far.</summary>
    public virtual void GiveUp() => Finish();

    /// <summary>One coverage test against the cleaning point; on a drawn line it shows or hides the back-to-the-line alert.</summary>
    public void AcquirePoints()
    {
        if (pointChecker is null)
        {
            return;
        }

        var checker = pointChecker.Position;
        if (!Coverage.IsOrdered)
        {
            Coverage.AcquireArea(checker.X, checker.Z, pointsCheckerThreshold);
            return;
        }

        var step = Coverage.AcquireOrdered(checker.X, checker.Z, pointsCheckerThreshold);
        if (step.HideAlert)
        {
            getBackToLine?.SetActive(false);
            OnLineAlert(false);
        }

        if (step.ShowAlert)
        {
            getBackToLine?.SetActive(true);
            OnLineAlert(true);
        }
    }

    /// <summary>At creation, in the mode only: what must stand before the other components start (the level, the machine's place).</summary>
    protected virtual void Prepare()
    {
    }

    /// <summary>Before the first frame, in the mode only: the run begins; what the mode builds for it.</summary>
    protected abstract void BeginRun();

    /// <summary>Every counted frame: the mode's clock, coverage and end.</summary>
    protected abstract void Play();

    /// <summary>The run has just ended; the results are not shown yet.</summary>
    protected virtual void OnRunEnded()
    {
    }

    /// <summary>Hands the ended run's result to the results screen, or logs it where the scene has none.</summary>
    protected abstract void ShowResults();

    /// <summary>The back-to-the-line alert was just shown or hidden.</summary>
    protected virtual void OnLineAlert(bool showing)
    {
    }

    protected sealed override void Awake()
    {
        if (IsThisMode)
        {
            Prepare();
        }
    }

    protected sealed override void Start()
    {
        if (World.GameManager is not { } gm)
        {
            Enabled = false;
            return;
        }

        if (gm.RunState.Mode != Mode)
        {
            return;
        }

        // A run started again from its results reloads the rink without passing the menu: its end is behind it.
        // One ended before its first frame (ended from outside straight after loading) stays ended.
        if (!HasEnded)
        {
            gm.RunState = gm.RunState.Begin();
        }

        HasBegun = true;
        if (OffersGiveUp)
        {
            giveUpBtn?.SetActive(true);
        }

        BeginRun();
    }

    protected sealed override void Update()
    {
        if (IsThisMode && IsLive)
        {
            Play();
        }
    }
}

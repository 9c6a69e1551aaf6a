using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Context;

namespace Frostbrush.Game.Rink;

/// <summary>The revive offer's countdown in line copy: a heart that empties over a few seconds, then the results.</summary>
/// <remarks>
/// It counts in scaled time, as the line's clock does: while the pause menu holds the game the offer waits too,
/// rather than running out behind the menu.
/// </remarks>
public sealed class PanelTimeCountdown : Behaviour
{
    public int linesDone;
    public float timeLeft = 8f;

    /// <summary>Set by the scene; nothing reads it.</summary>
    public float delay = 0.5f;

    public Text? timeLeftTxt;

    /// <summary>Set by the scene; nothing reads it.</summary>
    public Transform? colorFull;

    public Image? heartFill;

    /// <summary>Shows <see cref="linesDone"/>. Optional.</summary>
    public Text? linesDoneTxt;
    public GameObject? levelComplete;

    /// <summary>The run the offer belongs to; it ends with the offer. Optional.</summary>
    public LineCopyMode? lineCopy;

    private float startingTime;
    private int shownSeconds = int.MinValue;
    private int shownLines = int.MinValue;

    /// <summary>The offer ran out: the results of the run with the lines done.</summary>
    public void LevelEnd()
    {
        lineCopy?.EndRun();
        GameObject.SetActive(false);
        levelComplete?.SetActive(true);
        var results = levelComplete?.GetComponent<LevelComplete>();
        if (results is null)
        {
            World.Log.LogError($"PanelTimeCountdown: no results screen in the scene; {linesDone} lines done.");
            return;
        }

        results.SetUpCustomLine(linesDone);
    }

    protected override void Awake() => startingTime = timeLeft;

    /// <summary>Each showing counts from the full time again, over the blurred rink.</summary>
    protected override void OnEnable()
    {
        timeLeft = startingTime;
        ShowSeconds((int)startingTime);
        if (heartFill is not null)
        {
            heartFill.FillAmount = 1f;
        }

        World.CameraScript?.SetBlur(true);
    }

    protected override void OnDisable() => World.CameraScript?.SetBlur(false);

    protected override void Update()
    {
        if (linesDoneTxt is not null && linesDone != shownLines)
        {
            shownLines = linesDone;
            linesDoneTxt.Value = ReadOutTexts.Score(linesDone);
        }

        if (timeLeft > 0f)
        {
            timeLeft -= World.Time.DeltaTime;
            if (heartFill is not null)
            {
                heartFill.FillAmount = startingTime > 0f ? timeLeft / startingTime : 0f;
            }

            ShowSeconds((int)MathF.Ceiling(timeLeft));
        }
        else
        {
            LevelEnd();
        }
    }

    private void ShowSeconds(int seconds)
    {
        seconds = Math.Max(seconds, 0);
        if (timeLeftTxt is not null && seconds != shownSeconds)
        {
            timeLeftTxt.Value = ReadOutTexts.Score(seconds);
        }

        shownSeconds = seconds;
    }
}

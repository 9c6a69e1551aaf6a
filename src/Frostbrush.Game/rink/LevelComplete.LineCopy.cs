namespace Frostbrush.Game.Rink;

// The results of a line copy run: lines done against the most lines.
public sealed partial class LevelComplete
{
    /// <summary>Set by the scene; the game doesn't read it.</summary>
    public PanelTimeCountdown? countdownPanel;

    public LineCopyMode? lineCopy;

    /// <summary>Shows a line copy run's result: <paramref name="linesDoneCount"/> lines against the most lines.</summary>
    public void SetUpCustomLine(int linesDoneCount)
    {
    }
}

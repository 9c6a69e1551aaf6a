using Frostbrush.Engine;

namespace Frostbrush.Game.Rink;

/// <summary>
/// Line copy's one skip a run: the button (or N) holds the clock and brings up the revive offer, where a new line
/// can be taken in place of this one (it doesn't count) before the offer's countdown ends the run. Shown only
/// while a run goes on and the skip is unused; no video is attached to it.
/// </summary>
public sealed class LineSkipButton : Behaviour
{
    public LineCopyMode? lineCopy;

    /// <summary>The button the player presses; shown while the skip can be used.</summary>
    public GameObject? button;

    private bool used;

    /// <summary>Whether the skip can be used now: once a run, while the run goes on and no offer is up.</summary>
    public bool IsOffered => !used && lineCopy is { IsRunning: true } && lineCopy.revivePanel is not { ActiveSelf: true };

    /// <summary>The button and the N key: the revive offer, once a run (Enter there takes the new line).</summary>
    public void Skip()
    {
        if (!IsOffered)
        {
            return;
        }

        used = true;
        lineCopy!.ShowAdRevivePanel();
    }

    protected override void Update()
    {
        if (World.Time.TimeScale > 0f)
        {
            // Enter on the offer is its focus owner's: the new line is its default control.
            if (World.Input.GetKeyDown(Key.N))
            {
                Skip();
            }
        }

        var offered = IsOffered;
        if (button is not null && button.ActiveSelf != offered)
        {
            button.SetActive(offered);
        }
    }
}

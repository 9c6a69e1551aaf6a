using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Context;

namespace Frostbrush.Game.Machine;

/// <summary>
/// The control chooser: a carousel with one picture per scheme, whose page is the scheme to store. While it is
/// open, the objects it covers are hidden and the background is blurred.
/// </summary>
/// <remarks>
/// Put it on an object that stays active; the chooser's visible part is <see cref="panel"/>. On a keyboard,
/// <see cref="shortcut"/> opens and closes it and the Cancel action closes it; its focus owner starts on the Use
/// button, so Submit (Enter, Space, a pad's A) takes the scheme shown and Left and Right turn the pages.
/// </remarks>
public sealed class ChooseControlsPanel : Behaviour
{
    /// <summary>Scene objects hidden while the chooser is open.</summary>
    public GameObject[] objectsToDisable = [];

    /// <summary>The carousel of scheme pictures; its current page is the scheme.</summary>
    public PagedSwipeView? swipe;

    /// <summary>The background blur, switched on while the chooser is open.</summary>
    public Behaviour? camBlur;

    /// <summary>The chooser's visible part, shown by <see cref="Open"/>.</summary>
    public GameObject? panel;

    /// <summary>Shows the newly stored scheme at once.</summary>
    public ControlsDisabler? disabler;

    public Key shortcut = Key.K;

    public bool IsOpen => panel is { ActiveSelf: true };

    /// <summary>Hides the covered objects and blurs the background (true), or brings them back (false).</summary>
    public void EnablePanel(bool enable)
    {
        foreach (var go in objectsToDisable)
        {
            go?.SetActive(!enable);
        }

        if (camBlur is not null)
        {
            camBlur.Enabled = enable;
        }
    }

    /// <summary>Stores the scheme on the carousel's page as the player's choice.</summary>
    public void SetControls()
    {
        if (swipe is not null)
        {
            World.Prefs.SetInt(ControlSchemes.PreferenceKey, swipe.CurrentScreen);
        }
    }

    /// <summary>Shows the chooser on the scheme in use.</summary>
    public void Open()
    {
        if (IsOpen)
        {
            return;
        }

        panel?.SetActive(true);
        swipe?.GoToScreen(ControlSchemes.Stored(World.Prefs), animate: false);
        EnablePanel(true);
    }

    /// <summary>Stores the scheme shown, puts its controls on screen and closes.</summary>
    public void Confirm()
    {
        SetControls();
        disabler?.RefreshControls();
        Close();
    }

    /// <summary>Closes without changing the scheme.</summary>
    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        EnablePanel(false);
        panel?.SetActive(false);
    }

    protected override void Update()
    {
        // Under the pause screen the chooser stays as it was: the pause only hides it, and its keys are the pause screen's.
        if (World.GameIsPaused)
        {
            return;
        }

        var input = World.Input;
        if (input.GetKeyDown(shortcut))
        {
            if (IsOpen)
            {
                Close();
            }
            else
            {
                Open();
            }
        }
        else if (IsOpen && UiActions.Cancel(input))
        {
            Close();
        }
    }
}

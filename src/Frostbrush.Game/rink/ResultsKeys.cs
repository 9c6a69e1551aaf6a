using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Context;

namespace Frostbrush.Game.Rink;

/// <summary>
/// The results screen's keys, while it shows: the arrows choose a button and Enter presses the chosen one; with
/// none chosen, Enter retries, N goes on (the key of the Next button, while it shows) and Escape goes to the
/// menu. A retry covered for the tutorial cannot be reached or pressed from the keys either. While an energy
/// panel is up over the screen (a retry without energy), and in the frame it closes, the keys are the panel's.
/// </summary>
public sealed class ResultsKeys : Behaviour
{
    public LevelComplete? levelComplete;

    /// <summary>The screen's buttons; the arrows move among them. Kept switched off: this component drives it.</summary>
    public KeyboardNavigation? navigation;

    public Button? retryButton;

    private bool coveredLastFrame;

    protected override void Update()
    {
        if (levelComplete is null)
        {
            return;
        }

        var blocked = levelComplete.resetBlocker is { ActiveInHierarchy: true };
        if (retryButton is not null)
        {
            retryButton.Interactable = !blocked;
        }

        if (navigation is not null)
        {
            navigation.eventSystem ??= World.FindObjectOfType<UiEventSystem>();
        }

        if (IsCovered || coveredLastFrame)
        {
            return;
        }

        var input = World.Input;
        if (input.GetKeyDown(Key.UpArrow))
        {
            navigation?.Move(-Vector2.UnitY);
        }
        else if (input.GetKeyDown(Key.DownArrow))
        {
            navigation?.Move(Vector2.UnitY);
        }
        else if (input.GetKeyDown(Key.LeftArrow))
        {
            navigation?.Move(-Vector2.UnitX);
        }
        else if (input.GetKeyDown(Key.RightArrow))
        {
            navigation?.Move(Vector2.UnitX);
        }
        else if (input.GetKeyDown(Key.Enter))
        {
            if (navigation is not { Selected: not null } || !navigation.Submit())
            {
                if (!blocked)
                {
                    levelComplete.ResetFromLevelComplete();
                }
            }
        }
        else if (input.GetKeyDown(Key.N) && levelComplete.OffersNext)
        {
            levelComplete.GoToNextStageTut();
            levelComplete.GoToNextLevel();
        }
        else if (input.GetKeyDown(Key.Escape))
        {
            levelComplete.GoToNextStageTut();
            levelComplete.GoToMenu();
        }
    }

    protected override void LateUpdate() => coveredLastFrame = IsCovered;

    private bool IsCovered => World.GameManager is { IsShowingEnergyPanel: true };
}

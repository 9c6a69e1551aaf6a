using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Context;

namespace Frostbrush.Game.Rink;

/// <summary>
/// The results screen's shortcuts beside its focus owner (which starts on Retry, so Enter, Space or a pad's A
/// retries, and the arrows choose another button): N goes on (while the Next button shows) and the Cancel action
/// (Escape, a pad's B) goes to the menu. A retry covered for the tutorial cannot be reached or pressed. While an
/// energy panel is up over the screen (a retry without energy), and in the frame it closes, the keys are the panel's.
/// </summary>
public sealed class ResultsKeys : Behaviour
{
    public LevelComplete? levelComplete;

    /// <summary>The screen's focus owner; resting while a panel covers the screen.</summary>
    public KeyboardNavigation? navigation;

    public Button? retryButton;

    private bool coveredLastFrame;

    protected override void Update()
    {
        if (levelComplete is null)
        {
            return;
        }

        if (retryButton is not null)
        {
            retryButton.Interactable = levelComplete.resetBlocker is not { ActiveInHierarchy: true };
        }

        var covered = IsCovered || coveredLastFrame;
        if (navigation is not null && navigation.Enabled == covered)
        {
            navigation.Enabled = !covered;
        }

        if (covered)
        {
            return;
        }

        var input = World.Input;
        if (input.GetKeyDown(Key.N) && levelComplete.OffersNext)
        {
            levelComplete.GoToNextStageTut();
            levelComplete.GoToNextLevel();
        }
        else if (UiActions.Cancel(input))
        {
            levelComplete.GoToNextStageTut();
            levelComplete.GoToMenu();
        }
    }

    protected override void LateUpdate() => coveredLastFrame = IsCovered;

    private bool IsCovered => World.GameManager is { IsShowingEnergyPanel: true };
}

using Frostbrush.Engine;
using Frostbrush.Engine.UI;

namespace Frostbrush.Game.Machine;

/// <summary>
/// Shows only the on-screen controls of the player's scheme: child k of <see cref="controls"/> holds scheme k's
/// layout, and every other layout is made invisible and deaf to touches. The driving component is told to read
/// the scheme again at the same time.
/// </summary>
public sealed class ControlsDisabler : Behaviour
{
    /// <summary>The controls layer; its children are the layouts, one per scheme, in scheme order.</summary>
    public Transform? controls;

    /// <summary>The single-player driving component; null in scenes without one.</summary>
    public IControlOptionRefresh? carController;

    /// <summary>Shows the chosen layout and tells the driving component. Runs when the scene starts and after a new choice.</summary>
    public void RefreshControls()
    {
        ShowChosenLayout();
        carController?.RefreshControlOption();
    }

    protected override void Start() => RefreshControls();

    private void ShowChosenLayout()
    {
        if (controls is null)
        {
            return;
        }

        var chosen = ControlSchemes.Stored(World.Prefs);
        for (var i = 0; i < controls.ChildCount; i++)
        {
            var layout = controls.GetChild(i);
            var group = layout.GameObject.GetComponent<CanvasGroup>() ?? layout.GameObject.AddComponent<CanvasGroup>();
            var shown = layout.GetSiblingIndex() == chosen;
            group.Alpha = shown ? 1f : 0f;
            group.BlocksRaycasts = shown;
            group.Interactable = shown;
        }
    }
}
